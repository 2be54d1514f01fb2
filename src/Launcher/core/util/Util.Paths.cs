using System.IO;
using Engine;

public partial class Util
{
    /// <summary>The writable data directory, ending with "/"; worked out anew at each read.</summary>
    public static string DataPath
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
                    return Channelselect.Instance?.channel == Channel.STOVE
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
                {
                    string path = Platform.PersistentDataPath + "/";
                    DebugHelperL.Log(path);
                    return path;
                }
                default:
                {
                    // Where the backslash separates folders it becomes "/"; elsewhere it is part of a folder's name.
                    string current = Directory.GetCurrentDirectory();
                    if (Path.DirectorySeparatorChar == '\\') current = current.Replace('\\', '/');
                    return current + "/Bundles/" + Platform.Kind + "/";
                }
            }
        }
    }

    /// <summary><see cref="DataPath"/> + "/download"; callers build names on this exact text, "//" included.</summary>
    public static string DownLoadPath => DataPath + "/download";

    /// <summary>The root of the packaged content, for file loading.</summary>
    public static string StreamingAssets() => Platform.Kind switch
    {
        PlatformKind.IPhonePlayer => Platform.DataPath + "/Raw/",
        PlatformKind.Android => "jar:file://" + Platform.DataPath + "!/assets/",
        _ => Platform.StreamingAssetsPath + "/",
    };

    /// <summary>The root of the packaged content, as a URL.</summary>
    public static string AppContentPath() => Platform.Kind switch
    {
        PlatformKind.IPhonePlayer => "file://" + Platform.DataPath + "/Raw/",
        PlatformKind.Android => Platform.StreamingAssetsPath + "/",
        _ => "file://" + Platform.StreamingAssetsPath + "/",
    };
}
