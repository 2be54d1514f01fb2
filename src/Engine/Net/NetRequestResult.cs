namespace Engine.Net;

/// <summary>How a request ended.</summary>
public enum NetRequestResult
{
    InProgress,
    Success,
    /// <summary>No answer: refused, reset, timed out or aborted.</summary>
    ConnectionError,
    /// <summary>
    /// The server answered with an HTTP error status, or broke the protocol: a redirect that is not followed,
    /// a body longer than its announced length.
    /// </summary>
    ProtocolError,
    /// <summary>The download handler refused or failed on the body.</summary>
    DataProcessingError,
}
