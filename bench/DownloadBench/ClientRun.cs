using System.Diagnostics;
using Engine;
using Engine.Net;

namespace DownloadBench;

/// <summary>Downloads the files with our client, at most <c>slots</c> ranged requests at once, on a running frame loop.</summary>
internal static class ClientRun
{
    public sealed record Result(double Seconds, List<double> FrameSeconds, List<double> FrameWorkSeconds);

    public static Result Download(IReadOnlyList<string> urls, string targetDir, int slots)
    {
        EngineRuntime.Start(new RuntimeOptions { Clock = new RealClock(), PersistentDataPath = targetDir });
        var pending = new Queue<string>(urls);
        var running = new List<(NetRequest Request, FileStream File)>();
        var frames = new List<double>();
        var work = new List<double>();
        var watch = Stopwatch.StartNew();
        void Pass()
        {
            foreach (var r in running.ToArray())
            {
                if (!r.Request.IsDone) continue;
                if (r.Request.Result != NetRequestResult.Success)
                    throw new InvalidOperationException($"{r.Request.Url}: {r.Request.Error}");
                r.File.Dispose();
                r.Request.Dispose();
                running.Remove(r);
            }
            while (running.Count < slots && pending.TryDequeue(out var url))
            {
                var file = new FileStream(Path.Combine(targetDir, Path.GetFileName(url)), FileMode.Append, FileAccess.Write,
                    FileShare.Read, 1 << 16);
                var request = new NetRequest(url, "GET", new FileAppendHandler(file));
                request.SetRequestHeader("Range", $"bytes={file.Length}-");
                running.Add((request.Send(), file));
            }
        }

        // The host's loop: one frame every 1/60 s, the batch checked once per frame as the launcher does.
        const double frameBudget = 1.0 / 60;
        Pass();
        double previous = watch.Elapsed.TotalSeconds;
        while (running.Count > 0 || pending.Count > 0)
        {
            double began = watch.Elapsed.TotalSeconds;
            frames.Add(began - previous);
            previous = began;
            EngineRuntime.RunFrame();
            Pass();
            double spent = watch.Elapsed.TotalSeconds - began;
            work.Add(spent);
            if (spent < frameBudget) Thread.Sleep(TimeSpan.FromSeconds(frameBudget - spent));
        }
        double total = watch.Elapsed.TotalSeconds;
        return new Result(total, frames, work);
    }
}
