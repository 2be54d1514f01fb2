/*
 * Turns PNG bytes into GPU textures and keeps one per atlas or widget object, together with the
 * version it was loaded for. Both lookups go through Load, which asks for the bytes only when the
 * key is new or its version differs. A failed load is kept as well, with texture id 0, so it
 * yields null without another attempt until the version changes.
 */
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>GPU textures of the atlases and texture widgets, loaded once from their encoded bytes.</summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<object, (Texture2D Texture, int Version)> _textures = new();

    /// <summary>The texture of an atlas, or null when its image is missing or cannot be decoded.</summary>
    public Texture2D? ForAtlas(UIAtlas atlas) => Load(atlas, 0, () => atlas.TextureBytes, atlas.Name);

    public Texture2D? ForTexture(UITexture widget) =>
        Load(widget, widget.TextureVersion, () => widget.TextureBytes ?? ReadContent(widget.texturePath), widget.Owner.Name);

    private static byte[]? ReadContent(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var root = Path.GetFullPath(Platform.ContentRoot);
        var full = Path.GetFullPath(Path.Combine(root, path));
        // The separator matters: with root /data/game, a path resolving to /data/game2/a.png would
        // pass a bare prefix test.
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full)) return null;
        return File.ReadAllBytes(full);
    }

    private Texture2D? Load(object key, int version, Func<byte[]?> bytes, string what)
    {
        if (_textures.TryGetValue(key, out var t) && t.Version == version) return t.Texture.Id == 0 ? null : t.Texture;
        // For a new key t is the default value with id 0, so only an outdated texture is released
        // here, before its entry is overwritten.
        if (t.Texture.Id != 0) Raylib.UnloadTexture(t.Texture);
        var data = bytes();
        Texture2D tex = default;
        if (data != null)
        {
            var img = Raylib.LoadImageFromMemory(".png", data);
            if (img.Width > 0)
            {
                tex = Raylib.LoadTextureFromImage(img);
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            }
            else EngineLog.Error($"texture of {what}: the image cannot be decoded");
            Raylib.UnloadImage(img);
        }
        _textures[key] = (tex, version);
        return tex.Id == 0 ? null : tex;
    }

    public void Dispose()
    {
        foreach (var (tex, _) in _textures.Values)
            if (tex.Id != 0) Raylib.UnloadTexture(tex);
        _textures.Clear();
    }
}
