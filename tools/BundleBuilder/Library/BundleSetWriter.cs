using Engine.Bundles;

namespace BundleBuilder;

/// <summary>
/// Builds a set of bundles into a folder: one file per bundle at its lower-cased name, and the bundle
/// "bundlemanifest" holding the dependency manifest of the whole set.
/// </summary>
public static class BundleSetWriter
{
    public static string FileNameOf(string bundleName) => bundleName.ToLowerInvariant();

    /// <summary>
    /// Writes every bundle and the manifest, each only where its bytes changed; returns the paths written, in set
    /// order with the manifest last.
    /// </summary>
    public static IReadOnlyList<string> Build(IEnumerable<BundleDefinition> bundles, string outputDir)
    {
        var list = bundles.ToList();
        string manifestName = FileNameOf(BundleManifest.AssetName);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (BundleDefinition b in list)
        {
            string key = FileNameOf(b.Name);
            CheckName(b.Name);
            if (key == manifestName) throw new ArgumentException($"the bundle name {b.Name} is kept for the manifest");
            if (!names.Add(key)) throw new ArgumentException($"bundle {b.Name} is defined twice (names ignore case)");
        }
        foreach (BundleDefinition b in list)
        {
            foreach (string dep in b.Dependencies)
            {
                if (!names.Contains(FileNameOf(dep)))
                    throw new ArgumentException($"bundle {b.Name} needs {dep}, which is not in the set");
            }
        }

        var written = new List<string>();
        var graph = new List<KeyValuePair<string, IReadOnlyList<string>>>();
        foreach (BundleDefinition b in list)
        {
            string key = FileNameOf(b.Name);
            string path = Path.Combine(outputDir, key);
            if (QuietFile.Write(path, s => BundleWriter.Write(s, key, b.Assets))) written.Add(path);
            graph.Add(new(key, b.Dependencies.Select(FileNameOf).Distinct().ToList()));
        }

        var manifest = new BundleManifest(graph);
        string manifestPath = Path.Combine(outputDir, manifestName);
        if (QuietFile.Write(manifestPath, s => BundleWriter.Write(s, BundleManifest.AssetName,
                [new BundleAsset(BundleManifest.AssetName, BundleAssetKind.Manifest, manifest.ToBytes())])))
            written.Add(manifestPath);
        return written;
    }

    private static void CheckName(string name)
    {
        // A bundle name becomes a path below the output folder; it must stay there.
        if (string.IsNullOrWhiteSpace(name) || Path.IsPathRooted(name) || name.Contains('\\') || name.Contains(':') ||
            name.Split('/').Any(part => part is "" or "." or ".."))
            throw new ArgumentException($"bad bundle name: \"{name}\"");
    }
}
