/*
 * Checks how asynchronous work, posted callbacks and logging fit into the frame loop. Awaiting
 * Frames.NextFrame or Frames.Seconds resumes on the main thread in a later frame, and
 * EngineRuntime.Post queues work from any thread for the next frame. Exceptions that escape such
 * work end up in the log without stopping the loop. Step advances the engine by whole frames of
 * 0.1 s on a test clock, so frame numbers can be stated exactly.
 */
namespace Engine.Tests;

public class FrameTests : EngineTest
{
    private sealed class Waiter : Component
    {
        /// <summary>
        /// One entry per resume point: a label, the frame count, and whether it ran on the main
        /// thread.
        /// </summary>
        public readonly List<(string, int, bool)> Seen = new();

        protected internal override void OnStart() => Run();

        private async void Run()
        {
            Seen.Add(("before", EngineTime.FrameCount, EngineRuntime.IsMainThread));
            await Frames.NextFrame();
            Seen.Add(("next", EngineTime.FrameCount, EngineRuntime.IsMainThread));
            await Frames.NextFrame();
            Seen.Add(("next", EngineTime.FrameCount, EngineRuntime.IsMainThread));
            await Frames.Seconds(0.35f);
            Seen.Add(("seconds", EngineTime.FrameCount, EngineRuntime.IsMainThread));
        }
    }

    [Fact]
    public void NextFrameResumesExactlyOneFrameLaterOnTheMainThread()
    {
        var w = new SceneObject("w").AddComponent<Waiter>();
        Step();
        Assert.Equal(new[] { ("before", 1, true) }, w.Seen);
        Step();
        Assert.Equal(("next", 2, true), w.Seen[1]);
        // The second await began during frame 2 and must not complete in that same frame.
        Assert.Equal(2, w.Seen.Count);
        Step();
        Assert.Equal(("next", 3, true), w.Seen[2]);
        Step(3); // 0.3 s later: not yet
        Assert.Equal(3, w.Seen.Count);
        // The wait began in frame 3. Frame 6 is 0.3 s later, short of 0.35; frame 7 is 0.4 s later
        // and the first to reach it.
        Step();
        Assert.Equal(("seconds", 7, true), w.Seen[3]);
    }

    /// <summary>
    /// An async void method has no task to hold its exception, so it reaches the log only if the
    /// engine catches it where the continuation runs.
    /// </summary>
    private static async void FailLater()
    {
        await Frames.NextFrame();
        throw new InvalidOperationException("escaped routine");
    }

    /// <summary>
    /// Here the exception is stored in the returned task, where it would go unnoticed; the Forget
    /// call is what gets it logged.
    /// </summary>
    private static async Task FailTaskLater()
    {
        await Frames.NextFrame();
        throw new FormatException("escaped task");
    }

    [Fact]
    public void AnExceptionInAnUnawaitedRoutineIsLoggedAndTheLoopGoesOn()
    {
        var r = new SceneObject("r").AddComponent<Recorder>();
        EngineRuntime.Post(FailLater);
        EngineRuntime.Post(() => FailTaskLater().Forget());
        // Both routines start in frame 1 and throw in frame 2, so the recorder's third frame entry
        // shows the loop survived.
        Step(3);
        var ex = Log.Where(l => l.Type == LogType.Exception).Select(l => l.Message).ToArray();
        Assert.Contains(ex, m => m.Contains("escaped routine"));
        Assert.Contains(ex, m => m.Contains("escaped task"));
        Assert.Equal(3, Recorder.Journal.Count(e => e == "r.frame"));
    }

    [Fact]
    public void WorkPostedFromAnotherThreadRunsOnTheMainThreadInTheNextFrame()
    {
        // Null means "not run yet", which sets a callback that hasn't run apart from one that ran
        // on the wrong thread.
        bool? onMain = null;
        var worker = new Thread(() => EngineRuntime.Post(() => onMain = EngineRuntime.IsMainThread));
        worker.Start();
        // After the join the work is certainly queued, so the null check below shows that posting
        // alone doesn't run it.
        worker.Join();
        Assert.Null(onMain);
        Step();
        Assert.True(onMain);
    }

    [Fact]
    public void LogCallbackRunsOnTheWritingThreadWithStackForErrors()
    {
        int? thread = null;
        EngineLog.MessageReceivedThreaded += (_, _, _) => thread = Environment.CurrentManagedThreadId;
        var worker = new Thread(() => EngineLog.Error("from worker"));
        worker.Start();
        worker.Join();
        // The handler ran on the worker that wrote the message and wasn't handed over to the main
        // thread, so handlers must cope with being called from any thread.
        Assert.Equal(worker.ManagedThreadId, thread);
        var entry = Assert.Single(Log);
        Assert.Equal(LogType.Error, entry.Type);
        Assert.NotEmpty(entry.Stack);
        // Pins the numeric values of LogType; reordering its members breaks this line.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, new[] { LogType.Error, LogType.Assert, LogType.Warning, LogType.Log, LogType.Exception }.Select(t => (int)t));
    }

    [Fact]
    public void RunStopsWhenTheApplicationQuits()
    {
        int frames = 0;
        new SceneObject("q").AddComponent<Quitter>();
        // The limit of 100 frames merely stops the test from hanging if the quit is ignored; the
        // run should end after frame 3.
        EngineRuntime.Run(() => ++frames < 100);
        Assert.True(Platform.QuitRequested);
        Assert.Equal(3, EngineTime.FrameCount);
    }

    private sealed class Quitter : Component
    {
        protected internal override void OnFrame()
        {
            if (EngineTime.FrameCount == 3) Platform.Quit();
        }
    }
}
