using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using DownloadBench;

// dotnet run -c Release --project bench/DownloadBench -- [--files 8] [--mib 64] [--rounds 3] [--fps 0] [--queue-mib 8] [--budget-ms 8] [--dir PATH]
// Serves N files of M MiB from the content server (its own process, on loopback) and downloads them with the
// launcher's batch downloader in the engine's frame loop, with curl and with aria2c, in turns, for a few rounds
// after one warm-up download of ours (the JIT's first frames are not what a long update sees); prints the
// median throughput, peak working set of this process (which holds only our client) and frame times.
// --fps 0 is the launcher's default frame rate.
const int slots = 6; // the downloader's own number of ranged requests at once
int files = 8, mib = 64, rounds = 3, fps = 0;
string dir = Path.Combine(Path.GetTempPath(), "download-bench");
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--files": files = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--mib": mib = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--fps": fps = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--dir": dir = args[i + 1]; break;
        case "--queue-mib": Engine.Net.NetRequest.BodyQueueLimit = int.Parse(args[i + 1], CultureInfo.InvariantCulture) << 20; break;
        case "--budget-ms": Engine.Net.NetRequest.FrameBudget = TimeSpan.FromMilliseconds(double.Parse(args[i + 1], CultureInfo.InvariantCulture)); break;
        case "--rounds": rounds = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
    }
}

string served = Path.Combine(dir, "served");
Directory.CreateDirectory(served);
var names = Enumerable.Range(0, files).Select(i => $"part{i}.bin").ToList();
var digests = new Dictionary<string, string>();
foreach (var name in names)
{
    var path = Path.Combine(served, name);
    if (!File.Exists(path) || new FileInfo(path).Length != (long)mib << 20)
    {
        using var f = File.Create(path);
        var block = new byte[1 << 20];
        for (int m = 0; m < mib; m++)
        {
            Random.Shared.NextBytes(block);
            f.Write(block);
        }
    }
    using var s = File.OpenRead(path);
    digests[name] = Convert.ToHexString(MD5.HashData(s));
}
long totalBytes = (long)files * mib << 20;

string serverDll = Path.Combine(AppContext.BaseDirectory, "content-server.dll");
using var server = Process.Start(new ProcessStartInfo("dotnet", [serverDll, "--root", served])
{
    RedirectStandardOutput = true,
})!;
var baseUrl = server.StandardOutput.ReadLine() ?? throw new InvalidOperationException("content server did not start");
var urls = names.Select(n => baseUrl + n).ToList();
var sizes = names.Select(_ => (long)mib << 20).ToList();
Console.WriteLine($"{files} files x {mib} MiB from {baseUrl}, {slots} requests at once");

try
{
    var results = new List<(string Tool, double Seconds)>();

    string Fresh(string tool)
    {
        var target = Path.Combine(dir, "got-" + tool);
        if (Directory.Exists(target)) Directory.Delete(target, true);
        Directory.CreateDirectory(target);
        return target;
    }

    void Check(string tool, string target)
    {
        foreach (var name in names)
        {
            using var s = File.OpenRead(Path.Combine(target, name));
            if (Convert.ToHexString(MD5.HashData(s)) != digests[name]) throw new InvalidOperationException($"{tool}: {name} differs");
        }
    }

    var ourDir = Fresh("client");
    ClientRun.Download(baseUrl.TrimEnd('/'), names.Take(2).ToList(), sizes.Take(2).ToList(), ourDir, fps); // warm-up, not counted
    var frameSeconds = new List<double>();
    var frameWork = new List<double>();
    var list = Path.Combine(dir, "urls.txt");
    File.WriteAllLines(list, urls);
    for (int round = 0; round < rounds; round++)
    {
        // Ours.
        ourDir = Fresh("client");
        var ours = ClientRun.Download(baseUrl.TrimEnd('/'), names, sizes, ourDir, fps);
        Check("client", ourDir);
        results.Add(("client", ours.Seconds));
        frameSeconds.AddRange(ours.FrameSeconds);
        frameWork.AddRange(ours.FrameWorkSeconds);

        // curl, the same number of transfers at once.
        var curlDir = Fresh("curl");
        var curlArgs = new List<string> { "-s", "--no-progress-meter", "--fail", "--parallel", "--parallel-max", slots.ToString(CultureInfo.InvariantCulture) };
        foreach (var u in urls) curlArgs.AddRange(["-o", Path.Combine(curlDir, Path.GetFileName(u)), u]);
        results.Add(("curl", Time("curl", curlArgs)));
        Check("curl", curlDir);

        // aria2c with 6 connections and 6 pieces per file.
        var ariaDir = Fresh("aria2c");
        results.Add(("aria2c", Time("aria2c", ["-x", "6", "-s", "6", "-q", "--allow-overwrite=true", "--file-allocation=none",
            "-d", ariaDir, "-i", list])));
        Check("aria2c", ariaDir);
    }
    long peak = Process.GetCurrentProcess().PeakWorkingSet64;
    var median = results.GroupBy(r => r.Tool).ToDictionary(g => g.Key, g => Percentile(g.Select(r => r.Seconds).ToList(), 50));

    Console.WriteLine();
    Console.WriteLine("| tool | seconds | MB/s |");
    Console.WriteLine("|---|---|---|");
    foreach (var (tool, seconds) in median)
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {tool} | {seconds:F2} | {totalBytes / seconds / 1e6:F0} |"));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"client/aria2c throughput {median["aria2c"] / median["client"]:F2}x, client/curl {median["curl"] / median["client"]:F2}x (medians of {rounds} rounds)"));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"peak working set of the client process: {peak / 1e6:F0} MB"));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"frames: {frameSeconds.Count}, interval p50 {Percentile(frameSeconds, 50) * 1000:F1} ms, p99 {Percentile(frameSeconds, 99) * 1000:F1} ms, max {frameSeconds.Max() * 1000:F1} ms; " +
        $"work per frame p50 {Percentile(frameWork, 50) * 1000:F2} ms, p99 {Percentile(frameWork, 99) * 1000:F2} ms"));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"bytes per frame: {totalBytes * rounds / (double)frameSeconds.Count / 1e6:F1} MB on average"));
}
finally
{
    server.Kill();
}
return 0;

static double Time(string tool, IEnumerable<string> arguments)
{
    var watch = Stopwatch.StartNew();
    using var p = Process.Start(new ProcessStartInfo(tool, arguments))!;
    p.WaitForExit();
    if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} exited with {p.ExitCode}");
    return watch.Elapsed.TotalSeconds;
}

static double Percentile(List<double> values, double p)
{
    var sorted = values.Order().ToList();
    return sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Count) - 1, 0, sorted.Count - 1)];
}
