/*
 * Drives EngineRuntime.Run with scripted backends and checks the order of one loop turn: the
 * caller's callback, input polling, the frame itself, then presentation. A refusal from the
 * callback, the poll or the presentation ends the loop, as does Platform.Quit, and preferences are
 * saved before the backend is closed. The later tests check that awaited work started by a backend
 * returns to the main thread inside a frame.
 */
namespace Engine.Tests;

/// <summary>The one frame loop: what it asks of its backend each frame, when it stops, and how it closes down.</summary>
public class FrameLoopTests : EngineTest
{
    /// <summary>
    /// Notes each call with the frame count at that moment, and ends the run once frame
    /// presentFrames has been presented.
    /// </summary>
    private sealed class ScriptedBackend(int presentFrames) : IFrameBackend
    {
        public readonly List<string> Calls = new();
        public bool WindowClosed;
        public string? PreferencesAtClose;

        public bool PollInput()
        {
            Calls.Add("poll " + EngineTime.FrameCount);
            return !WindowClosed;
        }

        public bool Present()
        {
            Calls.Add("present " + EngineTime.FrameCount);
            return EngineTime.FrameCount < presentFrames;
        }

        public void Close()
        {
            Calls.Add("close");
            // Reads the file during Close itself, so the text is there only if the preferences
            // were saved before the backend was closed.
            string file = Path.Combine(Platform.PersistentDataPath, Preferences.FileName);
            PreferencesAtClose = File.Exists(file) ? File.ReadAllText(file) : null;
        }
    }

    private sealed class Quitter : Component
    {
        public int At = 2;

        protected internal override void OnFrame()
        {
            if (EngineTime.FrameCount == At) Platform.Quit(3);
        }
    }

    [Fact]
    public void EachFramePollsRunsAndPresentsUntilTheBackendIsDoneThenSavesAndClosesOnce()
    {
        Preferences.SetInt("debugsaveint", 5);
        var backend = new ScriptedBackend(presentFrames: 2);
        EngineRuntime.Run(backend);
        // The count rises between poll and present, so frame 1 is polled at 0. After frame 2,
        // Present returns false (2 < 2) and no third poll follows.
        Assert.Equal(new[] { "poll 0", "present 1", "poll 1", "present 2", "close" }, backend.Calls);
        Assert.Contains("debugsaveint", backend.PreferencesAtClose);
    }

    [Theory]
    [InlineData("quit")]
    [InlineData("window closed")]
    [InlineData("caller")]
    public void EveryWayOfStoppingSavesThePreferencesAndClosesTheBackend(string how)
    {
        Preferences.SetString("_fenbianlv", "0_2_1920x1080_1");
        var backend = new ScriptedBackend(presentFrames: 100);
        if (how == "quit") new SceneObject("q").AddComponent<Quitter>();
        int asked = 0;
        // All three ways stop after frame 2. The quitter acts during frame 2; the third callback
        // closes the window just before the third poll, which then fails; or the third callback
        // itself returns false.
        EngineRuntime.Run(backend, () =>
        {
            asked++;
            if (how == "window closed" && asked == 3) backend.WindowClosed = true;
            return how != "caller" || asked <= 2;
        });
        Assert.Equal(2, EngineTime.FrameCount);
        Assert.Equal("close", backend.Calls[^1]);
        Assert.Single(backend.Calls, "close");
        Assert.Contains("_fenbianlv", backend.PreferencesAtClose);

        // A restart on the same folder makes the value come from disk and not from memory.
        Restart(new RuntimeOptions { PersistentDataPath = TempDir });
        Assert.Equal("0_2_1920x1080_1", Preferences.GetString("_fenbianlv"));
    }

    /// <summary>
    /// Starts, at its first input poll or its first presentation, work that awaits something another thread
    /// finishes, as a click that starts a download or a drawing callback does.
    /// </summary>
    private sealed class AwaitingBackend(string starter) : IFrameBackend
    {
        /// <summary>
        /// Stays null until the awaiting work has resumed, then holds where and in which frame that
        /// happened.
        /// </summary>
        public (bool MainThread, bool InFrame, int Frame)? Resumed;
        private bool _started;

        public bool PollInput()
        {
            if (starter == "input") StartOnce();
            return true;
        }

        public bool Present()
        {
            if (starter == "drawing") StartOnce();
            // Ends the run as soon as the work has resumed; the limit of 10 frames keeps a lost
            // continuation from looping forever.
            return Resumed == null && EngineTime.FrameCount < 10;
        }

        public void Close() { }

        private void StartOnce()
        {
            if (_started) return;
            _started = true;
            var elsewhere = new TaskCompletionSource();
            // The await must begin before the worker completes the task, or it would simply carry
            // on without suspending. Joining the worker then guarantees the completion came from
            // another thread before this call returns.
            AwaitThenNote(elsewhere.Task).Forget();
            var worker = new Thread(() => elsewhere.SetResult());
            worker.Start();
            worker.Join();
        }

        private async Task AwaitThenNote(Task task)
        {
            await task;
            Resumed = (EngineRuntime.IsMainThread, EngineRuntime.InFrame, EngineTime.FrameCount);
        }
    }

    [Theory]
    [InlineData("input")]
    [InlineData("drawing")]
    public void WorkStartedByTheBackendResumesOnTheMainThreadInTheNextFrame(string starter)
    {
        var backend = new AwaitingBackend(starter);
        EngineRuntime.Run(backend);
        // Input is polled at count 0, so its work resumes in frame 1; the first drawing happens at
        // count 1, so its work resumes in frame 2.
        Assert.Equal((true, true, starter == "input" ? 1 : 2), backend.Resumed);
    }

    [Fact]
    public void AHeadlessRunSavesThePreferencesWhenTheClientQuits()
    {
        Preferences.SetInt("user_agreement_isok", 1);
        new SceneObject("q").AddComponent<Quitter>();
        // The callback never asks to stop, so the run ends through the quit in frame 2, and
        // without a backend the preferences must still be saved.
        EngineRuntime.Run(() => true);
        Assert.Equal(3, Platform.QuitCode);

        Restart(new RuntimeOptions { PersistentDataPath = TempDir });
        Assert.Equal(1, Preferences.GetInt("user_agreement_isok"));
    }
}
