using Launcher.Build;
using Launcher.Toolkit;
using Engine.UI;

namespace LauncherTestSupport;

/// <summary>
/// What a freshly started client process holds before its launcher scene loads: no scene singletons, no game
/// module, the bare toolkit with the client's hooks. Tests that run whole launches start from here.
/// </summary>
public static class FreshLauncherProcess
{
    public static void Reset()
    {
        UIToolkit.Reset();
        LauncherToolkitHooks.Install();
        LauncherState.Reset();
    }
}
