/*
 * Passes a response body on to the real stream and applies the fault when the running byte count
 * reaches its offset. FaultMiddleware creates one per response, so the count, the stall flag and
 * the pace belong to a single body. WriteAsync chooses by fault kind and sends through PassUpTo or
 * Pass, and Pass alone advances the count. Offsets are relative to the body sent, so in a ranged
 * answer they count from the start of the range.
 */
using Microsoft.AspNetCore.Http;

namespace ContentServing;

/// <summary>Response body stream that lets a body fault strike at a byte offset of the body.</summary>
internal sealed class FaultStream(Stream inner, Fault fault, HttpContext context) : Stream
{
    private long _written;
    /// <summary>
    /// Keeps the stall to once per body; later chunks pass straight through.
    /// </summary>
    private bool _stalled;
    private TricklePace? _pace;

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => _written; set => throw new NotSupportedException(); }

    public override void Flush() => inner.Flush();
    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) =>
        throw new NotSupportedException("synchronous writes are not used by the static file server");

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> data, CancellationToken cancellationToken = default)
    {
        // The request's own token replaces the caller's, so a client that leaves also ends a long
        // stall or a slow body.
        var ct = context.RequestAborted;
        switch (fault.Kind)
        {
            case FaultKind.ResetConnection:
                // With offset 100 and chunks of 64 bytes, the first passes whole and the second
                // passes 36, which is less than 64, so the connection is aborted.
                if (await PassUpTo(data, ct) < data.Length)
                {
                    context.Abort();
                    // Stops the file server from sending more; FaultMiddleware catches this
                    // exception.
                    throw new OperationCanceledException("connection reset on purpose");
                }
                return;
            case FaultKind.Stall:
                var sent = await PassUpTo(data, ct);
                // The second condition covers a chunk that ends exactly on the offset: it was sent
                // in full, yet the stall is due now, and the remainder passed on below is empty.
                if (sent < data.Length || (!_stalled && _written == fault.AfterBytes))
                {
                    if (!_stalled)
                    {
                        _stalled = true;
                        await Task.Delay(fault.Duration, ct);
                    }
                    await Pass(data[sent..], ct);
                }
                return;
            case FaultKind.Truncate:
                await PassUpTo(data, ct); // the rest is dropped, and the response ends cleanly
                return;
            case FaultKind.Corrupt:
                if (fault.AfterBytes >= _written && fault.AfterBytes < _written + data.Length)
                {
                    // The data belongs to the caller and is read-only, so the byte is flipped in a
                    // copy. With offset 100 and 64 bytes already written, it is index 36 of this
                    // chunk.
                    var copy = data.ToArray();
                    copy[fault.AfterBytes - _written] ^= 0xFF;
                    data = copy;
                }
                await Pass(data, ct);
                return;
            case FaultKind.Slow:
                _pace ??= new TricklePace(fault.BytesPerSecond);
                for (int i = 0; i < data.Length;)
                {
                    int n = _pace.Next(data.Length - i);
                    await Pass(data.Slice(i, n), ct);
                    i += n;
                    // Without a flush the small slices could gather in a buffer and arrive
                    // together.
                    await inner.FlushAsync(ct);
                    if (_pace.Sent(n)) await Task.Delay(TricklePace.Pause, ct);
                }
                return;
            default:
                await Pass(data, ct);
                return;
        }
    }

    /// <summary>Writes the part of <paramref name="data"/> that lies before the fault offset; returns its length.</summary>
    private async ValueTask<int> PassUpTo(ReadOnlyMemory<byte> data, CancellationToken ct)
    {
        // Once the count is past the offset the difference is negative and clamps to 0; the upper
        // bound of data.Length keeps the cast to int from overflowing.
        int n = (int)Math.Clamp(fault.AfterBytes - _written, 0, data.Length);
        if (n > 0) await Pass(data[..n], ct);
        // Pushes out what precedes the fault before the caller stalls, aborts or drops the rest.
        if (n < data.Length) await inner.FlushAsync(ct);
        return n;
    }

    private async ValueTask Pass(ReadOnlyMemory<byte> data, CancellationToken ct)
    {
        await inner.WriteAsync(data, ct);
        // Counted after the write, so a failed write does not move the offset.
        _written += data.Length;
    }
}
