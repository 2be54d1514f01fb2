using Launcher.App;

// Entry point of the launcher executable: the same frame loop runs in a window or, with --headless, without one.
var options = AppOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(AppOptions.Usage(demo: false));
    return 2;
}
if (options.Help)
{
    Console.WriteLine(AppOptions.Usage(demo: false));
    return 0;
}
if (options.Demo)
{
    // The demo content and its server are development tools, shipped apart from the launcher.
    Console.Error.WriteLine("the demo runs from its own host: " + AppOptions.DemoCommand);
    return 2;
}
return LauncherProgram.Run(options);
