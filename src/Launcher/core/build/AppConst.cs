using Launcher.Build;
using System.Numerics;

/// <summary>The application's static constants.</summary>
public class AppConst
{
    /// <summary>True until the channel holder wakes; then the inverse of its bundle-mode switch.</summary>
    public static bool DebugMode;
    public static bool UpdateMode;
    public static int TimerInterval;
    /// <summary>Short name of the application; in lower case it names the data folder.</summary>
    public static string AppName;
    public static string AppPrefix;
    public static Vector2 Screen;
    public static int SocketPort;
    public static string SocketAddress;
    public static bool FirstIn;

    static AppConst() => Reset();

    [LauncherReset]
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(AppName), nameof(AppPrefix), nameof(SocketAddress))]
    private static void Reset()
    {
        DebugMode = true;
        UpdateMode = true;
        TimerInterval = 1;
        AppName = "vumar";
        AppPrefix = AppName + "_";
        Screen = new Vector2(1136, 640);
        SocketPort = 9001;
        SocketAddress = LauncherSettings.Current.SocketAddress;
        FirstIn = true;
    }
}
