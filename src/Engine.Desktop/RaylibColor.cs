using RColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>The engine's colours (channels 0 to 1) as the window library's bytes, each channel rounded and clamped.</summary>
internal static class RaylibColor
{
    public static RColor From(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}
