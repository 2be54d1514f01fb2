/*
 * Keeps one process-wide set of facts about the application, which Reset copies from the
 * RuntimeOptions it is given and the rest of the engine reads as static properties. Quit only
 * raises a flag and stores a code for the host to act on. OpenUrl records each URL first and
 * starts an outside program only when the options and the simulated platform both allow it.
 * LanguageOf stands apart from this state and maps a culture to a language by its name and a
 * table.
 */
using System.Diagnostics;
using System.Globalization;

namespace Engine;

/// <summary>Facts about the running application and device.</summary>
public static class Platform
{
    private static readonly List<string> Opened = new();
    /// <summary>
    /// Kept whole because OpenUrl reads RealDesktop at call time; the default instance serves until
    /// Reset supplies another.
    /// </summary>
    private static RuntimeOptions _options = new();

    public static PlatformKind Kind { get; private set; }

    public static bool IsEditor => Kind is PlatformKind.WindowsEditor or PlatformKind.LinuxEditor or PlatformKind.OSXEditor;

    /// <summary>
    /// The WSA kinds, like the desktop players, are neither mobile nor editor, so both tests are
    /// false for them.
    /// </summary>
    public static bool IsMobile => Kind is PlatformKind.Android or PlatformKind.IPhonePlayer;

    public static string PersistentDataPath { get; private set; } = "";

    public static string DataPath { get; private set; } = "";

    public static string StreamingAssetsPath { get; private set; } = "";

    public static string ContentRoot { get; private set; } = "";

    public static string ProductName { get; private set; } = "";

    public static SystemLanguage SystemLanguage { get; set; }

    /// <summary>How the device reaches the network. Settable so tests and hosts can simulate each case.</summary>
    public static NetworkReachability Reachability { get; set; }

    /// <summary>
    /// Once set, stays true until Reset; there is no way to withdraw a quit.
    /// </summary>
    public static bool QuitRequested { get; private set; }

    public static int QuitCode { get; private set; }

    /// <summary>Every URL the client asked to open, in order.</summary>
    public static IReadOnlyList<string> OpenedUrls => Opened;

    /// <summary>Asks the host to end the application after the current frame.</summary>
    public static void Quit(int code = 0)
    {
        QuitRequested = true;
        // The last call wins: Quit(3) followed by Quit() leaves the code at 0.
        QuitCode = code;
    }

    /// <summary>Records the URL and, in a real desktop host, hands web links to the desktop's opener.</summary>
    public static void OpenUrl(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        // Recorded before any check, so the list also holds URLs that are refused below or fail to
        // open.
        Opened.Add(url);
        // A simulated platform opens nothing: with Kind set to Android or LinuxEditor on a Linux
        // machine, the call ends here without a warning.
        if (!_options.RealDesktop || Kind != RunningDesktopKind()) return;
        // Only web links: a file path or another scheme from outside must not start a program here.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            EngineLog.Warning($"OpenUrl: not a web link, not opened: {url}");
            return;
        }
        try
        {
            // Windows needs the shell to resolve a URL, which is no executable. Elsewhere the
            // opener is started directly and the URL travels as one argument, so an & in its query
            // is not interpreted by a shell.
            var psi = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { ArgumentList = { uri.AbsoluteUri }, UseShellExecute = false };
            // Disposing releases only the process handle; the opener keeps running and is not
            // waited for.
            using var _ = Process.Start(psi);
        }
        catch (Exception ex)
        {
            // A missing opener, for example, ends as a warning, so callers get no exception from a
            // failed launch.
            EngineLog.Warning($"OpenUrl: the desktop could not open {url}: {ex.Message}");
        }
    }

    /// <summary>The player kind of the operating system this process runs on.</summary>
    public static PlatformKind RunningDesktopKind() =>
        OperatingSystem.IsWindows() ? PlatformKind.WindowsPlayer
        : OperatingSystem.IsMacOS() ? PlatformKind.OSXPlayer
        : PlatformKind.LinuxPlayer;

    public static SystemLanguage LanguageOf(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        var name = culture.Name;
        // Chinese is settled before the table, because the two-letter code alone cannot tell the
        // two scripts apart.
        if (name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
        {
            // Script or region decides: zh-Hant and zh-TW give traditional, while zh-CN and plain
            // zh fall through to simplified.
            bool traditional = name.Contains("Hant", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-TW", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-HK", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-MO", StringComparison.OrdinalIgnoreCase);
            return traditional ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        }
        // The invariant culture reports "iv" and counts as English rather than Unknown.
        if (culture.TwoLetterISOLanguageName is "iv" or "") return SystemLanguage.English;
        return IsoLanguages.TryGetValue(culture.TwoLetterISOLanguageName, out var lang) ? lang : SystemLanguage.Unknown;
    }

    /// <summary>
    /// Keys are matched case-sensitively, in lower case. Several codes may share a language: nb, nn
    /// and no are all Norwegian.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, SystemLanguage> IsoLanguages = new Dictionary<string, SystemLanguage>
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish, ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian, ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French, ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew, ["hu"] = SystemLanguage.Hungarian,
        ["is"] = SystemLanguage.Icelandic, ["id"] = SystemLanguage.Indonesian, ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese, ["ko"] = SystemLanguage.Korean, ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian, ["nb"] = SystemLanguage.Norwegian, ["nn"] = SystemLanguage.Norwegian,
        ["no"] = SystemLanguage.Norwegian, ["pl"] = SystemLanguage.Polish, ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian, ["ru"] = SystemLanguage.Russian, ["sr"] = SystemLanguage.SerboCroatian,
        ["hr"] = SystemLanguage.SerboCroatian, ["sk"] = SystemLanguage.Slovak, ["sl"] = SystemLanguage.Slovenian,
        ["es"] = SystemLanguage.Spanish, ["sv"] = SystemLanguage.Swedish, ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish, ["uk"] = SystemLanguage.Ukrainian, ["vi"] = SystemLanguage.Vietnamese,
    };

    /// <summary>
    /// Assigns every piece of state above, so nothing survives from an earlier run; a new property
    /// needs its line here too.
    /// </summary>
    [RuntimeReset]
    internal static void Reset(RuntimeOptions o)
    {
        _options = o;
        Kind = o.Platform;
        PersistentDataPath = o.PersistentDataPath.TrimEnd('/', '\\');
        DataPath = o.DataPath.TrimEnd('/', '\\');
        // Only null selects the default: a DataPath of "game" then gives the StreamingAssets
        // folder inside "game".
        StreamingAssetsPath = (o.StreamingAssetsPath ?? Path.Combine(o.DataPath, "StreamingAssets")).TrimEnd('/', '\\');
        ContentRoot = o.ContentRoot;
        ProductName = o.ProductName;
        SystemLanguage = o.SystemLanguage;
        Reachability = o.Reachability;
        QuitRequested = false;
        QuitCode = 0;
        // Emptied in place, so a list obtained earlier from OpenedUrls becomes empty as well.
        Opened.Clear();
    }
}
