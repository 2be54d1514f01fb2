/*
 * Decodes a PNG file through raylib into a managed array of engine colours, which callers then
 * read by coordinate without holding any native image.
 */
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The pixels of a saved screenshot, for checking what the window showed.</summary>
public sealed class ScreenshotImage
{
    /// <summary>
    /// Row by row from the top: in a picture 4 wide, (1, 2) is at 2 * 4 + 1 = 9.
    /// </summary>
    private readonly Engine.Color[] _pixels;

    private ScreenshotImage(int width, int height, Engine.Color[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixel at (x, y), origin top-left.</summary>
    public Engine.Color this[int x, int y] => _pixels[y * Width + x];

    /// <summary>
    /// Null when the file does not exist or decodes to no width.
    /// </summary>
    public static ScreenshotImage? Load(string path)
    {
        if (!File.Exists(path)) return null;
        // Routed before decoding, so the decoder's warnings reach the engine's log.
        RaylibLog.Route();
        var img = Raylib.LoadImageFromMemory(".png", File.ReadAllBytes(path));
        if (img.Width <= 0) return null;
        var pixels = new Engine.Color[img.Width * img.Height];
        for (var y = 0; y < img.Height; y++)
        for (var x = 0; x < img.Width; x++)
        {
            var c = Raylib.GetImageColor(img, x, y);
            // Bytes become fractions: 255 gives 1, 51 gives 0.2.
            pixels[y * img.Width + x] = new Engine.Color(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        }
        var result = new ScreenshotImage(img.Width, img.Height, pixels);
        Raylib.UnloadImage(img);
        return result;
    }
}
