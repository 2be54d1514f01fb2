using DemoHost;
using Launcher.App;

// The demo in one process: the demo content built and served on 127.0.0.1, then the launcher run on the same
// command line with its endpoints pointed at that server (--demo may be given or left out).
var options = AppOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine("usage: " + AppOptions.DemoCommand);
    return 2;
}

await using DemoMode demo = await DemoMode.StartAsync(AppContext.BaseDirectory, LauncherProgram.ContentRoot);
return LauncherProgram.Run(options with { Demo = true });
