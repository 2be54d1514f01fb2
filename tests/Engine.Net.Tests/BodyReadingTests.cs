namespace Engine.Net.Tests;

/// <summary>How a response body is read off the connection into the queue the main thread takes it from.</summary>
public class BodyReadingTests
{
    private const int Piece = 128 * 1024;


    private static List<(byte[] Buffer, int Length)> TakeAll(BodyQueue queue)
    {
        var pieces = new List<(byte[], int)>();
        while (queue.TryTake(out var e)) pieces.Add((e.Buffer!, e.Length));
        return pieces;
    }

    [Fact]
    public void Records_that_are_ready_fill_a_whole_piece_before_it_is_queued()
    {
        const int length = 1 << 20;
        var body = new TrickleStream(length);
        body.Supply(length);
        var queue = new BodyQueue(8 << 20);

        Task reading = NetRequest.ReadBodyAsync(body, queue, CancellationToken.None);

        Assert.True(reading.IsCompletedSuccessfully);
        var pieces = TakeAll(queue);
        Assert.Equal(Enumerable.Repeat(Piece, length / Piece), pieces.Select(p => p.Length));
        long offset = 0;
        foreach (var (buffer, n) in pieces)
        {
            Assert.True(TrickleStream.IsBodyAt(offset, buffer.AsSpan(0, n)));
            offset += n;
            queue.Return(buffer);
        }
    }

    [Fact]
    public void The_limit_counts_bytes_so_records_that_come_one_by_one_still_fill_it()
    {
        const int limit = 1 << 20;
        var body = new TrickleStream(4 << 20);
        var queue = new BodyQueue(limit);
        // The reader goes on inline when the test supplies bytes, as on the thread that completes a socket
        // read; the test runner's context would send it elsewhere.
        SynchronizationContext.SetSynchronizationContext(null);

        Task reading = NetRequest.ReadBodyAsync(body, queue, CancellationToken.None);
        // Every record comes on its own: what has arrived goes to the queue before the next is waited for.
        while (body.Waiting) body.Supply(TrickleStream.Record);

        var pieces = TakeAll(queue);
        Assert.All(pieces, p => Assert.Equal(TrickleStream.Record, p.Length));
        Assert.InRange(pieces.Sum(p => (long)p.Length), limit, limit + Piece);
        Assert.False(reading.IsCompleted);

        // Room again: the reader goes on.
        foreach (var (buffer, n) in pieces) queue.Return(buffer);
        FramePump.WaitOffThread(() => body.Waiting);
        body.Supply(TrickleStream.Record);
    }

    [Theory]
    [InlineData(256 * 1024, TrickleStream.Record)]
    [InlineData(64 * 1024, 1000)]
    [InlineData(1024, 1)]
    public void Memory_the_queue_holds_stays_near_the_limit_however_small_the_pieces_come(int limit, int record)
    {
        var body = new TrickleStream(64L << 20, record);
        var queue = new BodyQueue(limit);
        SynchronizationContext.SetSynchronizationContext(null);

        Task reading = NetRequest.ReadBodyAsync(body, queue, CancellationToken.None);
        while (body.Waiting) body.Supply(record);

        var pieces = TakeAll(queue);
        Assert.False(reading.IsCompleted);
        Assert.InRange(pieces.Sum(p => (long)p.Buffer.Length), 1, 2L * limit);
        long offset = 0;
        foreach (var (buffer, n) in pieces)
        {
            Assert.Equal(record, n);
            Assert.True(TrickleStream.IsBodyAt(offset, buffer.AsSpan(0, n)));
            offset += n;
            queue.Return(buffer);
        }
    }
}
