using ContentBuilder;
using ContentServing;
using Engine;
using LauncherTestSupport;

namespace Screen.Tests;

/// <summary>The demo content on a content server, and a launcher started against it as a player's device would be.</summary>
internal static class DemoScreen
{
    public const string ChannelId = "7";
    public const string ChannelPath = "demo";

    /// <summary>A server on 127.0.0.1 serving the demo content built into <paramref name="dir"/>/served.</summary>
    public static async Task<ContentServer> ServeAsync(string dir)
    {
        string served = Path.Combine(dir, "served");
        Directory.CreateDirectory(served);
        ContentServer server = await ContentServer.StartAsync(served);
        string modules = Path.Combine(AppContext.BaseDirectory, "modules");
        DemoContent.Build(Path.Combine(served, ChannelPath), server.UrlOf(ChannelPath), ChannelId,
            File.ReadAllBytes(Path.Combine(modules, "gamecode.dll")), File.ReadAllBytes(Path.Combine(modules, "game_main.scene.json")));
        return server;
    }

    /// <summary>
    /// A fresh launcher process on an Android device whose host points the channel at <paramref name="server"/>,
    /// its save and content in <paramref name="dir"/>/device, the launcher scene asked for.
    /// </summary>
    public static void StartLauncher(ContentServer server, string dir, string productName, SystemLanguage? language = null)
    {
        var host = new ScriptedHostActivity();
        string baseUrl = server.BaseAddress.ToString();
        host.Answer("switch_channel", baseUrl + " - " + ChannelId + " - " + ChannelPath + " " + baseUrl);
        host.Answer("getCountry", "CN");
        EngineRuntime.Start(new RuntimeOptions
        {
            // The window runs on real time, as a player's does: with a clock that moved 1/60 s per frame a busy
            // machine could run the downloader's time-outs out before the loopback server answers.
            Platform = PlatformKind.Android, Host = host, Clock = new RealClock(),
            SystemLanguage = language ?? new RuntimeOptions().SystemLanguage,
            ContentRoot = ScreenContent.Root(), PersistentDataPath = Path.Combine(dir, "device"), ProductName = productName,
        });
        Directory.CreateDirectory(Path.Combine(dir, "device"));
        FreshLauncherProcess.Reset();
        // The player agreed at an earlier start.
        Preferences.SetInt("user_agreement_isok", 1);
        Quality.TargetFrameRate = 1000;
        Scenes.Load("launcher");
    }
}
