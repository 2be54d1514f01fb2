// Entry point of the launcher executable. The window and demo mode arrive with the toolkit and pipeline.
using Launcher.App;

var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
if (args.Contains("--headless")) return HeadlessHost.Run(contentRoot);

Console.Error.WriteLine("No window backend yet: run with --headless.");
return 2;
