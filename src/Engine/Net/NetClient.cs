using System.Diagnostics;
using System.Net;

namespace Engine.Net;

/// <summary>
/// The one connection pool of the process and the list of running requests, which the frame loop pumps once
/// per frame while any runs, and again while it waits between frames.
/// </summary>
internal static class NetClient
{
    private static readonly SocketsHttpHandler Handler = new()
    {
        // Ranges must come back byte for byte as stored.
        AutomaticDecompression = DecompressionMethods.None,
        UseCookies = false,
        // Redirects are followed a level up, where their targets are checked.
        AllowAutoRedirect = false,
        PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
        MaxConnectionsPerServer = int.MaxValue,
    };

    // Requests time out on the engine clock (see NetRequest.Timeout), not on the wall clock.
    internal static readonly HttpClient Http = new(new RedirectFollower(Handler), disposeHandler: false) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    private static readonly List<NetRequest> Running = new();
    private static int _generation;
    private static bool _pumping;
    private static int _rotation;

    internal static void Track(NetRequest request)
    {
        Running.Add(request);
        if (_pumping) return;
        _pumping = true;
        ScheduleNextFrame(_generation);
    }

    internal static void Forget(NetRequest request) => Running.Remove(request);

    private static void ScheduleNextFrame(int generation)
    {
        // Frames completes its waits on the main thread inside the frame loop, before the frame's posted work;
        // running synchronously there means code that waits for the next frame already sees what arrived.
        // An await would hop to the pool instead, as the completing thread has a synchronization context.
        Frames.NextFrame().ContinueWith(_ => OnFrame(generation), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void OnFrame(int generation)
    {
        if (generation != _generation) return;
        if (!EngineRuntime.IsMainThread)
        {
            // Inlining was refused (a deep stack, say): catch up at this frame's drain instead.
            EngineRuntime.Post(() => OnFrame(generation));
            return;
        }
        // The budget is checked between rounds, so each request gets at least one notice per frame.
        long deadline = Stopwatch.GetTimestamp() + (long)(NetRequest.FrameBudget.TotalSeconds * Stopwatch.Frequency);
        HandOn(() => Stopwatch.GetTimestamp() < deadline);
        if (Running.Count > 0) ScheduleNextFrame(generation);
        else _pumping = false;
    }

    /// <summary>
    /// Signalled whenever a request queues something for the main thread, so that the frame loop, waiting for
    /// the next frame, can hand it on at once.
    /// </summary>
    internal static AutoResetEvent Arrived { get; } = new(false);

    /// <summary>
    /// Hands on what waits for the main thread between two frames, until the clock reaches
    /// <paramref name="due"/>: at most what was queued when it began, checking the time after each round.
    /// True if anything was handed on.
    /// </summary>
    internal static bool HandOnBetweenFrames(double due) =>
        Running.Count > 0 && HandOn(() => EngineRuntime.Clock.Now < due);

    /// <summary>
    /// One notice per request per round, so that no request waits behind another's backlog, while
    /// <paramref name="timeLeft"/> holds; only what was queued when it began, so a reader refilling as fast as
    /// pieces are handed on cannot keep it going. The first request of a round moves on each time, so a tight
    /// budget is not always spent on the same one.
    /// </summary>
    private static bool HandOn(Func<bool> timeLeft)
    {
        var requests = Running.ToArray();
        Each(requests, r => r.BeginPump());
        int start = requests.Length > 0 ? (_rotation++ & int.MaxValue) % requests.Length : 0;
        bool any = false;
        bool handed = true;
        while (handed)
        {
            handed = false;
            for (int i = 0; i < requests.Length; i++)
            {
                var request = requests[(start + i) % requests.Length];
                try
                {
                    handed |= request.PumpOne();
                }
                catch (Exception ex)
                {
                    EngineLog.Exception(ex);
                }
            }
            any |= handed;
            if (!timeLeft()) break;
        }
        Each(requests, r => r.EndPump());
        foreach (var request in requests)
            if (request.IsDone) Running.Remove(request);
        return any;
    }

    private static void Each(NetRequest[] requests, Action<NetRequest> step)
    {
        foreach (var request in requests)
        {
            try
            {
                step(request);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }
    }

    [RuntimeReset(Order = RuntimeResetAttribute.Last)]
    private static void Reset()
    {
        _generation++;
        foreach (var request in Running) request.Abandon();
        Running.Clear();
        _pumping = false;
        _rotation = 0;
    }
}
