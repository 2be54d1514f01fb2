using Launcher.Manifests;
using System.Collections.Concurrent;
using System.Diagnostics;
using BundleBuilder;
using ContentBuilder;
using ContentServing;
using Xunit.Abstractions;

namespace Launcher.Tests.startup;

/// <summary>
/// Whole starts of the client, each in a process of its own against the content server, killed with SIGKILL
/// at random moments of a fresh install (big level, middle level, patches, game module) and of a later patch
/// update. After each kill one more start must hand over to the game without a question, and leave the data
/// directory exactly as a start that was never interrupted leaves it: the same files with the same digests
/// and the same "version.json".
/// </summary>
public sealed class CrashConvergenceTests(ITestOutputHelper output) : IAsyncLifetime
{
    private const int Kills = 50;
    // Independent devices killed side by side, which keeps the run short.
    private const int Lanes = 5;
    private const string SeedVariable = "LAUNCH_CRASH_SEED";

    private readonly string _root = Directory.CreateTempSubdirectory("converge-").FullName;
    private ContentServer _server = null!;

    /// <summary>
    /// One start to kill: the fresh install against the tree of patches 2 and 3 from an empty device, or the patch
    /// update to patch 5 from the device that fresh install left.
    /// </summary>
    private sealed record Stage(string Name, string ChannelPath, Stage? After)
    {
        public Reference Uninterrupted { get; set; } = null!;
    }

    /// <summary>What an uninterrupted start leaves and when its marker lines came.</summary>
    private sealed record Reference(string Persistent, Snapshot Data, IReadOnlyList<(string Line, TimeSpan At)> Markers);

    /// <summary>Every file of a data directory with its digest, the per-start logs left out, and the manifest.</summary>
    private sealed record Snapshot(SortedDictionary<string, string> Files, string Manifest);

