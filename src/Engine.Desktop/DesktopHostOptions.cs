namespace Engine.Desktop;

public sealed class DesktopHostOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>Saves the window to this PNG file after <see cref="ScreenshotAfterFrames"/> frames and closes.</summary>
    public string? ScreenshotPath { get; init; }

    public int ScreenshotAfterFrames { get; init; } = 30;

    /// <summary>When set, the screenshot waits for the first frame for which this holds instead of a frame count.</summary>
    public Func<bool>? ScreenshotWhen { get; init; }

    /// <summary>Stops after this many frames (0 = until the window closes or the application quits).</summary>
    public int MaxFrames { get; init; }

    public Engine.Color Background { get; init; } = new(0.08f, 0.09f, 0.12f);
}
