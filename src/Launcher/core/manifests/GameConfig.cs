using System.Collections.Generic;

/// <summary>A version manifest: "version.json" of the data directory and of each content level, and the numbered patch manifests.</summary>
[System.Serializable]
public class GameConfig
{
    public int bigVersion;
    public int middleVersion;
    public int lowVersion;
    /// <summary>Digest of a patch archive; "" skips the check.</summary>
    public string? themd5;
    public List<Md5File> md5file;

    public GameConfig()
    {
        bigVersion = 0;
        middleVersion = 0;
        lowVersion = 0;
        themd5 = null;
        md5file = new List<Md5File>();
    }
}
