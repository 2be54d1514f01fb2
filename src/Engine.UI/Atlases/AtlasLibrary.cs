using System.Text.Json;
using Engine.Bundles;

namespace Engine.UI;

/// <summary>
/// The atlases sprites refer to by name. Atlases come from the content folder ("atlases/NAME.json"
/// beside its texture) or are registered from bundle bytes. A missing atlas is logged once and
/// remembered as missing, so the sprites that use it draw a placeholder instead of failing.
/// </summary>
public static class AtlasLibrary
{
    private static readonly Dictionary<string, UIAtlas?> Loaded = new(StringComparer.Ordinal);

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true, PropertyNameCaseInsensitive = true };

    /// <summary>Bumped on every change, so backends know when to reload textures.</summary>
    public static int Version { get; private set; }

    [ToolkitReset]
    public static void Reset()
    {
        Loaded.Clear();
        Version++;
    }

    public static void Register(UIAtlas atlas)
    {
        Loaded[atlas.Name] = atlas;
        Version++;
    }

    /// <summary>Reads an atlas from its description and a reader of files next to it (bundle or folder).</summary>
    public static UIAtlas? Parse(string name, string json, Func<string, byte[]?> readFile)
    {
        AtlasFile? file;
        try
        {
            file = JsonSerializer.Deserialize<AtlasFile>(json, Json);
        }
        catch (JsonException e)
        {
            EngineLog.Error($"atlas {name}: not a valid atlas description: {e.Message}");
            return null;
        }
        if (file == null) return null;
        var bytes = file.texture.Length > 0 ? readFile(file.texture) : null;
        if (bytes == null) EngineLog.Error($"atlas {name}: texture '{file.texture}' not found");
        return new UIAtlas(name, file.width, file.height, bytes, file.sprites);
    }

    /// <summary>Registers the atlas stored as <paramref name="assetName"/> in a bundle, under that name; null when missing or damaged.</summary>
    public static UIAtlas? LoadFromBundle(AssetBundle bundle, string assetName)
    {
        var data = bundle.LoadAssetData(assetName);
        if (data == null || data.Kind != BundleAssetKind.Atlas)
        {
            EngineLog.Error($"atlas {assetName}: not found in bundle {bundle.Name}");
            return null;
        }
        if (AtlasBlob.Unpack(data.Data) is not { } parts)
        {
            EngineLog.Error($"atlas {assetName}: damaged in bundle {bundle.Name}");
            return null;
        }
        var atlas = Parse(assetName, parts.Description, _ => parts.Texture.Length > 0 ? parts.Texture : null);
        if (atlas != null) Register(atlas);
        return atlas;
    }

    /// <summary>The atlas of that name: registered, or loaded from the content folder on first use; null when missing.</summary>
    public static UIAtlas? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (Loaded.TryGetValue(name, out var known)) return known;
        var atlas = LoadFromContent(name);
        if (atlas == null) EngineLog.Error($"atlas {name}: not found in the content folder");
        Loaded[name] = atlas;
        Version++;
        return atlas;
    }

    private static UIAtlas? LoadFromContent(string name)
    {
        var root = Platform.ContentRoot;
        if (string.IsNullOrEmpty(root)) return null;
        var dir = Path.Combine(root, "atlases");
        var path = Path.Combine(dir, name + ".json");
        if (!File.Exists(path)) return null;
        return Parse(name, File.ReadAllText(path), f =>
        {
            var full = Path.GetFullPath(Path.Combine(dir, f));
            // The description names a file beside it; anything that climbs out of the folder is refused.
            if (!full.StartsWith(Path.GetFullPath(dir) + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
            return File.Exists(full) ? File.ReadAllBytes(full) : null;
        });
    }
}
