using Launcher.Manifests;
using Launcher.Archives;
using System.IO.Compression;
using System.Text;
using ArchiveTestSupport;
using Engine;

namespace Launcher.Tests.core;

public sealed class UnZipThreadTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "unzip-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log;
    private readonly FunctionManagerL _queue;
    private readonly List<string> _finished = [];
    private int _broken;

    public UnZipThreadTests()
    {
        // The engine has to be started first: the scene object for the queue and the target
        // directory, which comes from Util.DataPath, depend on it.
        EngineRuntime.Start(new RuntimeOptions { Platform = PlatformKind.Android, PersistentDataPath = _root });
        _log = new LogCapture();
        // Drops the manifests an earlier test may have set, because UnzipWithPath1 would use them
        // to skip entries.
        GameData._instance = null;
        _queue = new SceneObject("queue").AddComponent<FunctionManagerL>();
        Directory.CreateDirectory(Target);
    }

    public void Dispose()
    {
        _log.Dispose();
        try { Directory.Delete(_root, true); }
        catch (IOException) { }
    }

    /// <summary>The data directory, where the archives go in these tests.</summary>
    private static string Target => Util.DataPath;

    /// <summary>
    /// Builds an archive in memory. A null text makes an entry without content, as used for folders
    /// such as "a/".
    /// </summary>
    private static byte[] Zip(params (string Name, string? Text)[] entries)
    {
        using var buffer = new MemoryStream();
        // The inner block ends before the bytes are taken, because the archive's directory is
        // written only on disposal. The buffer is left open so that it can still be read.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text) in entries)
            {
                ZipArchiveEntry e = zip.CreateEntry(name);
                if (text == null) continue;
                using Stream s = e.Open();
                s.Write(Encoding.UTF8.GetBytes(text));
            }
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Null bytes make the worker read the file called name. The queue is assigned after
    /// construction, and without it no callback is posted.
    /// </summary>
    private UnZipThread Worker(byte[]? bytes, string name = "patch.zip", string? dir = null) =>
        new(name, bytes, dir ?? Target, n => _finished.Add(n), () => _broken++) { functionManager = _queue };

    /// <summary>
    /// One frame runs the callbacks waiting in the queue, on the thread that calls this.
    /// </summary>
    private void Drain() => EngineRuntime.RunFrame();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_folder_entry_and_a_file_below_it_are_extracted(bool byDirectory)
    {
        UnZipThread w = Worker(Zip(("a/", null), ("a/b.txt", "hello")));
        if (byDirectory) w.UnzipWithPath1(); else w.UnzipWithPath();

        Assert.Equal("hello", File.ReadAllText(Target + "a/b.txt"));
        // The file is already on disk at this point, but completion is not reported until a frame
        // has run.
        Assert.Empty(_finished);
        Drain();
        Assert.Equal(["patch.zip"], _finished);
        Assert.Equal(0, _broken);
        Assert.True(_log.Has(byDirectory ? "UnzipWithPath1" : "UnzipWithPath"));
    }

    [Fact]
    public void An_existing_file_is_replaced_whole()
    {
        File.WriteAllText(Target + "x.txt", "a much longer old content");
        // The new text is shorter than the old one, so writing over the file without truncating it
        // would leave the old tail behind.
        Worker(Zip(("x.txt", "new"))).UnzipWithPath();
        Assert.Equal("new", File.ReadAllText(Target + "x.txt"));
    }

    [Fact]
    public void An_entry_larger_than_one_chunk_is_written_completely()
    {
        // Two thousand numbers of five digits make 10,000 bytes with no repeated block, so a lost,
        // doubled or misplaced chunk changes the text.
        string big = string.Concat(Enumerable.Range(0, 2000).Select(i => i.ToString("D5")));
        Worker(Zip(("big.txt", big))).UnzipWithPath1();
        Assert.Equal(big, File.ReadAllText(Target + "big.txt"));
    }

    [Fact]
    public void An_empty_archive_reports_completion_at_once()
    {
        // With no entry to trigger a report, completion still has to be posted, or a caller
        // waiting for it would wait forever.
        Worker(Zip()).UnzipWithPath();
        Drain();
        Assert.Equal(["patch.zip"], _finished);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_file_where_a_folder_is_needed_fails_the_extraction(bool byDirectory)
    {
        // A file named "a" makes the folder for "a/b.txt" impossible. The bad entry is second of
        // three, so the test covers both an entry already handled and one still to come.
        File.WriteAllText(Target + "a", "a file, not a folder");
        UnZipThread w = Worker(Zip(("first.txt", "1"), ("a/b.txt", "x"), ("last.txt", "3")));
        if (byDirectory) w.UnzipWithPath1(); else w.UnzipWithPath();
        Drain();

        Assert.Equal(1, _broken);
        Assert.Empty(_finished);
        // A failed archive leaves nothing of itself, the entries before the failing one included.
        Assert.False(File.Exists(Target + "first.txt"));
        Assert.False(File.Exists(Target + "last.txt"));
        Assert.True(_log.Has("a/b.txt"));
    }

    [Theory]
    [InlineData("../evil.txt")]
    [InlineData("a/../../evil.txt")]
    [InlineData("..\\evil.txt")]
    [InlineData("/tmp/evil.txt")]
    [InlineData("C:/evil.txt")]
    [InlineData("C:evil.txt")]
    public void An_entry_that_would_land_outside_the_target_is_refused_like_a_failed_write(string entry)
    {
        // The paths climb, climb after a descent, use backslashes, or start at a root or a drive.
        // A harmless entry stands on each side of the bad one, and neither may remain, so one
        // refused entry fails the whole archive.
        UnZipThread w = Worker(Zip(("ok.txt", "fine"), (entry, "evil"), ("after.txt", "x")));
        w.UnzipWithPath();
        Drain();

        Assert.Equal(1, _broken);
        Assert.Empty(_finished);
        Assert.False(File.Exists(Target + "ok.txt"));
        Assert.False(File.Exists(Target + "after.txt"));
        Assert.False(File.Exists(Path.Combine(_root, "evil.txt")));
        Assert.False(File.Exists(Path.Combine(_root, "vumar", "..", "evil.txt")));
        // The path is shared by the whole machine, so a file that exists there counts only if it
        // has this archive's content.
        Assert.False(File.Exists("/tmp/evil.txt") && File.ReadAllText("/tmp/evil.txt") == "evil");
        Assert.True(_log.Has("outside"));
    }

    [Fact]
    public void An_entry_that_climbs_but_stays_inside_is_extracted()
    {
        // The path resolves to "b.txt" inside the target. What decides is where the entry ends up,
        // not whether its name contains two dots.
        Worker(Zip(("a/../b.txt", "in"))).UnzipWithPath();
        Assert.Equal("in", File.ReadAllText(Target + "b.txt"));
    }

    private static byte[] Damaged(string damage)
    {
        // The same 5000 bytes are packed once uncompressed and once compressed, because a wrong
        // size or checksum is noticed along different paths for the two.
        byte[] stored = ZipFixture.Build(("x.bin", ZipFixture.Pattern(5000), CompressionLevel.NoCompression));
        byte[] deflated = ZipFixture.Build(("x.bin", ZipFixture.Pattern(5000), CompressionLevel.Optimal));
        // The declared sizes, 4000 and 6000, lie on either side of the true 5000. The default arm
        // serves "truncated archive" and keeps only the first half, which cuts off the directory
        // at the end of the file.
        return damage switch
        {
            "size declared smaller" => ZipFixture.Declare(deflated, 0, 4000),
            "size declared larger" => ZipFixture.Declare(stored, 0, 6000),
            "bad CRC, stored" => ZipFixture.WrongCrc(stored, 0),
            "bad CRC, deflated" => ZipFixture.WrongCrc(deflated, 0),
            "broken compressed data" => ZipFixture.DamageEntry(deflated, 0),
            "damaged directory" => ZipFixture.DamageDirectory(deflated, 0),
            _ => deflated[..(deflated.Length / 2)],
        };
    }

    [Theory]
    [InlineData("size declared smaller", false)]
    [InlineData("size declared larger", true)]
    [InlineData("bad CRC, stored", false)]
    [InlineData("bad CRC, deflated", true)]
    [InlineData("broken compressed data", false)]
    [InlineData("damaged directory", true)]
    [InlineData("truncated archive", false)]
    [InlineData("truncated archive", true)]
    public void A_damaged_archive_fails_through_the_failure_callback_and_keeps_the_installed_copy(string damage, bool byDirectory)
    {
        File.WriteAllText(Target + "x.bin", "installed");
        // Construction must succeed even with damaged bytes; the damage is reported only by the
        // extraction, through the callback.
        UnZipThread w = Worker(Damaged(damage));

        if (byDirectory) w.UnzipWithPath1(); else w.UnzipWithPath();
        Drain();

        Assert.Equal(1, _broken);
        Assert.Empty(_finished);
        Assert.Equal("installed", File.ReadAllText(Target + "x.bin"));
        // The installed file is the only entry left, so no temporary or partly written file
        // remains beside it.
        Assert.Equal([Target + "x.bin"], Directory.EnumerateFileSystemEntries(Target));
        Assert.True(_log.Has("patch.zip"));
    }

    private static Md5File Record(string name, string md5, long size = 7) => new() { name = name, md5 = md5, size = size };

    /// <summary>
    /// An entry is skipped only if both manifests give the same md5 and the file exists. The
    /// comparison is case-sensitive, so "m1" against "M1" counts as changed and is extracted.
    /// </summary>
    [Theory]
    // installed md5, remote md5, installed file present, skipped?
    [InlineData("m1", "m1", true, true)]
    [InlineData("m1", "m1", false, false)]
    [InlineData("m1", "m2", true, false)]
    [InlineData("m1", "M1", true, false)]
    public void By_directory_an_entry_whose_installed_copy_is_current_is_skipped(string local, string remote, bool present, bool skipped)
    {
        GameData d = GameData.Instance;
        d.localGameConfig = new GameConfig { md5file = [Record("sub/x.txt", local)] };
        // The remote size, 99, differs from the installed 7 to show that the size plays no part in
        // the decision.
        d.remoteGameConfig = new GameConfig { md5file = [Record("sub/x.txt", remote, 99)] };
        Directory.CreateDirectory(Target + "sub");
        if (present) File.WriteAllText(Target + "sub/x.txt", "old");

        // "y.txt" is in neither manifest and is extracted in every case, so skipping one entry
        // does not end the run.
        Worker(Zip(("sub/x.txt", "newer"), ("y.txt", "y"))).UnzipWithPath1();
        Drain();

        Assert.Equal(skipped ? "old" : "newer", File.ReadAllText(Target + "sub/x.txt"));
        Assert.Equal("y", File.ReadAllText(Target + "y.txt"));
        // The logged line for a skipped entry holds its name, the 5 bytes of "newer" in the
        // archive, and the 7 from the installed record.
        Assert.Equal(skipped, _log.Has("sub/x.txt:5:7"));
        Assert.Equal(["patch.zip"], _finished);
    }

    [Fact]
    public void By_directory_an_installed_manifest_without_entries_or_a_missing_remote_one_extracts_everything()
    {
        File.WriteAllText(Target + "x.txt", "old");
        // The first half has an installed manifest without any file list, the second a list with
        // no remote manifest to compare against. Neither can prove a copy current, so the file is
        // overwritten both times.
        GameData.Instance.localGameConfig = new GameConfig();
        Worker(Zip(("x.txt", "new"))).UnzipWithPath1();
        Assert.Equal("new", File.ReadAllText(Target + "x.txt"));

        GameData.Instance.localGameConfig = new GameConfig { md5file = [Record("x.txt", "m")] };
        GameData.Instance.remoteGameConfig = null;
        Worker(Zip(("x.txt", "newest"))).UnzipWithPath1();
        Assert.Equal("newest", File.ReadAllText(Target + "x.txt"));
    }

    [Fact]
    public void Without_bytes_the_archive_is_read_from_the_file_of_its_name()
    {
        string file = Path.Combine(_root, "on-disk.zip");
        File.WriteAllBytes(file, Zip(("d.txt", "from disk")));
        Worker(null, file).UnzipWithPath();
        Drain();
        Assert.Equal("from disk", File.ReadAllText(Target + "d.txt"));
        // Completion reports the name exactly as it was passed in, which here is the full path.
        Assert.Equal([file], _finished);

        // A missing archive fails in the constructor, before any callback could be posted, so
        // callers have to handle this exception themselves.
        Assert.ThrowsAny<IOException>(() => Worker(null, Path.Combine(_root, "missing.zip")));
    }

    [Fact]
    public void Run_on_a_worker_the_callbacks_arrive_on_the_main_thread_at_the_next_frame()
    {
        int main = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        // Success records the thread's number as it is and failure records it negated, so one list
        // shows both the thread and the callback.
        var ok = new UnZipThread("ok.zip", Zip(("w.txt", "w")), Target, _ => threads.Add(Environment.CurrentManagedThreadId), null)
            { functionManager = _queue };
        File.WriteAllText(Target + "blocked", "file");
        var bad = new UnZipThread("bad.zip", Zip(("blocked/x.txt", "x")), Target, _ => { },
            () => threads.Add(-Environment.CurrentManagedThreadId)) { functionManager = _queue };

        Task.Run(() => { ok.UnzipWithPath(); bad.UnzipWithPath1(); }).GetAwaiter().GetResult();
        // Both extractions are over, but nothing may have been called on the worker thread.
        Assert.Empty(threads);

        Drain();
        // Both callbacks ran on the main thread. The failure comes first although its extraction
        // ran second, so callers cannot rely on callbacks arriving in the order of the work.
        Assert.Equal([-main, main], threads);
    }

    [Fact]
    public void Without_a_work_queue_nothing_is_posted_and_the_omission_is_logged()
    {
        // The queue is deliberately not assigned. Extraction itself does not need it, so the file
        // appears, but completion reaches nobody and only the log tells.
        var w = new UnZipThread("q.zip", Zip(("q.txt", "q")), Target, n => _finished.Add(n), () => _broken++);
        w.UnzipWithPath();
        Drain();
        Assert.Empty(_finished);
        Assert.True(File.Exists(Target + "q.txt"));
        Assert.True(_log.Has("no work queue"));
    }
}
