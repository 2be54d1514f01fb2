using Launcher.Manifests;
using BenchSupport;
using System.Diagnostics;
using Engine;
using Engine.Archives;

namespace UnpackBench;

/// <summary>
/// One unpacking of an archive inside the engine's frame loop (<see cref="EngineRuntime.Run(IFrameBackend, Func{bool})"/>)
/// on the real clock with no window, at the launcher's frame rate, the way the update component does it: the
/// extraction on a worker, awaited on the main thread, its progress counter read every frame. Given the level's
/// manifest, it goes through the update component's own unpacking, which also checks every file against it.
/// </summary>
internal static class UnpackRun
{
    public sealed record Result(double Seconds, List<double> FrameSeconds, List<double> WorkSeconds, int Outcome);

    public static Result Unpack(string zip, string target, string engineDir, GameConfig? manifest = null)
    {
        EngineRuntime.Start(new RuntimeOptions { Clock = new RealClock(), PersistentDataPath = engineDir });
        Util.set_fps(0);
        var frames = new FrameTimes();
        var watch = new Stopwatch();
        HotUpdate? hot = manifest == null ? null : new SceneObject("update").AddComponent<HotUpdate>();
        if (hot != null) hot.remoteGameConfig = manifest;
        async Task<int> Checked() => await hot!.ExtractZip(zip, target) ? ZipExtractResult.Success : ZipExtractResult.Mismatch;
        async Task<int> Run()
        {
            int[] counter = hot?.progress2 ?? new int[1];
            watch.Start();
            Task<int> work = hot != null ? Checked() : Task.Run(() => ZipExtractor.Extract(zip, target, new int[1], null, counter, null));
            while (!work.IsCompleted)
            {
                _ = Volatile.Read(ref counter[0]);
                await Frames.NextFrame();
            }
            int outcome = await work;
            watch.Stop();
            return outcome;
        }
        Task<int>? unpack = null;
        EngineRuntime.Post(() => unpack = Run());
        EngineRuntime.Run(frames, () => unpack is not { IsCompleted: true });
        return new Result(watch.Elapsed.TotalSeconds, frames.Intervals, frames.Work, unpack!.GetAwaiter().GetResult());
    }
}
