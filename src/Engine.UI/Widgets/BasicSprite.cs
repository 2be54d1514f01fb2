using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A widget that shows (part of) a texture: the atlas sprite or the texture widget. It fills its geometry
/// by its <see cref="type"/>: one quad, nine slices, tiles, a partial fill, per-section slices, or a fill
/// registered for a further type.
/// </summary>
public abstract class BasicSprite : Widget
{
    public SpriteType type = SpriteType.Simple;
    public Flip flip = Flip.Nothing;
    public FillDirection fillDirection = FillDirection.Horizontal;
    public float fillAmount = 1f;
    public bool invert;
    public bool fillCenter = true;
    public AdvancedType centerType = AdvancedType.Sliced;
    public AdvancedType leftType = AdvancedType.Sliced;
    public AdvancedType rightType = AdvancedType.Sliced;
    public AdvancedType topType = AdvancedType.Sliced;
    public AdvancedType bottomType = AdvancedType.Sliced;
    public float pixelSize = 1f;
    /// <summary>The part of the widget that is drawn: (x min, y min, x max, y max) as fractions.</summary>
    public Vector4 drawRegion = new(0f, 0f, 1f, 1f);

    public SpriteType Type
    {
        get => type;
        set { if (type != value) { type = value; MarkAsChanged(); } }
    }

    public float FillAmount
    {
        get => fillAmount;
        set { var v = UIMath.Clamp01(value); if (fillAmount != v) { fillAmount = v; MarkAsChanged(); } }
    }

    /// <summary>Texture size in pixels; zero when there is no texture.</summary>
    public abstract Vector2 TextureSize { get; }

    /// <summary>The outer rectangle in texture coordinates (v up).</summary>
    public abstract Rect OuterUV { get; }

    /// <summary>The rectangle inside the borders in texture coordinates (v up).</summary>
    public abstract Rect InnerUV { get; }

    /// <summary>Nine-slice borders in pixels: x left, y bottom, z right, w top.</summary>
    public virtual Vector4 Border => Vector4.Zero;

    /// <summary>True when the picture is missing and the backend should draw a placeholder.</summary>
    public abstract bool IsPlaceholder { get; }

    public bool FlipsHorizontally => flip is Flip.Horizontally or Flip.Both;
    public bool FlipsVertically => flip is Flip.Vertically or Flip.Both;

    /// <summary>The drawn rectangle (left, bottom, right, top) in local units, after the draw region.</summary>
    public virtual Vector4 DrawingDimensions
    {
        get
        {
            var r = LocalRect;
            var d = drawRegion;
            if (d == new Vector4(0f, 0f, 1f, 1f)) return new Vector4(r.XMin, r.YMin, r.XMax, r.YMax);
            var b = Border * pixelSize;
            var fixedSize = SpriteFills.GetFixedSize((int)type)?.Invoke(this) ?? new Vector2(b.X + b.Z, b.Y + b.W);
            var fw = fixedSize.X;
            var fh = fixedSize.Y;
            return new Vector4(
                d.X == 0f ? r.XMin : Lerp(r.XMin, r.XMax - fw, d.X),
                d.Y == 0f ? r.YMin : Lerp(r.YMin, r.YMax - fh, d.Y),
                d.Z == 1f ? r.XMax : Lerp(r.XMin + fw, r.XMax, d.Z),
                d.W == 1f ? r.YMax : Lerp(r.YMin + fh, r.YMax, d.W));
        }
    }

    /// <summary>The colour the geometry carries: the widget colour with the panels' alpha.</summary>
    public Color DrawingColor => color with { A = FinalAlpha };

    /// <summary>Fills <paramref name="g"/> for the current type.</summary>
    public void Fill(UIGeometry g)
    {
        switch (type)
        {
            case SpriteType.Simple: SimpleFill(g); break;
            case SpriteType.Sliced: SlicedFill(g, null); break;
            case SpriteType.Tiled: TiledFill(g); break;
            case SpriteType.Filled: FilledFill(g); break;
            case SpriteType.Advanced: SlicedFill(g, new[] { leftType, centerType, rightType, bottomType, topType }); break;
            default:
                if (SpriteFills.Get((int)type) is { } extra) extra(this, g.verts, g.uvs, g.cols);
                else SimpleFill(g);
                break;
        }
    }

    public void SimpleFill(UIGeometry g)
    {
        var v = DrawingDimensions;
        var uv = Flipped(OuterUV);
        g.AddQuad(v.X, v.Y, v.Z, v.W, uv.XMin, uv.YMin, uv.XMax, uv.YMax, DrawingColor);
    }

