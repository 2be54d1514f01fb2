using Engine;

namespace Launcher.Build;

/// <summary>
/// Where the build keeps its writable data, by platform, application name and channel. Below the logger,
/// which writes its files there; the launcher and the game module read it as <see cref="Util.DataPath"/>.
/// </summary>
public static class DataDirectory
{
    /// <summary>The writable data directory, ending with "/"; worked out anew at each read.</summary>
    public static string Path
    {
        get
        {
            string name = AppConst.AppName.ToLowerInvariant();
            switch (Platform.Kind)
            {
                case PlatformKind.Android:
                case PlatformKind.IPhonePlayer:
                    return Platform.PersistentDataPath + "/" + name + "/";
                case PlatformKind.WindowsPlayer:
                    return BuildChannel.Current == Channel.STOVE
                        ? Platform.PersistentDataPath + "/" + name + "/"
                        : Platform.StreamingAssetsPath + "/";
                case PlatformKind.OSXEditor:
                {
                    string data = Platform.DataPath;
                    return data.Substring(0, data.LastIndexOf('/') + 1) + name + "/";
                }
                case PlatformKind.WSAPlayerX86:
                case PlatformKind.WSAPlayerX64:
                case PlatformKind.WSAPlayerARM:
                    return Platform.PersistentDataPath + "/";
                default:
                {
                    // Where the backslash separates folders it becomes "/"; elsewhere it is part of a folder's name.
                    string current = Directory.GetCurrentDirectory();
                    if (System.IO.Path.DirectorySeparatorChar == '\\') current = current.Replace('\\', '/');
                    return current + "/Bundles/" + Platform.Kind + "/";
                }
            }
        }
    }

    /// <summary>Whether the platform's data directory is one the store players are asked to log at each read.</summary>
    internal static bool IsStorePlayer => Platform.Kind is PlatformKind.WSAPlayerX86 or PlatformKind.WSAPlayerX64 or PlatformKind.WSAPlayerARM;
}
