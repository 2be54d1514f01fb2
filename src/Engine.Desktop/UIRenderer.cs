using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// Draws the frame camera by camera: what a base camera clears its viewport with, the stand-in figures it sees,
/// then the widgets of the toolkit's draw calls below its object, lowest render queue first, each cut at the
/// clip rectangles of the panels above it. Missing pictures show as a magenta placeholder.
/// </summary>
public sealed class UIRenderer : IDisposable
{
    private readonly FontCache _fonts = new();
    private readonly TextureCache _textures = new();
    private readonly UIGeometry _geometry = new();
    private readonly SceneRenderer _scene = new();

    public UIRenderer() => FontLibrary.Measurer = _fonts;

    /// <summary>
    /// Draws the draw calls by render queue, each one's widgets in their order, through the cameras in
    /// <paramref name="cameras"/>' order.
    /// </summary>
    public void Draw(IReadOnlyList<UIDrawCall> drawCalls, IReadOnlyList<Camera> cameras)
    {
        var widgets = drawCalls.OrderBy(d => d.RenderQueue).SelectMany(d => d.Widgets).Where(w => w.IsActiveAndEnabled).ToList();
        var labels = widgets.OfType<UILabel>().ToList();
        if (_fonts.Update(labels))
            foreach (var l in labels) l.MarkAsChangedAndProcess();

        Rlgl.DisableBackfaceCulling();
        // Each camera in drawing order: a base camera clears its viewport, then its figures and the widgets
        // below its object are drawn. Widgets below no camera come last, over everything.
        var byCamera = widgets.ToLookup(w => CameraOf(w.Owner));
        foreach (var camera in cameras)
        {
            if (camera.kind == CameraKind.Base) _scene.Clear(camera);
            _scene.DrawFigures(camera);
            DrawWidgets(byCamera[camera]);
        }
        DrawWidgets(byCamera[null]);
    }

    /// <summary>The camera on the nearest object at or above <paramref name="o"/>, which draws the widgets below it.</summary>
    private static Camera? CameraOf(SceneObject o)
    {
        for (var t = o; t != null; t = t.Parent)
            if (t.GetComponent<Camera>() is { } c) return c;
        return null;
    }

    private void DrawWidgets(IEnumerable<Widget> widgets)
    {
        foreach (var w in widgets)
        {
            var clip = UIPanel.ClipFor(w.Owner);
            if (clip is { } c)
            {
                var px = ToPixels(c);
                if (px.Width <= 0 || px.Height <= 0) continue;
                Raylib.BeginScissorMode((int)px.X, (int)px.Y, (int)px.Width, (int)px.Height);
            }
            switch (w)
            {
                case UILabel l: DrawLabel(l, clip); break;
                case BasicSprite s: DrawSprite(s); break;
            }
            if (clip != null) Raylib.EndScissorMode();
            w.ClearChanged();
        }
    }

    /// <summary>A UI-space rectangle as a pixel rectangle (origin top-left).</summary>
    private static Rectangle ToPixels(Rect r)
    {
        var tl = UIScreen.UIToScreen(new Vector2(r.XMin, r.YMax));
        var x0 = MathF.Floor(tl.X);
        var y0 = MathF.Floor(tl.Y);
        return new Rectangle(x0, y0, MathF.Ceiling(tl.X + r.Width) - x0, MathF.Ceiling(tl.Y + r.Height) - y0);
    }


    private void DrawSprite(BasicSprite s)
    {
        Texture2D? tex = s switch
        {
            UISprite sp when sp.Atlas is { } a && !sp.IsPlaceholder => _textures.ForAtlas(a),
            UITexture t when !t.IsPlaceholder => _textures.ForTexture(t),
            _ => null,
        };
        if (tex is not { } texture)
        {
            DrawPlaceholder(s);
            return;
        }
        _geometry.Clear();
        s.Fill(_geometry);
        if (_geometry.verts.Count < 4) return;
        var pos = s.Owner.Position;
        var scale = s.Owner.LossyScale;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var q = 0; q + 3 < _geometry.verts.Count; q += 4)
            foreach (var k in QuadOrder)
            {
                var v = _geometry.verts[q + k];
                var uv = _geometry.uvs[q + k];
                var c = RaylibColor.From(_geometry.cols[q + k]);
                var p = UIScreen.UIToScreen(new Vector2(pos.X + v.X * scale.X, pos.Y + v.Y * scale.Y));
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                // Geometry counts v up from the bottom of the texture; the GPU image starts at the top.
                Rlgl.TexCoord2f(uv.X, 1f - uv.Y);
                Rlgl.Vertex2f(p.X, p.Y);
            }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // Geometry quads run bottom-left, top-left, top-right, bottom-right; the batch takes them counter-clockwise on screen.
    private static readonly int[] QuadOrder = { 1, 0, 3, 2 };

