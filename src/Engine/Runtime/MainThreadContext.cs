namespace Engine;

/// <summary>
/// The main thread's synchronization context: work posted from any thread (and every <c>await</c>
/// continuation of main-thread code) runs during the next drain of the frame loop.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly object _gate = new();
    private Queue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private Queue<(SendOrPostCallback Callback, object? State)> _spare = new();

    /// <summary>Signalled when work is posted, so an idle host can wake up early.</summary>
    internal AutoResetEvent Posted { get; } = new(false);

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        lock (_gate) _queue.Enqueue((d, state));
        Posted.Set();
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        // Waiting for the main thread from a worker would be a blocking wait; only the main thread may send.
        if (!EngineRuntime.IsMainThread)
            throw new InvalidOperationException("Send to the main thread from another thread; use Post.");
        d(state);
    }

    public override SynchronizationContext CreateCopy() => this;

    internal int Pending
    {
        get { lock (_gate) return _queue.Count; }
    }

    /// <summary>
    /// Runs what was queued when the drain began. Work posted meanwhile (a <c>Task.Yield</c> loop, say)
    /// waits for the next frame, so a frame always ends. A failing item is logged and the rest still run.
    /// </summary>
    internal void Drain()
    {
        Queue<(SendOrPostCallback, object?)> batch;
        lock (_gate)
        {
            batch = _queue;
            _queue = _spare;
        }
        while (batch.Count > 0)
        {
            var (cb, state) = batch.Dequeue();
            try { cb(state); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
        lock (_gate) _spare = batch;
    }

    internal void Clear()
    {
        lock (_gate) _queue.Clear();
    }
}
