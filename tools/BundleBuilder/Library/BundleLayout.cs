/*
 * Turns a JSON layout into the in-memory definitions that BundleSetWriter.Build accepts, keeping
 * the order of the file. Asset contents are read in full here, so the result no longer needs the
 * source files. Dependency names are copied unchecked; Build is what rejects names outside the set
 * and duplicates.
 */
using System.Text.Json;
using Engine.Bundles;

namespace BundleBuilder;

/// <summary>
/// Reads a layout file that describes a bundle set:
/// <c>{"bundles":[{"name":"ui/panel","dependencies":["atlas/common"],
/// "assets":[{"name":"Panel","kind":"Template","file":"ui/panel.json"}]}]}</c>.
/// Asset files are relative to the layout file's folder.
/// </summary>
public static class BundleLayout
{
    public static List<BundleDefinition> Load(string layoutPath)
    {
        // The path is made absolute first, so a bare "layout.json" resolves to the current
        // directory instead of an empty folder name.
        string baseDir = Path.GetDirectoryName(Path.GetFullPath(layoutPath))!;
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(layoutPath));
        var result = new List<BundleDefinition>();
        foreach (JsonElement b in doc.RootElement.GetProperty("bundles").EnumerateArray())
        {
            var def = new BundleDefinition(b.GetProperty("name").GetString()!);
            // Dependencies and assets may be left out, which leaves the lists empty; a missing
            // "name" throws.
            if (b.TryGetProperty("dependencies", out JsonElement deps))
            {
                foreach (JsonElement d in deps.EnumerateArray()) def.Dependencies.Add(d.GetString()!);
            }
            if (b.TryGetProperty("assets", out JsonElement assets))
            {
                foreach (JsonElement a in assets.EnumerateArray())
                {
                    string kindText = a.GetProperty("kind").GetString()!;
                    // TryParse also accepts numbers as text, so IsDefined is needed to turn away a
                    // number that matches no kind.
                    if (!Enum.TryParse(kindText, ignoreCase: true, out BundleAssetKind kind) || !Enum.IsDefined(kind))
                        throw new FormatException($"{layoutPath}: unknown asset kind \"{kindText}\"");
                    string file = Path.Combine(baseDir, a.GetProperty("file").GetString()!);
                    def.Assets.Add(new BundleAsset(a.GetProperty("name").GetString()!, kind, File.ReadAllBytes(file)));
                }
            }
            result.Add(def);
        }
        return result;
    }
}
