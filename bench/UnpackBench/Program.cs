using Launcher.Manifests;
using System.Diagnostics;
using ContentBuilder;
using Engine;
using Engine.Archives;

// Unpacking a 256 MiB big level of 2,000 files, built by the content builder, with the engine's extraction
// routine on a worker inside the engine's frame loop, against `unzip -o -q` on the same archive; and MD5 of a
// 256 MiB file with Util.md5file against `md5sum`. Rounds alternate between the two sides. Last, the launcher's
// digest check of a 256 MiB patch in the frame loop, with the frame intervals it leaves.
int rounds = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 3;
string root = args.Length > 1 ? args[1] : Path.Combine(Path.GetTempPath(), "unpack-bench");
const int Files = 2000;
const long Total = 256L * 1024 * 1024;
if (Directory.Exists(root)) Directory.Delete(root, true);
string src = Path.Combine(root, "src");
string tree = Path.Combine(root, "tree");

Console.WriteLine($"making {Files} files, {Total >> 20} MiB ...");
var random = new Random(1);
int each = (int)(Total / Files);
var data = new byte[each];
for (int i = 0; i < Files; i++)
{
    // Half random, half repeated text: compresses to about 55 %, like packed game assets.
    random.NextBytes(data.AsSpan(0, each / 2));
    for (int j = each / 2; j < each; j++) data[j] = (byte)"bundle data "[j % 12];
    string file = Path.Combine(src, "big", $"d{i % 20}", $"asset{i}.bundle");
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    File.WriteAllBytes(file, data);
}
File.WriteAllText(Path.Combine(src, "content.json"),
    """{"resourceVersion":3, "partSize":1073741824, "big":{"folder":"big"}}""");
var build = Stopwatch.StartNew();
ContentTreeWriter.Build(ContentDefinition.Load(Path.Combine(src, "content.json")), src, tree);
string zip = Path.Combine(tree, "3", "big.3.0.zip");
Console.WriteLine($"archive {new FileInfo(zip).Length >> 20} MiB built in {build.Elapsed.TotalSeconds:F1} s");

var ours = new List<double>();
var checkedRuns = new List<double>();
var theirs = new List<double>();
var levelManifest = Launcher.Manifests.ManifestJson.Read<GameConfig>(File.ReadAllText(Path.Combine(tree, "3", "version.json")));
var unpackFrames = new List<double>();
var unpackWork = new List<double>();
for (int r = 0; r < rounds; r++)
{
    string a = Path.Combine(root, "ours") + "/";
    string b = Path.Combine(root, "unzip");
    foreach (string d in new[] { a, b }) if (Directory.Exists(d)) Directory.Delete(d, true);

    var run = UnpackBench.UnpackRun.Unpack(zip, a, Path.Combine(root, "engine"));
    ours.Add(run.Seconds);
    unpackFrames.AddRange(run.FrameSeconds.Select(s => s * 1000));
    unpackWork.AddRange(run.WorkSeconds.Select(s => s * 1000));
    if (run.Outcome != ZipExtractResult.Success) throw new InvalidOperationException("extraction failed: " + run.Outcome);

    // The same through the update component, every file checked against the level's manifest as well.
    Directory.Delete(a, true);
    var check = UnpackBench.UnpackRun.Unpack(zip, a, Path.Combine(root, "engine"), levelManifest);
    if (check.Outcome != ZipExtractResult.Success) throw new InvalidOperationException("the checked extraction failed");
    checkedRuns.Add(check.Seconds);

    var watch = Stopwatch.StartNew();
    using (Process p = Process.Start("unzip", ["-o", "-q", zip, "-d", b])!) p.WaitForExit();
    theirs.Add(watch.Elapsed.TotalSeconds);
    Console.WriteLine($"round {r + 1}: ours {ours[^1]:F2} s, checked against the manifest {checkedRuns[^1]:F2} s, unzip {theirs[^1]:F2} s");
}
unpackFrames.Sort();
unpackWork.Sort();
double Median(List<double> x) => x.Order().ElementAt(x.Count / 2);
Console.WriteLine($"unpack median: ours {Median(ours):F2} s, unzip {Median(theirs):F2} s, " +
                  $"ratio (unzip time / ours) {Median(theirs) / Median(ours):F2}; " +
                  $"checked against the level's manifest (as the update component unpacks) {Median(checkedRuns):F2} s");
Console.WriteLine($"frames while unpacking: {unpackFrames.Count} at {Quality.TargetFrameRate} fps, " +
                  $"interval p50 {unpackFrames[unpackFrames.Count / 2]:F1} ms, p99 {unpackFrames[(int)(unpackFrames.Count * 0.99)]:F1} ms, " +
                  $"max {unpackFrames[^1]:F1} ms; work per frame p99 {unpackWork[(int)(unpackWork.Count * 0.99)]:F2} ms");
Console.WriteLine($"peak working set: {Process.GetCurrentProcess().PeakWorkingSet64 >> 20} MiB");

string big = Path.Combine(root, "big.bin");
using (var f = File.Create(big))
{
    var chunk = new byte[1 << 20];
    for (int i = 0; i < 256; i++)
    {
        random.NextBytes(chunk);
        f.Write(chunk);
    }
}
var md5Ours = new List<double>();
var md5Theirs = new List<double>();
for (int r = 0; r < rounds; r++)
{
    var watch = Stopwatch.StartNew();
    string digest = Util.md5file(big);
    md5Ours.Add(watch.Elapsed.TotalSeconds);
    watch.Restart();
    var info = new ProcessStartInfo("md5sum", [big]) { RedirectStandardOutput = true };
    using (Process p = Process.Start(info)!)
    {
        string line = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        md5Theirs.Add(watch.Elapsed.TotalSeconds);
        if (!line.StartsWith(digest, StringComparison.Ordinal)) throw new InvalidOperationException("digests differ");
    }
    Console.WriteLine($"md5 round {r + 1}: ours {md5Ours[^1]:F2} s, md5sum {md5Theirs[^1]:F2} s");
}
Console.WriteLine($"md5 median: ours {Median(md5Ours):F2} s, md5sum {Median(md5Theirs):F2} s, " +
                  $"ratio (md5sum time / ours) {Median(md5Theirs) / Median(md5Ours):F2}");
// The digest check of a 256 MiB patch in the frame loop on the real clock, at the launcher's frame rate: the
// launcher's check (on a worker), then for comparison the same digest on the main thread.
foreach (bool onMain in new[] { false, true })
{
    var intervals = new List<double>();
    var seconds = new List<double>();
    for (int r = 0; r < rounds; r++)
    {
        var run = UnpackBench.PatchCheckRun.Check(big, Path.Combine(root, "engine"), onMain);
        if (!run.Digest.Equals(Util.md5file(big), StringComparison.OrdinalIgnoreCase)) throw new InvalidOperationException("digests differ");
        intervals.AddRange(run.FrameSeconds.Select(s => s * 1000));
        seconds.Add(run.Seconds);
    }
    intervals.Sort();
    double period = 1000.0 / Quality.TargetFrameRate;
    Console.WriteLine($"patch check of 256 MiB {(onMain ? "on the main thread (for comparison)" : "as the launcher runs it (worker)")}: " +
                      $"median {Median(seconds):F2} s, {intervals.Count} frames at {Quality.TargetFrameRate} fps (period {period:F1} ms), " +
                      $"frame interval p50 {intervals[intervals.Count / 2]:F1} ms, p99 {intervals[(int)(intervals.Count * 0.99)]:F1} ms, " +
                      $"max {intervals[^1]:F1} ms ({intervals[^1] / period:F2} periods)");
}
Directory.Delete(root, true);
