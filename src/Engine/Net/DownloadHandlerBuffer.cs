using System.Text;

namespace Engine.Net;

/// <summary>
/// Keeps the body in memory; for small bodies such as text files and manifests. A body past
/// <see cref="MaxBodyBytes"/> fails the request, so a server that never stops sending cannot fill the memory.
/// </summary>
public class DownloadHandlerBuffer : DownloadHandler
{
    /// <summary>The most a body kept in memory may hold: far above any configuration, manifest or notice.</summary>
    public const long MaxBodyBytes = 8 * 1024 * 1024;

    private MemoryStream _body = new();
    private string? _charset;
    private string? _text;

    public override byte[] Data => _body.ToArray();

    /// <summary>The body decoded in the character set that the response names, else UTF-8 (a BOM wins).</summary>
    public override string Text => _text ??= Decode();

    protected internal override bool ReceiveResponse(int statusCode, IReadOnlyDictionary<string, string> headers)
    {
        if (headers.TryGetValue("Content-Type", out var type)
            && System.Net.Http.Headers.MediaTypeHeaderValue.TryParse(type, out var media))
            _charset = media.CharSet?.Trim('"');
        return true;
    }

    protected internal override void ReceiveContentLength(long contentLength)
    {
        if (contentLength > MaxBodyBytes) throw TooLong("is announced as " + contentLength + " bytes, more than");
        if (contentLength > 0 && _body.Length == 0) _body.Capacity = (int)contentLength;
    }

    protected internal override bool ReceiveData(byte[] data, int dataLength)
    {
        if (_body.Length + dataLength > MaxBodyBytes) throw TooLong("goes on past");
        _body.Write(data, 0, dataLength);
        _text = null;
        return true;
    }

    public override void Dispose()
    {
        _body = new MemoryStream();
        _text = null;
        base.Dispose();
    }

    private static InvalidDataException TooLong(string what) => new(
        "The body " + what + " the " + MaxBodyBytes / (1024 * 1024) + " MiB (" + MaxBodyBytes + " bytes) a body kept in memory may hold.");

    private string Decode()
    {
        Encoding encoding = Encoding.UTF8;
        if (_charset is { Length: > 0 })
        {
            try { encoding = Encoding.GetEncoding(_charset); }
            catch (ArgumentException) { }
        }
        using var reader = new StreamReader(new MemoryStream(_body.GetBuffer(), 0, (int)_body.Length), encoding,
            detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
