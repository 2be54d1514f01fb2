using BenchSupport;
using Launcher.Download;
using Launcher.Dialog;
using System.Diagnostics;
using Engine;

namespace DownloadBench;

/// <summary>
/// Downloads the files with the launcher's own batch downloader (<see cref="DownLoadManager"/>, its ranged
/// batch by lists), inside the engine's frame loop (<see cref="EngineRuntime.Run(IFrameBackend, Func{bool})"/>)
/// on the real clock with no window, at the launcher's frame rate.
/// </summary>
internal static class ClientRun
{
    /// <param name="FrameRate">The frame rate the run asked the engine for.</param>
    public sealed record Result(double Seconds, List<double> FrameSeconds, List<double> FrameWorkSeconds, int FrameRate);

    /// <summary>How many ranged requests the batch downloader keeps running at once.</summary>
    public static int Slots => new DownLoadManager(new NoQuestions())._threadcount;

    /// <param name="baseUrl">The files' base URL without the closing "/", as the content levels pass it.</param>
    /// <param name="fps">Frames per second; 0 for the launcher's default.</param>
    public static Result Download(string baseUrl, IReadOnlyList<string> names, IReadOnlyList<long> sizes, string targetDir, int fps)
    {
        EngineRuntime.Start(new RuntimeOptions { Clock = new RealClock(), PersistentDataPath = Path.Combine(targetDir, ".engine") });
        if (fps > 0) Quality.TargetFrameRate = fps;
        else Util.set_fps(0);
        int frameRate = Quality.TargetFrameRate;
        var downloader = new DownLoadManager(new NoQuestions(), folder: new Folder(targetDir + "/"), text: id => "text " + id);
        var frames = new FrameTimes();

        Task? batch = null;
        EngineRuntime.Post(() => batch = downloader.DownLoad(baseUrl, names.ToList(), sizes.ToList(), (_, _, _) => { }));
        var watch = Stopwatch.StartNew();
        EngineRuntime.Run(frames, () => batch is not { IsCompleted: true });
        double seconds = watch.Elapsed.TotalSeconds;
        batch!.GetAwaiter().GetResult();
        return new Result(seconds, frames.Intervals, frames.Work, frameRate);
    }

    private sealed class Folder(string directory) : IDownloadFolder
    {
        public string Directory => directory;
    }

    /// <summary>A question means ten failed attempts (or mobile data): the run fails rather than waiting for an answer.</summary>
    private sealed class NoQuestions : IPlayerQuestions
    {
        public Task<bool> show_resource_tishi_dialog_box_async(string message, string? title = "", string? okbutton = "", string? cancelbutton = "", string? textId = null) =>
            Task.FromException<bool>(new InvalidOperationException("the downloader asked the player: " + message));
    }
}
