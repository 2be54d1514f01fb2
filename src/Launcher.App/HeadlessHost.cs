using Engine;

namespace Launcher.App;

/// <summary>Runs the frame loop without a window, on the real clock, until the client quits.</summary>
internal static class HeadlessHost
{
    public const string StartScene = "launcher";

    public static int Run(string contentRoot)
    {
        EngineRuntime.Start(RuntimeOptions.ForDesktopHost("Launcher", contentRoot));
        EngineLog.MessageReceivedThreaded += (message, stack, type) =>
        {
            var writer = type is LogType.Error or LogType.Exception or LogType.Assert ? Console.Error : Console.Out;
            writer.WriteLine(type is LogType.Exception && stack.Length > 0 ? $"[{type}] {message}\n{stack}" : $"[{type}] {message}");
        };
        Console.CancelKeyPress += (_, e) =>
        {
            // Ctrl+C quits like the client would: at the end of a frame, preferences saved.
            e.Cancel = true;
            EngineRuntime.Post(() => Platform.Quit());
        };
        if (new PackagedSceneSource().Find(StartScene) != null) Scenes.Load(StartScene);
        else EngineLog.Warning($"no packaged scene '{StartScene}' under {contentRoot}; running an empty frame loop");
        EngineRuntime.Run(() => true);
        return Platform.QuitCode;
    }
}
