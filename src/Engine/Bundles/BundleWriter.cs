namespace Engine.Bundles;

/// <summary>Writes bundle files. The reading side is <see cref="AssetBundle"/>.</summary>
public static class BundleWriter
{
    /// <summary>Writes the bundle to <paramref name="path"/> through a temporary file, so a reader never sees half a bundle.</summary>
    public static void Write(string path, string bundleName, IReadOnlyList<BundleAsset> assets)
    {
        ArgumentException.ThrowIfNullOrEmpty(bundleName);
        CheckNames(bundleName, assets);

        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        AtomicFile.Write(path, file => WriteTo(file, bundleName, assets));
    }

    /// <summary>Writes the bundle into <paramref name="file"/>, which is at its start; offsets count from there.</summary>
    public static void Write(Stream file, string bundleName, IReadOnlyList<BundleAsset> assets)
    {
        ArgumentException.ThrowIfNullOrEmpty(bundleName);
        CheckNames(bundleName, assets);
        WriteTo(file, bundleName, assets);
    }

    private static void CheckNames(string bundleName, IReadOnlyList<BundleAsset> assets)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (BundleAsset a in assets)
        {
            if (!seen.Add(a.Name)) throw new ArgumentException($"bundle {bundleName}: asset {a.Name} appears twice");
        }
    }

    private static void WriteTo(Stream file, string bundleName, IReadOnlyList<BundleAsset> assets)
    {
        using var w = new BinaryWriter(file, System.Text.Encoding.UTF8, leaveOpen: true);
        w.Write(BundleFormat.Magic);
        w.Write(BundleFormat.Version);
        BundleFormat.WriteName(w, bundleName);
        w.Write((uint)assets.Count);

        // The index comes before the blobs; its size is known once the names are, so offsets can be written in one pass.
        long indexStart = file.Position;
        long indexSize = 0;
        foreach (BundleAsset a in assets)
        {
            indexSize += 1 + 2 + System.Text.Encoding.UTF8.GetByteCount(a.Name) + 8 + 8;
        }
        long offset = indexStart + indexSize;
        foreach (BundleAsset a in assets)
        {
            w.Write((byte)a.Kind);
            BundleFormat.WriteName(w, a.Name);
            w.Write((ulong)offset);
            w.Write((ulong)a.Data.Length);
            offset += a.Data.Length;
        }
        foreach (BundleAsset a in assets) w.Write(a.Data);
    }
}
