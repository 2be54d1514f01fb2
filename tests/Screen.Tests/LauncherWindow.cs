using ContentBuilder;
using ContentServing;
using Engine;
using Engine.Desktop;
using LauncherTestSupport;

namespace Screen.Tests;

/// <summary>
/// The packaged launcher scene started in the real window as a player starts the client, against content served on
/// 127.0.0.1, on a device whose save and data folders outlive one start, so that a second start is the next start
/// of the same installation.
/// </summary>
internal sealed class LauncherWindow : IAsyncDisposable
{
    public const string ChannelId = "7";
    public const string ChannelPath = "demo";
    public const int Width = 1136;
    public const int Height = 640;

    private readonly string _dir = Directory.CreateTempSubdirectory("launcher-window-").FullName;

    public ContentServer Server { get; private set; } = null!;

    public string Served => Path.Combine(_dir, "served", ChannelPath);

    /// <summary>The folder the window's pictures are saved in; it goes with the window.</summary>
    public string Folder => _dir;

    /// <summary>Serves the demo content: the game module and its scene, a middle level and two patches.</summary>
    public static async Task<LauncherWindow> ServeDemoAsync()
    {
        var window = await ServeAsync();
        string modules = Path.Combine(AppContext.BaseDirectory, "modules");
        // Built for each window, not into the demo's cache in the temp folder, which a test run must leave as it found it.
        DemoContent.Build(window.Served, window.Server.UrlOf(ChannelPath), ChannelId,
            File.ReadAllBytes(Path.Combine(modules, "gamecode.dll")), File.ReadAllBytes(Path.Combine(modules, "game_main.scene.json")));
        return window;
    }

    /// <summary>Serves an empty tree the caller fills.</summary>
    public static async Task<LauncherWindow> ServeAsync()
    {
        var window = new LauncherWindow();
        Directory.CreateDirectory(window.Served);
        window.Server = await ContentServer.StartAsync(Path.GetDirectoryName(window.Served)!);
        return window;
    }

    /// <summary>
    /// A start of the client: a fresh process's engine over the device's folders, its system language
    /// <paramref name="language"/> where given, the launcher scene asked for.
    /// </summary>
    public void Start(string productName, SystemLanguage? language = null)
    {
        var host = new ScriptedHostActivity();
        string baseUrl = Server.BaseAddress.ToString();
        host.Answer("switch_channel", baseUrl + " - " + ChannelId + " - " + ChannelPath + " " + baseUrl);
        host.Answer("getCountry", "CN");
        string device = Path.Combine(_dir, "device");
        Directory.CreateDirectory(device);
        EngineRuntime.Start(new RuntimeOptions
        {
            // Real time, as a player's window runs: a clock moved by a fixed step per frame could run the
            // downloader's time-outs out on a busy machine before the loopback server answers.
            Platform = PlatformKind.Android, Host = host, Clock = new RealClock(), ContentRoot = ScreenContent.Root(),
            SystemLanguage = language ?? new RuntimeOptions().SystemLanguage,
            PersistentDataPath = device, DataPath = Path.Combine(_dir, "app"), ProductName = productName,
        });
        FreshLauncherProcess.Reset();
        Quality.TargetFrameRate = 1000;
        Scenes.Load("launcher");
    }

    /// <summary>
    /// Runs the window until <paramref name="shotWhen"/> holds, saves that frame as <paramref name="name"/>.png
    /// (kept to look at where <see cref="TestPictures"/> is asked) and returns it; <paramref name="perFrame"/> runs every frame.
    /// </summary>
    public ScreenshotImage RunUntilShot(string name, Func<bool> shotWhen, Action? perFrame = null) =>
        WindowShots.Until(_dir, name, Width, Height, shotWhen, perFrame);

    public static SceneObject Find(string path) => SceneObject.Find("launcher")!.FindChild(path)!;

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        Engine.Bundles.AssetBundle.UnloadAll();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
