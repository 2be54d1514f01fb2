/*
 * Checks which content HotUpdate fetches, installs and records for given installed and target
 * versions. The constructor starts the simulated scene and wires the view to the GameData
 * singletons, then InitializeAsync starts the server whose address Build needs. A test typically
 * calls Build to fill the served directory, Installed and Target to set the versions on either
 * side, and Run to drive the check frame by frame while answering dialogs. It then compares the
 * events noted by the host callback, the requests the server saw, and the files and "version.json"
 * in the data directory. GameData, Channelselect and the engine runtime are static state, so the
 * set-up must come before the check.
 */
using Launcher.Build;
using Launcher.Manifests;
using ContentBuilder;
using ContentServing;
using Engine;

namespace Launcher.Tests.startup;

/// <summary>
/// The three content levels against the real content server, serving a tree made by the content builder,
/// into a data directory in a temp folder on a simulated phone. The analytics events reach the scripted host,
/// which notes at each one the installed versions in memory and in "version.json".
/// </summary>
public sealed class ContentLevelsTests : IAsyncLifetime
{
    /// <summary>
    /// Also the default big version in Build, so the big level and the patch series then share the
    /// number 3. Only a test that passes another big version tells the two apart.
    /// </summary>
    private const int Kc = 3;

    /// <summary>
    /// Language texts by id, put into the scene's language table by the constructor. The two
    /// failure texts differ, so a test can tell from the dialog alone whether a digest or an
    /// unpacking failed. The doubled braces in the first text matter, as it goes through string
    /// formatting before it is shown.
    /// </summary>
    private static readonly Dictionary<string, string> LevelTexts = new()
    {
        ["20822"] = "Checking {{content}}",
        ["20825"] = "Unpacking",
        ["20832"] = "Patch",
        ["20833"] = "Installing patch",
        ["20075"] = "Patch damaged",
        ["21494"] = "Unpack failed",
    };

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets its own served
    /// tree, source tree and data directory.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("levels-").FullName;
    private readonly ScriptedHostActivity _host = new();
    private readonly List<Seen> _events = new();
    /// <summary>
    /// Filled by the same callback as _events and in the same order, so an index means the same
    /// event in both lists.
    /// </summary>
    private readonly List<(string Event, int Downloads)> _downloadsAtEvent = new();
    private readonly root_guil _gui;
    private readonly HotUpdate _hot;
    /// <summary>
    /// Null until InitializeAsync has run. Build and Gets read it and so cannot be used from the
    /// constructor.
    /// </summary>
    private ContentServer _server = null!;

    /// <summary>One analytics event with the installed versions and the counter line at that moment.</summary>
    private sealed record Seen(string Name, string Memory, string? File, string Counter);

    public ContentLevelsTests()
    {
        // The server is started on this directory while it is still empty. Build fills it later,
        // under the running server.
        Directory.CreateDirectory(Served);
        GameManagerL main = LauncherScene.Start(PlatformKind.Android, _host, dataPath: Path.Combine(_root, "data"));
        foreach (var (id, text) in LevelTexts) main.ConfigManager!.m_languages_s[id] = text;
        _gui = LauncherScene.AddDialog();

        var holder = new SceneObject("holder");
        holder.SetActive(false);
        // The static instance is set by hand because the game module's check is tested with the
        // update screen placed under this component's owner.
        Channelselect._instance = holder.AddComponent<Channelselect>();
        Channelselect._instance.mResVer = Kc;

        _hot = SceneObject.Instantiate(PackagedResources.LoadTemplate("templates/update_view")!).GetComponent<HotUpdate>()!;
        _hot.m_gift = new SceneObject("gift");
        GameData data = GameData.Instance;
        data.remoteGameConfig = new GameConfig();
        // The view gets the very objects GameData holds, not copies. Installed and Target change
        // them through GameData after this point, and the view sees those changes because the
        // references are shared.
        _hot.localGameConfig = data.localGameConfig;
        _hot.tempGameConfig = data.tempGameConfig;
        _hot.remoteGameConfig = data.remoteGameConfig;

        _host.Answer("AppsFlyerPoint", args =>
        {
            // Read from disk at the moment of the event, so a test can tell a version that is only
            // in memory from one already written. Null means there was no "version.json" yet.
            string? file = System.IO.File.Exists(ManifestPath)
                ? Dotted(ManifestJson.Read<GameConfig>(System.IO.File.ReadAllText(ManifestPath)))
                : null;
            _events.Add(new Seen((string)args[0]!, Dotted(Local), file, _hot.m_num!.Text));
            // A download directory that does not exist counts as 0 files, because GetFiles would
            // throw on it.
            _downloadsAtEvent.Add(((string)args[0]!, Directory.Exists(Util.DownLoadPath) ? Directory.GetFiles(Util.DownLoadPath).Length : 0));
            return null;
        });
    }

