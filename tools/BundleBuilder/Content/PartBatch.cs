namespace ContentBuilder;

/// <summary>A level's "zipfile.json": the archive parts in download and unpacking order, in the keys the launcher reads.</summary>
public sealed class PartBatch
{
    public long size;
    /// <summary>Unpacked length of all parts together.</summary>
    public long uncompresssize;
    public List<ManifestEntry> md5file = [];
}
