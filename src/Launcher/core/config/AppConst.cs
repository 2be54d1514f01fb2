using Launcher.Config;
using System.Numerics;

/// <summary>The application's static constants.</summary>
public class AppConst
{
    /// <summary>True until the channel holder wakes; then the inverse of its bundle-mode switch.</summary>
    public static bool DebugMode = true;
    public static bool UpdateMode = true;
    public static int TimerInterval = 1;
    /// <summary>Short name of the application; in lower case it names the data folder.</summary>
    public static string AppName = "vumar";
    public static string AppPrefix = AppName + "_";
    public static Vector2 Screen = new Vector2(1136, 640);
    public static int SocketPort = 9001;
    public static string SocketAddress = LauncherSettings.Current.SocketAddress;
    public static bool FirstIn = true;
}
