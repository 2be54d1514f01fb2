using System.Net;

namespace Engine.Net;

/// <summary>
/// The one connection pool of the process and the list of running requests, which the frame loop pumps once
/// per frame while any runs.
/// </summary>
internal static class NetClient
{
    private static readonly SocketsHttpHandler Handler = new()
    {
        // Ranges must come back byte for byte as stored.
        AutomaticDecompression = DecompressionMethods.None,
        UseCookies = false,
        PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
        MaxConnectionsPerServer = int.MaxValue,
    };

    // Requests time out on the engine clock (see NetRequest.Timeout), not on the wall clock.
    internal static readonly HttpClient Http = new(Handler, disposeHandler: false) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    private static readonly List<NetRequest> Running = new();
    private static int _generation;
    private static bool _pumping;

    static NetClient() => EngineRuntime.ResetSubsystems += Reset;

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
        foreach (var request in Running.ToArray())
        {
            try
            {
                request.Pump();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
            if (request.IsDone) Running.Remove(request);
        }
        if (Running.Count > 0) ScheduleNextFrame(generation);
        else _pumping = false;
    }

    private static void Reset()
    {
        _generation++;
        foreach (var request in Running) request.Abandon();
        Running.Clear();
        _pumping = false;
    }
}
