namespace Engine.UI;

/// <summary>
/// A texture and the named sprites cut from it. The texture travels as encoded image bytes
/// (PNG) so that the same atlas loads from the content folder and from a bundle.
/// </summary>
public sealed class UIAtlas
{
    public UIAtlas(string name, int textureWidth, int textureHeight, byte[]? textureBytes, IEnumerable<AtlasSprite> sprites)
    {
        Name = name;
        TextureWidth = textureWidth;
        TextureHeight = textureHeight;
        TextureBytes = textureBytes;
        foreach (var s in sprites) _sprites[s.name] = s;
    }

    private readonly Dictionary<string, AtlasSprite> _sprites = new(StringComparer.Ordinal);

    public string Name { get; }
    public int TextureWidth { get; }
    public int TextureHeight { get; }

    /// <summary>The encoded texture, or null when it could not be read (the backend then draws placeholders).</summary>
    public byte[]? TextureBytes { get; }

    public IEnumerable<AtlasSprite> Sprites => _sprites.Values;

    public AtlasSprite? GetSprite(string? name) => name != null && _sprites.TryGetValue(name, out var s) ? s : null;
}
