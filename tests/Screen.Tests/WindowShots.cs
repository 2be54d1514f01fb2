using Engine;
using Engine.Desktop;

namespace Screen.Tests;

/// <summary>The screen tests' way to wait for a frame in the real window and keep its picture.</summary>
internal static class WindowShots
{
    /// <summary>
    /// Runs the window as fast as it draws until <paramref name="when"/> holds, saves that frame as
    /// <paramref name="dir"/>/<paramref name="name"/>.png (a copy stays in the temp folder to look at) and returns
    /// it; <paramref name="perFrame"/> runs every frame.
    /// </summary>
    public static ScreenshotImage Until(string dir, string name, int width, int height, Func<bool> when, Action? perFrame = null)
    {
        string png = Path.Combine(dir, name + ".png");
        Assert.True(DesktopHost.Run(new DesktopHostOptions
        {
            Width = width, Height = height, ScreenshotPath = png, ScreenshotWhen = when, MaxFrames = 20000,
        }, () =>
        {
            Quality.TargetFrameRate = 1000;
            perFrame?.Invoke();
        }));
        Assert.True(File.Exists(png), name + ": the awaited frame was never drawn");
        File.Copy(png, Path.Combine(Path.GetTempPath(), "launcher-" + name + "-screen-test.png"), true);
        return ScreenshotImage.Load(png)!;
    }
}
