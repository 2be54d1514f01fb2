using Launcher.Bundles;
using System.Numerics;
using System.Reflection;
using System.Text;
using Engine;
using Engine.Bundles;

namespace Launcher.Tests.core;

public sealed class ResourcesManagerLTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each case, so the random part gives each case a
    /// directory of its own.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "resmgr-" + Guid.NewGuid().ToString("N"));
    private readonly ScriptedHostActivity _host = new();
    /// <summary>
    /// Stays null until Start has run, which is why Dispose uses a null-conditional call.
    /// </summary>
    private LogCapture? _log;

    /// <summary>
    /// The placement differs from the defaults in position, scale and rotation, so a test can tell
    /// whether instancing kept or reset it. The child shows that the whole tree is copied.
    /// </summary>
    private const string PanelTemplate =
        """{ "name": "Panel", "position": [1, 2, 3], "scale": [2, 2, 2], "euler": [0, 0, 90], "children": [ { "name": "Label" } ] }""";

    public void Dispose()
    {
        _log?.Dispose();
        // Loaded bundles are registered statically and would otherwise outlive the test, as would
        // their hold on the files that are deleted next.
        AssetBundle.UnloadAll();
        // A test that wrote nothing has no directory here; the exception for that is an
        // IOException too, so clean-up does not fail the test.
        try { Directory.Delete(_root, true); }
        catch (IOException) { }
    }

    private string Persistent => Path.Combine(_root, "persistent");

    private string Packed => Path.Combine(_root, "packed");

    /// <summary>The three places: the data directory, its "Local/" folder, the packaged content.</summary>
    private string Place(string where) => where switch
    {
        "data" => Util.DataPath,
        "local" => Util.DataPath + "Local/",
        "packed" => Util.StreamingAssets(),
        _ => throw new ArgumentException(where),
    };

    /// <summary>
    /// Has to run before any bundle is written, because Place gets its paths from Util and the
    /// engine receives its directories here. The default platform puts the manager in bundle mode;
    /// the tests for the other mode pass LinuxEditor.
    /// </summary>
    private ResourcesManagerL Start(PlatformKind platform = PlatformKind.WSAPlayerX64)
    {
        EngineRuntime.Start(new RuntimeOptions
        {
            Platform = platform,
            PersistentDataPath = Persistent,
            StreamingAssetsPath = Packed,
            DataPath = Path.Combine(_root, "app"),
            Host = _host,
        });
        _log = new LogCapture(_host);
        // The static instance would carry the file list of an earlier test into this one, and the
        // editor test compares that list exactly.
        GameData._instance = null;
        return new SceneObject("main").AddComponent<ResourcesManagerL>();
    }

    /// <summary>
    /// The place and the file name are joined as plain strings, so each place has to end with a
    /// separator. The file name also serves as the name of the bundle.
    /// </summary>
    private void WriteBundle(string where, string file, params BundleAsset[] assets) =>
        BundleWriter.Write(Place(where) + file, file, assets);

    private static BundleAsset Text(string name, string text) => new(name, BundleAssetKind.Text, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Each pair gives a bundle and its direct dependencies only. The graph is stored as the single
    /// asset of the file "bundlemanifest", which the manager caches under the key "BundleManifest".
    /// </summary>
    private void WriteManifest(string where, params (string Name, string[] Deps)[] graph)
    {
        var manifest = new BundleManifest(graph.Select(g => new KeyValuePair<string, IReadOnlyList<string>>(g.Name, g.Deps)));
        WriteBundle(where, "bundlemanifest", new BundleAsset(BundleManifest.AssetName, BundleAssetKind.Manifest, manifest.ToBytes()));
    }

    /// <summary>
    /// The field is found by its name as text, so renaming it in ResourcesManagerL still compiles
    /// and then fails here with a null reference.
    /// </summary>
    private static Dictionary<string, LoadedAssetBundle> Cache(ResourcesManagerL m) =>
        (Dictionary<string, LoadedAssetBundle>)typeof(ResourcesManagerL)
            .GetField("loadedAssetbundles", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(m)!;

    /// <summary>
    /// Fails on null as well as on any other asset type, so a caller needs no separate null check.
    /// </summary>
    private static string TextOf(object? asset) => Assert.IsType<TextAsset>(asset).Text;

    [Theory]
    // where copies of the bundle lie; which one loads
    [InlineData("data,local,packed", "data")]
    [InlineData("data,packed", "data")]
    [InlineData("local,packed", "local")]
    [InlineData("packed", "packed")]
    public void The_first_of_the_three_places_that_has_the_file_serves_it(string copies, string expected)
    {
        ResourcesManagerL m = Start();
        // Each copy contains the name of its own place, so the loaded text tells which file was
        // used. With "local,packed" the data directory has no file, the search moves on, and the
        // text is "local".
        foreach (string where in copies.Split(',')) WriteBundle(where, "notes", Text("notes", where));

        Assert.Equal(expected, TextOf(m.LoadObject("notes", false)));
    }

    [Fact]
    public void A_name_with_a_folder_loads_the_lower_cased_file_and_the_asset_of_the_last_part()
    {
        ResourcesManagerL m = Start();
        WriteBundle("local", "ui/panel", new BundleAsset("Panel", BundleAssetKind.Template, Encoding.UTF8.GetBytes(PanelTemplate)));

        // "UI/Panel" splits into two uses: lower-cased as a whole it is the file and cache key
        // "ui/panel", while its last part, "Panel", is the asset name with its case kept.
        SceneObject? panel = Assert.IsType<SceneObject>(m.LoadObject("UI/Panel", false));
        Assert.Equal("Panel", panel.Name);
        Assert.Equal(["ui/panel"], Cache(m).Keys);
        // Asset names keep their case: the bundle has no asset "panel".
        Assert.Null(m.LoadObject("ui/panel", false));
    }

    [Fact]
    public void A_name_without_a_folder_names_the_asset_whole()
    {
        ResourcesManagerL m = Start();
        // The file is lower case and the asset is not, so this load works only if lower-casing is
        // applied to the file name alone.
        WriteBundle("data", "gamecode", Text("GameCode", "module bytes"));
        Assert.Equal("module bytes", TextOf(m.LoadObject("GameCode", false)));
    }

    [Fact]
    public void A_cached_bundle_is_counted_again_without_touching_a_file()
    {
        ResourcesManagerL m = Start();
        WriteBundle("data", "notes", Text("notes", "x"));
        AssetBundle? first = m.LoadAssetBundle("notes");
        // With the file gone, a second read from disk could not succeed, so the loads below have
        // to come from the cache. The count goes from 1 for the first load to 2, and LoadObject
        // raises it to 3 because it also goes through the cache.
        File.Delete(Util.DataPath + "notes");

        Assert.Same(first, m.LoadAssetBundle("notes"));
        Assert.Equal(2, Cache(m)["notes"].ReferencedCount);
        Assert.Equal("x", TextOf(m.LoadObject("notes", false)));
        Assert.Equal(3, Cache(m)["notes"].ReferencedCount);
    }

    [Fact]
    public void A_scene_name_and_an_object_name_give_two_keys_and_the_second_load_of_the_file_fails()
    {
        ResourcesManagerL m = Start();
        WriteBundle("data", "ui/panel", new BundleAsset("Panel", BundleAssetKind.Template, Encoding.UTF8.GetBytes(PanelTemplate)));

        // LoadScene caches the bundle under the name as given, "UI/Panel", whereas LoadObject
        // looks for "ui/panel". It misses the cached entry and loads the same file again, which
        // fails while the first bundle is loaded, and no second key is added.
        m.LoadScene("UI/Panel", LoadSceneMode.Additive);
        Assert.Throws<KeyNotFoundException>(() => m.LoadObject("UI/Panel", false));
        Assert.Equal(["UI/Panel"], Cache(m).Keys);
    }

    [Fact]
    public void A_bundle_found_nowhere_is_logged_by_name_and_fails_the_load()
    {
        ResourcesManagerL m = Start();
        Assert.Throws<KeyNotFoundException>(() => m.LoadObject("UI/Missing", false));
        // The logged name is the lower-cased file name, not the name that was asked for. The
        // failed load must leave no entry behind, or a later request would find a cached bundle
        // that does not exist.
        Assert.Contains(_log!.Lines, l => l.EndsWith("ui/missing", StringComparison.Ordinal));
        Assert.Empty(Cache(m));
    }

    [Theory]
    [InlineData("data")]
    [InlineData("local")]
    public void A_file_that_is_not_a_bundle_stops_the_search_silently(string where)
    {
        ResourcesManagerL m = Start();
        Directory.CreateDirectory(Place(where));
        File.WriteAllText(Place(where) + "notes", "not a bundle");
        // A good copy lies in the last place, so the exception proves that the search ends at the
        // unreadable file and does not fall through to this one.
        WriteBundle("packed", "notes", Text("notes", "packed"));

        Assert.Throws<KeyNotFoundException>(() => m.LoadAssetBundle("notes"));
        // Only a line with the bare bundle name counts as the manager's report. Lines with a slash
        // are left out because they may mention the file by its path.
        Assert.DoesNotContain(_log!.Lines, l => l.EndsWith("notes", StringComparison.Ordinal) && !l.Contains('/'));
    }

    [Fact]
    public void A_packaged_file_that_is_not_a_bundle_is_logged_by_name()
    {
        ResourcesManagerL m = Start();
        Directory.CreateDirectory(Packed);
        // Here the unreadable file is in the last place searched, and unlike in the data and local
        // directories the name is logged before the load fails.
        File.WriteAllText(Place("packed") + "broken", "PK");
        Assert.Throws<KeyNotFoundException>(() => m.LoadAssetBundle("broken"));
        Assert.Contains(_log!.Lines, l => l.EndsWith("broken", StringComparison.Ordinal));
    }

    [Fact]
    public void Dependencies_come_from_the_manifest_and_load_first()
    {
        ResourcesManagerL m = Start();
        // A chain of three: the scene names only the panel, and the panel names the atlas. The
        // result for the scene must hold both, with the atlas first, so dependencies are followed
        // through and listed deepest first.
        WriteManifest("local", ("atlas/common", []), ("ui/panel", ["atlas/common"]), ("scene/game_main", ["ui/panel"]));
        WriteBundle("local", "atlas/common", Text("common", "atlas"));
        WriteBundle("local", "ui/panel", Text("panel", "panel"));
        // The scene lies in a different place from its dependencies, which shows that each bundle
        // is searched for separately.
        WriteBundle("data", "scene/game_main", Text("game_main", "scene"));

        // Before Init no manifest is loaded, and the answer is an empty list, not an exception.
        Assert.Empty(m.GetAllDependencies("scene/game_main"));
        m.Init();
        Assert.Equal(["atlas/common", "ui/panel"], m.GetAllDependencies("scene/game_main"));
        Assert.Empty(m.GetAllDependencies("atlas/common"));

        m.LoadAssetBundle("scene/game_main");
        // The order of the keys stands for the order of loading: the dictionary lists entries as
        // they were added as long as none has been removed.
        Assert.Equal(["BundleManifest", "atlas/common", "ui/panel", "scene/game_main"], Cache(m).Keys);
    }

    [Fact]
    public void Without_a_manifest_bundle_every_bundle_loads_alone()
    {
        ResourcesManagerL m = Start();
        WriteBundle("data", "ui/panel", Text("panel", "panel"));
        // Init has to tolerate a missing manifest, since everything after it still works, only
        // without dependencies.
        m.Init();
        Assert.Empty(m.GetAllDependencies("ui/panel"));
        Assert.Equal("panel", TextOf(m.LoadObject("ui/panel", false)));
    }

    [Fact]
    public void A_second_Init_counts_the_manifest_bundle_again()
    {
        ResourcesManagerL m = Start();
        // No bundle "a" or "b" is written, because asking for dependencies needs nothing but the
        // manifest.
        WriteManifest("data", ("a", ["b"]));
        m.Init();
        m.Init();
        // Init goes through the same counted cache as other loads, so the second call raises the
        // count to 2 and does not open the file again. The graph stays readable.
        Assert.Equal(2, Cache(m)["BundleManifest"].ReferencedCount);
        Assert.Equal(["b"], m.GetAllDependencies("a"));
    }

    [Fact]
    public void Clear_unloads_everything_but_objects_already_loaded_stay_usable()
    {
        ResourcesManagerL m = Start();
        WriteManifest("data", ("ui/panel", ["atlas/common"]), ("atlas/common", []));
        WriteBundle("data", "ui/panel", Text("panel", "panel text"));
        WriteBundle("data", "atlas/common", Text("common", "atlas"));
        m.Init();
        var text = Assert.IsType<TextAsset>(m.LoadObject("ui/panel", false));
        // Taken before Clear, because the cache is empty afterwards and the bundle's state could
        // no longer be reached through it.
        AssetBundle bundle = Cache(m)["ui/panel"].AssetBundle!;

        m.Clear();

        Assert.Empty(Cache(m));
        Assert.False(bundle.IsLoaded);
        Assert.Empty(AssetBundle.AllLoaded);
        Assert.Equal("panel text", text.Text);
        // Clear drops the manifest together with the bundles, so dependencies are unknown until
        // the next Init.
        Assert.Empty(m.GetAllDependencies("ui/panel"));

        // The files are free again, and Init brings the manifest back from its file.
        m.LoadAssetBundle("ui/panel");
        // The atlas is missing from the cache although the manifest file lists it: this load ran
        // between Clear and Init, when no graph was available.
        Assert.Equal(["ui/panel"], Cache(m).Keys);
        m.Init();
        Assert.Equal(["atlas/common"], m.GetAllDependencies("ui/panel"));
    }

    [Fact]
    public void InstanceObject_puts_the_copy_at_a_live_parents_origin()
    {
        ResourcesManagerL m = Start();
        WriteBundle("data", "ui/panel", new BundleAsset("Panel", BundleAssetKind.Template, Encoding.UTF8.GetBytes(PanelTemplate)));
        // The parent stands away from the origin, so a copy placed at the world's origin would
        // have a local position other than zero and fail.
        var parent = new SceneObject("root") { LocalPosition = new Vector3(5, 5, 5) };

        SceneObject? copy = m.InstanceObject("UI/Panel", parent);

        Assert.NotNull(copy);
        Assert.Same(parent, copy.Parent);
        // The template's own values, position (1, 2, 3), scale 2 and a turn of 90, are overwritten
        // with zero, one and zero once the copy is attached.
        Assert.Equal(Vector3.Zero, copy.LocalPosition);
        Assert.Equal(Vector3.One, copy.LocalScale);
        Assert.Equal(Vector3.Zero, copy.LocalEuler);
        Assert.NotNull(copy.FindChild("Label"));
        Assert.False(copy.IsTemplate);
    }

    [Fact]
    public void InstanceObject_with_a_destroyed_parent_keeps_the_templates_own_placement()
    {
        ResourcesManagerL m = Start();
        WriteBundle("data", "ui/panel", new BundleAsset("Panel", BundleAssetKind.Template, Encoding.UTF8.GetBytes(PanelTemplate)));
        var parent = new SceneObject("root");
        // The variable still refers to an object after this, so the manager has to recognise a
        // destroyed parent and not merely a null one.
        SceneObject.DestroyImmediate(parent);

        SceneObject? copy = m.InstanceObject("UI/Panel", parent);

        Assert.NotNull(copy);
        Assert.Null(copy.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), copy.LocalScale);
        // Compared to three decimals, which leaves room for rounding in the angle.
        Assert.Equal(90, copy.LocalEuler.Z, 3);
    }

    [Fact]
    public void InstanceObject_of_an_asset_that_is_no_template_gives_none()
    {
        ResourcesManagerL m = Start();
        WriteBundle("data", "notes", Text("notes", "x"));
        // Two failures are told apart: a bundle that loads but holds another kind of asset gives
        // null, while a bundle that cannot be found throws.
        Assert.Null(m.InstanceObject("notes", null));
        Assert.Throws<KeyNotFoundException>(() => m.InstanceObject("Notes/absent", null));
    }

    [Fact]
    public void LoadScene_loads_the_bundle_and_the_scene_of_the_last_part_at_the_next_frame()
    {
        ResourcesManagerL m = Start();
        WriteBundle("data", "scene/game_main",
            new BundleAsset("game_main", BundleAssetKind.Scene, """{ "objects": [ { "name": "game_root" } ] }"""u8.ToArray()));

        m.LoadScene("scene/game_main", LoadSceneMode.Additive);
        // The bundle is loaded within the call, but the scene's objects appear only when a frame
        // runs. Code that looks for them straight after LoadScene finds nothing.
        Assert.Null(SceneObject.Find("game_root"));
        EngineRuntime.RunFrame();

        Assert.NotNull(SceneObject.Find("game_root"));
        // The object made in Start survives because the scene was loaded additively.
        Assert.NotNull(SceneObject.Find("main"));
    }

    [Fact]
    public void Outside_bundle_mode_nothing_loads()
    {
        // The bundles and the manifest are all written as usual, so the empty results below come
        // from the platform and not from missing files. Loads return null here, where bundle mode
        // would throw for a bundle it cannot get.
        ResourcesManagerL m = Start(PlatformKind.LinuxEditor);
        WriteManifest("data", ("ui/panel", ["atlas/common"]));
        WriteBundle("data", "ui/panel", new BundleAsset("Panel", BundleAssetKind.Template, Encoding.UTF8.GetBytes(PanelTemplate)));
        WriteBundle("data", "scene/game_main",
            new BundleAsset("game_main", BundleAssetKind.Scene, """{ "objects": [ { "name": "game_root" } ] }"""u8.ToArray()));

        m.Init();
        Assert.Empty(m.GetAllDependencies("ui/panel"));
        Assert.Null(m.LoadObject("UI/Panel", false));
        Assert.Null(m.InstanceObject("UI/Panel", null));
        m.LoadScene("scene/game_main", LoadSceneMode.Additive);
        EngineRuntime.RunFrame();
        Assert.Null(SceneObject.Find("game_root"));
        Assert.Empty(Cache(m));
    }

    [Fact]
    public void In_the_editor_each_requested_name_is_reported_once()
    {
        ResourcesManagerL m = Start(PlatformKind.LinuxEditor);
        m.LoadScene("scene/game_main", LoadSceneMode.Single);
        m.LoadScene("scene/game_main", LoadSceneMode.Single);
        // The second request for the same name adds nothing to the list and logs nothing. The name
        // is recorded as given.
        Assert.Equal(["scene/game_main"], GameData.Instance.filelists);
        Assert.Single(_log!.Lines, l => l == "scene/game_main");
    }
}
