using System.Numerics;

namespace Engine.UI;

/// <summary>Fills a sprite's geometry lists (vertices, texture coordinates, colours) for one sprite type.</summary>
public delegate void SpriteFill(BasicSprite sprite, List<Vector3> verts, List<Vector2> uvs, List<Color> cols);

/// <summary>Sprite types beyond the built-in five, by their stored integer value.</summary>
public static class SpriteFills
{
    private static readonly Dictionary<int, SpriteFill> Extra = new();

    public static void Register(int type, SpriteFill fill)
    {
        if (type is >= (int)SpriteType.Simple and <= (int)SpriteType.Advanced)
            throw new ArgumentOutOfRangeException(nameof(type), "the built-in sprite types cannot be replaced");
        Extra[type] = fill;
    }

    public static SpriteFill? Get(int type) => Extra.TryGetValue(type, out var f) ? f : null;

    public static void Reset() => Extra.Clear();
}
