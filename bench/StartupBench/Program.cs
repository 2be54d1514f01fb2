using System.Globalization;
using ContentServing;
using StartupBench;

// The demo run (the demo host: content server, demo content and the launcher in one process) in a fresh working
// folder (so a fresh data directory), headless and, when a display is set, in the window: process start to the
// demo content being served, to the update view's first frame and to the hand-over after a whole fresh install;
// and the launcher executable alone (nothing to build, endpoints as packaged) up to the update view's first frame. Against its parts measured alone: a bare
// `dotnet` hello-world and the same executable exiting at once on a bad option; aria2c fetching the same demo
// tree with parallel ranges; unzip unpacking its archives. Every time is taken here, from just before the
// process starts to the arrival of a line on its output. One warm-up round, then medians of the rounds. Each round
// begins with a demo run on an empty cache of demo content (a first start); the demo runs after it take the kept content.
int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
bool window = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
string repo = FindRepo();
string bin = Path.Combine(repo, "src", "Launcher.App", "bin", "Release", "net10.0");
string app = Path.Combine(bin, "Launcher.App.dll");
string demoBin = Path.Combine(repo, "tools", "DemoHost", "bin", "Release", "net10.0");
string demoHost = Path.Combine(demoBin, "DemoHost.dll");
string hello = Path.Combine(repo, "bench", "HelloStart", "bin", "Release", "net10.0", "HelloStart.dll");
foreach (string built in new[] { app, demoHost, hello })
    if (!File.Exists(built)) throw new FileNotFoundException("build first: dotnet build bench/StartupBench -c Release", built);
string work = Path.Combine(Path.GetTempPath(), "startup-bench");

// The tree a demo run serves is gone with its process: the same one, built with the same builder, module and
// scene, served by the content server in this process for the tools.
string served = Fresh(Path.Combine(Path.GetTempPath(), "startup-bench-served"));
await using ContentServer server = await ContentServer.StartAsync(served);
ContentBuilder.DemoContent.Build(Path.Combine(served, "tree"), server.UrlOf("tree"), "7",
    File.ReadAllBytes(Path.Combine(demoBin, "demo", "gamecode.dll")), File.ReadAllBytes(Path.Combine(demoBin, "demo", "game_main.scene.json")));
