/*
 * Records the calls a request makes on its handler for a test to read afterwards, and lets the
 * AcceptResponse and AcceptData delegates decide whether the request goes on.
 */
namespace Engine.Net.Tests;

/// <summary>Keeps the body and notes on which thread, in which frame and in what order notices came.</summary>
public sealed class RecordingHandler : DownloadHandler
{
    public readonly MemoryStream Body = new();
    public readonly List<string> Notices = new();
    public readonly HashSet<int> Threads = new();
    public readonly Dictionary<int, long> BytesPerFrame = new();
    public Func<bool> AcceptResponse = () => true;
    public Func<long, bool> AcceptData = _ => true;
    public bool Disposed;

    protected internal override bool ReceiveResponse(int statusCode, IReadOnlyDictionary<string, string> headers)
    {
        Notices.Add("response " + statusCode);
        Threads.Add(Environment.CurrentManagedThreadId);
        return AcceptResponse();
    }

    protected internal override void ReceiveContentLength(long contentLength) => Notices.Add("length " + contentLength);

    protected internal override bool ReceiveData(byte[] data, int dataLength)
    {
        // Notes a run of pieces once, so Notices does not depend on how the body was cut. The
        // index from the end needs an earlier notice, which ReceiveResponse has left.
        if (Notices[^1] != "data") Notices.Add("data");
        Threads.Add(Environment.CurrentManagedThreadId);
        Body.Write(data, 0, dataLength);
        BytesPerFrame[EngineTime.FrameCount] = BytesPerFrame.GetValueOrDefault(EngineTime.FrameCount) + dataLength;
        // The delegate gets the total so far, this piece included, not the piece's own length.
        return AcceptData(Body.Length);
    }

    protected internal override void CompleteContent() => Notices.Add("complete");

    public override void Dispose()
    {
        Disposed = true;
        base.Dispose();
    }
}
