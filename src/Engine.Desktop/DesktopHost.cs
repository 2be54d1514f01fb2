using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The window host: the engine's one frame loop run with a <see cref="DesktopWindow"/> as its backend, so a window
/// run paces, idles and shuts down (preferences saved, audio and window closed) as a headless run does.
/// </summary>
public static class DesktopHost
{
    /// <summary>Whether a window can be opened here (a display is reachable).</summary>
    public static bool CanOpenWindow =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Runs the engine's frame loop in a window until it closes, the application quits or the options say it is
    /// done; <paramref name="perFrame"/> runs after each frame, before it is drawn. The engine must have been started.
    /// </summary>
    /// <returns>False when no window could be opened.</returns>
    public static bool Run(DesktopHostOptions options, Action? perFrame = null)
    {
        var window = DesktopWindow.Open(options, perFrame);
        if (window == null) return false;
        EngineRuntime.Run(window);
        return true;
    }

    /// <summary>Writes what has been drawn into the current frame to a PNG file.</summary>
    public static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (!Raylib.ExportImage(img, path)) EngineLog.Error($"screenshot: could not write {path}");
        Raylib.UnloadImage(img);
    }
}
