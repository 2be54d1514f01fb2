using System.Buffers;
using System.Globalization;

namespace Engine.Net;

/// <summary>
/// One HTTP request. Made and read on the main thread; the network work runs on the thread pool, and what it
/// receives reaches this object and its <see cref="DownloadHandler"/> between frames, so state changes only
/// from one frame to the next. <see cref="Dispose"/> releases it and aborts it if it still runs.
/// </summary>
public sealed class NetRequest : IDisposable
{
    private const int PieceSize = 128 * 1024;
    private static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>();

    private readonly Dictionary<string, string> _requestHeaders = new(StringComparer.OrdinalIgnoreCase);
    private CancellationTokenSource? _cancel;
    private BodyQueue? _queue;
    private double _sentAt;
    private long _contentLength = -1;
    private bool _disposed;

    public NetRequest(string url, string method = "GET", DownloadHandler? downloadHandler = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        Url = url;
        Method = method;
        DownloadHandler = downloadHandler;
    }

    /// <summary>A GET whose body is kept in memory (<see cref="DownloadHandlerBuffer"/>).</summary>
    public static NetRequest Get(string url) => new(url, "GET", new DownloadHandlerBuffer());

    public static NetRequest Head(string url) => new(url, "HEAD");

    /// <summary>
    /// Bytes of body pieces a request may have waiting for the main thread before its reader pauses.
    /// Applies to requests sent afterwards.
    /// </summary>
    public static int BodyQueueLimit { get; set; } = 8 * 1024 * 1024;

    public string Url { get; }

    public string Method { get; }

    /// <summary>Seconds from sending after which the request fails, counted on the engine clock; 0 waits forever.</summary>
    public int Timeout { get; set; }

    /// <summary>Receives the body; null discards it. Disposed with the request.</summary>
    public DownloadHandler? DownloadHandler { get; set; }

    public bool IsSent => _queue is not null;

    /// <summary>The network side is through: all it will hand on waits for the main thread or has been handed.</summary>
    internal bool IsReceived => _queue is { Ended: true };

    public bool IsDone { get; private set; }

    public NetRequestResult Result { get; private set; } = NetRequestResult.InProgress;

    /// <summary>Empty unless the request failed: "HTTP/1.1 {code} {reason}" for an error status, else what went wrong.</summary>
    public string Error { get; private set; } = "";

    /// <summary>The response status; 0 until the response has arrived.</summary>
    public long ResponseCode { get; private set; }

    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = NoHeaders;

    /// <summary>Body bytes handed to the handler so far.</summary>
    public long DownloadedBytes { get; private set; }

    /// <summary>0 to 1: the share of the announced body handed on; 1 once done.</summary>
    public float DownloadProgress => IsDone ? 1f
        : _contentLength > 0 ? (float)Math.Min(1.0, (double)DownloadedBytes / _contentLength) : 0f;

    public void SetRequestHeader(string name, string value)
    {
        if (IsSent) throw new InvalidOperationException("Headers cannot change once the request is sent.");
        ArgumentException.ThrowIfNullOrEmpty(name);
        _requestHeaders[name] = value;
    }

    public string? GetRequestHeader(string name) => _requestHeaders.GetValueOrDefault(name);

    public string? GetResponseHeader(string name) => ResponseHeaders.GetValueOrDefault(name);

