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
        Channelselect._instance = null;
        GameData._instance = null;
        GameManagerL._instance = null;
        HostBridgeL._instance = null;
        root_guil._instance = null;
        DownLoadManager._instance = null;
        LoadDll.GameModule = null;
        LoadDll.Configmanager = null;
        LoadDll.sys = null;
    }
}
