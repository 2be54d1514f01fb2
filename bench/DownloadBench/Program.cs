using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using DownloadBench;

// dotnet bench/DownloadBench/bin/Release/net10.0/DownloadBench.dll [--files 8] [--mib 64 | --kib 64] [--rounds 3]
//     [--fps 0] [--queue-mib 8] [--budget-ms 8] [--dir PATH] [--url URL] [--cacert PEM] [--aria2c]
// Makes N files of the given size under DIR/served/NxSIZE (once; kept for later runs) and downloads them with the
// launcher's batch downloader in the engine's frame loop and with curl (and aria2c if asked), in turns, for a few
// rounds after one warm-up download of ours (the JIT's first frames are not what a long update sees); prints the
// medians, the peak working set of this process (which holds only our client) and frame times.
// --url is a server that serves DIR/served (bench/download.sh starts nginx so); without it the content server
// is started as its own process. For https, --cacert names the certificate curl and aria2c are to trust; our
// client takes the machine's trust store, which the caller points at it (SSL_CERT_FILE) for this process alone.
// --fps 0 is the launcher's default frame rate.
int slots = ClientRun.Slots; // the downloader's own number of ranged requests at once
int files = 8, rounds = 3, fps = 0;
long size = 64L << 20;
string dir = Path.Combine(Path.GetTempPath(), "download-bench");
string? url = null, cacert = null;
bool aria2c = false;
for (int i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
    int Number() => int.Parse(Next(), CultureInfo.InvariantCulture);
    switch (args[i])
    {
        case "--files": files = Number(); break;
        case "--mib": size = (long)Number() << 20; break;
        case "--kib": size = (long)Number() << 10; break;
        case "--fps": fps = Number(); break;
        case "--dir": dir = Next(); break;
        case "--url": url = Next(); break;
        case "--cacert": cacert = Next(); break;
        case "--aria2c": aria2c = true; break;
        case "--queue-mib": Engine.Net.NetRequest.BodyQueueLimit = Number() << 20; break;
        case "--budget-ms": Engine.Net.NetRequest.FrameBudget = TimeSpan.FromMilliseconds(double.Parse(Next(), CultureInfo.InvariantCulture)); break;
        case "--rounds": rounds = Number(); break;
        default: throw new ArgumentException("unknown option " + args[i]);
    }
}

string shape = files + "x" + (size % (1 << 20) == 0 ? (size >> 20) + "MiB" : (size >> 10) + "KiB");
var served = Served.Make(Path.Combine(dir, "served"), shape, files, size);
long totalBytes = files * size;
string load = Served.LoadAverage();

Process? server = null;
if (url is null)
{
    string serverDll = Path.Combine(AppContext.BaseDirectory, "content-server.dll");
    server = Process.Start(new ProcessStartInfo("dotnet", [serverDll, "--root", Path.Combine(dir, "served")]) { RedirectStandardOutput = true })!;
    url = server.StandardOutput.ReadLine() ?? throw new InvalidOperationException("content server did not start");
}
string baseUrl = url.TrimEnd('/') + "/" + shape;
var names = served.Names;
var sizes = names.Select(_ => size).ToList();
Console.WriteLine($"{shape} from {baseUrl}, {slots} requests at once, load average {load}");

try
{
    var results = new List<(string Tool, double Seconds)>();
    var tools = new Tools(dir, baseUrl, names, slots, cacert);

    var ourDir = tools.Fresh("client");
    // warm-up, not counted
    int frameRate = ClientRun.Download(baseUrl, names.Take(2).ToList(), sizes.Take(2).ToList(), ourDir, fps).FrameRate;
    var frameSeconds = new List<double>();
    var frameWork = new List<double>();
    var longest = new List<(double Seconds, int Round, int Frame, int Frames)>();
    var gcPause = TimeSpan.Zero;
    for (int round = 0; round < rounds; round++)
    {
        ourDir = tools.Fresh("client");
        var pauseBefore = GC.GetTotalPauseDuration();
        var ours = ClientRun.Download(baseUrl, names, sizes, ourDir, fps);
        gcPause += GC.GetTotalPauseDuration() - pauseBefore;
        served.Check("client", ourDir);
        longest.AddRange(ours.FrameSeconds.Select((seconds, i) => (seconds, round, i + 1, ours.FrameSeconds.Count)));
        results.Add(("client", ours.Seconds));
        frameSeconds.AddRange(ours.FrameSeconds);
        frameWork.AddRange(ours.FrameWorkSeconds);

        results.Add(("curl", tools.Curl(out var curlDir)));
        served.Check("curl", curlDir);

        if (aria2c)
        {
            results.Add(("aria2c", tools.Aria2c(out var ariaDir)));
            served.Check("aria2c", ariaDir);
        }
    }
    long peak = Process.GetCurrentProcess().PeakWorkingSet64;
    var median = results.GroupBy(r => r.Tool).ToDictionary(g => g.Key, g => Percentile(g.Select(r => r.Seconds).ToList(), 50));
    double period = 1.0 / frameRate;

    Console.WriteLine();
    Console.WriteLine("| tool | seconds (median) | all rounds | MB/s |");
    Console.WriteLine("|---|---|---|---|");
    foreach (var (tool, seconds) in median)
    {
        var all = string.Join(" ", results.Where(r => r.Tool == tool).Select(r => r.Seconds.ToString("F2", CultureInfo.InvariantCulture)));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {tool} | {seconds:F2} | {all} | {totalBytes / seconds / 1e6:F0} |"));
    }
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"client time / curl time {median["client"] / median["curl"]:F2}x (medians of {rounds} rounds)"));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"peak working set of the client process: {peak / 1e6:F0} MB"));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"frames: {frameSeconds.Count}, interval p50 {Percentile(frameSeconds, 50) * 1000:F1} ms, p99 {Percentile(frameSeconds, 99) * 1000:F1} ms " +
        $"({Percentile(frameSeconds, 99) / period:F2}x the period), max {frameSeconds.Max() * 1000:F1} ms; " +
        $"work per frame p50 {Percentile(frameWork, 50) * 1000:F2} ms, p99 {Percentile(frameWork, 99) * 1000:F2} ms"));
    Console.WriteLine("longest frame intervals: " + string.Join(", ", longest.OrderByDescending(l => l.Seconds).Take(5)
        .Select(l => string.Create(CultureInfo.InvariantCulture, $"{l.Seconds * 1000:F1} ms (round {l.Round + 1}, frame {l.Frame} of {l.Frames})"))));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"garbage collection while ours ran: {gcPause.TotalMilliseconds:F0} ms of pauses in all; collections gen0/1/2 {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}"));
    Console.WriteLine("load average at the end: " + Served.LoadAverage());
}
finally
{
    server?.Kill();
    server?.Dispose();
}
return 0;

static double Percentile(List<double> values, double p)
{
    var sorted = values.Order().ToList();
    return sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Count) - 1, 0, sorted.Count - 1)];
}
