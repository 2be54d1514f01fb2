namespace Engine;

/// <summary>What the engine is started with. The defaults suit tests: a manual clock and a simulated desktop.</summary>
public sealed class RuntimeOptions
{
    public IClock Clock { get; init; } = new ManualClock();

    public PlatformKind Platform { get; init; } = PlatformKind.LinuxPlayer;

    /// <summary>
    /// True only in a real desktop host: then URLs are handed to the desktop's opener. Tests leave it off,
    /// so a simulated platform never opens anything.
    /// </summary>
    public bool RealDesktop { get; init; }

    public string PersistentDataPath { get; init; } = Path.Combine(Path.GetTempPath(), "engine-data-" + Environment.ProcessId);

    public string DataPath { get; init; } = Path.Combine(AppContext.BaseDirectory, "Data");

    public string? StreamingAssetsPath { get; init; }

    /// <summary>The folder of packaged resources.</summary>
    public string ContentRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    public string ProductName { get; init; } = "Launcher";

    public SystemLanguage SystemLanguage { get; init; } = SystemLanguage.English;

    public NetworkReachability Reachability { get; init; } = NetworkReachability.ViaLocalAreaNetwork;

    public float FixedDeltaTime { get; init; } = 0.02f;

    public IHostActivity? Host { get; init; }

    /// <summary>Seed of the engine's random generator; none for a different sequence every start.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>Options for a host on this machine: real clock, the running desktop player, per-user data folder.</summary>
    public static RuntimeOptions ForDesktopHost(string productName, string contentRoot) => new()
    {
        Clock = new RealClock(),
        Platform = Engine.Platform.RunningDesktopKind(),
        RealDesktop = true,
        ProductName = productName,
        ContentRoot = contentRoot,
        PersistentDataPath = Path.Combine(
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            productName),
        DataPath = Path.Combine(AppContext.BaseDirectory, "Data"),
        SystemLanguage = Engine.Platform.LanguageOf(System.Globalization.CultureInfo.CurrentUICulture),
    };
}
