namespace Engine;

/// <summary>
/// Screen and window state. The window backend applies requests and reports the real facts back through
/// <see cref="SetFacts"/>; headless, requests simply become the state.
/// </summary>
public static class Display
{
    /// <summary>Never let the screen sleep.</summary>
    public const int NeverSleep = -1;

    public const int SystemSetting = -2;

    private static readonly List<Resolution> ResolutionList = new();
    private static readonly List<DisplayInfo> DisplayList = new();

    public static int Width { get; private set; }

    public static int Height { get; private set; }

    public static FullScreenMode FullScreenMode { get; set; }

    public static bool FullScreen
    {
        get => FullScreenMode != FullScreenMode.Windowed;
        set => FullScreenMode = value ? FullScreenMode.FullScreenWindow : FullScreenMode.Windowed;
    }

    public static int SleepTimeout { get; set; } = SystemSetting;

    /// <summary>The supported full-screen resolutions, in the order the display reports them.</summary>
    public static IReadOnlyList<Resolution> Resolutions => ResolutionList;

    public static Resolution CurrentResolution { get; private set; }

    public static IReadOnlyList<DisplayInfo> Displays => DisplayList;

    public static int MainWindowDisplay { get; private set; }

    /// <summary>Raised when the client asks for a new size or mode; the window backend listens.</summary>
    public static event Action<int, int, FullScreenMode>? ResolutionRequested;

    public static event Action<int>? MoveRequested;

    public static void SetResolution(int width, int height, FullScreenMode mode)
    {
        Width = width;
        Height = height;
        FullScreenMode = mode;
        ResolutionRequested?.Invoke(width, height, mode);
    }

    public static void SetResolution(int width, int height, bool fullScreen) =>
        SetResolution(width, height, fullScreen ? FullScreenMode.FullScreenWindow : FullScreenMode.Windowed);

    public static void MoveMainWindowTo(int display)
    {
        if (display < 0 || display >= DisplayList.Count) throw new ArgumentOutOfRangeException(nameof(display));
        MainWindowDisplay = display;
        MoveRequested?.Invoke(display);
    }

    /// <summary>What the window backend (or a test) knows of the screen.</summary>
    public static void SetFacts(int width, int height, Resolution current, IEnumerable<Resolution> resolutions, IEnumerable<DisplayInfo> displays)
    {
        Width = width;
        Height = height;
        CurrentResolution = current;
        ResolutionList.Clear();
        ResolutionList.AddRange(resolutions);
        DisplayList.Clear();
        DisplayList.AddRange(displays);
        if (MainWindowDisplay >= DisplayList.Count) MainWindowDisplay = 0;
    }

    [RuntimeReset]
    internal static void Reset()
    {
        ResolutionRequested = null;
        MoveRequested = null;
        FullScreenMode = FullScreenMode.Windowed;
        SleepTimeout = SystemSetting;
        MainWindowDisplay = 0;
        var native = new Resolution(1920, 1080, 60);
        SetFacts(1136, 640, native, new[] { new Resolution(1280, 720, 60), native }, new[] { new DisplayInfo("Display 1", 1920, 1080, 60) });
    }
}
