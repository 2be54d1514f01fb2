/*
 * Checks how text requests fail when the server sends oversized headers, unusable redirects or a
 * body without end. A scripted server gives the same answer to every connection, and the tests
 * pump frames until the launcher has used up its ten attempts and asks the player. They then read
 * the reasons from the captured log. One test calls RequestText directly, the other goes through
 * the whole launcher scene and also measures how much the server managed to send.
 */
using Engine;
using Engine.Net;
using Launcher.Tests.core;
using TestSupport;

namespace Launcher.Tests.startup;

/// <summary>Text requests against a server whose answers are hostile: each failed attempt says why in the log.</summary>
public sealed class HostileServerTests : IAsyncDisposable
{
    private const long Limit = DownloadHandlerBuffer.MaxBodyBytes;

    /// <summary>
    /// Maps the names used in the test data to answers; an unknown name raises instead of passing
    /// as some other failure.
    /// </summary>
    private static Task Answer(string kind, Stream s) => kind switch
    {
        "huge headers" => ScriptedHttpServer.Head(s, "200 OK", "X-Padding: " + new string('x', 200_000)),
        "file redirect" => ScriptedHttpServer.Head(s, "302 Found", "Location: file:///etc/passwd"),
        "final redirect" => ScriptedHttpServer.Head(s, "302 Found"),
        "endless body" => EndlessBody(s),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    private static async Task EndlessBody(Stream s)
    {
        await ScriptedHttpServer.Head(s, "200 OK", "Content-Type: text/xml");
        await ScriptedHttpServer.Endless(s);
    }

    /// <summary>
    /// Created inside each test because the answer differs, hence the null check on disposal.
    /// </summary>
    private ScriptedHttpServer? _server;

    public async ValueTask DisposeAsync()
    {
        if (_server != null) await _server.DisposeAsync();
        // Starts the runtime afresh, so this test's scene and settings are not left for the next
        // one.
        EngineRuntime.Start();
    }

    private static List<string> Failures(LogCapture log) =>
        log.Lines.Where(l => l.Contains("serverlist.xml", StringComparison.Ordinal) && l.Contains("failed", StringComparison.Ordinal)).ToList();

    [Theory]
    // the server's answer, what each logged failure says
    [InlineData("huge headers", "exceeded")]
    [InlineData("file redirect", "file:///etc/passwd")]
    [InlineData("final redirect", "HTTP/1.1 302 Found")]
    [InlineData("endless body", "8 MiB")]
    public void A_failed_text_request_logs_why_on_every_attempt(string answer, string reason)
    {
        _server = new ScriptedHttpServer((_, s) => Answer(answer, s));
        LauncherScene.Start();
        root_guil gui = LauncherScene.AddDialog();
        GameData.Instance.WebUrl = _server.Url("/a/");
        GameData.Instance.WebUrl2 = _server.Url("/b/");
        GameData.Instance.m_chanel = "ch";
        using var log = new LogCapture();

        Task<string> text = FramePump.OnMain(() => DownLoadManager.Instance.RequestText("serverlist.xml"));
        // The dialog opens only after the last attempt has failed, so the log is complete once it
        // shows.
        FramePump.UntilOffThread(() => gui.tishi_dialog_box!.ActiveSelf);

        List<string> failures = Failures(log);
        Assert.Equal(10, failures.Count);
        Assert.All(failures, l => Assert.Contains(reason, l));
        // The request stays pending while the question is open; it neither fails nor returns an
        // empty text.
        Assert.False(text.IsCompleted);
    }

    [Fact]
    public void A_configuration_that_never_ends_fails_each_attempt_at_the_limit_and_the_launcher_goes_on()
    {
        _server = new ScriptedHttpServer((_, s) => EndlessBody(s));
        using var f = new LaunchFixture(_server.Url("/"));
        f.Load();

        // Waits for the tenth connection's byte count as well as the question, since the range
        // check below needs all ten.
        FramePump.UntilOffThread(() => f.Question != null && _server.SentPerConnection.Count == 10, seconds: 60);

        Assert.Equal(LaunchFixture.Text("20903"), f.Question);
        Assert.Equal(10, Failures(f.Log).Count(l => l.Contains("8 MiB", StringComparison.Ordinal)));
        // Each attempt was cut once the body passed the limit: past it only what was on its way to the main
        // thread (the request's queue) and what the sockets buffer can have left the server.
        Assert.All(_server.SentPerConnection, sent => Assert.InRange(sent, Limit, Limit + NetRequest.BodyQueueLimit + 16L * 1024 * 1024));

        f.Click("queding");
        // Ten requests belong to the first round, so an eleventh proves that the answer started a
        // new one.
        FramePump.UntilOffThread(() => _server.Requests.Count > 10);
        Assert.Null(f.Question);
    }
}