string[] files = Directory.GetFiles(served, "*", SearchOption.AllDirectories)
    .Select(f => Path.GetRelativePath(served, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray();
string[] zips = files.Where(f => f.EndsWith(".zip", StringComparison.Ordinal)).ToArray();
Console.WriteLine($"demo tree: {files.Length} files, {files.Sum(f => new FileInfo(Path.Combine(served, f)).Length):N0} bytes; "
    + $"{zips.Length} archives, {zips.Sum(f => new FileInfo(Path.Combine(served, f)).Length):N0} bytes");
string list = Path.Combine(Path.GetTempPath(), "startup-bench-urls.txt");
File.WriteAllLines(list, files.SelectMany(f => new[] { server.UrlOf(f), "  out=" + f }));

const string Served = "demo content served";
const string Data = "data directory:";
const string View = "update view: first frame";
const string Handover = "hand-over";
var results = new Dictionary<string, List<double>>();
AppRun? lastDemo = null;
for (int r = 0; r <= rounds; r++)
{
    // Round 0 warms the disk cache and is not counted.
    void Add(string what, double ms)
    {
        if (r == 0) return;
        if (!results.TryGetValue(what, out var list)) results[what] = list = [];
        list.Add(ms);
    }

    // A first start: the demo host builds its content into an empty cache, which the runs after it take as it is.
    if (Directory.Exists(ContentBuilder.DemoContent.DefaultCacheDirectory)) Directory.Delete(ContentBuilder.DemoContent.DefaultCacheDirectory, true);
    AppRun first = AppRun.Start("dotnet", [demoHost, "--demo", "--headless", "--quit-after-handover"], Fresh(Path.Combine(work, "first")),
        [Served, View]);
    if (first.ExitCode != 0) throw new InvalidOperationException($"the first demo run failed, exit code {first.ExitCode}:\n{first}");
    Add("headless, empty cache: process start to the demo content built and served", first.At(Served));
    Add("headless, empty cache: process start to the update view's first frame", first.At(View));

    foreach (bool headless in window ? new[] { true, false } : [true])
    {
        string side = headless ? "headless" : "window";
        string run = Fresh(Path.Combine(work, side));
        AppRun demo = AppRun.Start("dotnet", headless ? [demoHost, "--demo", "--headless", "--quit-after-handover", "--agree"] : [demoHost, "--demo", "--quit-after-handover", "--agree"],
            run, [Served, Data, View, Handover]);
        if (demo.ExitCode != 0) throw new InvalidOperationException($"the {side} demo run failed, exit code {demo.ExitCode}:\n{demo}");
        if (demo.Line(Data)?.Contains(run, StringComparison.Ordinal) != true)
            throw new InvalidOperationException($"the data directory is not under the fresh folder {run}: {demo.Line(Data)}");
        Add($"{side}: process start to the demo content built and served", demo.At(Served));
        Add($"{side}:   then to the update view's first frame", demo.At(View) - demo.At(Served));
        Add($"{side}: process start to the update view's first frame", demo.At(View));
        Add($"{side}: process start to the hand-over, fresh install", demo.At(Handover));
        Add($"{side}:   of which the update view's first frame to the hand-over", demo.At(Handover) - demo.At(View));
        if (headless) lastDemo = demo;

        AppRun plain = AppRun.Start("dotnet", headless ? [app, "--headless", "--agree"] : [app, "--agree"], Fresh(Path.Combine(work, "plain")), [View], stopAt: View);
        Add($"{side}: the launcher alone, process start to the update view's first frame", plain.At(View));
    }
    Add("  the same executable starting and exiting (bad option)", AppRun.Start("dotnet", [app, "--no-such-option"], work, []).ExitMs);
    Add("  a dotnet hello-world starting and exiting", AppRun.Start("dotnet", [hello], work, []).ExitMs);

    // -k 1M: aria2c splits no file under twice its minimum piece (20 MiB by default), so without it the big
    // part would come over one connection.
    string into = Fresh(Path.Combine(work, "fetched"));
    AppRun fetch = AppRun.Start("aria2c", ["-q", "-x6", "-s6", "-j6", "-k1M", "--allow-overwrite=true", "--file-allocation=none",
        "-d", into, "-i", list], work, []);
    if (fetch.ExitCode != 0) throw new InvalidOperationException("aria2c failed:\n" + fetch);
    foreach (string f in files)
        if (new FileInfo(Path.Combine(into, f)).Length != new FileInfo(Path.Combine(served, f)).Length)
            throw new InvalidOperationException("aria2c fetched a different size of " + f);
    Add("  aria2c -x6 -s6 -k1M fetching the whole tree", fetch.ExitMs);

    string target = Fresh(Path.Combine(work, "unpacked"));
    double unpack = 0;
    foreach (string zip in zips)
    {
        AppRun u = AppRun.Start("unzip", ["-o", "-q", Path.Combine(into, zip), "-d", target], work, []);
        if (u.ExitCode != 0) throw new InvalidOperationException($"unzip of {zip} failed:\n{u}");
        unpack += u.ExitMs;
    }
    Add("  unzip -o -q of every archive", unpack);
}

Console.WriteLine($"rounds: {rounds} after a warm-up; median (best) in ms");
foreach (var (what, ms) in results) Report(what, ms);
Console.WriteLine("the last headless demo run, line by line (ms from process start):");
foreach (var (ms, line) in lastDemo!.Timeline) Console.WriteLine($"{ms,8:F0}  {line}");
return 0;

static string Fresh(string dir)
{
    if (Directory.Exists(dir)) Directory.Delete(dir, true);
    Directory.CreateDirectory(dir);
    return dir;
}

static void Report(string what, List<double> ms)
{
    var sorted = ms.OrderBy(x => x).ToList();
    Console.WriteLine($"{what,-72} {sorted[sorted.Count / 2],8:F0} ({sorted[0]:F0})");
}

static string FindRepo()
{
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Launcher.slnx"))) return d.FullName;
    throw new DirectoryNotFoundException("repository not found above " + AppContext.BaseDirectory);
}
