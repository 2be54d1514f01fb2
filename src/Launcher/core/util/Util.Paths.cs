using Launcher.Logging;
using Launcher.Build;
using System.IO;
using Engine;

public partial class Util
{
    /// <summary>The writable data directory, ending with "/"; worked out anew at each read, and logged at each read on the store players.</summary>
    public static string DataPath
    {
        get
        {
            string path = DataDirectory.Path;
            if (DataDirectory.IsStorePlayer) DebugHelperL.Log(path);
            return path;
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
