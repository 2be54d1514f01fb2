using System.Diagnostics;
using System.Runtime.CompilerServices;
using Engine;

namespace EngineTestSupport;

/// <summary>
/// Drives the engine's frames for a test until what it awaits holds. Work on the main thread is given a budget of
/// frames: under a manual clock nothing else can move it along. Work on another thread (a request, a worker, a
/// file written on the pool) is given real time instead, however many frames that takes, since no number of
/// frames says when a busy machine gets round to it; that bound only catches a hang. Each failure names what was
/// awaited.
/// </summary>
public static class FramePump
{
    /// <summary>Runs frames until <paramref name="done"/> holds, for work the frames alone move along.</summary>
    public static void Until(Func<bool> done, int maxFrames = 100,
        [CallerArgumentExpression(nameof(done))] string awaited = "")
    {
        for (int i = 0; i < maxFrames && !done(); i++) EngineRuntime.RunFrame();
        if (!done()) Assert.Fail($"{awaited}: not reached within {maxFrames} frames");
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds, for work that runs on another thread; gives the other
    /// threads the processor between frames. <paramref name="eachFrame"/> runs before each frame.
    /// </summary>
    public static void UntilOffThread(Func<bool> done, double seconds = 30, Action? eachFrame = null,
        [CallerArgumentExpression(nameof(done))] string awaited = "")
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > seconds) Assert.Fail($"{awaited}: not reached within {seconds} s of work on another thread");
            eachFrame?.Invoke();
            EngineRuntime.RunFrame();
            Thread.Yield();
        }
    }

    /// <summary>Waits, running no frame, until work on another thread makes <paramref name="done"/> hold.</summary>
    public static void WaitOffThread(Func<bool> done, double seconds = 30,
        [CallerArgumentExpression(nameof(done))] string awaited = "")
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > seconds) Assert.Fail($"{awaited}: not reached within {seconds} s of work on another thread");
            Thread.Yield();
        }
    }

    /// <summary>Starts <paramref name="routine"/> on the main thread in the next frame, as the launcher's routines run.</summary>
    public static Task<T> OnMain<T>(Func<Task<T>> routine)
    {
        var result = new TaskCompletionSource<Task<T>>();
        EngineRuntime.Post(() => result.SetResult(routine()));
        return result.Task.Unwrap();
    }

    /// <summary>Starts <paramref name="routine"/> on the main thread and runs frames until it ends; answers its result.</summary>
    public static T Run<T>(Func<Task<T>> routine, double seconds = 60, Action? eachFrame = null)
    {
        Task<T> task = OnMain(routine);
        UntilOffThread(() => task.IsCompleted, seconds, eachFrame, awaited: "the routine's end");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Runs the engine's own loop, headless, until <paramref name="routine"/> started on its main thread has ended.
    /// </summary>
    public static T RunLoop<T>(Func<Task<T>> routine, double seconds = 30)
    {
        Task<T>? task = null;
        EngineRuntime.Post(() => task = routine());
        var watch = Stopwatch.StartNew();
        EngineRuntime.Run(HeadlessBackend.Instance, () => task is not { IsCompleted: true } && watch.Elapsed.TotalSeconds < seconds);
        if (task is not { IsCompleted: true }) Assert.Fail($"the routine's end: not reached within {seconds} s of the engine's loop");
        return task.GetAwaiter().GetResult();
    }
}