    public async Task InitializeAsync()
    {
        _server = await ContentServer.StartAsync(Served);
        // The address ends in "/", which is cut off so that it does not double the slash of a path
        // appended to it.
        GameData.Instance.m_load_assets_url = GameData.Instance.m_load_res_url = _server.BaseAddress.ToString().TrimEnd('/');
        GameData.Instance.m_kc = Kc;
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        // Replaces the runtime that was started on the temp folder before that folder is deleted.
        // The server is stopped first for the same reason, as it serves from there.
        EngineRuntime.Start(new RuntimeOptions());
        Directory.Delete(_root, recursive: true);
    }

    private string Served => Path.Combine(_root, "served");

    private string Source => Path.Combine(_root, "src");

    /// <summary>
    /// Worked out on each use, since the data path follows from the runtime started last. The name
    /// is simply appended, so the data path has to end in a separator.
    /// </summary>
    private static string ManifestPath => Util.DataPath + "version.json";

    private static GameConfig Local => GameData.Instance.localGameConfig!;

    private static string Dotted(GameConfig c) => $"{c.bigVersion}.{c.middleVersion}.{c.lowVersion}";

    private void Put(string relative, string text)
    {
        string path = Path.Combine(Source, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Builds the served tree of big version <paramref name="big"/>: a big level of three files in two parts
    /// whose manifest names middle 1 and low 1, the middle level 2 (low 1), and patches 2 to
    /// <paramref name="lastPatch"/> of series <see cref="Kc"/>, each with one file of its own.
    /// </summary>
    private void Build(int big = Kc, int lastPatch = 6, bool emptyBig = false)
    {
        // Seeded with the big version, so building the same version again gives the same file
        // contents.
        var random = new Random(big);
        // The upper bound of Next is exclusive, so the characters run from '!' to '}'. Text this
        // random shrinks little when zipped: 1500 characters stay above the part size of 1000.
        // That puts a.bundle, b.bundle and z.bundle into parts 0, 1 and 2, which the damaged-part
        // test relies on.
        string Noise(int length) => string.Concat(Enumerable.Range(0, length).Select(_ => (char)random.Next('!', '~')));
        // Created even when no file follows, so that an empty big level or a build without patches
        // still has its source directory.
        Directory.CreateDirectory(Path.Combine(Source, "big"));
        Directory.CreateDirectory(Path.Combine(Source, "low"));
        if (!emptyBig)
        {
            Put("big/a.bundle", "big a " + big + Noise(1500));
            Put("big/sub/b.bundle", "big b " + big + Noise(1500));
            Put("big/z.bundle", "big z " + big);
        }
        // Has the same name as a file of the big level on purpose, to show what the middle level
        // does to an entry that is already listed.
        Put("middle/a.bundle", "middle a");
        Put("middle/m.bundle", "middle m");
        // Patches start at 2 because the big level's manifest already stands for low version 1. A
        // lastPatch of 1 therefore writes none.
        for (int n = 2; n <= lastPatch; n++) Put($"low/{n}/p{n}.bundle", "patch " + n);
        // The series stays at Kc even if another big version is built. The server must be running
        // by now, since its address goes into the definition.
        var def = new ContentDefinition
        {
            ResourceVersion = big,
            Kc = Kc,
            ResUrl = _server.BaseAddress.ToString(),
            PartSize = 1000,
            Big = new LevelDefinition(big, "big", MiddleVersion: 1, LowVersion: 1),
            Middle = new LevelDefinition(2, "middle", MiddleVersion: 0, LowVersion: 1),
            Patches = "low",
        };
        ContentTreeWriter.Build(def, Source, Served);
    }

    /// <summary>Sets the installed versions; an installed big version also has its "version.json" on disk.</summary>
    private static void Installed(int big, int middle, int low)
    {
        (Local.bigVersion, Local.middleVersion, Local.lowVersion) = (big, middle, low);
        // Big version 0 stands for a device with nothing installed: the versions are set in memory
        // only, and events see no file until a level has written one.
        if (big == 0) return;
        Directory.CreateDirectory(Util.DataPath);
        // Writes the manifest as it is in memory now. Entries added to Local after this call are
        // not on disk.
        File.WriteAllText(ManifestPath, ManifestJson.Write(Local));
    }

    private static void Target(int big, int middle, int low)
    {
        // The target lives in memory only, in the config object the constructor also handed to the
        // view.
        GameConfig t = GameData.Instance.tempGameConfig;
        (t.bigVersion, t.middleVersion, t.lowVersion) = (big, middle, low);
    }

    /// <summary>
    /// Throws when the file is missing, so reading a file also asserts that it was installed.
    /// </summary>
    private static string DataFile(string relative) => File.ReadAllText(Util.DataPath + relative);

    /// <summary>
    /// Keeps only GET requests. The client's length requests use another method and would otherwise
    /// spoil the counts of how often an archive was downloaded.
    /// </summary>
    private List<string> Gets() => _server.Requests.Where(r => r.Method == "GET").Select(r => r.PathAndQuery).ToList();

    /// <summary>
    /// Starts <paramref name="routine"/> on the main thread and runs frames until it ends. Each dialog that
    /// comes up is noted, handed to <paramref name="onDialog"/> and answered with its OK button.
    /// </summary>
    private List<string> Run(Func<Task> routine, Action<string>? onDialog = null)
    {
        var dialogs = new List<string>();
        // An exception thrown by the routine comes out of this call, which the tests that expect a
        // failure rely on. The dialog list is then lost to the caller, who has to collect the
        // texts through onDialog.
        FramePump.Run(async () => { await routine(); return true; }, eachFrame: () =>
        {
            SceneObject box = _gui.tishi_dialog_box!;
            if (!box.ActiveSelf) return;
            string text = box.GetComponent<tishi_box>()!.text!.Text;
            dialogs.Add(text);
            // Called before the click, while the routine still waits for its answer. A test can
            // look at the disk here, or repair the served files in time for the retry.
            onDialog?.Invoke(text);
            LauncherScene.Click(_gui, "queding");
        });
        return dialogs;
    }

    /// <summary>
    /// The two events of a patch that goes through on big 3, middle 2. For n = 3, "update:3" still
    /// sees 3.2.2 in memory and on disk, and "updatesucess:3" sees 3.2.3 in both, with the counter
    /// line already cleared.
    /// </summary>
    private static IEnumerable<Seen> Patch(int n, string counter) =>
    [
        new("update:" + n, $"3.2.{n - 1}", $"3.2.{n - 1}", counter),
        new("updatesucess:" + n, $"3.2.{n}", $"3.2.{n}", ""),
    ];

    [Fact]
    public void A_fresh_install_takes_the_big_level_the_middle_level_and_each_patch_in_turn()
    {
        Build(lastPatch: 5);
        Installed(0, 0, 1);
        Target(3, 2, 5);

        List<string> dialogs = Run(() => _hot.CheckAssetsVer());

        Assert.Empty(dialogs);
        // At the big level's success event the new version is in memory but no file exists yet;
        // "version.json" is there by the next event. The middle level has already written its file
        // when its success event comes. The counter runs to 4 because the levels leave low version
        // 1 and the target is 5.
        Seen[] expected =
        [
            new("Ready_to_download_big", "0.0.1", null, ""),
            new("unziping", "0.0.1", null, ""),
            new("unzip_down", "0.0.1", null, ""),
            new("Ready_to_download_big_success", "3.1.1", null, ""),
            new("Ready_to_download_middle", "3.1.1", "3.1.1", ""),
            new("unziping", "3.1.1", "3.1.1", ""),
            new("unzip_down", "3.1.1", "3.1.1", ""),
            new("Ready_to_download_middle_success", "3.2.1", "3.2.1", ""),
            .. Patch(2, "Patch (1/4)"), .. Patch(3, "Patch (2/4)"), .. Patch(4, "Patch (3/4)"), .. Patch(5, "Patch (4/4)"),
        ];
        Assert.Equal(expected, _events);

        // The big level lies under "Local/"; a middle-level file of the same name sits above it in the data directory.
        Assert.StartsWith("big a 3", DataFile("Local/a.bundle"));
        Assert.Equal("big z 3", DataFile("Local/z.bundle"));
        Assert.StartsWith("big b 3", DataFile("Local/sub/b.bundle"));
        Assert.Equal(("middle a", "middle m"), (DataFile("a.bundle"), DataFile("m.bundle")));
        Assert.Equal(["patch 2", "patch 3", "patch 4", "patch 5"], Enumerable.Range(2, 4).Select(n => DataFile($"p{n}.bundle")));

        GameConfig written = ManifestJson.Read<GameConfig>(File.ReadAllText(ManifestPath));
        Assert.Equal("3.2.5", Dotted(written));
        // "a.bundle" is listed once and keeps its first place although two levels name it: a merge
        // replaces an entry where it stands and appends new names at the end.
        Assert.Equal(["a.bundle", "sub/b.bundle", "z.bundle", "m.bundle", "p2.bundle", "p3.bundle", "p4.bundle", "p5.bundle"],
            written.md5file.Select(e => e.name));
        Assert.Equal((3, 1), (written.md5file[0].highver, written.md5file[0].lowver)); // taken over by the middle level
        Assert.Empty(Directory.GetFiles(Util.DownLoadPath));
        Assert.True(_hot.IsDownload);
        Assert.Equal("", _hot.m_num!.Text);
        Assert.False(_hot.m_speed!.Owner.ActiveSelf);
        Assert.False(_hot.m_gift!.ActiveSelf);
        Assert.True(_hot.Owner.FindChild("Bottom")!.ActiveSelf);

        // The archive parts are asked for with "//" before their names, as the level directory ends in "/".
        Assert.Contains("/3//big.3.0.zip", Gets());
        Assert.Contains("/3/2//middle.3.2.0.zip", Gets());
        // The prefix keeps only the patch manifests. Comparing the whole list also checks that
        // they were asked for in rising order, once each.
        Assert.Equal(["/3/3.2.json", "/3/3.3.json", "/3/3.4.json", "/3/3.5.json"], Gets().Where(g => g.EndsWith(".json") && g.StartsWith("/3/3.")));
    }

    [Fact]
    public void With_the_big_version_installed_only_the_missing_patches_are_fetched_even_if_the_middle_level_lags()
    {
        Build(lastPatch: 6);
        Installed(3, 1, 4);
        Target(3, 2, 6);
        // A file no manifest knows. It would be gone if this path had cleared the data directory.
        File.WriteAllText(Util.DataPath + "kept.bundle", "kept");

        Run(() => _hot.CheckAssetsVer());

        Assert.Equal([.. Patch5(), .. Patch6()], _events);
        Assert.DoesNotContain(Gets(), g => g.StartsWith("/3/version.json") || g.StartsWith("/3/2/"));
        Assert.Equal("kept", DataFile("kept.bundle"));
        // The middle version stays at 1 although the target says 2, since patches raise only the
        // low version. This is also why the Patch helper, which assumes middle 2, cannot supply
        // the expected events here.
        Assert.Equal("3.1.6", Dotted(ManifestJson.Read<GameConfig>(File.ReadAllText(ManifestPath))));

        static IEnumerable<Seen> Patch5() =>
        [
            new("update:5", "3.1.4", "3.1.4", "Patch (1/2)"),
            new("updatesucess:5", "3.1.5", "3.1.5", ""),
        ];
        static IEnumerable<Seen> Patch6() =>
        [
            new("update:6", "3.1.5", "3.1.5", "Patch (2/2)"),
            new("updatesucess:6", "3.1.6", "3.1.6", ""),
        ];
    }

    [Fact]
    public void After_a_whole_fresh_install_a_middle_level_published_later_is_not_fetched()
    {
        Build(lastPatch: 5);
        Installed(0, 0, 1);
        Target(3, 2, 5);
        Run(() => _hot.CheckAssetsVer());
        int before = _server.Requests.Count;

        // Only the middle version rises. The low target stays at the installed 5, so a request
        // could only come from the middle level.
        Target(3, 3, 5);
        Run(() => _hot.CheckAssetsVer());

        Assert.Equal(before, _server.Requests.Count);
        Assert.Equal("3.2.5", Dotted(ManifestJson.Read<GameConfig>(File.ReadAllText(ManifestPath))));
    }

    [Fact]
    public void Another_big_version_deletes_the_data_directory_before_the_new_big_level_is_installed()
    {
        Build(big: 4);
        Installed(3, 2, 5);
        // Added after Installed wrote "version.json", so this entry exists in memory only. Finding
        // it in the final manifest shows that the list in memory outlived the deletion of the
        // directory.
        Local.md5file.Add(new Md5File { name = "old.bundle", md5 = "0", size = 1 });
        Target(4, 1, 1);
        Directory.CreateDirectory(Util.DataPath + "Local/");
        File.WriteAllText(Util.DataPath + "old.bundle", "old");
        File.WriteAllText(Util.DataPath + "Local/a.bundle", "big a 3");
        var log = new List<string>();
        // The handler can be called from other threads, hence the lock here and around the
        // assertion below.
        EngineLog.MessageReceivedThreaded += (message, _, _) => { lock (log) log.Add(message); };

        Run(() => _hot.CheckAssetsVer());

        Assert.False(File.Exists(Util.DataPath + "old.bundle"));
        Assert.StartsWith("big a 4", DataFile("Local/a.bundle"));
        lock (log) Assert.Contains("Delete hot file done: " + Util.DataPath, log);
        Assert.Equal(["Ready_to_download_big", "unziping", "unzip_down", "Ready_to_download_big_success"], _events.Select(e => e.Name));
        GameConfig written = ManifestJson.Read<GameConfig>(File.ReadAllText(ManifestPath));
        Assert.Equal("4.1.1", Dotted(written));
        // The manifest in memory kept its entries through the deletion, and the merge keeps what it does not name.
        Assert.Equal(["old.bundle", "a.bundle", "sub/b.bundle", "z.bundle"], written.md5file.Select(e => e.name));
    }

    [Fact]
    public void A_newer_installed_big_version_than_the_target_deletes_the_data_directory_and_fetches_no_level()
    {
        Build();
        Installed(4, 0, 1);
        Target(3, 0, 1);

        Run(() => _hot.CheckAssetsVer());

        // Installed created this directory, so its absence shows that the check removed it. The
        // versions in memory are left at 4.0.1.
        Assert.False(Directory.Exists(Util.DataPath));
        Assert.Empty(_server.Requests);
        Assert.Empty(_events);
        Assert.Equal("4.0.1", Dotted(Local));
        Assert.False(_hot.IsDownload);
    }

    [Fact]
    public void A_patch_whose_digest_fails_is_deleted_before_the_player_is_told_and_fetched_again_under_the_same_counter()
    {
        Build(lastPatch: 5);
        Installed(3, 2, 2);
        Target(3, 2, 5);
        // The length request and the first download of patch 3: the download arrives with one byte flipped.
        _server.Faults.Set("/3/3.3.zip", Fault.CorruptAt(30), times: 2);
        string[]? leftOnDisk = null;

        List<string> dialogs = Run(() => _hot.CheckAssetsVer(),
            _ => leftOnDisk = Directory.GetFiles(Util.DownLoadPath));

        Assert.Equal(["Patch damaged"], dialogs);
        // A process that ends while the dialog waits finds nothing to take for a finished download.
        Assert.Equal([], leftOnDisk!);
        // Three patches separate low 2 from low 5. The refused attempt announces "update:3" with
        // "1/3", and the retry repeats both, so the counter moves on only after a success.
        Assert.Equal(
        [
            new("update:3", "3.2.2", "3.2.2", "Patch (1/3)"),
            .. Patch(3, "Patch (1/3)"), .. Patch(4, "Patch (2/3)"), .. Patch(5, "Patch (3/3)"),
        ], _events);
        // Manifest and archive alike are fetched again.
        Assert.Equal(2, Gets().Count(g => g == "/3/3.3.json"));
        Assert.Equal(2, Gets().Count(g => g == "/3/3.3.zip"));
        Assert.Equal("patch 3", DataFile("p3.bundle"));
        Assert.Empty(Directory.GetFiles(Util.DownLoadPath));
    }

    [Fact]
    public void A_patch_is_digested_on_a_worker_while_the_frames_go_on()
    {
        Build(lastPatch: 3);
        Installed(3, 2, 2);
        Target(3, 2, 3);
        using var digest = new HeldDigest();
        // Stands in for the digest function and blocks until released, which freezes the check at
        // the point where patch 3 is being verified.
        _hot.FileDigest = digest.Digest;

        // Started without waiting for its end, unlike in Run, because the digest is still held and
        // the check cannot finish yet.
        Task levels = FramePump.OnMain(async () => { await _hot.CheckAssetsVer(); return true; });
        digest.RunFramesWhileHeld(levels);

        // The version may not rise before the digest has been compared.
        Assert.Equal("3.2.2", Dotted(Local));

        digest.Release();
        FramePump.UntilOffThread(() => levels.IsCompleted);
        // The task is complete by now. GetResult rethrows its exception, if any, so a failed check
        // is not hidden.
        levels.GetAwaiter().GetResult();
        Assert.Equal(Patch(3, "Patch (1/1)"), _events);
        Assert.Equal("patch 3", DataFile("p3.bundle"));
    }

    [Theory]
    // the level whose served manifest lists another MD5 for one of its files (same length), whether the server's
    // deployment is through by the time the player has read the first notice
    [InlineData("big", false)]
    [InlineData("patch", false)]
    [InlineData("patch", true)]
    public void A_file_that_is_not_the_one_its_manifest_lists_is_fetched_again_once_and_then_reported(string level, bool mended)
    {
        Build(lastPatch: 3);
        if (level == "big") Installed(0, 0, 1);
        else Installed(3, 2, 2);
        Target(3, 2, 3);
        (string json, string file, string zip) = level == "big"
            ? (Path.Combine(Served, "3", "version.json"), "z.bundle", "/3//big.3.2.zip")
            : (Path.Combine(Served, "3", "3.3.json"), "p3.bundle", "/3/3.3.zip");
        // Kept so that the dialog callback can put the right manifest back in the mended case.
        string served = File.ReadAllText(json);
        GameConfig manifest = ManifestJson.Read<GameConfig>(served);
        // Only the digest of the single file is changed. The archive itself stays intact and
        // unpacks, so the mismatch can only show when the unpacked file is compared with its
        // entry.
        manifest.md5file.Single(e => e.name == file).md5 = "0123456789abcdef0123456789abcdef";
        File.WriteAllText(json, ManifestJson.Write(manifest));
        // Big level files lie under "Local", patch files directly in the data directory;
        // Path.Combine ignores the empty middle part.
        string installed = Path.Combine(Util.DataPath, level == "big" ? "Local" : "", file);
        // Starts as the opposite of the expected value, so the assertion below also fails if no
        // dialog ever came up.
        bool installedAtNotice = true;

        var dialogs = new List<string>();
        // Without mending, the second failure is thrown rather than asked about. The texts are
        // collected here because Run does not return its list then.
        Exception? failure = Record.Exception(() => Run(() => _hot.CheckAssetsVer(), text =>
        {
            dialogs.Add(text);
            installedAtNotice = File.Exists(installed);
            if (mended) File.WriteAllText(json, served);
        }));

        Assert.Equal(["Unpack failed"], dialogs);
        Assert.False(installedAtNotice);
        // One download and one retry, whether or not the manifest was mended in between.
        Assert.Equal(2, Gets().Count(g => g == zip));
        Assert.Empty(Directory.GetFiles(Util.DownLoadPath));
        if (mended)
        {
            Assert.Null(failure);
            Assert.Equal("patch 3", File.ReadAllText(installed));
            Assert.Equal("3.2.3", Dotted(Local));
        }
        else
        {
            Assert.IsType<InvalidDataException>(failure);
            Assert.Contains(file, failure.Message);
            Assert.False(File.Exists(installed));
            // A level that failed leaves the installed version where it was.
            Assert.Equal(level == "big" ? "0.0.1" : "3.2.2", Dotted(Local));
        }
    }

    [Fact]
    public void A_patch_that_fails_to_unpack_is_deleted_and_fetched_again()
    {
        Build(lastPatch: 3);
        Installed(3, 2, 2);
        Target(3, 2, 3);
        // A server that lost the archive serves junk; its manifest carries no digest, so only unpacking can tell.
        string zip = Path.Combine(Served, "3", "3.3.zip");
        string json = Path.Combine(Served, "3", "3.3.json");
        // The good archive is kept to be put back while the dialog waits, so the retry started by
        // the click succeeds.
        byte[] good = File.ReadAllBytes(zip);
        File.WriteAllText(zip, "not an archive at all");
        GameConfig manifest = ManifestJson.Read<GameConfig>(File.ReadAllText(json));
        manifest.themd5 = "";
        File.WriteAllText(json, ManifestJson.Write(manifest));

        (string Desc, long Size, bool Unpacking) whileTold = default;
        string[]? leftOnDisk = null;

        List<string> dialogs = Run(() => _hot.CheckAssetsVer(), _ =>
        {
            whileTold = (_hot.m_desc!.Text, _hot.size, _hot.uncompress);
            leftOnDisk = Directory.GetFiles(Util.DownLoadPath);
            File.WriteAllBytes(zip, good);
        });

        Assert.Equal(["Unpack failed"], dialogs);
        Assert.Equal([], leftOnDisk!);
        // The unpacking was announced and sized by the files the manifest lists ("patch 3"), and is over.
        Assert.Equal(("Installing patch", 7L, false), whileTold);
        Assert.Equal([new Seen("update:3", "3.2.2", "3.2.2", "Patch (1/1)"), .. Patch(3, "Patch (1/1)")], _events);
        Assert.Equal("patch 3", DataFile("p3.bundle"));
        Assert.Empty(Directory.GetFiles(Util.DownLoadPath));
    }

    [Fact]
    public void A_level_part_that_fails_to_unpack_brings_the_whole_batch_down_again()
    {
        Build();
        Installed(0, 0, 1);
        Target(3, 1, 1);
        // The second part arrives damaged inside its first entry's data, once.
        _server.Faults.Set("/3//big.3.1.zip", Fault.CorruptAt(200), times: 1);

        // Both start as the opposite of what is expected, so the assertions hold only if the
        // callback really looked.
        bool firstPartUnpacked = false, lastPartUnpacked = true;
        string[]? partsAtQuestion = null;

        List<string> dialogs = Run(() => _hot.CheckAssetsVer(), _ =>
        {
            firstPartUnpacked = File.Exists(Util.DataPath + "Local/a.bundle");
            lastPartUnpacked = File.Exists(Util.DataPath + "Local/z.bundle");
            partsAtQuestion = Directory.GetFiles(Util.DownLoadPath);
        });

        Assert.Equal(["Unpack failed"], dialogs);
        // The part before the damaged one stays unpacked, the one after it is not tried; all three are deleted.
        Assert.True(firstPartUnpacked);
        Assert.False(lastPartUnpacked);
        // Gone before the question: a process that ends there must not find the bad parts at its next start.
        Assert.Equal([], partsAtQuestion!);
        // Index 2 is the third event, "unzip_fail". The parts were already gone from the download
        // directory when it was sent, which is even before the dialog.
        Assert.Equal(("unzip_fail", 0), _downloadsAtEvent[2]);
        Assert.Equal(["Ready_to_download_big", "unziping", "unzip_fail", "unziping", "unzip_down", "Ready_to_download_big_success"],
            _events.Select(e => e.Name));
        Assert.Equal(2, Gets().Count(g => g == "/3//big.3.0.zip"));
        Assert.Equal(2, Gets().Count(g => g == "/3//big.3.1.zip"));
        // The retry downloads the parts again but does not ask for the list of parts a second
        // time.
        Assert.Equal(1, Gets().Count(g => g == "/3/zipfile.json"));
        Assert.StartsWith("big b 3", DataFile("Local/sub/b.bundle"));
        Assert.Equal("3.1.1", Dotted(ManifestJson.Read<GameConfig>(File.ReadAllText(ManifestPath))));
        Assert.Empty(Directory.GetFiles(Util.DownLoadPath));
    }

    [Fact]
    public void A_lower_case_digest_never_matches_so_the_patch_is_refused_until_the_manifest_is_fixed()
    {
        Build(lastPatch: 3);
        Installed(3, 2, 2);
        Target(3, 2, 3);
        string json = Path.Combine(Served, "3", "3.3.json");
        GameConfig manifest = ManifestJson.Read<GameConfig>(File.ReadAllText(json));
        string upper = manifest.themd5!;
        manifest.themd5 = upper.ToLowerInvariant();
        File.WriteAllText(json, ManifestJson.Write(manifest));
        int told = 0;

        List<string> dialogs = Run(() => _hot.CheckAssetsVer(), _ =>
        {
            // The first dialog changes nothing and the second restores the digest. That makes two
            // refusals and three attempts, and shows that a patch with a bad digest can be retried
            // more than once.
            if (++told < 2) return;
            manifest.themd5 = upper;
            File.WriteAllText(json, ManifestJson.Write(manifest));
        });

        Assert.Equal(["Patch damaged", "Patch damaged"], dialogs);
        Assert.Equal(["update:3", "update:3", "update:3", "updatesucess:3"], _events.Select(e => e.Name));
        Assert.Equal("patch 3", DataFile("p3.bundle"));
    }

    /// <summary>
    /// Low 5 equals the installed version and low 4 lies below it. Neither may lead to a download
    /// or to a step back.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(4)]
    public void With_every_level_at_or_past_its_target_nothing_is_fetched(int targetLow)
    {
        Build(lastPatch: 5);
        Installed(3, 2, 5);
        Target(3, 2, targetLow);
        // A value the check must clear even though it has nothing to fetch; the last assertion
        // expects it to be empty.
        _hot.m_num!.Text = "untouched";

        List<string> dialogs = Run(() => _hot.CheckAssetsVer());

        Assert.Empty(dialogs);
        Assert.Empty(_server.Requests);
        Assert.Empty(_events);
        Assert.Equal("3.2.5", Dotted(ManifestJson.Read<GameConfig>(File.ReadAllText(ManifestPath))));
        Assert.False(_hot.IsDownload);
        // The description shows the text as a format without arguments: doubled braces read as single ones.
        Assert.Equal(("Checking {content}", ""), (_hot.m_desc!.Text, _hot.m_num.Text));
    }

    [Fact]
    public void A_big_level_manifest_whose_low_version_reaches_the_target_leaves_no_patch_to_fetch()
    {
        Build(lastPatch: 3);
        Installed(0, 0, 1);
        Target(3, 1, 1);

        Run(() => _hot.CheckAssetsVer());

        Assert.Equal(["Ready_to_download_big", "unziping", "unzip_down", "Ready_to_download_big_success"], _events.Select(e => e.Name));
        // Patches 2 and 3 are on the server, but the target low version 1 is already met by the
        // big level's manifest. The second prefix covers a request for middle level 1, which that
        // manifest meets as well.
        Assert.DoesNotContain(Gets(), g => g.StartsWith("/3/3.") || g.StartsWith("/3/1/"));
    }

    [Fact]
    public void Outside_bundle_mode_the_view_shows_the_check_but_nothing_is_fetched()
    {
        Build();
        Installed(0, 0, 1);
        Target(3, 2, 5);
        // Replaces the phone runtime but keeps the host and the data path, so an analytics event
        // would still land in _events.
        EngineRuntime.Start(new RuntimeOptions
        {
            Platform = PlatformKind.LinuxEditor, Host = _host, Clock = new ManualClock(),
            PersistentDataPath = Path.Combine(_root, "data"),
        });
        AppConst.DebugMode = true;

        Run(() => _hot.CheckAssetsVer());

        Assert.Empty(_server.Requests);
        Assert.Empty(_events);
        Assert.Equal("Checking {content}", _hot.m_desc!.Text);
        Assert.True(_hot.Owner.FindChild("Bottom")!.ActiveSelf);
        Assert.False(_hot.m_gift!.ActiveSelf);
    }

    [Fact]
    public void A_placeholder_in_the_checking_text_fails_the_content_check()
    {
        Build();
        Installed(0, 0, 1);
        Target(3, 2, 5);
        GameManagerL._instance!.ConfigManager!.m_languages_s["20822"] = "Checking {0}";

        // "{0}" asks for an argument, and the text is formatted without any, so the formatting
        // throws. This happens before the first request, as the next line checks.
        Assert.Throws<FormatException>(() => Run(() => _hot.CheckAssetsVer()));
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void The_game_modules_check_runs_the_big_level_on_the_update_screen_under_the_channel_holder()
    {
        Build();
        Installed(0, 0, 1);
        Target(3, 2, 5);
        // The game module's check looks for the update screen under the channel holder; without
        // this line it does nothing, as the next test shows.
        _hot.Owner.SetParent(Channelselect._instance!.Owner);
        SceneObject main = GameManagerL._instance!.Owner;
        // Switched off beforehand so that the assertion after the run shows the check switching it
        // on.
        main.SetActive(false);

        Run(() => GameData.Instance.checkmiddlever());

        Assert.True(main.ActiveSelf);
        // Only the big level: its middle and low versions come from the level's manifest.
        Assert.Equal(["Ready_to_download_big", "unziping", "unzip_down", "Ready_to_download_big_success"], _events.Select(e => e.Name));
        // Stops at 3.1.1 although the target is 3.2.5, as this way in runs neither the middle
        // level nor the patches.
        Assert.Equal("3.1.1", Dotted(ManifestJson.Read<GameConfig>(File.ReadAllText(ManifestPath))));
    }

    [Fact]
    public void The_game_modules_check_without_an_update_screen_under_the_channel_holder_does_nothing()
    {
        Build();
        Target(3, 2, 5);
        SceneObject main = GameManagerL._instance!.Owner;
        main.SetActive(false);

        Run(() => GameData.Instance.checkmiddlever());

        // The main object stays off as well, so the check gives up before it touches the scene.
        Assert.False(main.ActiveSelf);
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void A_level_without_archive_parts_still_announces_its_unpacking_and_installs_its_versions()
    {
        // The source directory of the big level exists but is empty, so its manifest lists no
        // files and no archive is asked for. The versions still come from that manifest.
        Build(lastPatch: 1, emptyBig: true);
        Installed(0, 0, 1);
        Target(3, 1, 1);

        List<string> dialogs = Run(() => _hot.CheckAssetsVer());

        Assert.Empty(dialogs);
        Assert.Equal(["Ready_to_download_big", "unziping", "unzip_down", "Ready_to_download_big_success"], _events.Select(e => e.Name));
        Assert.DoesNotContain(Gets(), g => g.EndsWith(".zip"));
        GameConfig written = ManifestJson.Read<GameConfig>(File.ReadAllText(ManifestPath));
        Assert.Equal("3.1.1", Dotted(written));
        Assert.Empty(written.md5file);
    }
}
