namespace Engine;

/// <summary>
/// The frame loop. One frame: advance the clock → start pending components → fixed steps due → start
/// components added meanwhile → per frame → frame waits resume → delayed calls → drain of the main-thread
/// context → end-of-frame destruction. Scene loads asked for in a frame take effect at the start of the next.
/// </summary>
public static class EngineRuntime
{
    private static RuntimeOptions _options = new();
    private static MainThreadContext _context = new();
    private static int _mainThreadId = Environment.CurrentManagedThreadId;
    private static bool _inFrame;

    public static RuntimeOptions Options => _options;

    public static IClock Clock => _options.Clock;

    /// <summary>The context that main-thread continuations and posted work run on.</summary>
    public static SynchronizationContext Context => _context;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public static bool InFrame => _inFrame;

    /// <summary>Resets every piece of engine state and starts afresh; the calling thread becomes the main thread.</summary>
    public static void Start(RuntimeOptions? options = null)
    {
        if (_inFrame) throw new InvalidOperationException("The engine cannot restart inside a frame.");
        _options = options ?? new RuntimeOptions();
        _mainThreadId = Environment.CurrentManagedThreadId;
        _context = new MainThreadContext();
        RuntimeResets.Run(_options);
    }

    /// <summary>Runs <paramref name="action"/> on the main thread at the next drain.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _context.Post(static a => ((Action)a!)(), action);
    }

    public static void RunFrame()
    {
        if (_inFrame) throw new InvalidOperationException("RunFrame called from inside a frame.");
        _mainThreadId = Environment.CurrentManagedThreadId;
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_context);
        _inFrame = true;
        try
        {
            EngineTime.BeginFrame(_options.Clock.BeginFrame());
            Scenes.ApplyPending();
            World.StartPending();
            float step = EngineTime.FixedDeltaTime;
            if (step > 0)
                while (EngineTime.FixedTime + step <= EngineTime.TimeAsDouble + 1e-9)
                {
                    EngineTime.FixedTime += step;
                    World.FixedStep();
                }
            World.StartPending();
            World.PerFrame();
            Frames.Resume();
            World.RunCalls();
            _context.Drain();
            World.DestroyPending();
        }
        finally
        {
            _inFrame = false;
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Runs frames without a window until <paramref name="keepGoing"/> says no or the application quits.</summary>
    public static void Run(Func<bool> keepGoing)
    {
        ArgumentNullException.ThrowIfNull(keepGoing);
        Run(HeadlessBackend.Instance, keepGoing);
    }

    /// <summary>
    /// The frame loop of every host: until the application quits, <paramref name="keepGoing"/> says no or the
    /// backend asks to stop, each pass polls the backend's input, runs one frame and has the backend show it.
    /// With a real clock it keeps to the target frame rate (60 when none is set), idling between frames until
    /// the next is due or work is posted, and handing received data to the download handlers meanwhile.
    /// However the run ends, the preferences are saved and then the backend is closed, as an application
    /// quitting does.
    /// </summary>
    public static void Run(IFrameBackend backend, Func<bool>? keepGoing = null)
    {
        ArgumentNullException.ThrowIfNull(backend);
        // Input the backend hands on and callbacks while it draws run between frames, yet are main-thread work
        // as much as a frame is: work they start and await must come back here, not go on on the thread that
        // finished what it awaited, beside the frame loop.
        _mainThreadId = Environment.CurrentManagedThreadId;
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_context);
        try
        {
            while (!Platform.QuitRequested && (keepGoing?.Invoke() ?? true) && backend.PollInput())
            {
                double began = Clock.Now;
                RunFrame();
                if (!backend.Present()) break;
                IdleUntil(began + 1.0 / (Quality.TargetFrameRate > 0 ? Quality.TargetFrameRate : 60));
            }
        }
        finally
        {
            try { Shutdown(backend); }
            finally { SynchronizationContext.SetSynchronizationContext(previous); }
        }
    }

    // The main thread's time between two frames. Work posted meanwhile ends the wait, so that it starts the
    // next frame at once rather than a whole period later. Until then it hands received data to the download
    // handlers as it arrives, so that what a download gets does not depend on the frame rate, and stops when
    // the next frame is due. A clock moved by hand does not pass while the thread waits: there the wait is
    // one hand-over of what is queued.
    private static void IdleUntil(double due)
    {
        if (Clock is not RealClock)
        {
            if (Clock.Now < due) Net.NetClient.HandOnBetweenFrames(due);
            return;
        }
        WaitHandle[] wakes = [_context.Posted, Net.NetClient.Arrived];
        while (_context.Pending == 0)
        {
            double left = due - Clock.Now;
            if (left <= 0) return;
            if (!Net.NetClient.HandOnBetweenFrames(due)) WaitHandle.WaitAny(wakes, TimeSpan.FromSeconds(left));
        }
    }

    private static void Shutdown(IFrameBackend backend)
    {
        // What the client set must survive the process.
        try { Preferences.Save(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { EngineLog.Exception(ex); }
        backend.Close();
    }
}
