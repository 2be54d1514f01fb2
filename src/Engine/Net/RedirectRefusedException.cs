namespace Engine.Net;

/// <summary>A redirect answer that is not followed: it ends the request as a protocol error.</summary>
internal sealed class RedirectRefusedException(int status, string message) : HttpRequestException(message)
{
    public int Status { get; } = status;
}