    private void SlicedFill(UIGeometry g, AdvancedType[]? sections)
    {
        var b = Border * pixelSize;
        if (b == Vector4.Zero) { SimpleFill(g); return; }
        var v = DrawingDimensions;
        var w = v.Z - v.X;
        var h = v.W - v.Y;
        // A widget smaller than its borders shrinks the borders proportionally instead of overlapping them.
        var sx = b.X + b.Z > w && b.X + b.Z > 0 ? w / (b.X + b.Z) : 1f;
        var sy = b.Y + b.W > h && b.Y + b.W > 0 ? h / (b.Y + b.W) : 1f;
        float[] xs = { v.X, v.X + b.X * sx, v.Z - b.Z * sx, v.Z };
        float[] ys = { v.Y, v.Y + b.Y * sy, v.W - b.W * sy, v.W };
        var o = OuterUV;
        var i = InnerUV;
        float[] us = { o.XMin, i.XMin, i.XMax, o.XMax };
        float[] vs = { o.YMin, i.YMin, i.YMax, o.YMax };
        if (FlipsHorizontally) Array.Reverse(us);
        if (FlipsVertically) Array.Reverse(vs);
        var c = DrawingColor;
        for (var x = 0; x < 3; x++)
        for (var y = 0; y < 3; y++)
        {
            if (x == 1 && y == 1 && !fillCenter) continue;
            var section = sections == null ? AdvancedType.Sliced : Section(sections, x, y);
            if (section == AdvancedType.Invisible) continue;
            if (xs[x + 1] <= xs[x] || ys[y + 1] <= ys[y]) continue;
            if (section == AdvancedType.Tiled)
            {
                // A tiled section repeats its picture at its own size; across the stretched direction only.
                var tw = x == 1 ? MathF.Abs(us[2] - us[1]) * TextureSize.X * pixelSize : xs[x + 1] - xs[x];
                var th = y == 1 ? MathF.Abs(vs[2] - vs[1]) * TextureSize.Y * pixelSize : ys[y + 1] - ys[y];
                TileCell(g, xs[x], ys[y], xs[x + 1], ys[y + 1], us[x], vs[y], us[x + 1], vs[y + 1], MathF.Round(tw), MathF.Round(th), c);
                continue;
            }
            g.AddQuad(xs[x], ys[y], xs[x + 1], ys[y + 1], us[x], vs[y], us[x + 1], vs[y + 1], c);
        }
    }

    /// <summary>Covers x0..x1 × y0..y1 with copies of the picture u0..u1 × v0..v1 of size tw × th, the last ones cut.</summary>
    private static void TileCell(UIGeometry g, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, float tw, float th, Color c)
    {
        // A tile under two units would flood the geometry; such a section is stretched instead.
        if (tw < 2f || th < 2f) { g.AddQuad(x0, y0, x1, y1, u0, v0, u1, v1, c); return; }
        for (var y = y0; y < y1; y += th)
        {
            var ye = Math.Min(y + th, y1);
            var ve = v0 + (v1 - v0) * (ye - y) / th;
            for (var x = x0; x < x1; x += tw)
            {
                var xe = Math.Min(x + tw, x1);
                g.AddQuad(x, y, xe, ye, u0, v0, u0 + (u1 - u0) * (xe - x) / tw, ve, c);
            }
        }
    }

    private static AdvancedType Section(AdvancedType[] s, int x, int y) =>
        (x, y) switch
        {
            (1, 1) => s[1],
            (0, 1) => s[0],
            (2, 1) => s[2],
            (1, 0) => s[3],
            (1, 2) => s[4],
            // corners are drawn whenever both of their edges are
            (0, 0) => s[0] == AdvancedType.Invisible || s[3] == AdvancedType.Invisible ? AdvancedType.Invisible : AdvancedType.Sliced,
            (0, 2) => s[0] == AdvancedType.Invisible || s[4] == AdvancedType.Invisible ? AdvancedType.Invisible : AdvancedType.Sliced,
            (2, 0) => s[2] == AdvancedType.Invisible || s[3] == AdvancedType.Invisible ? AdvancedType.Invisible : AdvancedType.Sliced,
            _ => s[2] == AdvancedType.Invisible || s[4] == AdvancedType.Invisible ? AdvancedType.Invisible : AdvancedType.Sliced,
        };

    private void TiledFill(UIGeometry g)
    {
        var tex = TextureSize;
        var i = InnerUV;
        // Whole texture pixels: float texture coordinates would otherwise leave a sliver of an extra tile.
        var tw = MathF.Round(i.Width * tex.X) * pixelSize;
        var th = MathF.Round(i.Height * tex.Y) * pixelSize;
        // A tile under two units would flood the geometry; such a sprite draws as one quad.
        if (tw < 2f || th < 2f) { SimpleFill(g); return; }
        var v = DrawingDimensions;
        TileCell(g, v.X, v.Y, v.Z, v.W, i.XMin, i.YMin, i.XMax, i.YMax, tw, th, DrawingColor);
    }

