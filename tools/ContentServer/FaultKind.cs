namespace ContentServing;

/// <summary>The ways the server can misbehave on purpose, as real CDNs and flaky links do.</summary>
public enum FaultKind
{
    /// <summary>Abort the connection once <see cref="Fault.AfterBytes"/> body bytes went out (0: before any response).</summary>
    ResetConnection,
    /// <summary>Send nothing for <see cref="Fault.Duration"/> once <see cref="Fault.AfterBytes"/> body bytes went out, then go on.</summary>
    Stall,
    /// <summary>Answer with <see cref="Fault.StatusCode"/> (a 5xx by default) instead of the file.</summary>
    ServerError,
    /// <summary>Answer 404 although the file exists.</summary>
    NotFound,
    /// <summary>Drop the request's Range and If-Range headers, so the whole file comes back with 200.</summary>
    IgnoreRange,
    /// <summary>End the response cleanly after <see cref="Fault.AfterBytes"/> body bytes (chunked, no Content-Length): a short success.</summary>
    Truncate,
    /// <summary>Flip the body byte at offset <see cref="Fault.AfterBytes"/>.</summary>
    Corrupt,
    /// <summary>Trickle the body at <see cref="Fault.BytesPerSecond"/>.</summary>
    Slow,
    /// <summary>Answer without a Content-Length header.</summary>
    NoContentLength,
    /// <summary>Answer a ranged request with a partial body that starts at byte 0, whatever range was asked for.</summary>
    RangeFromStart,
    /// <summary>
    /// Follow the answer of a GET with <see cref="Fault.ExtraBytes"/> more bytes, chunked and without a Content-Length,
    /// so the body is longer than the range or file it claims to be; <see cref="Fault.IgnoringRange"/> drops the range first.
    /// </summary>
    Overlong,
}
