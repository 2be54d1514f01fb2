using BenchSupport;
using System.Diagnostics;
using Engine;

namespace UnpackBench;

/// <summary>
/// The digest check of a downloaded patch inside the engine's frame loop (<see cref="EngineRuntime.Run(IFrameBackend, Func{bool})"/>)
/// on the real clock with no window, at the launcher's frame rate: as the update component runs it (read on a
/// worker, awaited on the main thread), or, for comparison, read on the main thread inside one frame.
/// </summary>
internal static class PatchCheckRun
{
    public sealed record Result(double Seconds, List<double> FrameSeconds, string Digest);

    public static Result Check(string file, string engineDir, bool onMainThread)
    {
        EngineRuntime.Start(new RuntimeOptions { Clock = new RealClock(), PersistentDataPath = engineDir });
        Util.set_fps(0);
        var hot = new SceneObject("update").AddComponent<HotUpdate>();
        var frames = new FrameTimes();

        Task<string>? check = null;
        var watch = new Stopwatch();
        async Task<string> Digest()
        {
            watch.Start();
            string digest = onMainThread ? Util.md5file(file) : await hot.DigestOnWorker(file);
            watch.Stop();
            return digest.ToUpperInvariant();
        }
        EngineRuntime.Post(() => check = Digest());
        // Two frames more once it is done, so that the interval of the frame it ended in is taken too.
        int after = 0;
        EngineRuntime.Run(frames, () => check is not { IsCompleted: true } || after++ < 2);
        return new Result(watch.Elapsed.TotalSeconds, frames.Intervals, check!.GetAwaiter().GetResult());
    }
}
