using Engine;

namespace Launcher.App;

/// <summary>Runs the frame loop without a window, on the real clock, until the client quits.</summary>
internal static class HeadlessHost
{
    public static int Run(Action perFrame)
    {
        EngineRuntime.Run(() =>
        {
            perFrame();
            return true;
        });
        return Platform.QuitCode;
    }
}
