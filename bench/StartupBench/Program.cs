using System.Diagnostics;
using ContentServing;

// The demo run of the launcher executable, headless, in a fresh working folder (so a fresh data directory):
// process start to the demo content being served, from there to the update view's first frame, and process start to the hand-over after a whole fresh
// install. Against its parts measured alone on the same demo tree: the process start of the same executable
// (it exits at once on a bad option), aria2c fetching every archive of the tree (6 connections per file), and
// unzip unpacking them. Run `dotnet build src/Launcher.App -c Release` first.
int rounds = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 5;
string repo = FindRepo();
string app = Path.Combine(repo, "src", "Launcher.App", "bin", "Release", "net10.0", "Launcher.App.dll");
if (!File.Exists(app)) throw new FileNotFoundException("build the app first: dotnet build src/Launcher.App -c Release", app);
string work = Path.Combine(Path.GetTempPath(), "startup-bench");

var toContent = new List<double>();
var toView = new List<double>();
var toGame = new List<double>();
var bare = new List<double>();
var fetch = new List<double>();
var unpack = new List<double>();
for (int r = 0; r < rounds; r++)
{
    if (Directory.Exists(work)) Directory.Delete(work, true);
    Directory.CreateDirectory(work);
    (double content, double view, double game) = RunDemo(app, work);
    toContent.Add(content);
    toView.Add(view - content);
    toGame.Add(game);
    bare.Add(Time("dotnet", $"\"{app}\" --no-such-option", work));
    (double f, double u) = await Parts(work);
    fetch.Add(f);
    unpack.Add(u);
}
Console.WriteLine($"rounds: {rounds}; median (best) in ms");
Report("process start to the demo content built and served", toContent);
Report("then to the update view's first frame", toView);
Report("  the same executable starting and exiting", bare);
Report("process start to the hand-over, fresh install", toGame);
Report("  aria2c -x6 fetching every archive of the tree", fetch);
Report("  unzip -o -q of every archive", unpack);
return 0;

static (double Content, double View, double Game) RunDemo(string app, string work)
{
    var psi = new ProcessStartInfo("dotnet", $"\"{app}\" --demo --headless --quit-after-handover")
    {
        WorkingDirectory = work, RedirectStandardOutput = true, RedirectStandardError = true,
    };
    var watch = Stopwatch.StartNew();
    using Process p = Process.Start(psi)!;
    double content = -1, view = -1, game = -1;
    p.ErrorDataReceived += (_, _) => { };
    p.BeginErrorReadLine();
    string? line;
    while ((line = p.StandardOutput.ReadLine()) != null)
    {
        if (content < 0 && line.StartsWith("demo content served", StringComparison.Ordinal)) content = watch.Elapsed.TotalMilliseconds;
        if (view < 0 && line.StartsWith("update view: first frame", StringComparison.Ordinal)) view = watch.Elapsed.TotalMilliseconds;
        if (game < 0 && line.StartsWith("hand-over", StringComparison.Ordinal)) game = watch.Elapsed.TotalMilliseconds;
    }
    p.WaitForExit();
    if (p.ExitCode != 0 || view < 0 || game < 0) throw new InvalidOperationException("the demo run failed, exit code " + p.ExitCode);
    return (content, view, game);
}

// The demo tree the run just used is gone with its process; build the same one and serve it again.
static async Task<(double Fetch, double Unpack)> Parts(string work)
{
    string served = Path.Combine(work, "served");
    Directory.CreateDirectory(served);
    await using ContentServer server = await ContentServer.StartAsync(served);
    string modules = Path.Combine(FindRepo(), "src", "Launcher.App", "bin", "Release", "net10.0", "demo");
    ContentBuilder.DemoContent.Build(Path.Combine(served, "tree"), server.UrlOf("tree"), "7",
        File.ReadAllBytes(Path.Combine(modules, "gamecode.dll")), File.ReadAllBytes(Path.Combine(modules, "game_main.scene.json")));
    string[] zips = Directory.GetFiles(Path.Combine(served, "tree"), "*.zip", SearchOption.AllDirectories);
    string list = Path.Combine(work, "urls.txt");
    File.WriteAllLines(list, zips.Select(z => server.UrlOf(Path.GetRelativePath(served, z).Replace('\\', '/'))));
    string into = Path.Combine(work, "fetched");
    double fetch = Time("aria2c", $"-q -x6 -s6 -j6 -d \"{into}\" -i \"{list}\"", work);
    string target = Path.Combine(work, "unpacked");
    Directory.CreateDirectory(target);
    var watch = Stopwatch.StartNew();
    foreach (string zip in Directory.GetFiles(into, "*.zip")) Time("unzip", $"-o -q \"{zip}\" -d \"{target}\"", work);
    return (fetch, watch.Elapsed.TotalMilliseconds);
}

static double Time(string file, string arguments, string work)
{
    var psi = new ProcessStartInfo(file, arguments) { WorkingDirectory = work, RedirectStandardOutput = true, RedirectStandardError = true };
    var watch = Stopwatch.StartNew();
    using Process p = Process.Start(psi)!;
    p.StandardOutput.ReadToEnd();
    p.StandardError.ReadToEnd();
    p.WaitForExit();
    return watch.Elapsed.TotalMilliseconds;
}

static void Report(string what, List<double> ms)
{
    var sorted = ms.OrderBy(x => x).ToList();
    Console.WriteLine($"{what,-52} {sorted[sorted.Count / 2],8:F0} ({sorted[0]:F0})");
}

static string FindRepo()
{
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Launcher.slnx"))) return d.FullName;
    throw new DirectoryNotFoundException("repository not found above " + AppContext.BaseDirectory);
}
