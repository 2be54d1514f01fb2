/*
 * Exercises `DownLoadManager.Instance` end to end: batches run over HTTP against a local content
 * server, and the tests check the bytes on disk, the server's request log, the reported progress
 * and the dialogs. A typical test writes random content with Serve, may preset a partial file with
 * OnDisk, starts the batch with Begin and pumps engine frames until the task ends. Begin runs one
 * frame itself, so faults, replaced hooks such as `_openFile` and files on disk must be in place
 * before it. Tests then either call Finish or advance the clock by hand to make the stall rule
 * act.
 */
using Launcher.Manifests;
using Launcher.Download;
using System.Security.Cryptography;
using ContentServing;
using Engine;
using Launcher.Tests.core;

namespace Launcher.Tests.startup;

/// <summary>
/// Ranged batch downloads against the real content server into a data directory in a temp folder. The engine
/// clock stands still unless a test moves it, so speed and the stall rule act only when a test asks for them.
/// </summary>
public sealed class BatchDownloadTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// folder, holding both the served files and the data directory.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("batch-").FullName;
    private readonly ManualClock _clock = new();
    private readonly root_guil _gui;
    /// <summary>
    /// Progress reports in the order they came: the first shows what was counted before any
    /// download, the last the state at the end.
    /// </summary>
    private readonly List<(long Done, long Total, float Speed)> _progress = new();
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits after the constructor and before the test body,
    /// so a test does not see the null.
    /// </summary>
    private ContentServer _server = null!;

    public BatchDownloadTests()
    {
        // Serve writes into this folder without creating it, so it has to exist before a test
        // runs.
        Directory.CreateDirectory(Served);
        LauncherScene.Start(PlatformKind.Android, clock: _clock, dataPath: Path.Combine(_root, "data"));
        _gui = LauncherScene.AddDialog();
    }

    private string Served => Path.Combine(_root, "served");

    /// <summary>
    /// The trailing slash lets a file name be appended directly. The path is read again on each
    /// use, so it follows the data path the constructor set.
    /// </summary>
    private static string Store => Util.DownLoadPath + "/";

    /// <summary>
    /// The slash at the end is trimmed because the tests join names with "/" + name and compare
    /// whole URLs in log lines.
    /// </summary>
    private string BaseUrl => _server.BaseAddress.ToString().TrimEnd('/');

    private static DownLoadManager Manager => DownLoadManager.Instance;

    public async Task InitializeAsync() => _server = await ContentServer.StartAsync(Served);

    public async Task DisposeAsync()
    {
        // The server stops before its folder is deleted. The engine restart with default options
        // in between replaces the one that was started with this test's clock and data path.
        await _server.DisposeAsync();
        EngineRuntime.Start(new RuntimeOptions());
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// The same seed and length give the same bytes in every run. Files that share a batch get
    /// different seeds where a mix-up of their contents should show in the MD5.
    /// </summary>
    private byte[] Serve(string name, int length, int seed = 1)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        File.WriteAllBytes(Path.Combine(Served, name), bytes);
        return bytes;
    }

    private static void OnDisk(string name, ReadOnlySpan<byte> bytes)
    {
        // A test may preset a file before any batch has made the folder; creating an existing
        // folder does nothing.
        Directory.CreateDirectory(Store);
        File.WriteAllBytes(Store + name, bytes.ToArray());
    }

    /// <summary>
    /// A missing file counts as 0 bytes, so a wait can poll the length before the part has been
    /// created.
    /// </summary>
    private static long Length(string name) => File.Exists(Store + name) ? new FileInfo(Store + name).Length : 0;

    private static string Md5(byte[] bytes) => Convert.ToHexString(MD5.HashData(bytes));

    private static string Md5OnDisk(string name) => Convert.ToHexString(MD5.HashData(File.ReadAllBytes(Store + name)));

    private static StreamConfig Batch(params (string Name, long Size)[] files)
    {
        // The record's own size is deliberately unlike the sum of its files, so a progress total
        // taken from it would be noticed: one file of 1000 bytes must report 1000, not 1.
        var config = new StreamConfig { size = 1 };
        foreach (var (name, size) in files) config.md5file.Add(new Md5File { name = name, size = size });
        return config;
    }

    /// <summary>
    /// A snapshot of the log at this moment, without HEAD requests. An answer already read by the
    /// client may still be absent, so assertions on counts go through the overload that waits.
    /// </summary>
    private List<ServedRequest> Gets(string name) =>
        _server.Requests.Where(r => r.Method == "GET" && r.PathAndQuery == "/" + name).ToList();

    /// <summary>
    /// The GETs of <paramref name="name"/> once at least <paramref name="count"/> are in the server's log: it
    /// notes a request after its answer went out, so a client can have read an answer before it is logged.
    /// </summary>
    private List<ServedRequest> Gets(string name, int count)
    {
        // Waits for at least the count, not exactly it. The caller still asserts the number on the
        // returned list, which shows an extra request if it is logged by then.
        FramePump.UntilOffThread(() => Gets(name).Count >= count);
        return Gets(name);
    }

    /// <summary>
    /// Waits until a GET of <paramref name="name"/> with <paramref name="range"/> is in the server's log. The log
    /// is in the order answers finished, and an aborted attempt can finish after the one that resumed it, so
    /// "the last request" is not the resumed one.
    /// </summary>
    private void AssertResumedWith(string name, string range)
    {
        FramePump.UntilOffThread(() => Gets(name).Any(r => r.Range == range));
        Assert.Contains(range, Gets(name).Select(r => r.Range));
    }

    /// <summary>Starts <paramref name="work"/> inside the next frame, as the update pipeline runs, and runs that frame.</summary>
    private static Task Begin(Func<Task> work)
    {
        // Filled in by the posted action while RunFrame runs, so it is set on return. By then the
        // work has gone as far as it can without waiting, and a test can inspect its first pass
        // directly.
        Task? task = null;
        EngineRuntime.Post(() => task = work());
        EngineRuntime.RunFrame();
        return task!;
    }

    /// <summary>
    /// Sends every progress report to `_progress`, which the assertions read afterwards.
    /// </summary>
    private Task Begin(StreamConfig batch) =>
        Begin(() => Manager.DownLoad(batch, BaseUrl, (done, total, speed) => _progress.Add((done, total, speed))));

    /// <summary>
    /// Moves the engine clock a second per frame while the batch's first attempt runs and
    /// <paramref name="stuck"/> holds: the stall rule can then end that attempt, and later attempts, run on a
    /// still clock, cannot stall merely because frames come faster than loopback bytes.
    /// </summary>
    private Action AdvanceWhileFirstAttempt(Func<bool> stuck)
    {
        // The first entry object stands for the attempt, because a later attempt has other
        // entries. This must therefore be called after Begin, when the list is filled; once the
        // list is empty or starts with another object, the returned action does nothing.
        var first = Manager._downLoads[0];
        return () =>
        {
            if (Manager._downLoads.Count > 0 && Manager._downLoads[0] == first && stuck()) _clock.Advance(1);
        };
    }

    /// <summary>
    /// For batches that can end on a still clock. GetResult throws the batch's own exception rather
    /// than an AggregateException, so an unexpected failure shows its real cause.
    /// </summary>
    private static void Finish(Task batch)
    {
        FramePump.UntilOffThread(() => batch.IsCompleted);
        batch.GetAwaiter().GetResult();
    }

    [Fact]
    public void Eight_files_start_six_requests_and_the_seventh_starts_when_one_completes()
    {
        var files = Enumerable.Range(0, 8).Select(i => ($"part{i}.bin", Serve($"part{i}.bin", 20_000, seed: i))).ToList();
        // The first seven parts but the third hang after their first bytes, so only the third can free a slot.
        foreach (var (name, _) in files.Take(7).Where(f => f.Item1 != "part2.bin"))
            _server.Faults.Set(name, Fault.StallFor(TimeSpan.FromSeconds(30), afterBytes: 1000), times: 1);

        // All eight entries exist after this one frame, but only those with a free slot have a
        // request.
        Task batch = Begin(Batch(files.Select(f => (f.Item1, 20_000L)).ToArray()));

        var entries = Manager._downLoads;
        // Slots are given out in list order: entries 0 to 5 take the six, while 6 and 7 wait with
        // a null request.
        Assert.Equal(new[] { true, true, true, true, true, true, false, false }, entries.Select(e => e.webRequest != null));
        // Part 2 is the only one of the first six that can finish, so the request of entry 6 must
        // have taken its slot.
        FramePump.UntilOffThread(() => entries[6].webRequest != null);
        Assert.Equal(20_000, Length("part2.bin"));
        // Part 6 hangs as well, so no second slot comes free and entry 7 goes on waiting.
        Assert.Null(entries[7].webRequest);
        Assert.False(batch.IsCompleted);

        // The hanging parts end their attempt by the stall rule once each has taken its fault; the next
        // attempt resumes each of them.
        FramePump.UntilOffThread(() => batch.IsCompleted,
            eachFrame: AdvanceWhileFirstAttempt(() => files.Take(7).All(f => Length(f.Item1) == (f.Item1 == "part2.bin" ? 20_000 : 1000))));
        batch.GetAwaiter().GetResult();
        foreach (var (name, bytes) in files) Assert.Equal(Md5(bytes), Md5OnDisk(name));
        // Part 0 kept its first 1000 bytes, so the new range starts at 1000. The range ends in the
        // file size, one past the last byte's index, which HTTP lets a server cut to the end of
        // the file.
        AssertResumedWith("part0.bin", "bytes=1000-20000");
        // Part 2 was complete before the attempt ended, so the next attempt does not ask for it
        // again.
        Assert.Single(Gets("part2.bin", 1));
    }

    [Theory]
    [InlineData(0, 0)] // no files at all
    [InlineData(1000, 1000)] // complete
    [InlineData(1500, 1000)] // longer than its size
    public void A_batch_whose_files_are_complete_makes_no_request_and_ends_in_its_first_pass(int onDisk, int size)
    {
        // A size of 0 stands for the batch without files; the other rows replace this record.
        var config = Batch();
        if (size > 0)
        {
            Serve("a.bin", size);
            OnDisk("a.bin", new byte[onDisk]);
            config = Batch(("a.bin", size));
        }

        Task batch = Begin(config);

        // No frames are pumped after Begin: the task has to be finished within the one frame that
        // started it.
        Assert.True(batch.IsCompletedSuccessfully);
        Assert.Empty(_server.Requests);
        // Exactly one report, at speed 0. The bytes done are not capped at the total: the third
        // row reports 1500 of 1000.
        Assert.Equal(new[] { ((long)onDisk, (long)size, 0f) }, _progress);
        // The preset bytes are zeros while the served ones are random, so a renewed download or a
        // cut to the listed size would show here.
        if (size > 0) Assert.Equal(new byte[onDisk], File.ReadAllBytes(Store + "a.bin"));
    }

    [Fact]
    public void On_mobile_data_a_complete_batch_still_asks_consent_for_zero_megabytes()
    {
        // Set before the batch starts. On this kind of network the question comes even when
        // nothing is left to fetch, so the batch cannot end in its first pass.
        Platform.Reachability = NetworkReachability.ViaCarrierDataNetwork;
        Serve("a.bin", 1000);
        OnDisk("a.bin", new byte[1000]);

        Task batch = Begin(Batch(("a.bin", 1000)));

        FramePump.Until(() => _gui.tishi_dialog_box!.ActiveSelf);
        Assert.Equal("Download 0 MB over mobile data?", _gui.tishi_dialog_box!.GetComponent<tishi_box>()!.text!.Text);
        Assert.False(batch.IsCompleted);
        // The batch stays pending until the dialog is answered; this click lets it go on and
        // finish without a request.
        LauncherScene.Click(_gui, "queding");
        FramePump.Until(() => batch.IsCompleted);
        Assert.True(batch.IsCompletedSuccessfully);
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void A_partial_file_resumes_from_its_length_and_progress_counts_the_bytes_on_disk()
    {
        byte[] served = Serve("a.bin", 1000);
        // The preset bytes are a true prefix of the served file, so appending the answer at offset
        // 400 reproduces the served MD5.
        OnDisk("a.bin", served.AsSpan(0, 400));

        Finish(Begin(Batch(("a.bin", 1000))));

        Assert.Equal("bytes=400-1000", Assert.Single(Gets("a.bin", 1)).Range);
        Assert.Equal(Md5(served), Md5OnDisk("a.bin"));
        // The total is the entries' sizes, not the batch record's own size field.
        Assert.Equal((400L, 1000L), (_progress[0].Done, _progress[0].Total));
        Assert.Equal((1000L, 1000L), (_progress[^1].Done, _progress[^1].Total));
    }

    [Fact]
    public void Download_by_name_asks_the_length_at_the_url_the_range_request_uses()
    {
        byte[] served = Serve("patch.zip", 3000);

        // This overload gets a name but no size, so a HEAD request has to supply the length first.
        // That length, 3000, then becomes the progress total.
        Finish(Begin(() => Manager.DownLoad(BaseUrl, "patch.zip", (done, total, speed) => _progress.Add((done, total, speed)))));

        // Waits for the GET to be logged, since the next assertion compares the whole log.
        Gets("patch.zip", 1);
        Assert.Equal(new[] { ("HEAD", "/patch.zip"), ("GET", "/patch.zip") },
            _server.Requests.Select(r => (r.Method, r.PathAndQuery)));
        Assert.Equal(Md5(served), Md5OnDisk("patch.zip"));
        Assert.Equal(3000, _progress[^1].Total);
    }

    [Fact]
    public void Speed_is_measured_over_half_seconds_and_five_seconds_at_zero_end_the_attempt()
    {
        // Of 10,000 bytes 1000 are on disk. The first answer stops after 4000 more, which leaves
        // the file at 5000 with its request done but the part incomplete.
        byte[] served = Serve("a.bin", 10_000);
        OnDisk("a.bin", served.AsSpan(0, 1000));
        _server.Faults.Set("a.bin", Fault.TruncateAfter(4000), times: 1);

        Task batch = Begin(Batch(("a.bin", 10_000)));
        var first = Manager._downLoads[0].webRequest!;
        FramePump.UntilOffThread(() => first.IsDone && Length("a.bin") == 5000);

        // A short success keeps its slot: nothing more is asked for in this attempt.
        for (int i = 0; i < 5; i++) EngineRuntime.RunFrame();
        // The clock has not moved during these frames, so no stall time has added up and the entry
        // still holds its finished request.
        Assert.Same(first, Manager._downLoads[0].webRequest);

        _clock.Advance(0.5);
        EngineRuntime.RunFrame();
        Assert.Equal(8000f, _progress[^1].Speed); // 4000 bytes in 0.5 s

        // Speed 0 from the next window on; the attempt ends once 5 s of such frames add up.
        for (int i = 0; i < 4; i++)
        {
            // The earlier half second does not count towards the stall, because its speed was
            // 8000. These four frames add up to 4 s, one short of the limit.
            _clock.Advance(1);
            EngineRuntime.RunFrame();
            Assert.Equal(0f, _progress[^1].Speed);
        }
        Assert.Same(first, Manager._downLoads[0].webRequest);
        // The fifth second at speed 0 reaches the limit, and within the same frame the entry at
        // index 0 no longer holds the first request.
        _clock.Advance(1);
        EngineRuntime.RunFrame();
        Assert.NotSame(first, Manager._downLoads[0].webRequest);
        Finish(batch);

        AssertResumedWith("a.bin", "bytes=5000-10000");
        Assert.Equal(Md5(served), Md5OnDisk("a.bin"));
    }

    [Fact]
    public void One_failing_part_aborts_the_others_at_once_and_their_bytes_stay_for_the_next_attempt()
    {
        byte[] slow = Serve("slow.bin", 50_000, seed: 1);
        byte[] bad = Serve("bad.bin", 5000, seed: 2);
        OnDisk("slow.bin", slow.AsSpan(0, 2000));
        // Every answer for the slow part pauses after 3000 bytes, long enough for the failure to come first.
        _server.Faults.Set("slow.bin", Fault.StallFor(TimeSpan.FromSeconds(2), afterBytes: 3000));
        _server.Faults.Set("bad.bin", Fault.Status(503), times: 1);
        using var log = new LogCapture();

        Task batch = Begin(Batch(("slow.bin", 50_000), ("bad.bin", 5000)));
        // Kept now because the next attempt has its own entries and requests, and the error of the
        // aborted one is checked below.
        var slowRequest = Manager._downLoads[0].webRequest!;
        FramePump.UntilOffThread(() => log.Has("bad.bin:"));
        // Read as soon as the failure is logged, before further frames run, so this is the length
        // from which the next attempt must resume.
        long kept = Length("slow.bin");
        Assert.Equal("Request aborted", slowRequest.Error);
        Finish(batch);

        Assert.True(log.Has("bad.bin:HTTP/1.1 503 Service Unavailable" + BaseUrl + "/bad.bin"));
        // The 2000 bytes from before must survive, and the first answer can add at most 3000
        // before its pause, which gives 5000 as the upper end.
        Assert.InRange(kept, 2000, 5000);
        AssertResumedWith("slow.bin", "bytes=" + kept + "-50000");
        Assert.Equal(Md5(slow), Md5OnDisk("slow.bin"));
        Assert.Equal(Md5(bad), Md5OnDisk("bad.bin"));
    }

    /// <summary>
    /// The text names the row and serves as the failure message. Each fault is applied to one
    /// request only, so a second attempt gets a normal answer.
    /// </summary>
    public static TheoryData<string, Fault> Faults => new()
    {
        { "reset before the answer", Fault.Reset() },
        { "reset mid-body", Fault.Reset(afterBytes: 2000) },
        { "server error", Fault.Status(503) },
        { "not found", Fault.Missing() },
        { "range ignored", Fault.WholeFile() },
        { "range from the wrong start", Fault.WrongRange() },
        { "short success", Fault.TruncateAfter(2000) },
        { "stall", Fault.StallFor(TimeSpan.FromSeconds(30), afterBytes: 2000) },
        { "trickle", Fault.Trickle(40_000) },
        { "no length", Fault.WithoutLength() },
        { "partial body longer than the range", Fault.Overlong(700) },
        { "whole file with padding", Fault.Overlong(700, wholeFile: true) },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Every_fault_ends_with_the_served_bytes_on_disk(string kind, Fault fault)
    {
        byte[] served = Serve("b.bin", 6000);
        byte[] other = Serve("c.bin", 6000, seed: 3);
        OnDisk("b.bin", served.AsSpan(0, 1000));
        _server.Faults.Set("b.bin", fault, times: 1);

        Task batch = Begin(Batch(("b.bin", 6000), ("c.bin", 6000)));
        // 3000 is the 1000 preset bytes plus the 2000 that the short success and the stall
        // deliver. Neither ends in an error, so only the stall rule can finish that attempt.
        // Waiting for c.bin to be complete keeps the moving clock from cutting it off.
        FramePump.UntilOffThread(() => batch.IsCompleted, eachFrame: AdvanceWhileFirstAttempt(() => Length("b.bin") == 3000 && Length("c.bin") == 6000));
        batch.GetAwaiter().GetResult();

        Assert.True(Md5(served) == Md5OnDisk("b.bin"), kind);
        Assert.Equal(Md5(other), Md5OnDisk("c.bin"));
        // One bad answer stays below the ten failed attempts that bring the network error
        // question.
        Assert.False(_gui.tishi_dialog_box!.ActiveSelf);
    }

    [Fact]
    public void Ten_failed_attempts_bring_the_network_error_dialog_and_then_a_fresh_series()
    {
        byte[] served = Serve("a.bin", 1000);
        // Without a count the fault answers every request until it is cleared.
        _server.Faults.Set("a.bin", Fault.Missing());

        Task batch = Begin(Batch(("a.bin", 1000)));
        FramePump.UntilOffThread(() => _gui.tishi_dialog_box!.ActiveSelf);

        Assert.Equal("Network error", _gui.tishi_dialog_box!.GetComponent<tishi_box>()!.text!.Text);
        Assert.Equal(10, Gets("a.bin", 10).Count);
        // Each retry starts from 0 again, because a failed answer leaves nothing on disk to resume
        // from.
        Assert.All(Gets("a.bin"), r => Assert.Equal("bytes=0-1000", r.Range));
        Assert.Equal(0, Length("a.bin")); // the 404 pages were never written
        // Cleared before the click, since the click starts the next series and its first request
        // must get the real file.
        _server.Faults.Clear();
        LauncherScene.Click(_gui, "cancle");
        Finish(batch);

        // Ten failed requests and the one that succeeded after the dialog.
        Assert.Equal(11, Gets("a.bin", 11).Count);
        Assert.Equal(Md5(served), Md5OnDisk("a.bin"));
    }

    /// <summary>
    /// The last column is the exact reason expected at the end of each of the ten log lines.
    /// </summary>
    public static TheoryData<string, Fault, string> FailedAttempts => new()
    {
        { "stall", Fault.StallFor(TimeSpan.FromSeconds(20)), "timed out: no bytes for 5 s" },
        { "server error", Fault.Status(503), "HTTP/1.1 503 Service Unavailable" },
    };

    [Theory]
    [MemberData(nameof(FailedAttempts))]
    public void Each_failed_attempt_is_logged_with_its_part_and_reason_and_the_last_before_the_network_error_question(
        string kind, Fault fault, string reason)
    {
        byte[] served = Serve("a.bin", 1000);
        _server.Faults.Set("a.bin", fault);
        using var log = new LogCapture();
        // The stall rule counts frame time; an error status ends its attempt however still the clock stands.
        bool stalls = kind == "stall";

        Task batch = Begin(Batch(("a.bin", 1000)));
        // Here the clock moves in every frame and through all attempts, unlike in the tests that
        // stall only the first one. Five frames at speed 0 make 5 s of engine time, so an attempt
        // need not wait out the 20 s pause of the server.
        FramePump.UntilOffThread(() => _gui.tishi_dialog_box!.ActiveSelf, eachFrame: () =>
        {
            if (stalls) _clock.Advance(1);
        });

        string url = BaseUrl + "/a.bin";
        var failures = log.Lines.Where(l => l.Contains(" failed (attempt ", StringComparison.Ordinal)).ToList();
        // Compares the whole list, so a missing, repeated or misordered attempt number fails.
        Assert.Equal(Enumerable.Range(1, 10).Select(n => "GET " + url + " failed (attempt " + n + " of 10): " + reason), failures);
        // Being the last line in the log shows that the question's line comes after the tenth
        // failure's line.
        Assert.Equal("SendRequest(): the batch from " + BaseUrl + " failed 10 attempts in a row; the network error question (20903) follows",
            log.Lines[^1]);
        _server.Faults.Clear();
        LauncherScene.Click(_gui, "cancle");
        Finish(batch);
        Assert.Equal(Md5(served), Md5OnDisk("a.bin"));
    }

    /// <summary>
    /// Names that climb out with "..", a rooted path, the parent folder itself, and an empty name,
    /// which would denote the download folder rather than a file in it.
    /// </summary>
    [Theory]
    [InlineData("../escaped.bin")]
    [InlineData("../../escaped.bin")]
    [InlineData("/tmp/escaped.bin")]
    [InlineData("..")]
    [InlineData("")]
    public void A_file_name_that_leaves_the_download_directory_is_refused_before_any_request(string name)
    {
        Serve("ok.bin", 100);

        // The good file is listed first. That it is neither requested nor created shows that every
        // name is checked before the first download starts.
        Task batch = Begin(Batch(("ok.bin", 100), (name, 100)));

        Assert.True(batch.IsFaulted);
        Assert.IsType<InvalidDataException>(batch.Exception!.InnerException);
        Assert.Empty(_server.Requests);
        Assert.False(File.Exists(Store + "ok.bin"));
        Assert.False(File.Exists(Path.Combine(Util.DownLoadPath, "..", "escaped.bin")));
    }

    /// <summary>
    /// The halves in the third row are 2^62 each; their sum 2^63 is one more than a long can hold,
    /// although each is a valid long by itself.
    /// </summary>
    [Theory]
    [InlineData(-1L, 0L)]
    [InlineData(long.MaxValue, 0L)]
    [InlineData(long.MaxValue / 2 + 1, long.MaxValue / 2 + 1)] // each could be a file, together they overflow
    public void A_size_no_file_can_have_is_refused_before_any_request(long size, long second)
    {
        Serve("ok.bin", 100);
        Serve("huge.bin", 100);
        var files = new List<(string, long)> { ("ok.bin", 100), ("huge.bin", size) };
        // A second size of 0 means the row has no third file.
        if (second != 0) files.Add(("huge2.bin", second));

        Task batch = Begin(Batch([.. files]));

        Assert.True(batch.IsFaulted);
        Assert.IsType<InvalidDataException>(batch.Exception!.InnerException);
        Assert.Empty(_server.Requests);
        Assert.False(File.Exists(Store + "ok.bin"));
        Assert.False(File.Exists(Store + "huge.bin"));
    }

    [Fact]
    public void A_file_that_cannot_be_opened_ends_the_batch_with_the_error_and_closes_the_others()
    {
        Serve("a.bin", 100);
        Serve("locked.bin", 100);
        // The normal opener is kept so that every path but the locked one still opens a real
        // stream.
        Func<string, FileStream> open = Manager._openFile;
        Manager._openFile = path => path.EndsWith("locked.bin", StringComparison.Ordinal)
            ? throw new UnauthorizedAccessException("Access to the path '" + path + "' is denied.")
            : open(path);

        // The entries open in list order, so a.bin already has its stream when locked.bin throws.
        // The exception reaches the task unchanged and in the same frame.
        Task batch = Begin(Batch(("a.bin", 100), ("locked.bin", 100)));

        Assert.True(batch.IsFaulted);
        Assert.IsType<UnauthorizedAccessException>(batch.Exception!.InnerException);
        // The stream opened before the failure was closed again: the file can be removed and opened alone.
        using (File.Open(Store + "a.bin", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None)) { }
    }

    /// <summary>A batch file on a disk that fills up once it holds <paramref name="room"/> bytes.</summary>
    private sealed class FillingFile(string path, long room) : FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read, bufferSize: 0)
    {
        /// <summary>
        /// Stores what still fits and then throws, so the file ends exactly at the limit. With room
        /// for 4000, a write of 1500 bytes at position 3000 stores 1000 and fails. The stream is
        /// unbuffered, so those bytes are in the file before the exception.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count)
        {
            long fits = Math.Max(0, room - Position);
            base.Write(buffer, offset, (int)Math.Min(count, fits));
            // The second argument becomes the exception's HResult, and the code for a full disk
            // differs between Windows and other systems.
            if (count > fits) throw new IOException("No space left on device", OperatingSystem.IsWindows() ? unchecked((int)0x80070070) : 28);
        }
    }

    [Fact]
    public void A_disk_that_fills_while_a_part_downloads_ends_the_batch_with_the_room_it_needs_at_once()
    {
        byte[] served = Serve("a.bin", 10_000);
        Manager._openFile = path => new FillingFile(path, 4000);
        using var log = new LogCapture();

        Task batch = Begin(Batch(("a.bin", 10_000)));
        FramePump.UntilOffThread(() => batch.IsCompleted);

        var error = Assert.IsType<OutOfSpaceException>(batch.Exception!.InnerException);
        // 10,000 bytes listed less the 4000 already stored. What was written counts as progress
        // and stays on disk.
        Assert.Equal(6000, error.Needed);
        Assert.Equal(4000, Length("a.bin"));
        // A full disk is not handled as a failed attempt: there is no retry and no network error
        // question.
        Assert.Single(Gets("a.bin", 1));
        Assert.False(_gui.tishi_dialog_box!.ActiveSelf);
        Assert.True(log.Has("bytes are needed and"));
        Assert.Equal(served.AsSpan(0, 4000).ToArray(), File.ReadAllBytes(Store + "a.bin"));
    }

    [Theory]
    [InlineData("more than is free", 500L)]
    [InlineData("more than the whole filesystem holds", 1L << 60)]
    public void A_batch_that_does_not_fit_in_the_free_space_ends_with_the_room_it_needs_before_any_request(string kind, long second)
    {
        byte[] served = Serve("a.bin", 1000);
        Serve("b.bin", 500);
        OnDisk("a.bin", served.AsSpan(0, 200));
        // Reports 1000 free bytes for any path, so the result does not depend on the machine's
        // disk.
        Manager._freeSpace = _ => 1000;

        Task batch = Begin(Batch(("a.bin", 1000), ("b.bin", second)));

        var error = Assert.IsType<OutOfSpaceException>(batch.Exception!.InnerException);
        // Only missing bytes count: a.bin needs 1000 - 200 = 800. With 500 for b.bin that makes
        // 1300 against 1000 free, though either file would fit alone. The second row adds 2^60,
        // which still fits in a long.
        Assert.True((800 + second, 1000L) == (error.Needed, error.Free), kind);
        Assert.Empty(_server.Requests);
    }

    /// <summary>The files of the download folder this process holds open now.</summary>
    private static int OpenInStore()
    {
        // Link targets of open files are absolute, so the folder must be a full path for the
        // prefix test to match.
        string store = Path.GetFullPath(Store);
        int count = 0;
        // On Linux this folder has one link per open descriptor of the process, pointing to the
        // opened file. The count therefore needs a system with /proc.
        foreach (string fd in Directory.EnumerateFileSystemEntries("/proc/self/fd"))
        {
            // Null for an entry that is no link or has vanished since it was listed, as a
            // descriptor can close in between.
            string? target = new FileInfo(fd).LinkTarget;
            if (target != null && target.StartsWith(store, StringComparison.Ordinal)) count++;
        }
        return count;
    }

    [Fact]
    public void A_file_is_open_only_while_its_request_runs_so_a_batch_never_holds_more_than_its_request_limit()
    {
        const int count = 300;
        var files = Enumerable.Range(0, count).Select(i => ($"part{i}.bin", Serve($"part{i}.bin", 5000, seed: i))).ToList();
        int most = 0;

        Task batch = Begin(Batch(files.Select(f => (f.Item1, 5000L)).ToArray()));
        // Samples the open files once per frame and keeps the highest count seen.
        FramePump.UntilOffThread(() => batch.IsCompleted, eachFrame: () => most = Math.Max(most, OpenInStore()));
        batch.GetAwaiter().GetResult();

        // The lower bound of 1 shows that the sampling did see open files; without it a count that
        // found nothing would pass.
        Assert.InRange(most, 1, Manager._threadcount);
        Assert.Equal(0, OpenInStore());
        foreach (var (name, bytes) in files) Assert.Equal(Md5(bytes), Md5OnDisk(name));
    }

    [Fact]
    public void At_its_start_a_batch_removes_what_it_does_not_list_and_resumes_what_it_does()
    {
        byte[] served = Serve("a.bin", 1000);
        OnDisk("a.bin", served.AsSpan(0, 400));
        OnDisk("old-part.zip", new byte[300]);
        // A folder with content inside another folder, so the cleanup has to delete recursively.
        Directory.CreateDirectory(Store + "old-folder/inner");
        File.WriteAllText(Store + "old-folder/inner/x", "x");

        Finish(Begin(Batch(("a.bin", 1000))));

        Assert.Equal(["a.bin"], Directory.EnumerateFileSystemEntries(Store).Select(Path.GetFileName));
        Assert.Equal("bytes=400-1000", Assert.Single(Gets("a.bin", 1)).Range);
        Assert.Equal(Md5(served), Md5OnDisk("a.bin"));
    }

    [Fact]
    public void A_folder_in_a_parts_place_is_removed_and_the_part_downloads()
    {
        byte[] served = Serve("a.bin", 1000);
        // A folder at the part's own path would make opening the file fail. It has content, so a
        // plain delete of an empty folder would not be enough.
        Directory.CreateDirectory(Store + "a.bin/inner");
        File.WriteAllText(Store + "a.bin/inner/x", "x");

        Finish(Begin(Batch(("a.bin", 1000))));

        Assert.Equal(Md5(served), Md5OnDisk("a.bin"));
    }

    /// <summary>
    /// The link can lead to a folder, to the data directory that contains it, to a file, or to
    /// nothing. In the last case an existence check that follows the link finds nothing, although
    /// the link still occupies the path.
    /// </summary>
    [Theory]
    [InlineData("a folder outside the data directory", "elsewhere")]
    [InlineData("the data directory itself", "data")]
    [InlineData("a file outside", "elsewhere/keep.txt")]
    [InlineData("nothing", "missing")]
    public void A_download_folder_that_is_a_link_is_removed_and_made_a_folder(string kind, string to)
    {
        byte[] served = Serve("a.bin", 1000);
        string elsewhere = Path.Combine(_root, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        File.WriteAllText(Path.Combine(elsewhere, "keep.txt"), "not the launcher's");
        string data = Util.DataPath;
        Directory.CreateDirectory(data);
        // Stands beside the download folder. If the cleanup followed a link to the data directory,
        // it would delete this file as one the batch does not list.
        File.WriteAllText(data + "version.json", "{}");
        // Nothing may exist at this path yet, or creating the link fails; that is why this test
        // does not call OnDisk.
        Directory.CreateSymbolicLink(Util.DownLoadPath, to == "data" ? Path.TrimEndingDirectorySeparator(data) : Path.Combine(_root, to));

        Finish(Begin(Batch(("a.bin", 1000))));

        Assert.True(new DirectoryInfo(Util.DownLoadPath).LinkTarget == null, kind);
        Assert.Equal(Md5(served), Md5OnDisk("a.bin"));
        // Only the kept file may be there: the cleanup did not empty the link's target, and a.bin
        // was not written through the link.
        Assert.Equal(["keep.txt"], Directory.EnumerateFileSystemEntries(elsewhere).Select(Path.GetFileName));
        Assert.Equal("{}", File.ReadAllText(data + "version.json"));
    }

    /// <summary>A batch file that counts how often its length is read from disk.</summary>
    private sealed class CountingFile(string path) : FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read, bufferSize: 0)
    {
        /// <summary>
        /// Static because the manager opens the streams itself and the test has no reference to
        /// them. The count outlives a test, so it is reset before use.
        /// </summary>
        public static int LengthReads;

        public override long Length
        {
            get
            {
                LengthReads++;
                return base.Length;
            }
        }

        public override long Seek(long offset, SeekOrigin origin)
        {
            // Seeking relative to the end is another way to learn the length, so it counts as a
            // read too.
            if (origin == SeekOrigin.End) LengthReads++;
            return base.Seek(offset, origin);
        }
    }

    [Fact]
    public void Passes_read_no_length_from_disk_only_a_request_opening_its_file_does()
    {
        const int count = 12;
        var files = Enumerable.Range(0, count).Select(i => ($"part{i}.bin", Serve($"part{i}.bin", 20_000, seed: i))).ToList();
        // One part hangs after its first bytes, so its attempt goes on through many passes.
        _server.Faults.Set("part0.bin", Fault.StallFor(TimeSpan.FromSeconds(30), afterBytes: 1000), times: 1);
        CountingFile.LengthReads = 0;
        Manager._openFile = path => new CountingFile(path);

        Task batch = Begin(Batch(files.Select(f => (f.Item1, 20_000L)).ToArray()));
        // Waits for a quiet state, with eleven files complete and part 0 stuck at 1000 bytes.
        // Every request has then opened its file, and the count taken next is a fair baseline for
        // the 50 idle frames.
        FramePump.UntilOffThread(() => files.All(f => Length(f.Item1) == (f.Item1 == "part0.bin" ? 1000 : 20_000)));
        int reads = CountingFile.LengthReads;
        for (int i = 0; i < 50; i++) EngineRuntime.RunFrame();

        Assert.Equal(reads, CountingFile.LengthReads);
        Assert.InRange(reads, count, 2 * count); // each file as its request opens it, and as the request is made
        // Only now may the clock move, so that the stall rule ends the attempt and part 0 can
        // resume.
        FramePump.UntilOffThread(() => batch.IsCompleted, eachFrame: AdvanceWhileFirstAttempt(() => Length("part0.bin") == 1000));
        batch.GetAwaiter().GetResult();
        foreach (var (name, bytes) in files) Assert.Equal(Md5(bytes), Md5OnDisk(name));
    }

    /// <summary>
    /// Null means the server answers normally; the faults cover a file that restarts from zero,
    /// stops short or gets more than was asked for.
    /// </summary>
    public static TheoryData<string, Fault?> LengthCases => new()
    {
        { "resumed", null },
        { "range ignored: the file starts again", Fault.WholeFile() },
        { "short success", Fault.TruncateAfter(2000) },
        { "partial body longer than the range", Fault.Overlong(700) },
        { "reset mid-body", Fault.Reset(afterBytes: 2000) },
    };

    [Theory]
    [MemberData(nameof(LengthCases))]
    public void The_length_each_entry_keeps_is_its_file_length_on_every_pass(string kind, Fault? fault)
    {
        byte[] served = Serve("b.bin", 300_000);
        Serve("c.bin", 300_000, seed: 3);
        OnDisk("b.bin", served.AsSpan(0, 1000));
        if (fault != null) _server.Faults.Set("b.bin", fault, times: 1);

        Task batch = Begin(Batch(("b.bin", 300_000), ("c.bin", 300_000)));
        // Built once, after Begin, so that it holds the first attempt's entry. 3000 is the 1000
        // preset bytes plus the 2000 of the short answer, which only the stall rule can end.
        var stall = AdvanceWhileFirstAttempt(() => Length("b.bin") == 3000 && Length("c.bin") == 300_000);
        FramePump.UntilOffThread(() => batch.IsCompleted, eachFrame: () =>
        {
            // Compares the length the entry remembers with the real one in each frame. The two
            // would drift apart if a write, a restart from zero or a cut changed the file without
            // updating the entry.
            foreach (var entry in Manager._downLoads) Assert.True(Length(entry.name!) == entry.length, kind + ": " + entry.name);
            stall();
        });
        batch.GetAwaiter().GetResult();

        Assert.Equal(Md5(served), Md5OnDisk("b.bin"));
        Assert.All(Manager._downLoads, e => Assert.Equal(300_000, e.length));
    }
}
