namespace Engine.Net;

/// <summary>
/// Receives a response as it arrives. Every notice comes on the main thread, between frames and in order:
/// the response once, then each piece of the body, then completion. A handler never sees the body of an
/// HTTP error status.
/// </summary>
public abstract class DownloadHandler : IDisposable
{
    /// <summary>Whether <see cref="CompleteContent"/> has run.</summary>
    public bool IsDone { get; private set; }

    /// <summary>The body so far, for handlers that keep it; null otherwise.</summary>
    public virtual byte[]? Data => null;

    /// <summary>The body as text, for handlers that keep it; null otherwise.</summary>
    public virtual string? Text => null;

    /// <summary>
    /// The status and headers, before any piece of the body. Returning false refuses the response: the
    /// request then ends as a data-processing error and no body piece is handed on.
    /// </summary>
    protected internal virtual bool ReceiveResponse(int statusCode, IReadOnlyDictionary<string, string> headers) => true;

    /// <summary>The body's announced length, when the server sent one.</summary>
    protected internal virtual void ReceiveContentLength(long contentLength) { }

    /// <summary>
    /// One piece of the body: bytes 0 to <paramref name="dataLength"/> − 1 of <paramref name="data"/>. The array
    /// is pooled and reused after the call, so keep a copy, not the array. Returning false ends the request.
    /// </summary>
    protected internal virtual bool ReceiveData(byte[] data, int dataLength) => true;

    /// <summary>The whole body has been handed on.</summary>
    protected internal virtual void CompleteContent() { }

    internal void MarkDone()
    {
        if (IsDone) return;
        IsDone = true;
        CompleteContent();
    }

    public virtual void Dispose() => GC.SuppressFinalize(this);
}
