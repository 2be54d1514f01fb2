using DemoHost;
using Launcher.App;

// The demo in one process: the demo content built and served on 127.0.0.1, then the launcher run on the same
// command line with its endpoints pointed at that server (--demo may be given or left out).
var options = AppOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(AppOptions.Usage(demo: true));
    return 2;
}
if (options.Help)
{
    Console.WriteLine(AppOptions.Usage(demo: true));
    return 0;
}

// Waited for here rather than awaited: the launcher's window and frame loop must stay on the process's main thread.
DemoMode demo = DemoMode.StartAsync(AppContext.BaseDirectory, LauncherProgram.ContentRoot).GetAwaiter().GetResult();
try
{
    return LauncherProgram.Run(options with { Demo = true });
}
finally
{
    demo.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
