/*
 * Runs the launcher from a cold start to the game scene against a demo content server and checks
 * what is left on the device, in the log and on screen. Each test builds a LaunchFixture on the
 * server's address, pumps frames until the game or a question is reached, then asserts on the
 * installed manifest, the loaded module and the log lines. Tests that need a second start pass the
 * first fixture's root folder to a new fixture, so both see the same files. GameData, LoadDll,
 * Platform and ProtectedKeyStore are process-wide state, so any preparation has to come after the
 * fixture is built and before RunToGame().
 */
using Launcher.Config;
using Launcher.SaveFile;
using Launcher.Manifests;
using ContentBuilder;
using Engine;
using Launcher.Tests.SaveFile;

namespace Launcher.Tests.startup;

/// <summary>
/// The launcher scene against the demo content on the content server, from a cold start to the game scene,
/// headless, on a simulated phone.
/// </summary>
public sealed class EndToEndTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and awaits InitializeAsync before the
    /// test body, so the field is set by then, and archive counts and injected faults do not carry
    /// over between tests.
    /// </summary>
    private DemoServer _server = null!;

    public async Task InitializeAsync() => _server = await DemoServer.StartDemoGameAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public void A_fresh_install_reaches_the_game_scene_and_a_second_start_downloads_nothing()
    {
        var first = new LaunchFixture(_server.BaseUrl);
        // The root folder plays the device's storage. It is handed to the second fixture below,
        // which is how the second start finds the first one's installation.
        string device = first.Root;
        {
            first.RunToGame();

            GameConfig installed = first.Installed();
            Assert.Equal((DemoContent.ResourceVersion, 2, 3), (installed.bigVersion, installed.middleVersion, installed.lowVersion));
            Assert.NotNull(LoadDll.GameModule);
            Assert.Equal("sys", LoadDll.sys!.Name);
            // The colon in the prefix leaves out the "load metadata start" line, so the count is
            // one line for each of the three library modules.
            Assert.Equal(3, first.Log.Lines.Count(l => l.StartsWith("load metadata:", StringComparison.Ordinal)));
            Assert.True(first.Hot.IsDownload);
            Assert.True(_server.Zips() >= 4);
            first.Stop();
        }

        // Taken after the first start has stopped, so any archive the second start fetched would
        // raise the count above this number.
        int before = _server.Zips();
        using var second = new LaunchFixture(_server.BaseUrl, root: device);
        second.RunToGame();

        Assert.Equal(before, _server.Zips());
        Assert.False(second.Hot.IsDownload);
        // The metadata is loaded again on this start although nothing was downloaded.
        Assert.Equal(3, second.Log.Lines.Count(l => l.StartsWith("load metadata:", StringComparison.Ordinal)));
        Assert.True(second.Log.Has("load gamecode success"));
    }

    [Fact]
    public void After_the_hand_over_a_click_where_the_hall_shows_nothing_stays_in_the_hall()
    {
        using var f = new LaunchFixture(_server.BaseUrl);
        f.RunToGame();

        // The launcher screen's settings button still lies below the hall, out of sight.
        SceneObject settings = SceneObject.Find("launcher")!.FindChild("GUI/UICamera/settings")!;
        Assert.True(settings.ActiveInHierarchy);
        // The click goes to the centre of the covered button, a point where the launcher's own
        // collider could answer if the hall did not catch it.
        SceneObject? hit = Engine.UI.UIEventDispatcher.Raycast(settings.GetComponent<Engine.UI.BoxCollider>()!.WorldRect.Center);

        // Climbs from the hit object to the root of its tree, since only the root tells the hall
        // from the launcher. With no hit at all top stays null and the check below fails too.
        SceneObject? top = hit;
        while (top?.Parent != null) top = top.Parent;
        Assert.Same(SceneObject.Find("game_main"), top);
    }

    [Fact]
    public void While_a_question_is_up_a_click_beside_it_reaches_nothing_below()
    {
        using var f = new LaunchFixture(_server.BaseUrl);
        f.Load();
        // The dialog is shown through root_guil._instance, so frames have to run until the scene
        // has set it.
        FramePump.UntilOffThread(() => root_guil._instance != null);
        // The task is not awaited, because the test has to go on while the question is still open.
        root_guil._instance!.show_resource_tishi_dialog_box_async("A question", "", "", "").Forget();
        FramePump.UntilOffThread(() => f.Question != null);

        SceneObject settings = SceneObject.Find("launcher")!.FindChild("GUI/UICamera/settings")!;
        SceneObject? hit = Engine.UI.UIEventDispatcher.Raycast(settings.GetComponent<Engine.UI.BoxCollider>()!.WorldRect.Center);

        // A hit is required: the dialog has to catch the click itself. A click that found nothing
        // would not show that the screen below is covered.
        Assert.NotNull(hit);
        // The object hit is a direct child of the dialog's "tishi" object, not the settings button
        // at the same point.
        Assert.Equal("tishi", hit!.Parent?.Name);
    }

    [Fact]
    public void A_fresh_install_that_ends_before_its_middle_level_gets_it_at_the_next_start()
    {
        // The first start installs the big level and then cannot reach the middle level's manifest.
        _server.Server.Faults.Set("/" + LaunchFixture.ChannelPath + "/90/2/version.json", ContentServing.Fault.Missing());
        var first = new LaunchFixture(_server.BaseUrl);
        string device = first.Root;
        // The missing manifest ends this start with a question to the player instead of the game,
        // so RunToGame() could not be used here.
        first.StartUntilAsked();
        Assert.Equal(DemoContent.ResourceVersion, first.Installed().bigVersion);
        // The process ends here, with the big level's manifest on disk.
        first.Stop();
        // The fault has to be gone before the second start, which asks for the same manifest
        // again.
        _server.Server.Faults.Clear();

        using var second = new LaunchFixture(_server.BaseUrl, root: device);
        second.RunToGame();

        GameConfig installed = second.Installed();
        // The big version was already current at this start, so the 2 and 3 show that the lower
        // levels are still fetched when only the big level is installed.
        Assert.Equal((DemoContent.ResourceVersion, 2, 3), (installed.bigVersion, installed.middleVersion, installed.lowVersion));
        Assert.True(File.Exists(Path.Combine(second.DataDir, "notes/middle.txt")));
        // The file has to be listed in the manifest as well as present on disk.
        Assert.Contains(installed.md5file, e => e.name == "notes/middle.txt");
    }

    [Fact]
    public void A_stale_big_version_wipes_the_data_directory_and_installs_again()
    {
        using var f = new LaunchFixture(_server.BaseUrl);
        Directory.CreateDirectory(f.DataDir);
        File.WriteAllText(Path.Combine(f.DataDir, "left-over.txt"), "from an old build");
        // The old manifest differs from the server in its big version, and its low version of 9 is
        // higher than the 3 the server offers. Ending at 3 therefore shows that the old number was
        // dropped with the directory and not kept as the newer one.
        File.WriteAllText(Path.Combine(f.DataDir, "version.json"), ManifestJson.Write(new GameConfig { bigVersion = 82, lowVersion = 9 }));

        f.RunToGame();

        Assert.False(File.Exists(Path.Combine(f.DataDir, "left-over.txt")));
        Assert.Equal((DemoContent.ResourceVersion, 3), (f.Installed().bigVersion, f.Installed().lowVersion));
    }

    [Fact]
    public void ReBoot_after_new_content_demands_a_restart_until_OK_and_the_module_loads_once()
    {
        using var f = new LaunchFixture(_server.BaseUrl);
        f.RunToGame();
        // Kept to compare by reference at the end: a second load would give another Assembly
        // object.
        System.Reflection.Assembly module = LoadDll.GameModule!;
        // The installed manifest says patch 3 is missing, so the next run installs it.
        GameData.Instance.localGameConfig!.lowVersion = 2;

        // The game module calls it from its own components, on the main thread.
        EngineRuntime.Post(() => GameManagerL._instance!.ReBoot());
        FramePump.UntilOffThread(() => f.Question != null, seconds: 60);
        Assert.Equal(LaunchFixture.Text("21630"), f.Question);
        // Declining does not end the matter: the same question has to come up again, and only the
        // other button leads to the quit request.
        f.Click("cancle");
        FramePump.UntilOffThread(() => f.Question != null);
        Assert.Equal(LaunchFixture.Text("21630"), f.Question);
        f.Click("queding");
        FramePump.Until(() => Platform.QuitRequested);

        Assert.Same(module, LoadDll.GameModule);
        // Two runs took place, but the module's load was started only in the first.
        Assert.Single(f.Log.Lines, l => l == "load gamecode start");
        Assert.Contains("True", f.Log.Lines);
    }

    [Fact]
    public void ReBoot_with_nothing_new_hands_over_again_without_a_question()
    {
        using var f = new LaunchFixture(_server.BaseUrl);
        f.RunToGame();
        SceneObject firstHall = SceneObject.Find("game_main")!;

        EngineRuntime.Post(() => GameManagerL._instance!.ReBoot());
        // Waits for either outcome, so an unwanted question ends the wait and fails at the check
        // below instead of running into the time limit. The hall is compared by reference because
        // the new one has the same name.
        FramePump.UntilOffThread(() => f.Question != null || (LaunchFixture.InGame() && SceneObject.Find("game_main") != firstHall));

        Assert.Null(f.Question);
        Assert.True(firstHall.IsDestroyed);
        // Three metadata modules in each of two runs make six lines, while the game module's start
        // line stays single.
        Assert.Equal(6, f.Log.Lines.Count(l => l.StartsWith("load metadata:", StringComparison.Ordinal)));
        Assert.Single(f.Log.Lines, l => l == "load gamecode start");
    }

    /// <summary>
    /// Computed at each use, since the persistent folder depends on the runtime that the current
    /// fixture started.
    /// </summary>
    private static string SaveFile => Platform.PersistentDataPath + GameData.m_save_name;

    /// <summary>The player's records, saved on this device before the client starts.</summary>
    private static void SavedBefore(LaunchFixture f)
    {
        // Keeps the keys under the fixture's root, so the test can find and spoil this device's
        // key file.
        ProtectedKeyStore.Folder = Path.Combine(f.Root, "keys");
        GameData.Instance.m_save_datas =
        [
            new save_data { m_name = "a@x.cn", m_pass = "secret-a", m_uid_sdk = "uid-a", m_text_language = 2 },
            new save_data { m_name = "b@x.cn", m_pass = "secret-b", m_uid_sdk = "uid-b" },
        ];
        GameData.Instance.save();
        // Drops the records held in memory, so the start has to get them from the saved file.
        GameData._instance = null;
    }

    [Fact]
    public void A_key_store_that_cannot_be_read_costs_the_start_only_the_secrets()
    {
        using var f = new LaunchFixture(_server.BaseUrl);
        SavedBefore(f);
        string key = Path.Combine(ProtectedKeyStore.Folder, SaveSecrets.KeyName + ".key");
        File.Delete(key);
        // A directory under the key file's name makes reading the key fail, which differs from a
        // key that is simply absent.
        Directory.CreateDirectory(key);

        f.RunToGame();

        var records = GameData.Instance.m_save_datas;
        // Only m_pass is lost: names and sdk ids come back, and both records stay in their order.
        Assert.Equal([("a@x.cn", "", "uid-a"), ("b@x.cn", "", "uid-b")], records.Select(r => (r.m_name, r.m_pass, r.m_uid_sdk)));
        Assert.Same(records[0], GameData.Instance.m_save_data);
        // The first record was saved with m_text_language 2 and is the current one, so its
        // language still takes effect.
        Assert.Equal(e_language.English, GameData.Instance.m_language);
        Assert.Equal(2, f.Log.Lines.Count(l => l.StartsWith("load(): the protected m_pass of record ", StringComparison.Ordinal)));
        // The log may tell which record failed but must not contain a password.
        Assert.DoesNotContain(f.Log.Lines, l => l.Contains("secret-", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tiny_save_file_declaring_200_million_records_is_refused_and_the_start_goes_on()
    {
        using var f = new LaunchFixture(_server.BaseUrl);
        SavedBefore(f);
        var bytes = Oversized.Make("records at the root");
        File.WriteAllBytes(SaveFile, bytes);
        // The counter covers the whole process and only grows, so the test compares the difference
        // across the start.
        long before = GC.GetTotalAllocatedBytes(precise: true);

        f.RunToGame();

        // A whole start with its downloads and unpacking allocates some 60 MiB; the declared records alone would
        // cost 3.2 GB.
        Assert.InRange(GC.GetTotalAllocatedBytes(precise: true) - before, 0, 512L << 20);
        Assert.Empty(GameData.Instance.m_save_datas);
        Assert.Single(f.Log.Lines, l => l.StartsWith("Deserialize(): ", StringComparison.Ordinal));
        // The file stays as it is until the game saves; the player's key is untouched.
        Assert.Equal(bytes, File.ReadAllBytes(SaveFile));
        Assert.Single(Directory.GetFiles(ProtectedKeyStore.Folder));
    }
}
