using Engine;
using Engine.Desktop;

namespace Launcher.App;

/// <summary>
/// One run of the launcher on its parsed command line: the engine started over the packaged content, the start
/// scene loaded, and the frame loop run in the window or, headless, without one until the client quits. A host
/// that runs it in its own process (the demo host) prepares what it needs first.
/// </summary>
public static class LauncherProgram
{
    /// <summary>The packaged resources next to the executable.</summary>
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <returns>The process's exit code.</returns>
    public static int Run(AppOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Windows are made and driven on the thread the process started on (macOS allows no other), and the
        // frame loop is their thread: a host that awaited before calling here must not go on on the pool.
        if (Thread.CurrentThread.IsThreadPoolThread)
            throw new InvalidOperationException("the launcher runs on the process's main thread, not on a thread-pool thread");
        using var watch = new HandoverWatch(options.QuitAfterHandover);

        AppStart.Start(ContentRoot);
        Console.WriteLine("data directory: " + Util.DataPath);
        Console.WriteLine("save directory: " + Platform.PersistentDataPath);
        if (options.Agree)
        {
            // Before the launcher scene starts, so the start-up driver finds the player's answer given.
            Preferences.SetInt(user_agreement.AgreedKey, 1);
            Console.WriteLine("user agreement: agreed on the command line");
        }
        if (options.Headless)
        {
            using var questions = new HeadlessQuestions(options.QuitAfterHandover);
            return HeadlessHost.Run(watch.Frame);
        }

        var shown = DesktopHost.Run(new DesktopHostOptions
        {
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotAfterFrames = options.Frames,
            ScreenshotWhen = options.Demo ? () => watch.Settled : null,
        }, watch.Frame);
        if (!shown)
        {
            Console.Error.WriteLine("no window could be opened; run with --headless to go on without one");
            return 1;
        }
        return Platform.QuitCode;
    }
}
