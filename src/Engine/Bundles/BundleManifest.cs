using System.Text;
using System.Text.Json;

namespace Engine.Bundles;

/// <summary>
/// The dependency manifest of a set of bundles: for every bundle the bundles it needs directly.
/// It is stored as the asset <see cref="AssetName"/> in the bundle of the same name.
/// </summary>
public sealed class BundleManifest
{
    /// <summary>The name of the manifest asset and of the bundle that carries it.</summary>
    public const string AssetName = "BundleManifest";

    private readonly Dictionary<string, string[]> _direct;

    public BundleManifest(IEnumerable<KeyValuePair<string, IReadOnlyList<string>>> bundles)
    {
        _direct = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var (name, deps) in bundles) _direct[name] = deps.ToArray();
    }

    private BundleManifest(Dictionary<string, string[]> direct) => _direct = direct;

    /// <summary>Every bundle the manifest knows, in the order they were added.</summary>
    public string[] GetAllAssetBundles() => _direct.Keys.ToArray();

    public string[] GetDirectDependencies(string bundleName) =>
        _direct.TryGetValue(bundleName, out string[]? deps) ? deps.ToArray() : [];

    /// <summary>How many bundles deep a chain of dependencies below a bundle may go; a deeper one is taken as damage.</summary>
    public const int MaxDepth = 1024;

    /// <summary>
    /// The direct and indirect dependencies of a bundle, each once, every bundle after the bundles it needs,
    /// so loading them in this order never finds a dependency missing.
    /// </summary>
    /// <exception cref="InvalidDataException">
    /// The dependencies go round in a cycle, or a chain of them is deeper than <see cref="MaxDepth"/>: no order
    /// of loading could satisfy them, so the manifest is damaged.
    /// </exception>
    public string[] GetAllDependencies(string bundleName)
    {
        var result = new List<string>();
        if (!_direct.TryGetValue(bundleName, out string[]? top)) return [];
        var done = new HashSet<string>(StringComparer.Ordinal);
        // The bundles between the one asked for and the one being walked: meeting one of them again is a cycle.
        var onPath = new HashSet<string>(StringComparer.Ordinal) { bundleName };
        // Walked with a stack of its own: a manifest from a download must not be able to overflow the thread's.
        var path = new Stack<(string Name, string[] Deps, int Next)>();
        path.Push((bundleName, top, 0));
        while (path.Count > 0)
        {
            (string name, string[] deps, int next) = path.Pop();
            if (next == deps.Length)
            {
                onPath.Remove(name);
                if (path.Count == 0) break;
                done.Add(name);
                result.Add(name);
                continue;
            }
            path.Push((name, deps, next + 1));
            string dep = deps[next];
            if (done.Contains(dep)) continue;
            if (onPath.Contains(dep))
                throw new InvalidDataException($"the bundle manifest's dependencies of {bundleName} go round in a cycle through {dep}");
            if (path.Count > MaxDepth)
                throw new InvalidDataException($"the bundle manifest's dependencies of {bundleName} go deeper than {MaxDepth} bundles");
            onPath.Add(dep);
            path.Push((dep, _direct.TryGetValue(dep, out string[]? more) ? more : [], 0));
        }
        return result.ToArray();
    }

    public byte[] ToBytes()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("bundles");
            foreach (var (name, deps) in _direct)
            {
                w.WriteStartArray(name);
                foreach (string d in deps) w.WriteStringValue(d);
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Reads a manifest written by <see cref="ToBytes"/>; null when the bytes are not one.</summary>
    public static BundleManifest? FromBytes(byte[] data)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(data);
            if (doc.RootElement.ValueKind != JsonValueKind.Object ||
                !doc.RootElement.TryGetProperty("bundles", out JsonElement bundles) ||
                bundles.ValueKind != JsonValueKind.Object) return null;
            var direct = new Dictionary<string, string[]>(StringComparer.Ordinal);
            foreach (JsonProperty p in bundles.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Array) return null;
                var deps = new List<string>();
                foreach (JsonElement d in p.Value.EnumerateArray())
                {
                    if (d.ValueKind != JsonValueKind.String) return null;
                    deps.Add(d.GetString()!);
                }
                direct[p.Name] = deps.ToArray();
            }
            return new BundleManifest(direct);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public override string ToString() => Encoding.UTF8.GetString(ToBytes());
}
