namespace Engine;

/// <summary>Awaitable waits driven by the frame loop.</summary>
public static class Frames
{
    private static readonly List<(int Frame, TaskCompletionSource Tcs)> FrameWaits = new();
    private static readonly List<(double Time, TaskCompletionSource Tcs)> TimeWaits = new();

    /// <summary>
    /// Completes in the frame after the one it was asked in. Main-thread code resumes on the main thread
    /// in that frame. Asked before the first frame, it completes in the first frame.
    /// </summary>
    public static Task NextFrame()
    {
        var tcs = new TaskCompletionSource();
        FrameWaits.Add((EngineTime.FrameCount + 1, tcs));
        return tcs.Task;
    }

    /// <summary>Completes in the first frame whose time is at least <paramref name="seconds"/> later.</summary>
    public static Task Seconds(float seconds)
    {
        var tcs = new TaskCompletionSource();
        TimeWaits.Add((EngineTime.TimeAsDouble + seconds, tcs));
        return tcs.Task;
    }

    internal static void Resume()
    {
        int frame = EngineTime.FrameCount;
        double time = EngineTime.TimeAsDouble;
        var due = new List<TaskCompletionSource>();
        FrameWaits.RemoveAll(w =>
        {
            if (w.Frame > frame) return false;
            due.Add(w.Tcs);
            return true;
        });
        TimeWaits.RemoveAll(w =>
        {
            if (w.Time > time) return false;
            due.Add(w.Tcs);
            return true;
        });
        foreach (var tcs in due) tcs.TrySetResult();
    }

    [RuntimeReset]
    internal static void Reset()
    {
        FrameWaits.Clear();
        TimeWaits.Clear();
    }
}
