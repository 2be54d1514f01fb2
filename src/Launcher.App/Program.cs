using Engine;
using Engine.Desktop;
using Launcher.App;

// Entry point of the launcher executable: the same frame loop runs in a window or, with --headless, without one.
var options = AppOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(AppOptions.Usage);
    return 2;
}

var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
await using DemoMode? demo = options.Demo ? await DemoMode.StartAsync(AppContext.BaseDirectory, contentRoot) : null;
using var watch = new HandoverWatch(options.QuitAfterHandover);

AppStart.Start(contentRoot);
Console.WriteLine("data directory: " + Util.DataPath);
Console.WriteLine("save directory: " + Platform.PersistentDataPath);
if (options.Headless) return HeadlessHost.Run(watch.Frame);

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
