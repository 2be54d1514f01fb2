/*
 * Links the static Display events to Raylib calls for as long as a window is open. DesktopWindow
 * attaches once its window is ready and detaches before closing it, so no request reaches a closed
 * window. Apply and Move both end in Report, which DesktopWindow also calls after a resize, so the
 * engine's facts follow the window. Nothing is cached here: each call asks Raylib again.
 */
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Connects the engine's screen facts and requests to the window: reports the monitors and the window size,
/// and carries out resolution, full-screen and move requests. The window library cannot list video modes,
/// so each monitor's own mode is the resolution offered.
/// </summary>
internal static class DesktopDisplay
{
    public static void Attach()
    {
        Display.ResolutionRequested += Apply;
        Display.MoveRequested += Move;
        Report();
    }

    public static void Detach()
    {
        Display.ResolutionRequested -= Apply;
        Display.MoveRequested -= Move;
    }

    public static void Report()
    {
        var monitors = new List<DisplayInfo>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
            monitors.Add(new DisplayInfo(Raylib.GetMonitorName_(i), Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i), Raylib.GetMonitorRefreshRate(i)));
        var current = Raylib.GetCurrentMonitor();
        // With no monitor listed at the current index, the window's own size at an assumed 60 Hz
        // stands in for the native mode.
        var native = current < monitors.Count
            ? new Resolution(monitors[current].Width, monitors[current].Height, monitors[current].RefreshRate)
            : new Resolution(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), 60);
        // Appending native keeps the list from being empty when no monitors are reported; Distinct
        // then drops the entry if a monitor already gave it.
        var modes = monitors.Select(m => new Resolution(m.Width, m.Height, m.RefreshRate)).Append(native).Distinct().ToList();
        Display.SetFacts(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), native, modes, monitors);
    }

    private static void Apply(int width, int height, FullScreenMode mode)
    {
        // Raylib's calls toggle rather than set, so the present state decides whether each is
        // needed; an unconditional call would leave a mode that is already on.
        var fullscreen = Raylib.IsWindowFullscreen();
        var borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        switch (mode)
        {
            case FullScreenMode.ExclusiveFullScreen:
                if (borderless) Raylib.ToggleBorderlessWindowed();
                // The size is set before the toggle because Raylib enters full screen at the
                // current window size. A zero or negative size keeps the present one.
                if (width > 0 && height > 0) Raylib.SetWindowSize(width, height);
                if (!fullscreen) Raylib.ToggleFullscreen();
                break;
            case FullScreenMode.FullScreenWindow:
                if (fullscreen) Raylib.ToggleFullscreen();
                // Borderless mode covers the monitor, so the requested width and height are not
                // used.
                if (!borderless) Raylib.ToggleBorderlessWindowed();
                break;
            default:
                if (fullscreen) Raylib.ToggleFullscreen();
                if (borderless) Raylib.ToggleBorderlessWindowed();
                if (mode == FullScreenMode.MaximizedWindow) Raylib.MaximizeWindow();
                else if (width > 0 && height > 0) Raylib.SetWindowSize(width, height);
                break;
        }
        Report();
    }

    private static void Move(int display)
    {
        // An index at or past the monitor count moves nothing, but the facts are still reported.
        if (display < Raylib.GetMonitorCount()) Raylib.SetWindowMonitor(display);
        Report();
    }
}
