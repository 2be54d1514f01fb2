using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// The part of a camera's picture that is not widgets: the skybox of the render settings (a gradient from its
/// colour at the top to its ground colour at the bottom) or else the camera's clear colour, and the stand-in
/// figures on the layers the camera draws, lit and fogged by the render settings.
/// </summary>
internal sealed class SceneRenderer
{
    public void Clear(Camera camera)
    {
        var r = ViewportPixels(camera.viewport);
        if (r.Width <= 0 || r.Height <= 0) return;
        if (RenderSettings.Skybox is { } sky)
            Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, Opaque(sky.Color), Opaque(sky.GroundColor));
        else
            Raylib.DrawRectangleRec(r, Opaque(camera.clearColor));
    }

    public void DrawFigures(Camera camera)
    {
        foreach (var f in Component.FindAll<StandInFigure>())
            if (camera.Draws(f.Owner.Layer)) Draw(f);
    }

    private static void Draw(StandInFigure f)
    {
        var look = f.Look();
        var light = f.Light();
        var body = f.Shade(look.Tint, light);
        var scale = f.Owner.LossyScale.Y;
        var h = f.height * scale;
        if (h <= 0f) return;
        var feet = UIScreen.UIToScreen(new Vector2(f.Owner.Position.X, f.Owner.Position.Y + look.Lift * scale));
        Vector2 At(float x, float y) => new(feet.X + x * h, feet.Y - y * h);

        var legs = Scale(body, 0.7f);
        foreach (var side in new[] { -1f, 1f })
        {
            var top = At(side * 0.07f - 0.05f, 0.36f);
            Raylib.DrawRectangleRounded(new Rectangle(top.X, top.Y, 0.1f * h, 0.36f * h), 0.4f, 4, RaylibColor.From(legs));
        }
        var torso = At(-0.17f, 0.7f);
        Raylib.DrawRectangleRounded(new Rectangle(torso.X, torso.Y, 0.34f * h, 0.38f * h), 0.35f, 6, RaylibColor.From(body));
        foreach (var (side, angle) in new[] { (-1f, look.LeftArm), (1f, look.RightArm) })
        {
            var shoulder = At(side * 0.21f, 0.64f);
            var a = angle * MathF.PI / 180f;
            var hand = shoulder + new Vector2(side * MathF.Sin(a), MathF.Cos(a)) * (0.34f * h);
            Raylib.DrawLineEx(shoulder, hand, 0.08f * h, RaylibColor.From(body));
            Raylib.DrawCircleV(hand, 0.05f * h, RaylibColor.From(body));
        }
        var head = At(0f, 0.86f);
        var face = Color.Lerp(body, f.Shade(Color.White, light), 0.5f);
        Raylib.DrawCircleV(head, 0.13f * h, RaylibColor.From(face));
        var eyes = RaylibColor.From(Scale(face, 0.25f) with { A = face.A });
        Raylib.DrawCircleV(At(-0.045f, 0.88f), 0.018f * h, eyes);
        Raylib.DrawCircleV(At(0.045f, 0.88f), 0.018f * h, eyes);
    }

    /// <summary>A viewport (fractions of the screen, y up from the bottom) as a pixel rectangle (y down).</summary>
    private static Rectangle ViewportPixels(Rect v)
    {
        var screen = UIScreen.Size;
        return new Rectangle(v.XMin * screen.X, (1f - v.YMax) * screen.Y, v.Width * screen.X, v.Height * screen.Y);
    }

    private static Color Scale(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    private static RColor Opaque(Color c) => RaylibColor.From(c with { A = 1f });

}
