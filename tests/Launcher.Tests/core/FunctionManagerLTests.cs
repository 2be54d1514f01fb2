/*
 * Pins the order in which a queue component runs posted actions on the main thread. AddFunction
 * takes plain actions and actions that receive a string; each frame drains the plain ones first,
 * then the string ones. The constructor builds a new queue and runs one frame to start it, so the
 * next RunFrame in a test is the first to find work.
 */
using Engine;

public class FunctionManagerLTests
{
    readonly FunctionManagerL _queue;
    readonly List<string> _log = new();
    readonly List<string> _engineErrors = new();

    public FunctionManagerLTests()
    {
        EngineRuntime.Start();
        // An action that throws does so inside RunFrame, which reports it to the engine log
        // instead of passing it on.
        EngineLog.MessageReceivedThreaded += (m, _, t) => { if (t == LogType.Exception) lock (_engineErrors) _engineErrors.Add(m); };
        _queue = new SceneObject("work").AddComponent<FunctionManagerL>();
        EngineRuntime.RunFrame(); // start the component
    }

    [Fact]
    public void String_actions_of_one_drain_all_get_the_last_name()
    {
        // The name is one shared value, not stored with the action: "b" overwrites "a" before
        // either action runs.
        _queue.AddFunction(s => _log.Add("1:" + s), "a");
        _queue.AddFunction(s => _log.Add("2:" + s), "b");
        EngineRuntime.RunFrame();
        Assert.Equal(new[] { "1:b", "2:b" }, _log);
    }

    [Fact]
    public void Clear_removes_earlier_posts_and_keeps_the_name()
    {
        _queue.AddFunction(s => _log.Add("old:" + s), "a");
        _queue.AddFunction(() => _log.Add("plain"));
        _queue.ClearFunction();
        _queue.AddFunction(() => _log.Add("new"));
        EngineRuntime.RunFrame();
        Assert.Equal(new[] { "new" }, _log);

        // Nothing in the string queue: the name from before the clear is still the one handed out.
        _queue.AddFunction(s => _log.Add("s:" + s), "c");
        EngineRuntime.RunFrame();
        Assert.Equal("s:c", _log[^1]);
    }

    [Fact]
    public void Work_posted_by_running_actions_follows_the_drain_order()
    {
        _queue.AddFunction(() =>
        {
            _log.Add("plain");
            _queue.AddFunction(() => _log.Add("plain-from-plain"));
            _queue.AddFunction(s => _log.Add("string-from-plain:" + s), "p");
        });
        _queue.AddFunction(s =>
        {
            _log.Add("string:" + s);
            _queue.AddFunction(() => _log.Add("plain-from-string"));
        }, "x");

        EngineRuntime.RunFrame();
        // Posting "p" in the plain phase replaces "x" before the string phase starts. A plain
        // action posted in the plain phase still runs in this frame, but one posted from the
        // string phase waits for the next.
        Assert.Equal(new[] { "plain", "plain-from-plain", "string:p", "string-from-plain:p" }, _log);
        EngineRuntime.RunFrame();
        Assert.Equal("plain-from-string", _log[^1]);
        Assert.Equal(5, _log.Count);
    }

    [Fact]
    public void A_failing_action_ends_the_drain_and_leaves_the_rest_queued()
    {
        _queue.AddFunction(() => _log.Add("first"));
        // The failing action has already left the queue when it throws, so it is not retried. The
        // string queue waits as well.
        _queue.AddFunction(() => throw new InvalidOperationException("boom"));
        _queue.AddFunction(() => _log.Add("third"));
        _queue.AddFunction(s => _log.Add("string:" + s), "n");

        EngineRuntime.RunFrame();
        Assert.Equal(new[] { "first" }, _log);
        Assert.Contains(_engineErrors, m => m.Contains("boom"));

        EngineRuntime.RunFrame();
        Assert.Equal(new[] { "first", "third", "string:n" }, _log);
    }

    [Fact]
    public void Posts_from_other_threads_run_on_the_main_thread_at_the_next_frame()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        // Needs no lock, because the workers only post and the additions happen on the main thread
        // during the frame.
        var ranOn = new List<int>();
        var workers = Enumerable.Range(0, 8).Select(i => new Thread(() =>
        {
            for (int k = 0; k < 100; k++) _queue.AddFunction(() => ranOn.Add(Environment.CurrentManagedThreadId));
        })).ToList();
        workers.ForEach(t => t.Start());
        workers.ForEach(t => t.Join());

        EngineRuntime.RunFrame();
        // All 8 × 100 posts run in one frame: the drain has no limit per frame.
        Assert.Equal(800, ranOn.Count);
        Assert.All(ranOn, id => Assert.Equal(mainThread, id));
    }

    [Fact]
    public void An_empty_drain_or_a_disabled_queue_runs_nothing()
    {
        EngineRuntime.RunFrame();
        _queue.Enabled = false;
        _queue.AddFunction(() => _log.Add("later"));
        EngineRuntime.RunFrame();
        // Disabling holds work back without dropping it, as the run after re-enabling shows.
        Assert.Empty(_log);
        _queue.Enabled = true;
        EngineRuntime.RunFrame();
        Assert.Equal(new[] { "later" }, _log);
    }
}
