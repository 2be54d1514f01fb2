/*
 * Checks the launcher's logger: its file and header, the periodic wipe of the log folder, and how
 * lines are shared among the file, the host's Apmlog method and the engine log. The Start helper
 * plays one process start on the same data folder, so a test can run several in a row. On a
 * device, DebugHelperL.Log passes its line on at once, while engine messages wait in a queue that
 * gives up one per fixed step. Tests of the queue therefore run frames before they look at the
 * output.
 */
using Launcher.Logging;
using Launcher.Build;
using Engine;

public class DebugHelperLTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "log-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Engine messages can arrive on any thread, so the handler adds to this list under a lock.
    /// </summary>
    readonly List<(string Text, LogType Type)> _engineLog = new();

    /// <summary>
    /// The Android data directory plus "Log"; it does not hold for each platform that Start can be
    /// given.
    /// </summary>
    string LogDir => _dir + "/vumar/Log";

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    // One process start: a fresh engine on the same data folder, then the logger object as the channel holder makes it.
    DebugHelperL Start(IHostActivity? host = null, PlatformKind kind = PlatformKind.Android, Action<DebugHelperL>? configure = null)
    {
        // The manual clock moves 0.02 seconds per frame, which gives one fixed step, and so one
        // queued message, for each RunFrame.
        EngineRuntime.Start(new RuntimeOptions
        {
            Platform = kind,
            PersistentDataPath = _dir,
            DataPath = _dir + "/Data",
            ProductName = "Demo",
            Host = host,
            Clock = new ManualClock(0.02),
        });
        // Subscribed before the logger wakes, so that an error reported during its wake is caught
        // as well.
        EngineLog.MessageReceivedThreaded += (m, _, t) => { lock (_engineLog) _engineLog.Add((m, t)); };
        var obj = new SceneObject("[Debug Helper]");
        // Kept inactive until configure has run, since the wake already writes lines and the
        // channel decides where they go.
        obj.SetActive(false);
        var logger = obj.AddComponent<DebugHelperL>();
        configure?.Invoke(logger);
        obj.SetActive(true);
        // The singleton must be this start's logger, not one from an earlier start.
        Assert.Same(logger, DebugHelperL.GetInstance());
        return logger;
    }

    /// <summary>
    /// Saves the preferences, so that the start count carries over to the next Start.
    /// </summary>
    static void EndProcess() => Preferences.Save();

    /// <summary>
    /// Fits only while the folder holds exactly one file; with none or several the assertion fails.
    /// </summary>
    string[] LogFileLines()
    {
        var file = Assert.Single(Directory.GetFiles(LogDir));
        return File.ReadAllLines(file);
    }

    [Fact]
    public void The_file_is_named_by_start_time_and_opens_with_the_header()
    {
        var before = DateTime.Now;
        Start();
        var file = Path.GetFileName(Assert.Single(Directory.GetFiles(LogDir)));
        Assert.Matches(@"^Log\d{14}\.txt$", file);
        // Characters 3 to 16 are the 14 digits after "Log".
        var stamp = DateTime.ParseExact(file[3..17], "yyyyMMddHHmmss", null);
        // The name holds whole seconds, so it can lie up to a second before the time taken above.
        Assert.InRange(stamp, before.AddSeconds(-1), DateTime.Now);

        var lines = LogFileLines();
        Assert.Matches(@"^\[Demo\] - \d{4}/\d\d/\d\d \d\d:\d\d:\d\d$", lines[0]);
        // No host on this device: the lines that would go to it are kept in the file.
        Assert.Equal("debugsaveint = 1", lines[1]);
        // The file must not begin with a UTF-8 byte order mark.
        Assert.False(File.ReadAllBytes(Path.Combine(LogDir, file)).AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }));
    }

    [Fact]
    public void Every_21st_start_wipes_the_log_folder()
    {
        // Each start adds one to the saved count. At 20 the folder is still kept; the next start
        // makes it 21, wipes the folder and saves 0.
        for (int n = 1; n <= 20; n++)
        {
            Start();
            EndProcess();
        }
        File.WriteAllText(LogDir + "/old.txt", "kept until the wipe");
        Assert.Equal(20, Preferences.GetInt("debugsaveint"));

        Start();
        Assert.False(File.Exists(LogDir + "/old.txt"));
        Assert.Equal(0, Preferences.GetInt("debugsaveint"));
        // The line shows the count before it was set back, and it is in the new file, so the wipe
        // came before the logging.
        Assert.Contains("debugsaveint = 21", LogFileLines());
        EndProcess();

        Start();
        Assert.Contains("debugsaveint = 1", LogFileLines());
    }

    [Fact]
    public void Without_the_folder_the_count_goes_on_and_the_next_start_wipes()
    {
        Start();
        // Makes the next start the 21st, the one that would wipe.
        Preferences.SetInt("debugsaveint", 20);
        EndProcess();
        Directory.Delete(LogDir, true);

        Start();
        // With no folder to wipe, the count is not set back and stays at 21.
        Assert.Equal(21, Preferences.GetInt("debugsaveint"));
        Assert.True(Directory.Exists(LogDir));
        File.WriteAllText(LogDir + "/old.txt", "x");
        EndProcess();

        Start();
        Assert.False(File.Exists(LogDir + "/old.txt"));
        Assert.Equal(0, Preferences.GetInt("debugsaveint"));
        // The start after that counts 22 and wipes, so the rule is "more than 20", not "exactly
        // 21".
        Assert.Contains("debugsaveint = 22", LogFileLines());
    }

    [Fact]
    public void With_a_host_lines_go_to_apmlog_alone_unless_the_channel_is_google()
    {
        var host = new ScriptedHostActivity();
        Start(host);
        DebugHelperL.Log("plain text");
        DebugHelperL.LogError("bad");
        // Just the header is in the file: with a host and no Google channel the lines go to the
        // host alone.
        Assert.Single(LogFileLines());
        // The first argument is 3 for Log and 0 for LogError, the second is the text. The logger's
        // own start line takes the same way.
        Assert.Equal(new object?[][] { new object?[] { 3, "debugsaveint = 1" }, new object?[] { 3, "plain text" }, new object?[] { 0, "bad" } },
            host.CallsOf("Apmlog").ToArray());

        // Clears the data folder, so that the second start has a single log file and counts from 1
        // again.
        Directory.Delete(_dir, true);
        var host2 = new ScriptedHostActivity();
        Start(host2, configure: l => l.channel = Channel.Google);
        DebugHelperL.Log("both");
        Assert.Equal(new[] { "debugsaveint = 1", "both" }, LogFileLines()[1..]);
        Assert.Contains(host2.CallsOf("Apmlog"), a => (string)a[1]! == "both");
    }

    [Fact]
    public void Engine_messages_are_written_one_per_fixed_step_in_order()
    {
        var logger = Start();
        EngineLog.Warning("x");
        EngineLog.Info("second");
        EngineLog.Error("third");
        // Counted while the three messages still wait in the queue, so it covers the header and
        // the start line.
        int header = LogFileLines().Length;

        EngineRuntime.RunFrame();
        Assert.Equal(header + 1, LogFileLines().Length);
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d\d-\[Warning\]x$", LogFileLines()[^1]);
        EngineRuntime.RunFrame();
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d\d-\[Log\]second$", LogFileLines()[^1]);
        EngineRuntime.RunFrame();
        var text = File.ReadAllText(Assert.Single(Directory.GetFiles(LogDir)));
        // An error is followed by "==>" and a stack trace, which is why this test's own name must
        // appear after it. The trace can take several lines, so the file is read as one text.
        Assert.Matches(@"\d\d:\d\d:\d\d\.\d\d-\[Error\]third==>", text);
        Assert.Contains(nameof(Engine_messages_are_written_one_per_fixed_step_in_order), text[text.IndexOf("==>")..]);
        int total = LogFileLines().Length;
        // The queue is empty by now, so a further frame must add nothing.
        EngineRuntime.RunFrame();
        Assert.Equal(total, LogFileLines().Length);
        Assert.NotNull(logger);
    }

    [Fact]
    public void Engine_messages_from_other_threads_are_all_written()
    {
        Start();
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 25; i++) EngineLog.Info($"t{t}-{i}");
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        // 4 threads with 25 messages each make 100, and one is written per frame.
        for (int i = 0; i < 100; i++) EngineRuntime.RunFrame();

        var lines = LogFileLines();
        for (int t = 0; t < 4; t++)
        {
            // Cuts off the time and type up to the first "]". Order is checked within each thread;
            // between threads it is left open.
            var mine = lines.Where(l => l.Contains($"]t{t}-")).Select(l => l[(l.IndexOf(']') + 1)..]).ToArray();
            Assert.Equal(Enumerable.Range(0, 25).Select(i => $"t{t}-{i}"), mine);
        }
    }

    [Fact]
    public void Worker_lines_are_appended_whole()
    {
        Start();
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            // These calls write without the queue, so no frame is run. Lines mixed together by the
            // four threads would break the pattern or the count of 4 x 200 = 800.
            for (int i = 0; i < 200; i++) DebugHelperL.Log($"worker {t} line {i} " + new string('x', 100));
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        var lines = LogFileLines().Where(l => l.StartsWith("worker")).ToArray();
        Assert.Equal(800, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^worker \d line \d+ x{100}$", l));
    }

    [Fact]
    public void A_failing_host_call_is_logged_once_and_returns()
    {
        var host = new ScriptedHostActivity().Answer("recordException", _ => throw new InvalidOperationException("refused"));
        Start(host);
        DebugHelperL.recordException("crash text");
        // The log line gives the method name and the exception's message, then the text that could
        // not be delivered.
        Assert.Contains(host.CallsOf("Apmlog"), a => (string)a[1]! == "recordException(): refused\ncrash text");
    }

    /// <summary>
    /// Reporting a failed host call is itself a log line, which would go to the same failing Apmlog
    /// and so on without end. The logger has to fall back to the file, even though the channel is
    /// not Google.
    /// </summary>
    [Fact]
    public void A_host_whose_log_method_fails_does_not_loop_and_loses_no_line()
    {
        int calls = 0;
        var host = new ScriptedHostActivity().Answer("Apmlog", _ => { calls++; throw new InvalidOperationException("down"); });
        Start(host);
        DebugHelperL.Log("keep me");
        var lines = LogFileLines();
        Assert.Contains("keep me", lines);
        Assert.Contains("debugsaveint = 1", lines);
        Assert.Contains(lines, l => l.StartsWith("Apmlog(): down"));
        // Two lines are logged, the start line and "keep me", so at most 2 x 2 = 4 calls.
        Assert.True(calls <= 4, "each line tries the host at most twice");
    }

    [Fact]
    public void Without_a_host_the_store_calls_log_their_failure()
    {
        Start();
        // With no host the call does not throw; both the failure and the text end up in the file.
        DebugHelperL.positiveUploadTlog("upload");
        Assert.Contains("positiveUploadTlog(): no host activity: positiveUploadTlog", LogFileLines());
        Assert.Contains("upload", LogFileLines());
    }

    [Fact]
    public void An_unwritable_log_folder_is_reported_and_logging_goes_on()
    {
        Directory.CreateDirectory(_dir + "/vumar");
        // A file in the folder's place makes it impossible to create the folder.
        File.WriteAllText(LogDir, "a file where the folder should be");
        var host = new ScriptedHostActivity();
        var logger = Start(host);

        Assert.Contains(_engineLog, e => e.Type == LogType.Error && e.Text.Contains("cannot create the log file"));
        DebugHelperL.Log("still fine");
        EngineLog.Warning("queued");
        // One message is taken per frame, and the error reported during Start is an engine message
        // too, so the warning is given a second frame.
        EngineRuntime.RunFrame();
        EngineRuntime.RunFrame();
        Assert.Contains(host.CallsOf("Apmlog"), a => (string)a[1]! == "still fine");
        Assert.Contains(host.CallsOf("Apmlog"), a => ((string)a[1]!).EndsWith("-[Warning]queued"));
        Assert.NotNull(logger);
    }

    [Fact]
    public void A_log_folder_deleted_while_running_is_skipped()
    {
        Start();
        // From here on both routes, direct and queued, must drop their lines without an exception
        // and without making the folder again.
        Directory.Delete(LogDir, true);
        DebugHelperL.Log("nowhere");
        EngineLog.Warning("nowhere either");
        EngineRuntime.RunFrame();
        Assert.False(Directory.Exists(LogDir));
    }

    [Fact]
    public void In_the_editor_log_lines_take_the_engine_log_and_come_back_through_the_queue()
    {
        EngineRuntime.Start(new RuntimeOptions { Platform = PlatformKind.OSXEditor, DataPath = _dir + "/Data", PersistentDataPath = _dir, Clock = new ManualClock(0.02) });
        var obj = new SceneObject("[Debug Helper]");
        obj.AddComponent<DebugHelperL>();
        // In the editor this goes to the engine log with "Engine::" in front, returns as an engine
        // message and waits in the queue. The start line took the same way before it, hence two
        // frames for two lines.
        DebugHelperL.Log("ed");
        EngineRuntime.RunFrame();
        EngineRuntime.RunFrame();
        var lines = LogFileLines();
        Assert.Contains(lines, l => l.EndsWith("-[Log]Engine::debugsaveint = 1"));
        Assert.Contains(lines, l => l.EndsWith("-[Log]Engine::ed"));
    }

    [Fact]
    public void Destroyed_logger_stops_collecting_engine_messages()
    {
        var logger = Start();
        // Takes effect at once, so the warning below meets no logger; the singleton is cleared as
        // well.
        SceneObject.DestroyImmediate(logger.Owner);
        int before = LogFileLines().Length;
        EngineLog.Warning("after");
        EngineRuntime.RunFrame();
        Assert.Equal(before, LogFileLines().Length);
        Assert.Null(DebugHelperL.GetInstance());
    }
}
