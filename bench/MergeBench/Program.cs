using BenchSupport;
using Launcher.Manifests;
using System.Diagnostics;
using System.Globalization;
using Engine;

// The manifest merge of an installed manifest of N entries with a fetched one of N entries, half of them installed
// names and half new, for N = 2,000, 20,000 and 200,000; each size on fresh manifests, the rounds interleaved.
// Timed: the merge alone (`HotUpdate.MergeEntries`) and the whole `finish_update` (merge, then "version.json"
// written, forced to the disk and renamed into place). Then the whole step of 200,000 as the pipeline runs it, on
// a worker inside the engine's frame loop at the launcher's frame rate, with the frame intervals it leaves. With
// "search" it also times, for comparison, the merge by list search it replaced (200,000 only in the first round,
// where it takes minutes; never beyond).
int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
bool search = args.Contains("search");
// "large" adds 2,000,000, where every size's entries are long out of the processor's caches.
int[] sizes = args.Contains("large") ? [2_000, 20_000, 200_000, 2_000_000] : [2_000, 20_000, 200_000];
string root = Path.Combine(Path.GetTempPath(), "merge-bench-" + Environment.ProcessId);
Directory.CreateDirectory(root);

static Md5File Entry(string name, int i) => new()
{
    name = name, md5 = (i * 2654435761u).ToString("x8", CultureInfo.InvariantCulture) + "0123456789abcdef01234567",
    size = 1000 + i, priority = i % 3, highver = 3, lowver = 1,
};

// Names as a big level holds them: folders and bundle files, compared in full by the merge.
static string Name(int i) => $"assets/d{i % 50}/bundle_{i:D7}.bundle";

HotUpdate Prepare(int n)
{
    EngineRuntime.Start(new RuntimeOptions { Clock = new RealClock(), PersistentDataPath = root });
    Directory.CreateDirectory(Util.DataPath);
    var hot = new SceneObject("update").AddComponent<HotUpdate>();
    hot.localGameConfig = new GameConfig { bigVersion = 3, middleVersion = 2, lowVersion = 7 };
    hot.remoteGameConfig = new GameConfig { bigVersion = 3, middleVersion = 2, lowVersion = 7 };
    for (int i = 0; i < n; i++) hot.localGameConfig.md5file.Add(Entry(Name(i), i));
    // Every other installed name, then as many new ones.
    for (int i = 0; i < n; i += 2) hot.remoteGameConfig.md5file.Add(Entry(Name(i), i + 1));
    for (int i = n; i < n + n / 2; i++) hot.remoteGameConfig.md5file.Add(Entry(Name(i), i));
    GC.Collect();
    return hot;
}

// The merge it replaced: the first installed entry of each fetched name found by a search of the list.
static void MergeBySearch(GameConfig local, List<Md5File> remote)
{
    foreach (Md5File r in remote)
    {
        Md5File? found = local.md5file.Find(l => string.Equals(l.name, r.name, StringComparison.Ordinal));
        if (found != null) (found.md5, found.size, found.lowver, found.priority, found.highver) = (r.md5, r.size, local.lowVersion, r.priority, local.bigVersion);
        else local.md5file.Add(r);
    }
}

double Time(Action a)
{
    var watch = Stopwatch.StartNew();
    a();
    return watch.Elapsed.TotalMilliseconds;
}

var merge = sizes.ToDictionary(n => n, _ => new List<double>());
var whole = sizes.ToDictionary(n => n, _ => new List<double>());
var bySearch = sizes.ToDictionary(n => n, _ => new List<double>());
long fileBytes = 0;
for (int r = 0; r < rounds; r++)
{
    foreach (int n in sizes)
    {
        HotUpdate hot = Prepare(n);
        merge[n].Add(Time(() => HotUpdate.MergeEntries(hot.localGameConfig!, hot.remoteGameConfig!.md5file)));
        if (hot.localGameConfig!.md5file.Count != n + n / 2) throw new InvalidOperationException("the merge lost entries");
        hot = Prepare(n);
        whole[n].Add(Time(hot.finish_update));
        if (n == 200_000) fileBytes = new FileInfo(Util.DataPath + "version.json").Length;
        if (!search || n > 200_000 || n == 200_000 && r > 0) continue;
        hot = Prepare(n);
        bySearch[n].Add(Time(() => MergeBySearch(hot.localGameConfig!, hot.remoteGameConfig!.md5file)));
    }
    Console.WriteLine($"round {r + 1}: merge " + string.Join(", ", sizes.Select(n => $"{n}: {merge[n][^1]:F2} ms")) +
                      "; finish_update " + string.Join(", ", sizes.Select(n => $"{n}: {whole[n][^1]:F1} ms")));
}

static double Median(List<double> x) => x.Order().ElementAt(x.Count / 2);
Console.WriteLine($"version.json after the merge of 200,000: {fileBytes / 1e6:F1} MB");
foreach (int n in sizes)
{
    string searched = bySearch[n].Count == 0 ? "" : $"; by list search {Median(bySearch[n]):F1} ms ({Median(bySearch[n]) / Median(bySearch[sizes[0]]):F0}x)";
    Console.WriteLine($"{n,7:N0} + {n,7:N0}: merge median {Median(merge[n]):F2} ms ({Median(merge[n]) / Median(merge[sizes[0]]):F0}x the first), " +
                      $"finish_update median {Median(whole[n]):F1} ms ({Median(whole[n]) / Median(whole[sizes[0]]):F1}x){searched}");
}

// In the frame loop: the whole step of 200,000 as the pipeline awaits it, with the frames going on.
var intervals = new List<double>();
var seconds = new List<double>();
for (int r = 0; r < rounds; r++)
{
    HotUpdate hot = Prepare(200_000);
    Util.set_fps(0);
    var frames = new FrameTimes();
    Task? step = null;
    var watch = new Stopwatch();
    async Task Step()
    {
        watch.Start();
        await hot.MergeOnWorker();
        watch.Stop();
    }
    EngineRuntime.Post(() => step = Step());
    int after = 0;
    EngineRuntime.Run(frames, () => step is not { IsCompleted: true } || after++ < 2);
    step!.GetAwaiter().GetResult();
    intervals.AddRange(frames.Intervals.Select(s => s * 1000));
    seconds.Add(watch.Elapsed.TotalMilliseconds);
}
intervals.Sort();
double period = 1000.0 / Quality.TargetFrameRate;
Console.WriteLine($"200,000 on a worker in the frame loop: median {Median(seconds):F0} ms, {intervals.Count} frames at " +
                  $"{Quality.TargetFrameRate} fps, interval p50 {intervals[intervals.Count / 2]:F1} ms, " +
                  $"p99 {intervals[(int)(intervals.Count * 0.99)]:F1} ms, max {intervals[^1]:F1} ms ({intervals[^1] / period:F2} periods)");
Directory.Delete(root, true);
