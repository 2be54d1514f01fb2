using System.Numerics;
using Engine;
using Engine.UI;

namespace Launcher.Toolkit;

/// <summary>
/// The inverse nine-slice sprite type: the atlas picture's centre rectangle (its reverse borders) keeps its
/// own size in the middle of the widget and the eight pieces around it stretch, so an ornament in the middle
/// of a frame stays undistorted at any widget size.
/// </summary>
public static class ReverseSlicedFill
{
    /// <summary>The stored sprite-type number of the inverse nine-slice.</summary>
    public const SpriteType ReSliced = (SpriteType)5;

    // One fill runs at a time on the main thread, so the cut positions can share storage.
    private static readonly float[] Xs = new float[4];
    private static readonly float[] Ys = new float[4];
    private static readonly float[] Us = new float[4];
    private static readonly float[] Vs = new float[4];

    public static void Register() => SpriteFills.Register((int)ReSliced, Fill, FixedSize);

    /// <summary>The part of the widget a partial draw region keeps: everything outside the centre rectangle.</summary>
    public static Vector2 FixedSize(BasicSprite s)
    {
        var rb = s.reBorder * s.pixelSize;
        return new Vector2(s.width - rb.X - rb.Z, s.height - rb.Y - rb.W);
    }

    /// <summary>The reverse borders' centre rectangle in texture coordinates; the ordinary inner rectangle without an atlas record.</summary>
    public static Rect InnerUV(BasicSprite s)
    {
        if (s is not UISprite sprite || sprite.SpriteData is not { } d) return s.InnerUV;
        return sprite.ToUV(d.x + d.width / 2 - d.reverseBorderLeft, d.y + d.height / 2 - d.reverseBorderTop,
            d.reverseBorderLeft + d.reverseBorderRight, d.reverseBorderTop + d.reverseBorderBottom);
    }

    public static void Fill(BasicSprite s, List<Vector3> verts, List<Vector2> uvs, List<Color> cols)
    {
        var rb = s.reBorder * s.pixelSize;
        float l = rb.X, b = rb.Y, r = rb.Z, t = rb.W;
        var v = s.DrawingDimensions;
        var o = s.OuterUV;
        if (l == 0f && b == 0f && r == 0f && t == 0f)
        {
            float u0 = o.XMin, u1 = o.XMax, v0 = o.YMin, v1 = o.YMax;
            if (s.FlipsHorizontally) (u0, u1) = (u1, u0);
            if (s.FlipsVertically) (v0, v1) = (v1, v0);
            AddQuad(verts, uvs, cols, v.X, v.Y, v.Z, v.W, u0, v0, u1, v1, s.DrawingColor);
            return;
        }
        var c = To8Bit(s.DrawingColor);

        // Odd sizes would put the centre rectangle half a unit off the pixel grid.
        int w = s.width, h = s.height;
        if (w >= 1 && h >= 1)
        {
            if ((w & 1) == 1) w++;
            if ((h & 1) == 1) h++;
        }
        var i = InnerUV(s);

        Cut(Xs, Us, v.X, v.Z, w, l, r, s.FlipsHorizontally, o.XMin, i.XMin, i.XMax, o.XMax);
        Cut(Ys, Vs, v.Y, v.W, h, b, t, s.FlipsVertically, o.YMin, i.YMin, i.YMax, o.YMax);

        for (var x = 0; x < 3; x++)
        for (var y = 0; y < 3; y++)
        {
            if (x == 1 && y == 1 && !s.fillCenter) continue;
            AddQuad(verts, uvs, cols, Xs[x], Ys[y], Xs[x + 1], Ys[y + 1], Us[x], Vs[y], Us[x + 1], Vs[y + 1], c);
        }
    }

    /// <summary>
    /// The four cuts along one axis, drawn from <paramref name="lo"/> to <paramref name="hi"/> on a widget
    /// <paramref name="size"/> long whose centre rectangle reaches <paramref name="near"/> toward the low end and
    /// <paramref name="far"/> toward the high end; mirrored, the two extents and the texture run swap.
    /// </summary>
    private static void Cut(float[] pos, float[] tex, float lo, float hi, int size, float near, float far, bool mirrored,
        float outerMin, float innerMin, float innerMax, float outerMax)
    {
        var a = size - MathF.Abs((hi - lo) - (size - near - far));
        if (mirrored) (near, far) = (far, near);
        pos[0] = lo;
        pos[1] = lo + a - (size - 2f * far) / 2f;
        pos[2] = hi - a + (size - 2f * near) / 2f;
        pos[3] = hi;
        tex[0] = outerMin; tex[1] = innerMin; tex[2] = innerMax; tex[3] = outerMax;
        if (mirrored) Array.Reverse(tex);
    }

    /// <summary>Each channel clamped and rounded to the nearest of 256 steps, as an 8-bit vertex colour holds it.</summary>
    public static Color To8Bit(Color c) => new(Step(c.R), Step(c.G), Step(c.B), Step(c.A));

    private static float Step(float v) => MathF.Round(UIMath.Clamp01(v) * 255f, MidpointRounding.ToEven) / 255f;

    private static void AddQuad(List<Vector3> verts, List<Vector2> uvs, List<Color> cols,
        float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color c)
    {
        verts.Add(new(x0, y0, 0f)); verts.Add(new(x0, y1, 0f)); verts.Add(new(x1, y1, 0f)); verts.Add(new(x1, y0, 0f));
        uvs.Add(new(u0, v0)); uvs.Add(new(u0, v1)); uvs.Add(new(u1, v1)); uvs.Add(new(u1, v0));
        cols.Add(c); cols.Add(c); cols.Add(c); cols.Add(c);
    }
}
