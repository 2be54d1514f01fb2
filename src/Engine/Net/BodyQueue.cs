using System.Buffers;
using System.Collections.Concurrent;

namespace Engine.Net;

/// <summary>
/// Hands one response from the reading thread to the main thread. Body pieces sit in pooled arrays; once the
/// arrays queued reach the limit the reader waits for the main thread to catch up, so a slow consumer bounds
/// memory instead of letting the body pile up, and a fast one never waits for the socket.
/// </summary>
internal sealed class BodyQueue(long limitBytes)
{
    private readonly ConcurrentQueue<NetEvent> _events = new();
    private readonly Lock _gate = new();
    private long _queuedBytes;
    private TaskCompletionSource? _space;

    public void Add(NetEvent e) => _events.Enqueue(e);

    public void AddPiece(byte[] buffer, int length)
    {
        Interlocked.Add(ref _queuedBytes, buffer.Length);
        _events.Enqueue(NetEvent.Piece(buffer, length));
    }

    public int Count => _events.Count;

    public bool TryTake(out NetEvent e) => _events.TryDequeue(out e);

    /// <summary>Completes once the queued bytes are below the limit.</summary>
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
