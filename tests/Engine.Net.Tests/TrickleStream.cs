namespace Engine.Net.Tests;

/// <summary>
/// A body as a TLS connection hands it over: at most one 16 KiB record a read (or <paramref name="record"/>
/// bytes, for a connection that hands over less), given at once while bytes are waiting and otherwise only
/// when the test supplies more. Byte i of the body is i mod 251.
/// </summary>
internal sealed class TrickleStream(long length, int record = TrickleStream.Record) : Stream
{
    public const int Record = 16 * 1024;

    private long _ready;
    private long _given;
    private (Memory<byte> Buffer, TaskCompletionSource<int> Done)? _pending;

    /// <summary>A read is waiting for bytes.</summary>
    public bool Waiting => _pending is not null;

    /// <summary>Makes <paramref name="bytes"/> more available; a waiting read takes its share at once, on this thread.</summary>
    public void Supply(long bytes)
    {
        _ready += bytes;
        if (_pending is not { } p) return;
        _pending = null;
        p.Done.SetResult(Take(p.Buffer.Span));
    }

    public static bool IsBodyAt(long offset, ReadOnlySpan<byte> bytes)
    {
        for (int i = 0; i < bytes.Length; i++)
            if (bytes[i] != (byte)((offset + i) % 251)) return false;
        return true;
    }

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        if (_given == length || buffer.Length == 0) return ValueTask.FromResult(0);
        if (_ready > 0) return ValueTask.FromResult(Take(buffer.Span));
        var done = new TaskCompletionSource<int>();
        _pending = (buffer, done);
        return new ValueTask<int>(done.Task);
    }

    private int Take(Span<byte> buffer)
    {
        int n = (int)Math.Min(Math.Min(record, buffer.Length), Math.Min(_ready, length - _given));
        for (int i = 0; i < n; i++) buffer[i] = (byte)((_given + i) % 251);
        _given += n;
        _ready -= n;
        return n;
    }

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => _given; set => throw new NotSupportedException(); }
    public override void Flush() { }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
