namespace ContentBuilder;

/// <summary>
/// One file of a level or patch manifest, or one archive part of a batch. The manifests are read by the
/// launcher's own records, so the public fields carry its key names in its order.
/// </summary>
public sealed class ManifestEntry
{
    public string? name;
    public long size;
    public string? md5;
    public int highver;
    public int lowver;
    public int priority;
}
