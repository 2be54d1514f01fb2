using ContentBuilder;
using Engine;

namespace Launcher.Tests.startup;

/// <summary>
/// The launcher scene against the demo content on the content server, from a cold start to the game scene,
/// headless, on a simulated phone.
/// </summary>
public sealed class EndToEndTests : IAsyncLifetime
{
    private DemoServer _server = null!;

    public async Task InitializeAsync()
    {
        string modules = Path.Combine(AppContext.BaseDirectory, "modules");
        _server = await DemoServer.StartAsync();
        DemoContent.Build(_server.Tree, _server.Server.UrlOf(LaunchFixture.ChannelPath), LaunchFixture.ChannelId,
            File.ReadAllBytes(Path.Combine(modules, "gamecode.dll")), File.ReadAllBytes(Path.Combine(modules, "game_main.scene.json")));
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    internal static bool InGame() => SceneObject.Find("game_main") != null;

    internal static void RunToGame(LaunchFixture f)
    {
        f.Load();
        LauncherScene.PumpUntil(() => InGame() || f.Question != null, safetySeconds: 60);
        Assert.Null(f.Question);
        Assert.True(InGame());
    }

    internal static GameConfig Installed(LaunchFixture f) =>
        ManifestJson.Read<GameConfig>(File.ReadAllText(Path.Combine(f.DataDir, "version.json")));

    private int Zips() => _server.Server.Requests.Count(r => r.PathAndQuery.Split('?')[0].EndsWith(".zip", StringComparison.Ordinal));

    [Fact]
    public void A_fresh_install_reaches_the_game_scene_and_a_second_start_downloads_nothing()
    {
        var first = new LaunchFixture(_server.BaseUrl);
        string device = first.Root;
        {
            RunToGame(first);

            GameConfig installed = Installed(first);
            Assert.Equal((DemoContent.ResourceVersion, 2, 3), (installed.bigVersion, installed.middleVersion, installed.lowVersion));
            Assert.NotNull(LoadDll.GameModule);
            Assert.Equal("sys", LoadDll.sys!.Name);
            Assert.Equal(3, first.Log.Lines.Count(l => l.StartsWith("load metadata:", StringComparison.Ordinal)));
            Assert.True(first.Hot.IsDownload);
            Assert.True(Zips() >= 4);
            first.Stop();
        }

        int before = Zips();
        using var second = new LaunchFixture(_server.BaseUrl, root: device);
        RunToGame(second);

        Assert.Equal(before, Zips());
        Assert.False(second.Hot.IsDownload);
        Assert.Equal(3, second.Log.Lines.Count(l => l.StartsWith("load metadata:", StringComparison.Ordinal)));
        Assert.True(second.Log.Has("load gamecode success"));
    }

    [Fact]
    public void A_stale_big_version_wipes_the_data_directory_and_installs_again()
    {
        using var f = new LaunchFixture(_server.BaseUrl);
        Directory.CreateDirectory(f.DataDir);
        File.WriteAllText(Path.Combine(f.DataDir, "left-over.txt"), "from an old build");
        File.WriteAllText(Path.Combine(f.DataDir, "version.json"), ManifestJson.Write(new GameConfig { bigVersion = 82, lowVersion = 9 }));

        RunToGame(f);

        Assert.False(File.Exists(Path.Combine(f.DataDir, "left-over.txt")));
        Assert.Equal((DemoContent.ResourceVersion, 3), (Installed(f).bigVersion, Installed(f).lowVersion));
    }

    [Fact]
    public void ReBoot_after_new_content_demands_a_restart_until_OK_and_the_module_loads_once()
    {
        using var f = new LaunchFixture(_server.BaseUrl);
        RunToGame(f);
        System.Reflection.Assembly module = LoadDll.GameModule!;
        // The installed manifest says patch 3 is missing, so the next run installs it.
        GameData.Instance.localGameConfig!.lowVersion = 2;

        // The game module calls it from its own components, on the main thread.
        EngineRuntime.Post(() => GameManagerL._instance!.ReBoot());
        LauncherScene.PumpUntil(() => f.Question != null, safetySeconds: 60);
        Assert.Equal(LaunchFixture.Text("21630"), f.Question);
        f.Click("cancle");
        LauncherScene.PumpUntil(() => f.Question != null);
        Assert.Equal(LaunchFixture.Text("21630"), f.Question);
        f.Click("queding");
        LauncherScene.RunUntil(() => Platform.QuitRequested);

        Assert.Same(module, LoadDll.GameModule);
        Assert.Single(f.Log.Lines, l => l == "load gamecode start");
        Assert.Contains("True", f.Log.Lines);
    }

    [Fact]
    public void ReBoot_with_nothing_new_hands_over_again_without_a_question()
    {
        using var f = new LaunchFixture(_server.BaseUrl);
        RunToGame(f);
        SceneObject firstHall = SceneObject.Find("game_main")!;

        EngineRuntime.Post(() => GameManagerL._instance!.ReBoot());
        LauncherScene.PumpUntil(() => f.Question != null || (InGame() && SceneObject.Find("game_main") != firstHall));

        Assert.Null(f.Question);
        Assert.True(firstHall.IsDestroyed);
        Assert.Equal(6, f.Log.Lines.Count(l => l.StartsWith("load metadata:", StringComparison.Ordinal)));
        Assert.Single(f.Log.Lines, l => l == "load gamecode start");
    }
}
