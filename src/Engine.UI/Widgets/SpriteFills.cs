using System.Numerics;

namespace Engine.UI;

/// <summary>Fills a sprite's geometry lists (vertices, texture coordinates, colours) for one sprite type.</summary>
public delegate void SpriteFill(BasicSprite sprite, List<Vector3> verts, List<Vector2> uvs, List<Color> cols);

/// <summary>Sprite types beyond the built-in five, by their stored integer value.</summary>
public static class SpriteFills
{
    private static readonly Dictionary<int, SpriteFill> Extra = new();
    private static readonly Dictionary<int, Func<BasicSprite, Vector2>> FixedSizes = new();

    /// <param name="fixedSize">
    /// The part of the widget (width, height) that a partial draw region does not shrink; the borders when null.
    /// </param>
    public static void Register(int type, SpriteFill fill, Func<BasicSprite, Vector2>? fixedSize = null)
    {
        if (type is >= (int)SpriteType.Simple and <= (int)SpriteType.Advanced)
            throw new ArgumentOutOfRangeException(nameof(type), "the built-in sprite types cannot be replaced");
        Extra[type] = fill;
        if (fixedSize != null) FixedSizes[type] = fixedSize;
        else FixedSizes.Remove(type);
    }

    public static SpriteFill? Get(int type) => Extra.TryGetValue(type, out var f) ? f : null;

    public static Func<BasicSprite, Vector2>? GetFixedSize(int type) => FixedSizes.TryGetValue(type, out var f) ? f : null;

    [ToolkitReset]
    public static void Reset()
    {
        Extra.Clear();
        FixedSizes.Clear();
    }
}
