namespace ContentBuilder;

/// <summary>A level's "version.json" or a numbered patch manifest, in the keys and order the launcher reads.</summary>
public sealed class VersionManifest
{
    public int bigVersion;
    public int middleVersion;
    public int lowVersion;
    /// <summary>Digest of a patch archive; "" for a level.</summary>
    public string themd5 = "";
    public List<ManifestEntry> md5file = [];
}