    /// <summary>Starts the request; progress shows from the next frame on.</summary>
    public NetRequest Send()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (IsSent) throw new InvalidOperationException("A request is sent only once.");
        var message = new HttpRequestMessage(new HttpMethod(Method), Url);
        foreach (var (name, value) in _requestHeaders)
            message.Headers.TryAddWithoutValidation(name, value);
        _queue = new BodyQueue(BodyQueueLimit);
        _cancel = new CancellationTokenSource();
        _sentAt = EngineRuntime.Clock.Now;
        NetClient.Track(this);
        var queue = _queue;
        var token = _cancel.Token;
        bool wantsBody = Method != "HEAD";
        // Into the pool's global queue: the caller may itself be a pool thread that keeps busy running frames.
        _ = Task.Factory.StartNew(() => ReceiveAsync(message, queue, wantsBody, token), CancellationToken.None,
            TaskCreationOptions.PreferFairness | TaskCreationOptions.DenyChildAttach, TaskScheduler.Default).Unwrap();
        return this;
    }

    /// <summary>Releases the request, aborting it if it still runs, and its download handler.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (IsSent && !IsDone) Finish(NetRequestResult.ConnectionError, "Request aborted");
        NetClient.Forget(this);
        DownloadHandler?.Dispose();
    }

    /// <summary>
    /// Main-thread time inside a frame for handing received pieces to download handlers, shared by all running
    /// requests. What is left waits in the requests' queues (their limit then holds the readers back) and is
    /// handed on while the frame loop waits for the next frame, so a burst of data, or a slow disk under a
    /// handler that writes, cannot stretch a frame. Every running request still gets at least one notice per
    /// frame. <see cref="TimeSpan.Zero"/> hands one notice per request inside a frame.
    /// </summary>
    public static TimeSpan FrameBudget { get; set; } = TimeSpan.FromMilliseconds(8);

    // Notices this hand-over may still pass on: only what was queued when it began, so a reader refilling as
    // fast as we hand on cannot keep it from ending.
    private int _share;

    /// <summary>Notes what this hand-over may pass on; main thread only.</summary>
    internal void BeginPump() => _share = _queue!.Count;

    /// <summary>Hands on one notice of this hand-over's share; false once there is none left.</summary>
    internal bool PumpOne()
    {
        if (_share <= 0 || IsDone || !_queue!.TryTake(out var e)) return false;
        _share--;
        switch (e.Kind)
        {
            case NetEvent.Kinds.Response:
                OnResponse((ResponseInfo)e.Payload!);
                break;
            case NetEvent.Kinds.Piece:
                OnPiece(e.Buffer!, e.Length);
                break;
            case NetEvent.Kinds.End:
                DownloadHandler?.MarkDone();
                Finish(NetRequestResult.Success, "");
                break;
            case NetEvent.Kinds.Fail:
                Finish(NetRequestResult.ConnectionError, (string)e.Payload!);
                break;
            case NetEvent.Kinds.Refused:
                ResponseCode = e.Length;
                Finish(NetRequestResult.ProtocolError, (string)e.Payload!);
                break;
        }
        return true;
    }

    /// <summary>Applies the time-out once the hand-over's notices are passed on; main thread only.</summary>
    internal void EndPump()
    {
        _share = 0;
        if (!IsDone && Timeout > 0 && EngineRuntime.Clock.Now - _sentAt >= Timeout)
            Finish(NetRequestResult.ConnectionError, new TimeoutException(
                string.Create(CultureInfo.InvariantCulture, $"The request timed out after {Timeout} seconds.")).Message);
    }

    /// <summary>Ends the request at once without telling anybody; used when the engine restarts.</summary>
    internal void Abandon()
    {
        _cancel?.Cancel();
        _queue?.ReturnAll();
    }

    private void OnResponse(ResponseInfo info)
    {
        ResponseCode = info.StatusCode;
        ResponseHeaders = info.Headers;
        _contentLength = info.ContentLength;
        if (info.StatusCode >= 400)
        {
            // An error page is not the resource asked for; no handler ever sees it.
            Finish(NetRequestResult.ProtocolError,
                string.Create(CultureInfo.InvariantCulture, $"HTTP/1.1 {info.StatusCode} {info.Reason}"));
            return;
        }
        if (DownloadHandler is not { } handler) return;
        if (!Guard(() => handler.ReceiveResponse(info.StatusCode, info.Headers), "The download handler refused the response."))
            return;
        if (info.ContentLength >= 0) Guard(() => { handler.ReceiveContentLength(info.ContentLength); return true; }, "");
    }

    private void OnPiece(byte[] buffer, int length)
    {
        try
        {
            DownloadedBytes += length;
            if (_contentLength >= 0 && DownloadedBytes > _contentLength)
            {
                // Whatever comes past the announced end is not the resource, and no handler gets to keep it.
                Finish(NetRequestResult.ProtocolError, string.Create(CultureInfo.InvariantCulture,
                    $"The body is longer than its Content-Length of {_contentLength} bytes."));
                return;
            }
            if (DownloadHandler is { } handler)
                Guard(() => handler.ReceiveData(buffer, length), "The download handler refused the data.");
        }
        finally
        {
            _queue!.Return(buffer);
        }
    }

    /// <summary>Runs a handler notice; a refusal or an exception ends the request as a data-processing error.</summary>
    private bool Guard(Func<bool> notice, string refusal)
    {
        try
        {
            if (notice()) return true;
            Finish(NetRequestResult.DataProcessingError, refusal);
        }
        catch (Exception ex)
        {
            Finish(NetRequestResult.DataProcessingError, ex.Message);
        }
        return false;
    }

    private void Finish(NetRequestResult result, string error)
    {
        if (IsDone) return;
        IsDone = true;
        Result = result;
        Error = error;
        if (result != NetRequestResult.Success) Abandon();
    }

    private static async Task ReceiveAsync(HttpRequestMessage message, BodyQueue queue, bool wantsBody, CancellationToken ct)
    {
        try
        {
            using var response = await NetClient.Http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, ct)
                .ConfigureAwait(false);
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var (name, values) in response.Headers) headers[name] = string.Join(", ", values);
            foreach (var (name, values) in response.Content.Headers) headers[name] = string.Join(", ", values);
            int status = (int)response.StatusCode;
            queue.Add(NetEvent.Response(new ResponseInfo(status, response.ReasonPhrase ?? "", headers,
                response.Content.Headers.ContentLength ?? -1)));
            if (status < 400 && wantsBody)
            {
                var body = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
                await using (body.ConfigureAwait(false))
                    await ReadBodyAsync(body, queue, ct).ConfigureAwait(false);
            }
            queue.Add(NetEvent.End());
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            // Released or timed out: the main thread has already ended the request.
        }
        catch (RedirectRefusedException ex)
        {
            queue.Add(NetEvent.Refused(ex.Status, ex.Message));
        }
        catch (Exception ex)
        {
            queue.Add(NetEvent.Fail(ex.Message));
        }
        finally
        {
            message.Dispose();
            if (ct.IsCancellationRequested) queue.ReturnAll();
        }
    }

    /// <summary>
    /// Reads the body into pooled pieces. A piece is filled for as long as the connection has bytes ready (a
    /// TLS stream hands over one 16 KiB record a read) and queued once it is full or nothing more is ready,
    /// so the main thread never waits for bytes that have arrived. The read that finds nothing ready goes into
    /// a second array, which then starts the next piece.
    /// </summary>
    internal static async Task ReadBodyAsync(Stream body, BodyQueue queue, CancellationToken ct)
    {
        byte[]? piece = null;
        byte[]? spare = null;
        int filled = 0;
        try
        {
            while (true)
            {
                if (piece is null)
                {
                    await queue.WaitForSpaceAsync(ct).ConfigureAwait(false);
                    piece = ArrayPool<byte>.Shared.Rent(PieceSize);
                    filled = await body.ReadAsync(piece, ct).ConfigureAwait(false);
                    if (filled == 0) return;
                }
                if (filled == piece.Length)
                {
                    queue.AddPiece(piece, filled);
                    piece = null;
                    continue;
                }
                spare ??= ArrayPool<byte>.Shared.Rent(PieceSize);
                var read = body.ReadAsync(spare.AsMemory(0, piece.Length - filled), ct);
                if (read.IsCompleted)
                {
                    int n = read.GetAwaiter().GetResult();
                    if (n == 0)
                    {
                        queue.AddPiece(piece, filled);
                        piece = null;
                        return;
                    }
                    spare.AsSpan(0, n).CopyTo(piece.AsSpan(filled));
                    filled += n;
                    continue;
                }
                queue.AddPiece(piece, filled);
                piece = null;
                int got = await read.ConfigureAwait(false);
                if (got == 0) return;
                await queue.WaitForSpaceAsync(ct).ConfigureAwait(false);
                (piece, spare, filled) = (spare, null, got);
            }
        }
        finally
        {
            if (piece != null) ArrayPool<byte>.Shared.Return(piece);
            if (spare != null) ArrayPool<byte>.Shared.Return(spare);
        }
    }
}
