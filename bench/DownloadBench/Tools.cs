using System.Diagnostics;
using System.Globalization;

namespace DownloadBench;

/// <summary>The tools ours is compared with, each into a fresh folder of its own, timed from start to exit.</summary>
internal sealed class Tools(string dir, string baseUrl, IReadOnlyList<string> names, int slots, string? cacert)
{
    public string Fresh(string tool)
    {
        var target = Path.Combine(dir, "got-" + tool);
        if (Directory.Exists(target)) Directory.Delete(target, true);
        Directory.CreateDirectory(target);
        return target;
    }

    /// <summary>curl with as many transfers at once as ours; the list goes in a config file, as thousands of files would not fit a command line.</summary>
    public double Curl(out string target)
    {
        target = Fresh("curl");
        var config = Path.Combine(dir, "curl.cfg");
        using (var w = new StreamWriter(config))
            foreach (var name in names)
                w.Write($"url = \"{baseUrl}/{name}\"\noutput = \"{Path.Combine(target, name)}\"\n");
        var args = new List<string> { "-s", "--no-progress-meter", "--fail", "--parallel", "--parallel-max", slots.ToString(CultureInfo.InvariantCulture), "-K", config };
        if (cacert != null) args.AddRange(["--cacert", cacert]);
        return Time("curl", args);
    }

    /// <summary>aria2c with 6 connections and 6 pieces per file.</summary>
    public double Aria2c(out string target)
    {
        target = Fresh("aria2c");
        var list = Path.Combine(dir, "urls.txt");
        File.WriteAllLines(list, names.Select(n => baseUrl + "/" + n));
        var args = new List<string> { "-x", "6", "-s", "6", "-j", "6", "-q", "--allow-overwrite=true", "--file-allocation=none", "-d", target, "-i", list };
        if (cacert != null) args.Add("--ca-certificate=" + cacert);
        return Time("aria2c", args);
    }

    private static double Time(string tool, IEnumerable<string> arguments)
    {
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(new ProcessStartInfo(tool, arguments))!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} exited with {p.ExitCode}");
        return watch.Elapsed.TotalSeconds;
    }
}
