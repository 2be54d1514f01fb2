using Launcher.Toolkit;
using Engine;

namespace Launcher.App;

/// <summary>What both hosts do first: start the engine on the real clock, route its log, load the start scene.</summary>
internal static class AppStart
{
    public const string ProductName = "Launcher";
    public const string StartScene = "launcher";

    public static void Start(string contentRoot)
    {
        EngineRuntime.Start(RuntimeOptions.ForDesktopHost(ProductName, contentRoot));
        EngineLog.MessageReceivedThreaded += (message, stack, type) =>
        {
            var writer = type is LogType.Error or LogType.Exception or LogType.Assert ? Console.Error : Console.Out;
            writer.WriteLine(type is LogType.Exception && stack.Length > 0 ? $"[{type}] {message}\n{stack}" : $"[{type}] {message}");
        };
        StopSignals.Install();
        // Before the first widget wakes, so every label, sprite and button of every scene gets the client's behaviour.
        LauncherToolkitHooks.Install();
        if (new PackagedSceneSource().Find(StartScene) != null) _ = Scenes.Load(StartScene);
        else EngineLog.Warning($"no packaged scene '{StartScene}' under {contentRoot}; running an empty frame loop");
    }
}
