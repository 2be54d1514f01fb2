namespace Engine;

/// <summary>Time as the frame loop sees it. Values change only at the start of a frame.</summary>
public static class EngineTime
{
    private static double _time;
    private static double _delta;

    /// <summary>Seconds since the runtime started, at the start of this frame.</summary>
    public static float Time => (float)_time;

    public static double TimeAsDouble => _time;

    /// <summary>Duration of the last frame in seconds.</summary>
    public static float DeltaTime => (float)_delta;

    public static float UnscaledTime => (float)_time;

    public static float UnscaledDeltaTime => (float)_delta;

    /// <summary>Seconds since start read from the clock right now, also inside a frame.</summary>
    public static float RealtimeSinceStartup => (float)(EngineRuntime.Clock.Now - StartOffset);

    /// <summary>Number of frames begun so far; 1 during the first frame.</summary>
    public static int FrameCount { get; private set; }

    public static float FixedDeltaTime { get; set; } = 0.02f;

    internal static double StartOffset { get; private set; }

    internal static double FixedTime { get; set; }

    [RuntimeReset]
    internal static void Reset(RuntimeOptions o)
    {
        StartOffset = o.Clock.Now;
        _time = 0;
        _delta = 0;
        FixedTime = 0;
        FrameCount = 0;
        FixedDeltaTime = o.FixedDeltaTime;
    }

    internal static void BeginFrame(double clockTime)
    {
        double t = Math.Max(clockTime - StartOffset, _time);
        _delta = t - _time;
        _time = t;
        FrameCount++;
    }
}
