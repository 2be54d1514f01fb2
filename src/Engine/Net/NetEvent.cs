namespace Engine.Net;

/// <summary>What the network side of a request tells the main thread, in order.</summary>
internal readonly record struct NetEvent(NetEvent.Kinds Kind, byte[]? Buffer = null, int Length = 0, object? Payload = null)
{
    internal enum Kinds { Response, Piece, End, Fail, Refused }

    public static NetEvent Piece(byte[] buffer, int length) => new(Kinds.Piece, buffer, length);
    public static NetEvent End() => new(Kinds.End);
    public static NetEvent Fail(string message) => new(Kinds.Fail, Payload: message);
    /// <summary>An answer that breaks the protocol; <see cref="Length"/> carries its status.</summary>
    public static NetEvent Refused(int status, string message) => new(Kinds.Refused, Length: status, Payload: message);
    public static NetEvent Response(ResponseInfo info) => new(Kinds.Response, Payload: info);
}

/// <summary>Status line and headers of a response.</summary>
internal sealed record ResponseInfo(int StatusCode, string Reason, IReadOnlyDictionary<string, string> Headers, long ContentLength);
