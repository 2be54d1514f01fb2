using Launcher.Manifests;
using System.Diagnostics;
using ContentBuilder;

namespace Launcher.Tests.startup;

/// <summary>
/// A child process installs patches and is killed with SIGKILL at varied points of the unpacking and of the
/// manifest write; after each kill the data directory must hold a whole "version.json" whose versions and
/// file list match the files on disk, and a later run must complete the update. Other children rewrite the
/// large manifest over and over and die at a random moment, so that many kills land inside the file write
/// itself: a manifest written in place, not through a temporary file, is caught there.
/// </summary>
public sealed class UpdateCrashTests : IDisposable
{
    private const int Kc = 1;
    private const int Patches = 5;
    private const int Kills = 50;
    private const int RewriteKills = 20;
    // How long after its first rewrite began a rewriting child is killed at most: a few rewrites.
    private static readonly TimeSpan RewriteSpread = TimeSpan.FromMilliseconds(60);
    // How long after a manifest write was seen beginning a rewriting child is killed at most: about the
    // time writing the file's few MiB takes.
    private static readonly TimeSpan WriteSpread = TimeSpan.FromMilliseconds(3);
    // Independent data directories killed side by side, which keeps the run short.
    private const int Lanes = 5;
    private readonly string _root = Path.Combine(Path.GetTempPath(), "crash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    private string Tree => Path.Combine(_root, "tree");

    private string DataRoot(int lane) => Path.Combine(_root, "data" + lane);

    // The data directory of a phone: persistent path + the application name.
    private string DataPath(int lane) => Path.Combine(DataRoot(lane), AppConst.AppName.ToLowerInvariant());

    private void BuildTree()
    {
        string src = Path.Combine(_root, "src");
        var random = new Random(8);
        for (int n = 1; n <= Patches; n++)
        {
            for (int i = 0; i < 12; i++)
            {
                string file = Path.Combine(src, "low", $"{n}", $"p{n}", $"f{i}.bin");
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                var data = new byte[96 * 1024];
                random.NextBytes(data);
                File.WriteAllBytes(file, data);
            }
        }
        File.WriteAllText(Path.Combine(src, "content.json"), $$"""{"resourceVersion":{{Kc}}, "kc":{{Kc}}, "patches":"low"}""");
        ContentTreeWriter.Build(ContentDefinition.Load(Path.Combine(src, "content.json")), src, Tree);
    }

    /// <summary>The installed manifest before any patch, with many entries so that each rewrite takes a while.</summary>
    private void ResetData(int lane)
    {
        if (Directory.Exists(DataRoot(lane))) Directory.Delete(DataRoot(lane), recursive: true);
        Directory.CreateDirectory(DataPath(lane));
        var start = new GameConfig { bigVersion = Kc, lowVersion = 0, themd5 = "" };
        for (int i = 0; i < 20_000; i++)
            start.md5file.Add(new Md5File { name = $"base/{i}.bundle", size = i, md5 = "0123456789abcdef0123456789abcdef" });
        File.WriteAllText(Path.Combine(DataPath(lane), "version.json"), ManifestJson.Write(start));
    }

    private Process StartChild(int lane, bool rewrite = false)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "UpdateCrashChild.dll"), DataRoot(lane), Tree, $"{Kc}", $"{Patches}" })
            info.ArgumentList.Add(a);
        if (rewrite) info.ArgumentList.Add("rewrite");
        // A killed process leaves its runtime's files in the temp folder: here they go with the test's folder.
        info.Environment["TMPDIR"] = Directory.CreateDirectory(Path.Combine(_root, "tmp")).FullName;
        return Process.Start(info)!;
    }

    /// <summary>What a restart finds: a whole manifest whose every patch file is on disk with its digest.</summary>
    private int CheckRestart(int lane)
    {
        GameConfig installed = ManifestJson.Read<GameConfig>(File.ReadAllText(Path.Combine(DataPath(lane), "version.json")));
        Assert.InRange(installed.lowVersion, 0, Patches);
        var listed = installed.md5file.ToDictionary(e => e.name!, StringComparer.Ordinal);
        for (int n = 1; n <= Patches; n++)
        {
            GameConfig patch = ManifestJson.Read<GameConfig>(File.ReadAllText(Path.Combine(Tree, $"{Kc}", $"{Kc}.{n}.json")));
            foreach (Md5File e in patch.md5file)
            {
                if (n <= installed.lowVersion)
                {
                    Assert.Equal(e.md5, listed[e.name!].md5);
                    Assert.Equal(e.md5, Util.md5file(Path.Combine(DataPath(lane), e.name!)));
                }
                else
                {
                    Assert.False(listed.ContainsKey(e.name!), $"{e.name} is listed before patch {n} was installed");
                }
            }
        }
        return installed.lowVersion;
    }

    /// <summary>Ends a killed child and checks that it wrote no error.</summary>
    private static void Reap(Process child)
    {
        Assert.True(child.WaitForExit(60_000), "the child did not end");
        child.StandardOutput.ReadToEnd();
        string errors = child.StandardError.ReadToEnd();
        Assert.True(errors.Length == 0, errors);
    }

    /// <summary>
    /// Kills a rewriting child of one lane <paramref name="kills"/> times and checks the manifest after each
    /// kill. Every other kill falls at a random moment of the rewrites; the others wait until the data
    /// directory shows a manifest write beginning and then fall a random moment later, inside the write.
    /// </summary>
    private void KillRewrites(int lane, int kills)
    {
        ResetData(lane);
        var random = new Random(2112 + lane);
        using var writing = new ManualResetEventSlim();
        using var watcher = new FileSystemWatcher(DataPath(lane), "version.json*")
        {
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.Size | NotifyFilters.LastWrite,
        };
        watcher.Created += (_, _) => writing.Set();
        watcher.Changed += (_, _) => writing.Set();
        watcher.EnableRaisingEvents = true;
        for (int k = 0; k < kills; k++)
        {
            using Process child = StartChild(lane, rewrite: true);
            string? line;
            while ((line = child.StandardOutput.ReadLine()) != null && line[0] != 'r') { }
            Assert.True(line != null, "the child ended before it rewrote the manifest");
            TimeSpan spread = RewriteSpread;
            if (k % 2 == 1)
            {
                writing.Reset();
                Assert.True(writing.Wait(60_000), "the child never wrote the manifest");
                spread = WriteSpread;
            }
            // The child's own lines would only ever place the kill at the same point of its loop.
            var wait = Stopwatch.StartNew();
            long until = (long)(random.NextDouble() * spread.Ticks);
            while (wait.Elapsed.Ticks < until) Thread.SpinWait(64);
            child.Kill();
            Reap(child);
            Assert.Equal(Patches, CheckRestart(lane));
        }
    }

    /// <summary>Kills a child of one lane <paramref name="kills"/> times; returns the kinds of line each kill followed.</summary>
    private HashSet<char> KillRepeatedly(int lane, int kills)
    {
        ResetData(lane);
        var random = new Random(112 + lane);
        var killedAfter = new HashSet<char>();
        for (int run = 0, done = 0; done < kills; run++)
        {
            Assert.True(run < kills * 4, "the child finished too often to be killed");
            using Process child = StartChild(lane);
            // Half the runs die during a manifest write, the others after a random amount of unpacking.
            bool atWrite = random.Next(2) == 0;
            int wanted = random.Next(1, 30);
            string? line = null;
            for (int i = 0; (atWrite || i < wanted) && (line = child.StandardOutput.ReadLine()) != null; i++)
            {
                if (atWrite && line[0] == 'w') break;
            }
            if (line != null && line != "complete")
            {
                child.Kill();
                done++;
                killedAfter.Add(line[0]);
            }
            Reap(child);

            if (CheckRestart(lane) == Patches) ResetData(lane);
        }
        return killedAfter;
    }

    [Fact]
    public void A_kill_at_any_point_leaves_a_whole_manifest_that_matches_the_disk_and_a_restart_completes()
    {
        BuildTree();
        var killedAfter = new HashSet<char>[Lanes];
        Parallel.For(0, Lanes, lane =>
        {
            KillRewrites(lane, RewriteKills / Lanes);
            killedAfter[lane] = KillRepeatedly(lane, Kills / Lanes);
        });

        // Kills landed both while unpacking and around manifest writes.
        Assert.Contains('u', killedAfter.SelectMany(k => k));
        Assert.Contains('w', killedAfter.SelectMany(k => k));

        using (Process last = StartChild(0))
        {
            string output = last.StandardOutput.ReadToEnd();
            Assert.True(last.WaitForExit(60_000));
            Assert.Equal(0, last.ExitCode);
            Assert.EndsWith("complete", output.TrimEnd());
        }
        Assert.Equal(Patches, CheckRestart(0));
    }
}