    /// <summary>A kill after the marker line number <paramref name="Anchor"/>, a fraction of the way to the next one.</summary>
    private sealed record Trial(int Number, Stage Stage, int Anchor, double Fraction);

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Served);
        _server = await ContentServer.StartAsync(Served);
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    private string Served => Path.Combine(_root, "served");

    private string BaseUrl => _server.BaseAddress.ToString();

    private static string DataDir(string persistent) => Path.Combine(persistent, AppConst.AppName.ToLowerInvariant());

    /// <summary>
    /// The game module with its scene and a few hundred KiB of other files as the big level in parts of 1 MiB, a
    /// middle level that overrides one of them, and patches that each bring a file of their own and replace one
    /// shared file. Tree "a" ends at patch 3, tree "b" at patch 5.
    /// </summary>
    private void BuildTrees()
    {
        string src = Path.Combine(_root, "src");
        BundleSetWriter.Build(GameModulePacker.Bundles(GameModuleFixture.Module("gamecode"), GameModuleFixture.Scene("game_main")),
            Path.Combine(src, "big"));
        var random = new Random(12);
        void Noise(string relative, int length)
        {
            string path = Path.Combine(src, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var bytes = new byte[length];
            random.NextBytes(bytes);
            File.WriteAllBytes(path, bytes);
        }
        for (int i = 0; i < 6; i++) Noise($"big/data/b{i}.bin", 256 * 1024);
        Noise("middle/data/b0.bin", 128 * 1024);
        for (int i = 0; i < 3; i++) Noise($"middle/data/m{i}.bin", 128 * 1024);
        for (int n = 2; n <= 5; n++)
        {
            Noise($"patches-b/{n}/data/p{n}.bin", 192 * 1024);
            Noise($"patches-b/{n}/data/shared.bin", 64 * 1024);
            if (n > 3) continue;
            foreach (string name in new[] { $"p{n}.bin", "shared.bin" })
            {
                Directory.CreateDirectory(Path.Combine(src, $"patches-a/{n}/data"));
                File.Copy(Path.Combine(src, $"patches-b/{n}/data/{name}"), Path.Combine(src, $"patches-a/{n}/data/{name}"));
            }
        }
        foreach (string tree in new[] { "a", "b" })
        {
            var def = new ContentDefinition
            {
                ResourceVersion = DemoContent.ResourceVersion,
                Kc = DemoContent.ResourceVersion,
                ResUrl = _server.UrlOf(tree),
                PartSize = 1024 * 1024,
                Big = new LevelDefinition(DemoContent.ResourceVersion, "big", MiddleVersion: 1, LowVersion: 1),
                Middle = new LevelDefinition(2, "middle", MiddleVersion: 0, LowVersion: 1),
                Patches = "patches-" + tree,
                Channels = [new() { ["channelid"] = LaunchFixture.ChannelId, ["name"] = "demo" }],
            };
            ContentTreeWriter.Build(def, src, Path.Combine(Served, tree));
            File.WriteAllText(Path.Combine(Served, tree, NoticeDefinition.DefaultFile), "{language}{en}\r\nHello\r\n");
        }
    }

    private static bool IsMarker(string line) => line == "start" || line.StartsWith("e ", StringComparison.Ordinal) || line == "handover";

    private static Snapshot Take(string persistent)
    {
        string data = DataDir(persistent);
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (string file in Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(data, file).Replace('\\', '/');
            if (relative.StartsWith("Log/", StringComparison.Ordinal)) continue;
            files[relative] = Util.md5file(file);
        }
        // As its readers see it: a digest written as null reads as "", like one written as "".
        string manifest = Path.Combine(data, "version.json");
        return new Snapshot(files, File.Exists(manifest) ? ManifestJson.Write(ManifestJson.Read<GameConfig>(File.ReadAllText(manifest))) : "");
    }

    /// <summary>What differs between two data directories, or "" when they are the same.</summary>
    private static string Compare(Snapshot expected, Snapshot actual)
    {
        var lines = new List<string>();
        foreach (var (name, md5) in expected.Files)
        {
            if (!actual.Files.TryGetValue(name, out string? got)) lines.Add("missing " + name);
            else if (got != md5 && name != "version.json") lines.Add("different content " + name);
        }
        lines.AddRange(actual.Files.Keys.Where(n => !expected.Files.ContainsKey(n)).Select(n => "extra " + n));
        if (expected.Manifest != actual.Manifest)
        {
            GameConfig e = ManifestJson.Read<GameConfig>(expected.Manifest);
            string got = actual.Manifest.Length == 0 ? "none" : Dotted(ManifestJson.Read<GameConfig>(actual.Manifest));
            string[] want = expected.Manifest.Split('\n'), have = actual.Manifest.Split('\n');
            int at = Enumerable.Range(0, Math.Min(want.Length, have.Length)).FirstOrDefault(i => want[i] != have[i], -1);
            string first = at < 0 ? "" : $", first at line {at + 1}: {have[at].Trim()} against {want[at].Trim()}";
            lines.Add($"version.json differs: {got} against {Dotted(e)}{first}");
        }
        return string.Join("; ", lines);
    }

    private static string Dotted(GameConfig c) => $"{c.bigVersion}.{c.middleVersion}.{c.lowVersion}, {c.md5file.Count} files";

    private static void CopyDirectory(string from, string to)
    {
        foreach (string dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    /// <summary>Sets up a device at <paramref name="device"/> as <paramref name="stage"/> starts from.</summary>
    private static void Prepare(string device, Stage stage)
    {
        if (Directory.Exists(device)) Directory.Delete(device, recursive: true);
        Directory.CreateDirectory(device);
        if (stage.After != null) CopyDirectory(stage.After.Uninterrupted.Persistent, Path.Combine(device, "persistent"));
    }

    private Reference RunUninterrupted(Stage stage)
    {
        string device = Path.Combine(_root, "reference-" + stage.Name);
        Prepare(device, stage);
        using var child = new LaunchChildProcess(device, BaseUrl, stage.ChannelPath);
        var markers = new List<(string, TimeSpan)>();
        while (child.Next() is var (line, at))
        {
            if (IsMarker(line)) markers.Add((line, at));
        }
        Assert.True(child.WaitForExit() == 0, "the uninterrupted start did not hand over:\n" + child.Tail());
        Assert.Equal("handover", markers[^1].Item1);
        return new Reference(Path.Combine(device, "persistent"), Take(Path.Combine(device, "persistent")), markers);
    }

    /// <summary>Why a restart did not end like an uninterrupted start: its exit, its question or failed step, and its log's complaints.</summary>
    private static string Diagnose(LaunchChildProcess child, int exit)
    {
        IEnumerable<string> telling = child.Lines.Where(l =>
            l.StartsWith("failed ", StringComparison.Ordinal) || l.StartsWith("dialog ", StringComparison.Ordinal)
            || l.StartsWith("stderr ", StringComparison.Ordinal)
            || l.Contains("fail", StringComparison.OrdinalIgnoreCase) || l.Contains("exception", StringComparison.OrdinalIgnoreCase)
            || l.Contains("error", StringComparison.OrdinalIgnoreCase));
        return $"exit {exit}; " + string.Join(" | ", telling.Take(12));
    }

    /// <summary>Runs one trial on the device of a lane; returns what went wrong, or null.</summary>
    private string? Run(Trial trial, string device, ConcurrentBag<string> landed)
    {
        Stage stage = trial.Stage;
        IReadOnlyList<(string Line, TimeSpan At)> markers = stage.Uninterrupted.Markers;
        TimeSpan gap = markers[trial.Anchor + 1].At - markers[trial.Anchor].At;
        var delay = TimeSpan.FromTicks((long)(gap.Ticks * trial.Fraction));
        string where = $"trial {trial.Number} ({stage.Name}): {delay.TotalMilliseconds:0} ms after marker {trial.Anchor} \"{markers[trial.Anchor].Line}\"";

        Prepare(device, stage);
        using (var child = new LaunchChildProcess(device, BaseUrl, stage.ChannelPath))
        {
            int seen = -1;
            while (seen < trial.Anchor && child.Next() is var (line, _))
            {
                if (IsMarker(line)) seen++;
            }
            if (seen < trial.Anchor) return where + ": the start ended before the kill: " + Diagnose(child, child.WaitForExit());
            var wait = Stopwatch.StartNew();
            while (wait.Elapsed < delay) Thread.SpinWait(64);
            child.Kill();
            child.WaitForExit();
            landed.Add(child.Lines.LastOrDefault(IsMarker) ?? "");
            string last = child.Lines.LastOrDefault() ?? "";
            where += $", killed after \"{(last.Length > 120 ? last[..120] + "..." : last)}\"";
        }

        using var restart = new LaunchChildProcess(device, BaseUrl, stage.ChannelPath);
        int exit = restart.WaitForExit();
        if (exit != 0 || !restart.Lines.Contains("handover"))
            return where + ": the restart did not hand over: " + Diagnose(restart, exit);
        string differs = Compare(stage.Uninterrupted.Data, Take(Path.Combine(device, "persistent")));
        return differs.Length == 0 ? null : where + ": the restart left another data directory: " + differs;
    }

    [Fact]
    public void A_start_killed_at_any_moment_is_finished_by_the_next_one_exactly_as_an_uninterrupted_start()
    {
        int seed = int.TryParse(Environment.GetEnvironmentVariable(SeedVariable), out int s) ? s : Environment.TickCount;
        output.WriteLine($"seed {seed} (set {SeedVariable} to draw the same kill points again; the moment each kill lands still varies with timing)");
        BuildTrees();
        var fresh = new Stage("fresh install", "a", After: null);
        var update = new Stage("patch update", "b", After: fresh);
        fresh.Uninterrupted = RunUninterrupted(fresh);
        update.Uninterrupted = RunUninterrupted(update);
        Assert.Contains("data/m0.bin", fresh.Uninterrupted.Data.Files.Keys);
        Assert.Contains("data/p5.bin", update.Uninterrupted.Data.Files.Keys);

        // Every gap between two marker lines of either start gets kills in turn, each at a random point of it.
        var random = new Random(seed);
        var anchors = new[] { fresh, update }
            .SelectMany(stage => Enumerable.Range(0, stage.Uninterrupted.Markers.Count - 1).Select(a => (stage, a))).ToList();
        var trials = new ConcurrentQueue<Trial>();
        for (int n = 0; n < Kills;)
        {
            foreach (var (stage, anchor) in anchors.OrderBy(_ => random.Next()).ToList())
            {
                if (n < Kills) trials.Enqueue(new Trial(n++, stage, anchor, random.NextDouble()));
            }
        }

        var failures = new ConcurrentBag<string>();
        var landed = new ConcurrentBag<string>();
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
        {
            string device = Path.Combine(_root, "lane" + lane);
            while (trials.TryDequeue(out Trial? trial))
            {
                try
                {
                    if (Run(trial, device, landed) is { } failure) failures.Add(failure);
                }
                catch (TimeoutException e)
                {
                    failures.Add($"trial {trial.Number} ({trial.Stage.Name}): {e.Message}");
                }
            }
        });

        foreach (var group in landed.GroupBy(l => l).OrderBy(g => g.Key)) output.WriteLine($"killed after \"{group.Key}\": {group.Count()}");
        foreach (string failure in failures.OrderBy(f => f)) output.WriteLine(failure);
        Assert.True(failures.IsEmpty, $"seed {seed}: {failures.Count} of {Kills} kills did not converge:\n" + string.Join("\n", failures.OrderBy(f => f)));
    }
}