    private void FilledFill(UIGeometry g)
    {
        if (fillAmount < 0.001f) return;
        var v = DrawingDimensions;
        var uv = Flipped(OuterUV);
        float x0 = v.X, x1 = v.Z, y0 = v.Y, y1 = v.W;
        float u0 = uv.XMin, u1 = uv.XMax, v0 = uv.YMin, v1 = uv.YMax;
        if (fillDirection is FillDirection.Radial90 or FillDirection.Radial180 or FillDirection.Radial360)
        {
            RadialFill(g, v, uv);
            return;
        }
        if (fillDirection == FillDirection.Horizontal)
        {
            var cut = (x1 - x0) * fillAmount;
            var ucut = (u1 - u0) * fillAmount;
            if (invert) { x0 = x1 - cut; u0 = u1 - ucut; }
            else { x1 = x0 + cut; u1 = u0 + ucut; }
        }
        else
        {
            var cut = (y1 - y0) * fillAmount;
            var vcut = (v1 - v0) * fillAmount;
            if (invert) { y0 = y1 - cut; v0 = v1 - vcut; }
            else { y1 = y0 + cut; v1 = v0 + vcut; }
        }
        g.AddQuad(x0, y0, x1, y1, u0, v0, u1, v1, DrawingColor);
    }

    /// <summary>
    /// A clockwise sweep (counter-clockwise when inverted) split into quarter sweeps, each one quad:
    /// radial 90 turns about the bottom-left corner from the top edge, radial 180 about the bottom centre
    /// from the left, radial 360 about the centre from the top.
    /// </summary>
    private void RadialFill(UIGeometry g, Vector4 v, Rect uv)
    {
        var c = DrawingColor;
        var pos0 = new Vector2(v.X, v.Y);
        var pos1 = new Vector2(v.Z, v.W);
        var uv0 = new Vector2(uv.XMin, uv.YMin);
        var uv1 = new Vector2(uv.XMax, uv.YMax);
        // Each quarter: its corner and far corner as fractions of the rectangle, and whether it starts on its vertical side.
        (Vector2 Corner, Vector2 Far, bool FromVertical)[] quarters = fillDirection switch
        {
            FillDirection.Radial90 => new[] { (new Vector2(0, 0), new Vector2(1, 1), true) },
            FillDirection.Radial180 => new[] { (new Vector2(0.5f, 0), new Vector2(0, 1), false), (new Vector2(0.5f, 0), new Vector2(1, 1), true) },
            _ => new[]
            {
                (new Vector2(0.5f, 0.5f), new Vector2(1, 1), true), (new Vector2(0.5f, 0.5f), new Vector2(1, 0), false),
                (new Vector2(0.5f, 0.5f), new Vector2(0, 0), true), (new Vector2(0.5f, 0.5f), new Vector2(0, 1), false),
            },
        };
        for (var i = 0; i < quarters.Length; i++)
        {
            var amount = UIMath.Clamp01(fillAmount * quarters.Length - i);
            if (amount <= 0f) break;
            var (corner, far, fromVertical) = quarters[i];
            if (invert && fillDirection == FillDirection.Radial90) fromVertical = !fromVertical;
            else if (invert)
            {
                // The mirror image of the clockwise sweep turns the other way from the same start.
                corner.X = 1f - corner.X;
                far.X = 1f - far.X;
            }
            var shape = QuarterSweep(amount, fromVertical);
            for (var k = 0; k < shape.Length; k++) shape[k] = corner + (far - corner) * shape[k];
            AddPolygon(g, shape, pos0, pos1, uv0, uv1, c);
        }
    }

    /// <summary>
    /// The part of a unit square swept from one side by <paramref name="amount"/> of a quarter turn about (0, 0),
    /// as four points (the last repeated for a triangle). u runs along the horizontal side, v along the vertical one.
    /// </summary>
    private static Vector2[] QuarterSweep(float amount, bool fromVertical)
    {
        var angle = amount * MathF.PI / 2f;
        Vector2[] pts;
        if (amount >= 1f) pts = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) };
        else if (angle <= MathF.PI / 4f)
        {
            var t = MathF.Tan(angle);
            pts = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(t, 1), new Vector2(t, 1) };
        }
        else
        {
            var t = 1f / MathF.Tan(angle);
            pts = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, t) };
        }
        if (!fromVertical)
            for (var i = 0; i < pts.Length; i++) pts[i] = new Vector2(pts[i].Y, pts[i].X);
        return pts;
    }

    private static void AddPolygon(UIGeometry g, Vector2[] fractions, Vector2 pos0, Vector2 pos1, Vector2 uv0, Vector2 uv1, Color c)
    {
        foreach (var f in fractions)
        {
            g.verts.Add(new Vector3(pos0 + (pos1 - pos0) * f, 0f));
            g.uvs.Add(uv0 + (uv1 - uv0) * f);
            g.cols.Add(c);
        }
    }

    private Rect Flipped(Rect uv)
    {
        float u0 = uv.XMin, u1 = uv.XMax, v0 = uv.YMin, v1 = uv.YMax;
        if (FlipsHorizontally) (u0, u1) = (u1, u0);
        if (FlipsVertically) (v0, v1) = (v1, v0);
        return Rect.MinMax(u0, v0, u1, v1);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
