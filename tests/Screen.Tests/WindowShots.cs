using Engine;
using Engine.Desktop;

namespace Screen.Tests;

/// <summary>The screen tests' way to wait for a frame in the real window and keep its picture.</summary>
internal static class WindowShots
{
    /// <summary>
    /// Runs the window as fast as it draws until <paramref name="when"/> holds, saves that frame as
    /// <paramref name="dir"/>/<paramref name="name"/>.png (kept to look at where <see cref="TestPictures"/> is asked) and returns
    /// it; <paramref name="perFrame"/> runs every frame.
    /// </summary>
    public static ScreenshotImage Until(string dir, string name, int width, int height, Func<bool> when, Action? perFrame = null) =>
        Shoot(dir, name, png => new DesktopHostOptions
        {
            Width = width, Height = height, ScreenshotPath = png, ScreenshotWhen = when, MaxFrames = 20000,
        }, () =>
        {
            Quality.TargetFrameRate = 1000;
            perFrame?.Invoke();
        });

    /// <summary>As <see cref="Until"/>, the frame saved being the one numbered <paramref name="frames"/>.</summary>
    public static ScreenshotImage After(string dir, string name, int width, int height, int frames, Action? perFrame = null) =>
        Shoot(dir, name, png => new DesktopHostOptions { Width = width, Height = height, ScreenshotPath = png, ScreenshotAfterFrames = frames }, perFrame);

    /// <summary>How many pixels of the rectangle from (x0, y0) to (x1, y1), cut at the picture's edges, match.</summary>
    public static int Count(ScreenshotImage shot, int x0, int y0, int x1, int y1, Func<Engine.Color, bool> match)
    {
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(shot.Height, y1); y++)
        for (var x = Math.Max(0, x0); x < Math.Min(shot.Width, x1); x++)
            if (match(shot[x, y])) n++;
        return n;
    }

    private static ScreenshotImage Shoot(string dir, string name, Func<string, DesktopHostOptions> options, Action? perFrame)
    {
        string png = Path.Combine(dir, name + ".png");
        Assert.True(DesktopHost.Run(options(png), perFrame));
        Assert.True(File.Exists(png), name + ": the awaited frame was never drawn");
        TestPictures.Keep(png, name);
        return ScreenshotImage.Load(png)!;
    }
}