    private static void DrawPlaceholder(BasicSprite s)
    {
        var r = ToPixels(s.WorldRect);
        var a = (byte)Math.Clamp(MathF.Round(s.FinalAlpha * 255f), 0, 255);
        Raylib.DrawRectangleRec(r, new RColor((byte)255, (byte)0, (byte)255, a));
        Raylib.DrawRectangleLinesEx(r, 2f, new RColor((byte)0, (byte)0, (byte)0, a));
        Raylib.DrawLineEx(new Vector2(r.X, r.Y), new Vector2(r.X + r.Width, r.Y + r.Height), 2f, new RColor((byte)0, (byte)0, (byte)0, a));
    }

    private void DrawLabel(UILabel l, Rect? clip)
    {
        var text = l.ProcessedText;
        if (text.Length == 0) return;
        var font = _fonts.Get(l.font);
        var scale = l.Owner.LossyScale;
        var size = l.PrintedFontSize * scale.Y;
        var lineHeight = _fonts.LineHeight(l.font, l.PrintedFontSize) * scale.Y + l.spacingY * scale.Y;
        var rect = ToPixels(l.WorldRect);
        var lines = text.Split('\n');
        var blockHeight = lines.Length * lineHeight - l.spacingY * scale.Y;
        // The lines keep to the side of the box the label is pinned by: a top-pinned text starts at its box's top.
        var top = rect.Y + (rect.Height - blockHeight) * (1f - l.Pivot.Offset().Y);
        var alpha = l.FinalAlpha;
        var colour = l.color with { A = alpha };
        var effect = l.effectColor with { A = l.effectColor.A * alpha };

        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var width = line.EnumerateRunes().Sum(r => _fonts.Advance(l.font, r.Value, l.PrintedFontSize) + l.spacingX) * scale.X;
            var x = l.alignment switch
            {
                TextAlignment.Left => rect.X,
                TextAlignment.Right => rect.X + rect.Width - width,
                _ => rect.X + (rect.Width - width) / 2f,
            };
            var at = new Vector2(MathF.Round(x), MathF.Round(top + i * lineHeight + (lineHeight - size) / 2f));
            var d = l.effectDistance;
            if (l.effectStyle == EffectStyle.Shadow)
                DrawLine(font, line, at + new Vector2(d.X, d.Y), size, l.spacingX, effect);
            else if (l.effectStyle == EffectStyle.Outline)
                foreach (var o in new[] { new Vector2(-d.X, -d.Y), new Vector2(d.X, -d.Y), new Vector2(-d.X, d.Y), new Vector2(d.X, d.Y) })
                    DrawLine(font, line, at + o, size, l.spacingX, effect);
            if (l.applyGradient) DrawGradientLine(font, line, at, size, l, colour, clip);
            else DrawLine(font, line, at, size, l.spacingX, colour);
        }
    }

    private static void DrawLine(Font font, string line, Vector2 at, float size, int spacing, Engine.Color c) =>
        Raylib.DrawTextEx(font, line, at, size, spacing, RaylibColor.From(c));

    /// <summary>The upper half of the line in the top colour, the lower half in the bottom colour.</summary>
    private static void DrawGradientLine(Font font, string line, Vector2 at, float size, UILabel l, Engine.Color c, Rect? clip)
    {
        var screen = UIScreen.Size;
        var area = clip is { } cr ? ToPixels(cr) : new Rectangle(0, 0, screen.X, screen.Y);
        var mid = at.Y + size / 2f;
        foreach (var (y0, y1, tint) in new[] { (area.Y, mid, l.gradientTop), (mid, area.Y + area.Height, l.gradientBottom) })
        {
            var from = Math.Max(y0, area.Y);
            var to = Math.Min(y1, area.Y + area.Height);
            if (to <= from) continue;
            Raylib.BeginScissorMode((int)area.X, (int)from, (int)area.Width, (int)MathF.Ceiling(to - from));
            DrawLine(font, line, at, size, l.spacingX, c * tint);
        }
        if (clip is { } back)
        {
            var px = ToPixels(back);
            Raylib.BeginScissorMode((int)px.X, (int)px.Y, (int)px.Width, (int)px.Height);
        }
        else Raylib.EndScissorMode();
    }

    public void Dispose()
    {
        _fonts.Dispose();
        _textures.Dispose();
        if (ReferenceEquals(FontLibrary.Measurer, _fonts)) FontLibrary.Measurer = new EstimatedTextMeasurer();
    }
}
