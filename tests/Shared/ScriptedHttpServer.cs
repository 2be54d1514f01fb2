using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Security.Authentication;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace TestSupport;

/// <summary>
/// A listener on 127.0.0.1 whose answers a test writes byte by byte: bodies that never end, bodies longer than
/// their Content-Length, redirects anywhere — answers no well-behaved web server would send. With a
/// certificate it speaks TLS. Each connection carries one request and is closed after its answer.
/// </summary>
public sealed class ScriptedHttpServer : IAsyncDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<string, Stream, Task> _answer;
    private readonly X509Certificate2? _certificate;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<string> _requests = new();
    private readonly ConcurrentQueue<long> _sent = new();
    private readonly Task _accepting;

    /// <param name="answer">Writes the answer to the request target ("/path?query") onto the connection.</param>
    public ScriptedHttpServer(Func<string, Stream, Task> answer, X509Certificate2? certificate = null)
    {
        _answer = answer;
        _certificate = certificate;
        _listener.Start();
        _accepting = AcceptAsync();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Url(string target) => (_certificate == null ? "http" : "https") + "://127.0.0.1:" + Port + target;

    /// <summary>The request targets in the order they arrived.</summary>
    public IReadOnlyList<string> Requests => _requests.ToArray();

    /// <summary>Bytes written on each finished connection, head included, until the answer ended or the client hung up.</summary>
    public IReadOnlyList<long> SentPerConnection => _sent.ToArray();

    /// <summary>A status line and headers, then "Connection: close".</summary>
    public static Task Head(Stream stream, string status, params string[] headers)
    {
        var head = new StringBuilder("HTTP/1.1 ").Append(status).Append("\r\n");
        foreach (string header in headers) head.Append(header).Append("\r\n");
        head.Append("Connection: close\r\n\r\n");
        return Write(stream, head.ToString());
    }

    public static async Task Write(Stream stream, string text) => await stream.WriteAsync(Encoding.ASCII.GetBytes(text));

    /// <summary>Writes the same bytes over and over until the client hangs up.</summary>
    public static async Task Endless(Stream stream)
    {
        var piece = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("<server id=\"1\"/>\n", 4096)));
        while (true) await stream.WriteAsync(piece);
    }

    /// <summary>A self-signed certificate for 127.0.0.1, made for this test run.</summary>
    public static X509Certificate2 LoopbackCertificate()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using X509Certificate2 made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // A certificate with an ephemeral key cannot serve TLS everywhere; a round trip through PFX gives it a usable one.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            // An answer still writing when the server stops (an endless one whose client never hung up) ends with it.
            using var closing = _stop.Token.Register(client.Dispose);
            var counting = new CountingStream(client.GetStream());
            try
            {
                Stream stream = counting;
                if (_certificate != null)
                {
                    var tls = new SslStream(counting);
                    await tls.AuthenticateAsServerAsync(_certificate);
                    stream = tls;
                }
                string? target = await ReadTarget(stream);
                if (target == null) return;
                _requests.Enqueue(target);
                await _answer(target, stream);
                await stream.FlushAsync();
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or AuthenticationException)
            {
                // The client hung up or refused us: that is what some tests wait for.
            }
            finally
            {
                _sent.Enqueue(counting.Written);
            }
        }
    }

    /// <summary>Reads the request head up to its empty line; returns the target of its first line.</summary>
    private static async Task<string?> ReadTarget(Stream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one) == 0) return null;
            head.Append((char)one[0]);
        }
        string[] first = head.ToString().Split("\r\n")[0].Split(' ');
        return first.Length > 1 ? first[1] : null;
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Stop();
        await _accepting;
        _stop.Dispose();
        _certificate?.Dispose();
    }

    private sealed class CountingStream(Stream inner) : Stream
    {
        private long _written;

        public long Written => Interlocked.Read(ref _written);

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);
        public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);

        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
            inner.ReadAsync(buffer, cancellationToken);

        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            inner.ReadAsync(buffer, offset, count, cancellationToken);

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count)
        {
            inner.Write(buffer, offset, count);
            Interlocked.Add(ref _written, count);
        }

        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            await inner.WriteAsync(buffer, cancellationToken);
            Interlocked.Add(ref _written, buffer.Length);
        }

        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();
    }
}
