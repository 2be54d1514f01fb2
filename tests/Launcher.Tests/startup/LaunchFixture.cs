using LauncherTestSupport;
using Engine;
using Engine.UI;
using Launcher.Tests.core;
using Launcher.Manifests;

namespace Launcher.Tests.startup;

/// <summary>
/// The packaged launcher scene started on a simulated phone whose data directory is a fresh temp folder. The
/// scripted host's "switch_channel" answer gives the base URLs, so the channel's endpoints point wherever a
/// test wants them (a content server on 127.0.0.1, or a closed port).
/// </summary>
public sealed class LaunchFixture : IDisposable
{
    public const string ChannelId = "7";
    public const string ChannelPath = "demo";

    /// <param name="root">The folder of an earlier fixture, for a second start of the client on the same device.</param>
    /// <param name="agreed">The player agreed to the user agreement at an earlier start; false leaves it to what the device stored.</param>
    public LaunchFixture(string? baseUrl = null, PlatformKind platform = PlatformKind.Android, string? root = null, bool agreed = true)
    {
        // By default the endpoints lead to a port that takes connections and never answers, so a run waits
        // at its first request for as long as a test pumps frames.
        _silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        _silent.Start();
        baseUrl ??= "http://127.0.0.1:" + ((System.Net.IPEndPoint)_silent.LocalEndpoint).Port + "/";
        Root = root ?? Path.Combine(Path.GetTempPath(), "launch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "persistent"));
        Host = new ScriptedHostActivity();
        Host.Answer("switch_channel", baseUrl + " - " + ChannelId + " - " + ChannelPath + " " + baseUrl);
        Host.Answer("getCountry", "CN");
        EngineRuntime.Start(new RuntimeOptions
        {
            Platform = platform,
            PersistentDataPath = Path.Combine(Root, "persistent"),
            DataPath = Path.Combine(Root, "app"),
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
            Host = Host,
            // Engine time stands still unless a test moves it: frames are pumped far faster than real time, so
            // a clock that moved with every frame would run the downloader's 10 s time-out and 5 s stall rule out
            // while the server on loopback is still answering.
            Clock = new ManualClock(),
        });
        FreshLauncherProcess.Reset();
        if (agreed) Preferences.SetInt(user_agreement.AgreedKey, 1);
        Log = new LogCapture(Host);
    }

    private readonly System.Net.Sockets.TcpListener _silent;

    public string Root { get; }

    public ScriptedHostActivity Host { get; }

    public LogCapture Log { get; }

    public string DataDir => Util.DataPath;

    /// <summary>The installed manifest, "version.json" in the data directory, as it lies on disk now.</summary>
    public GameConfig Installed() => ManifestJson.Read<GameConfig>(File.ReadAllText(Path.Combine(DataDir, "version.json")));

    /// <summary>Loads the launcher scene; it wakes and starts in the next frame, which this runs.</summary>
    public void Load()
    {
        Scenes.Load("launcher");
        EngineRuntime.RunFrame();
    }

    public SceneObject Launcher => SceneObject.Find("launcher")!;

    public HotUpdate Hot => Launcher.FindChild("GUI/UICamera/update")!.GetComponent<HotUpdate>()!;

    public root_guil Dialog => root_guil._instance!;

    public SceneObject Agreement => Launcher.FindChild("GUI/UICamera/user_agreement")!;

    public SceneObject Settings => Launcher.FindChild("GUI/UICamera/fbl_gui")!;

    /// <summary>
    /// What a click on the button at <paramref name="path"/> under the launcher sends, as the scene binds it, in a
    /// frame as the dispatcher sends it, so that the routines it starts resume on the main thread.
    /// </summary>
    public void Press(string path)
    {
        Engine.UI.UIButtonMessage button = Launcher.FindChild(path)!.GetComponent<Engine.UI.UIButtonMessage>()!;
        EngineRuntime.Post(button.Send);
        EngineRuntime.RunFrame();
    }

    /// <summary>The message of the tip dialog while it is shown, else null.</summary>
    public string? Question =>
        Dialog.tishi_dialog_box is { ActiveSelf: true } box ? box.GetComponent<tishi_box>()!.text!.Text : null;

    public static string Text(string id) => GameManagerL.Text(id);

    public static bool InGame() => SceneObject.Find("game_main") != null;

    /// <summary>Loads the launcher scene and runs frames until the game scene is in; a question on the way fails.</summary>
    public void RunToGame()
    {
        Load();
        PumpToGame();
    }

    /// <summary>Runs frames until the game scene is in; a question on the way fails, naming the run's logged failures.</summary>
    public void PumpToGame()
    {
        FramePump.UntilOffThread(() => InGame() || Question != null, seconds: 60);
        Assert.True(Question == null, Question + "\n" + string.Join("\n", Log.Lines.Where(l => l.StartsWith("CheckVersion()", StringComparison.Ordinal))));
        Assert.True(InGame());
    }

    /// <summary>Loads the launcher scene and runs frames until it asks the player something; returns the question.</summary>
    public string StartUntilAsked()
    {
        Load();
        FramePump.UntilOffThread(() => Question != null, seconds: 60);
        return Question!;
    }

    public void Click(string button) => LauncherScene.Click(Dialog, button);

    /// <summary>Ends this start of the client as its frame loop ends, preferences saved; the device's folders stay for the next one.</summary>
    public void Stop()
    {
        Preferences.Save();
        Log.Dispose();
        _silent.Stop();
        Engine.Bundles.AssetBundle.UnloadAll();
    }

    public void Dispose()
    {
        Log.Dispose();
        _silent.Stop();
        Engine.Bundles.AssetBundle.UnloadAll();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
