using System.Buffers;
using System.Collections.Concurrent;

namespace Engine.Net;

/// <summary>
/// Hands one response from the reading thread to the main thread. Body pieces sit in pooled arrays; once the
/// arrays queued reach the limit the reader waits for the main thread to catch up, so a slow consumer bounds
/// memory instead of letting the body pile up, and a fast one never waits for the socket. A piece less than
/// half full moves to an array rented for its size, so a connection that hands over little at a time still
/// fills the limit with bytes rather than with empty room, and no trickle can hold more memory than that.
/// </summary>
internal sealed class BodyQueue(long limitBytes)
{
    private readonly ConcurrentQueue<NetEvent> _events = new();
    private readonly Lock _gate = new();
    private long _queuedBytes;
    private TaskCompletionSource? _space;
    private volatile bool _ended;

    /// <summary>Queues a notice other than a body piece; the end, a failure or a refusal is the last one.</summary>
    public void Add(NetEvent e)
    {
        _events.Enqueue(e);
        if (e.Kind is NetEvent.Kinds.End or NetEvent.Kinds.Fail or NetEvent.Kinds.Refused) _ended = true;
        NetClient.Arrived.Set();
    }

    /// <summary>Queues a body piece; the array is the queue's from now on and may be swapped for a smaller one.</summary>
    public void AddPiece(byte[] buffer, int length)
    {
        if (length < buffer.Length / 2)
        {
            var fitted = ArrayPool<byte>.Shared.Rent(length);
            buffer.AsSpan(0, length).CopyTo(fitted);
            ArrayPool<byte>.Shared.Return(buffer);
            buffer = fitted;
        }
        Interlocked.Add(ref _queuedBytes, buffer.Length);
        _events.Enqueue(NetEvent.Piece(buffer, length));
        NetClient.Arrived.Set();
    }

    public int Count => _events.Count;

    /// <summary>The network side has queued its last notice.</summary>
    public bool Ended => _ended;

    public bool TryTake(out NetEvent e) => _events.TryDequeue(out e);

    /// <summary>Completes once the queued arrays are below the limit.</summary>
    public Task WaitForSpaceAsync(CancellationToken ct)
    {
        if (Interlocked.Read(ref _queuedBytes) < limitBytes) return Task.CompletedTask;
        TaskCompletionSource tcs;
        lock (_gate)
        {
            if (Interlocked.Read(ref _queuedBytes) < limitBytes) return Task.CompletedTask;
            tcs = _space ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        }
        return tcs.Task.WaitAsync(ct);
    }

    /// <summary>Gives a delivered piece's array back to the pool and wakes the reader if there is room again.</summary>
    public void Return(byte[] buffer)
    {
        long left = Interlocked.Add(ref _queuedBytes, -buffer.Length);
        ArrayPool<byte>.Shared.Return(buffer);
        if (left >= limitBytes) return;
        TaskCompletionSource? waiting;
        lock (_gate)
        {
            waiting = _space;
            _space = null;
        }
        waiting?.TrySetResult();
    }

    /// <summary>Drops whatever is still queued; both sides call it when a request ends early.</summary>
    public void ReturnAll()
    {
        while (_events.TryDequeue(out var e))
            if (e.Buffer is { } b) Return(b);
    }
}
