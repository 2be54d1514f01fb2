using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Groups the widgets below it: orders them by its <see cref="depth"/>, fades them by its <see cref="alpha"/>
/// and, when clipping, cuts them at its clip region (centre x, y and size z × w in the panel's space,
/// moved by <see cref="clipOffset"/> when a scroll view scrolls it).
/// </summary>
public sealed class UIPanel : Component
{
    public int depth;
    public float alpha = 1f;
    public Clipping clipping = Clipping.None;
    public Vector4 baseClipRegion = new(0f, 0f, 300f, 200f);
    public Vector2 clipSoftness = new(4f, 4f);
    public Vector2 clipOffset;
    /// <summary>Render queue of the panel's first draw call, unless the panels drawn before it already got past it.</summary>
    public int startingRenderQueue = DefaultRenderQueue;

    public const int DefaultRenderQueue = 3000;

    public bool IsClipping => clipping != Clipping.None;

    /// <summary>The clip region with the scroll offset applied: (centre x, centre y, width, height), panel space.</summary>
    public Vector4 FinalClipRegion => new(baseClipRegion.X + clipOffset.X, baseClipRegion.Y + clipOffset.Y, baseClipRegion.Z, baseClipRegion.W);

    /// <summary>The clip region in UI space, or null when the panel does not clip.</summary>
    public Rect? WorldClipRect
    {
        get
        {
            if (!IsClipping) return null;
            var r = FinalClipRegion;
            return UIMath.ToWorld(Owner, new Rect(r.X - r.Z / 2f, r.Y - r.W / 2f, r.Z, r.W));
        }
    }

    /// <summary>The intersection of the clip rectangles of every clipping panel from <paramref name="obj"/> up.</summary>
    public static Rect? ClipFor(SceneObject obj)
    {
        Rect? clip = null;
        for (var o = obj; o != null; o = o.Parent)
        {
            if (o.GetComponent<UIPanel>() is not { } p || p.WorldClipRect is not { } r) continue;
            clip = clip is { } c ? Rect.MinMax(Math.Max(c.XMin, r.XMin), Math.Max(c.YMin, r.YMin),
                Math.Min(c.XMax, r.XMax), Math.Min(c.YMax, r.YMax)) : r;
        }
        return clip;
    }

    public static bool IsInsideClips(SceneObject obj, Vector2 point) => ClipFor(obj) is not { } c || c.Contains(point);

    /// <summary>
    /// How far content with the bounds <paramref name="min"/>..<paramref name="max"/> (panel space) must move so
    /// that it lies within the clip region, or when larger, covers it from its top-left side.
    /// </summary>
    public Vector3 CalculateConstrainOffset(Vector2 min, Vector2 max)
    {
        var r = FinalClipRegion;
        var soft = clipping == Clipping.SoftClip ? clipSoftness : Vector2.Zero;
        var half = new Vector2(r.Z / 2f - soft.X, r.W / 2f - soft.Y);
        var areaMin = new Vector2(r.X - half.X, r.Y - half.Y);
        var areaMax = new Vector2(r.X + half.X, r.Y + half.Y);
        return new Vector3(Constrain(min.X, max.X, areaMin.X, areaMax.X, true),
            Constrain(min.Y, max.Y, areaMin.Y, areaMax.Y, false), 0f);
    }

    private static float Constrain(float min, float max, float areaMin, float areaMax, bool leadingIsMin)
    {
        var content = max - min;
        var area = areaMax - areaMin;
        if (content <= area)
        {
            if (min < areaMin) return areaMin - min;
            if (max > areaMax) return areaMax - max;
            return 0f;
        }
        // Larger content must cover the area: horizontally it hangs from the left edge, vertically from the top.
        if (leadingIsMin)
        {
            if (min > areaMin) return areaMin - min;
            if (max < areaMax) return areaMax - max;
        }
        else
        {
            if (max < areaMax) return areaMax - max;
            if (min > areaMin) return areaMin - min;
        }
        return 0f;
    }
}
