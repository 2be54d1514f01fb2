/*
 * Scripts raw HTTP answers on loopback servers and checks how the client ends each request, what
 * it keeps and how many requests it makes. Answer and Redirects choose the response by name or
 * target, and Then puts a body after its head. The first two tests send a NetRequest and pump
 * frames until it is done and the server has counted its connections, and only then read results.
 * The last one drives RedirectFollower directly through an HttpClient, as it needs an https server
 * with a certificate made for the test.
 */
using System.Text;
using TestSupport;

namespace Engine.Net.Tests;

/// <summary>Answers a hostile or broken server sends: they end the request with a reason and hold nothing unbounded.</summary>
public class HostileAnswerTests : NetTest
{
    /// <summary>
    /// The most body bytes the in-memory handler may keep. The cases stand on both sides of it: a
    /// body of exactly this length succeeds, an announced length one byte greater fails.
    /// </summary>
    private const long Limit = DownloadHandlerBuffer.MaxBodyBytes;

    /// <summary>
    /// An unknown name throws, so a misspelt case cannot pass as some default answer.
    /// </summary>
    private static Task Answer(string kind, Stream s) => kind switch
    {
        "endless" => Then(ScriptedHttpServer.Head(s, "200 OK", "Content-Type: text/xml"), () => ScriptedHttpServer.Endless(s)),
        "announced over the limit" => Then(ScriptedHttpServer.Head(s, "200 OK", "Content-Length: " + (Limit + 1)),
            () => ScriptedHttpServer.Endless(s)),
        "exactly the limit" => Then(ScriptedHttpServer.Head(s, "200 OK", "Content-Length: " + Limit),
            () => s.WriteAsync(new byte[Limit]).AsTask()),
        // Chunks carry the body past the length the head announced.
        "longer than its Content-Length" => Then(ScriptedHttpServer.Head(s, "200 OK", "Content-Length: 5", "Transfer-Encoding: chunked"),
            () => ScriptedHttpServer.Write(s, "b\r\nhello world\r\n0\r\n\r\n")),
        // Bytes after an announced length are not body: the client stops at the length.
        "bytes after its Content-Length" => Then(ScriptedHttpServer.Head(s, "200 OK", "Content-Length: 5"),
            () => ScriptedHttpServer.Write(s, "hello world and more")),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// The second step is passed as a delegate so that it starts only after the first is finished.
    /// A task already running could write body bytes into the stream before the head is complete.
    /// </summary>
    private static async Task Then(Task first, Func<Task> next)
    {
        await first;
        await next();
    }

    /// <summary>
    /// The last value is an exact length for a success and an upper bound for a failure. An
    /// announced length over the limit allows 0 bytes, so it must be refused from the head alone.
    /// The chunk size "b" is hexadecimal for 11 bytes against an announced 5, so no more than 5 may
    /// be kept.
    /// </summary>
    [Theory]
    // answer, how the request ends, a text its error holds ("" for none), the most bytes the handler may hold
    [InlineData("endless", NetRequestResult.DataProcessingError, "8 MiB", Limit)]
    [InlineData("announced over the limit", NetRequestResult.DataProcessingError, "8 MiB", 0L)]
    [InlineData("exactly the limit", NetRequestResult.Success, "", Limit)]
    [InlineData("longer than its Content-Length", NetRequestResult.ProtocolError, "Content-Length of 5", 5L)]
    [InlineData("bytes after its Content-Length", NetRequestResult.Success, "", 5L)]
    public async Task A_body_kept_in_memory_stays_within_its_limit_and_its_length(string answer, NetRequestResult result,
        string error, long held)
    {
        await using var server = new ScriptedHttpServer((_, s) => Answer(answer, s));
        var request = NetRequest.Get(server.Url("/serverlist.xml")).Send();
        // The client can be done before the server has recorded what it sent, and
        // SentPerConnection is read below, so both are waited for.
        FramePump.UntilOffThread(() => request.IsDone && server.SentPerConnection.Count == 1);

        Assert.Equal(result, request.Result);
        if (error.Length == 0) Assert.Equal("", request.Error);
        else Assert.Contains(error, request.Error);
        byte[] kept = request.DownloadHandler!.Data!;
        if (result == NetRequestResult.Success) Assert.Equal(held, kept.Length);
        else Assert.InRange(kept.Length, 0, held);
        if (answer == "bytes after its Content-Length") Assert.Equal("hello", request.DownloadHandler.Text);
        // The endless body was cut by the client, not by the server running dry.
        if (answer == "endless") Assert.True(server.SentPerConnection[0] > Limit);
    }

    /// <summary>
    /// The list pattern matches exactly five characters and counts down by the last: "/hop5" points
    /// to "/hop4", and so on to "/hop0", which fails the guard and reaches the arm that serves the
    /// file.
    /// </summary>
    private static Task Redirects(string target, Stream s) => target switch
    {
        "/loop" => ScriptedHttpServer.Head(s, "302 Found", "Location: /loop"),
        ['/', 'h', 'o', 'p', var n] when n > '0' => ScriptedHttpServer.Head(s, "301 Moved Permanently", "Location: /hop" + (char)(n - 1)),
        "/hop0" => Then(ScriptedHttpServer.Head(s, "200 OK", "Content-Length: 4"), () => ScriptedHttpServer.Write(s, "file")),
        "/file" => ScriptedHttpServer.Head(s, "302 Found", "Location: file:///etc/passwd"),
        "/ftp" => ScriptedHttpServer.Head(s, "307 Temporary Redirect", "Location: ftp://127.0.0.1/serverlist.xml"),
        "/nowhere" => Then(ScriptedHttpServer.Head(s, "302 Found", "Content-Length: 4"), () => ScriptedHttpServer.Write(s, "page")),
        "/unchanged" => ScriptedHttpServer.Head(s, "304 Not Modified"),
        _ => ScriptedHttpServer.Head(s, "404 Not Found"),
    };

    /// <summary>
    /// "/hop5" takes five redirects and a final answer, six requests, and still succeeds. "/loop"
    /// also makes six, but its sixth answer is another redirect and is refused. The cases with one
    /// request show that a bad scheme, a missing Location or a 304 ends the request without another
    /// being sent.
    /// </summary>
    [Theory]
    // first target, how the request ends, a text its error holds, requests the server saw
    [InlineData("/hop5", NetRequestResult.Success, "", 6)]
    [InlineData("/loop", NetRequestResult.ProtocolError, "more than 5 redirects", 6)]
    [InlineData("/file", NetRequestResult.ProtocolError, "file:///etc/passwd", 1)]
    [InlineData("/ftp", NetRequestResult.ProtocolError, "only http and https", 1)]
    [InlineData("/nowhere", NetRequestResult.ProtocolError, "HTTP/1.1 302 Found", 1)]
    [InlineData("/unchanged", NetRequestResult.ProtocolError, "HTTP/1.1 304 Not Modified", 1)]
    public async Task Redirects_are_followed_a_few_times_over_http_and_a_final_redirect_is_an_error(string target,
        NetRequestResult result, string error, int requests)
    {
        await using var server = new ScriptedHttpServer(Redirects);
        var request = NetRequest.Get(server.Url(target)).Send();
        // The server is expected to count one connection for each request, so "/hop5" waits for
        // six entries.
        FramePump.UntilOffThread(() => request.IsDone && server.SentPerConnection.Count == requests);

        Assert.Equal(result, request.Result);
        Assert.Contains(error, request.Error);
        Assert.Equal(requests, server.Requests.Count);
        // A redirect's own page is never taken for the file.
        Assert.Equal(result == NetRequestResult.Success ? "file" : "", request.DownloadHandler!.Text);
    }

    [Theory]
    // target of the https server, whether the follower gets the file
    [InlineData("/down", false)]
    [InlineData("/up", true)]
    public async Task A_redirect_from_https_never_goes_down_to_http(string target, bool followed)
    {
        // The target of the downgrade. It would answer properly if asked, so its empty request
        // list later shows that the redirect itself was refused.
        await using var plain = new ScriptedHttpServer((_, s) =>
            Then(ScriptedHttpServer.Head(s, "200 OK", "Content-Length: 5"), () => ScriptedHttpServer.Write(s, "plain")));
        // Declared before it is assigned because the handler below uses the server's own address.
        // The handler reads the variable only when a request comes, after the assignment.
        ScriptedHttpServer secure = null!;
        secure = new ScriptedHttpServer((t, s) => t switch
        {
            "/down" => ScriptedHttpServer.Head(s, "302 Found", "Location: " + plain.Url("/file")),
            "/up" => ScriptedHttpServer.Head(s, "302 Found", "Location: " + secure.Url("/file")),
            _ => Then(ScriptedHttpServer.Head(s, "200 OK", "Content-Length: 6"), () => ScriptedHttpServer.Write(s, "secure")),
        }, ScriptedHttpServer.LoopbackCertificate());
        // The declaration above could not carry the await using, so this second variable ties the
        // server's disposal to the end of the test.
        await using var _ = secure;
        // Automatic redirects are off so that the 302 reaches RedirectFollower; otherwise the
        // inner handler would act on it first.
        using var inner = new SocketsHttpHandler { AllowAutoRedirect = false };
        // Accepts whatever certificate the server shows, so the loopback one does not end the
        // handshake before a redirect is seen.
        inner.SslOptions.RemoteCertificateValidationCallback = (_, _, _, _) => true;
        // The client leaves its handlers alone when disposed; the inner one is disposed by its own
        // using.
        using var http = new HttpClient(new RedirectFollower(inner), disposeHandler: false);

        if (followed)
        {
            Assert.Equal("secure", await http.GetStringAsync(secure.Url(target)));
            // Both requests arrive at the https server in order, the redirect first and then the
            // file.
            Assert.Equal([target, "/file"], secure.Requests);
        }
        else
        {
            // The refusal carries the status of the redirect answer, 302, and comes before the
            // http server is asked for anything.
            var refused = await Assert.ThrowsAsync<RedirectRefusedException>(() => http.GetStringAsync(secure.Url(target)));
            Assert.Equal(302, refused.Status);
            Assert.Contains("from https", refused.Message);
            Assert.Empty(plain.Requests);
        }
    }
}
