/*
 * Checks NetRequest end to end: requests go over HTTP to the local content server that NetTest
 * starts, and the outcome is read from the request and from a RecordingHandler. A test usually
 * writes a file under Root, may set a fault for it on the server, sends, and then runs engine
 * frames until the request is done, because the body is handed on in frames and not in Send.
 * BodyQueueLimit and FrameBudget are static, so the tests that lower them rely on NetTest to put
 * them back.
 */
using System.Security.Cryptography;
using System.Text;
using ContentServing;

namespace Engine.Net.Tests;

public class NetRequestTests : NetTest
{
    [Fact]
    public void Get_keeps_a_small_body_and_its_headers()
    {
        // The encoding adds no mark of its own, so the U+FEFF in the string is the one byte order
        // mark in the file; Text must come back without it.
        File.WriteAllText(Path.Combine(Root, "notice.txt"), "\uFEFFhello 世界", new UTF8Encoding(false));
        var request = NetRequest.Get(Url("notice.txt")).Send();
        Assert.False(request.IsDone);
        Assert.Equal(0f, request.DownloadProgress);

        PumpUntilDone(request);

        Assert.Equal(NetRequestResult.Success, request.Result);
        Assert.Equal("", request.Error);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("text/plain", request.GetResponseHeader("content-type"));
        Assert.Equal("hello 世界", request.DownloadHandler!.Text);
        Assert.Equal(1f, request.DownloadProgress);
    }

    [Fact]
    public void Head_reports_the_length_and_hands_on_no_body()
    {
        AddFile("part.zip", 123_456);
        var handler = new RecordingHandler();
        var request = new NetRequest(Url("part.zip"), "HEAD", handler).Send();
        PumpUntilDone(request);

        Assert.Equal(NetRequestResult.Success, request.Result);
        Assert.Equal("123456", request.GetResponseHeader("Content-Length"));
        Assert.Equal(0, request.DownloadedBytes);
        Assert.DoesNotContain("data", handler.Notices);
    }

    /// <summary>
    /// The null row sets no fault and asks for missing.bin, which is never written, so the server
    /// itself answers 404; the other rows ask for an existing file and have the status injected.
    /// </summary>
    [Theory]
    [InlineData(null, 404, "HTTP/1.1 404 Not Found")]
    [InlineData(500, 500, "HTTP/1.1 500 Internal Server Error")]
    [InlineData(503, 503, "HTTP/1.1 503 Service Unavailable")]
    public void An_error_status_fails_and_its_body_never_reaches_the_handler(int? injected, int code, string error)
    {
        AddFile("a.bin", 1000);
        if (injected is { } status) Server.Faults.Set("a.bin", Fault.Status(status));
        var handler = new RecordingHandler();
        var request = new NetRequest(Url(injected is null ? "missing.bin" : "a.bin"), "GET", handler).Send();
        PumpUntilDone(request);

        Assert.Equal(NetRequestResult.ProtocolError, request.Result);
        Assert.Equal(code, request.ResponseCode);
        Assert.Equal(error, request.Error);
        // Not even the response notice is allowed, so a handler cannot take an error page for
        // content.
        Assert.Empty(handler.Notices);
        Assert.Equal(0, handler.Body.Length);
    }

    [Fact]
    public void A_refused_connection_fails_with_the_reason()
    {
        var request = NetRequest.Get($"http://127.0.0.1:{ClosedPort()}/x").Send();
        PumpUntilDone(request);
        Assert.Equal(NetRequestResult.ConnectionError, request.Result);
        Assert.NotEqual("", request.Error);
        Assert.Equal(0, request.ResponseCode);
    }

    [Fact]
    public void A_reset_mid_body_fails_after_handing_on_a_true_prefix()
    {
        var bytes = AddFile("a.bin", 1_000_000);
        Server.Faults.Set("a.bin", Fault.Reset(afterBytes: 300_000));
        var handler = new RecordingHandler();
        var request = new NetRequest(Url("a.bin"), "GET", handler).Send();
        PumpUntilDone(request);

        Assert.Equal(NetRequestResult.ConnectionError, request.Result);
        Assert.NotEqual("", request.Error);
        // A reset can discard bytes already sent but not yet read, so the amount handed on is only
        // bounded by 300,000. Whatever did arrive must match the file from its first byte.
        Assert.InRange(handler.Body.Length, 0, 300_000);
        Assert.Equal(bytes.AsSpan(0, (int)handler.Body.Length).ToArray(), handler.Body.ToArray());
        Assert.DoesNotContain("complete", handler.Notices);
    }

    [Fact]
    public void Pieces_arrive_on_the_main_thread_in_order_and_make_up_the_exact_range()
    {
        var bytes = AddFile("big.bin", 3_000_000);
        var handler = new RecordingHandler();
        var request = new NetRequest(Url("big.bin"), "GET", handler);
        // Both ends of a byte range are included, so this asks for 2999999 - 400 + 1 = 2,999,600
        // bytes, the length the handler is told below.
        request.SetRequestHeader("Range", "bytes=400-2999999");
        request.Send();
        int mainThread = Environment.CurrentManagedThreadId;
        PumpUntilDone(request);

        Assert.Equal(NetRequestResult.Success, request.Result);
        Assert.Equal(206, request.ResponseCode);
        // Threads must hold just the thread that runs the frames, so no notice came from a network
        // thread. Notices holds a single data entry for the whole body.
        Assert.Equal([mainThread], handler.Threads);
        Assert.Equal(["response 206", "length 2999600", "data", "complete"], handler.Notices);
        Assert.Equal(MD5.HashData(bytes.AsSpan(400)), MD5.HashData(handler.Body.ToArray()));
        Assert.Contains(Server.Requests, r => r.Range == "bytes=400-2999999");
    }

    [Fact]
    public void A_slow_main_thread_bounds_what_waits_for_it()
    {
        const int limit = 256 * 1024;
        // With 262,144 bytes against a body of 8,000,000 the queue can fill long before the body
        // ends; the check below then allows a frame at most 262,144 + 131,072 = 393,216 bytes.
        NetRequest.BodyQueueLimit = limit;
        var bytes = AddFile("big.bin", 8_000_000);
        var handler = new RecordingHandler();
        var request = new NetRequest(Url("big.bin"), "GET", handler).Send();
        var progress = new List<float>();
        // The condition doubles as a sampler: it notes the progress at each check, which must
        // never fall and must be seen at least once between 0 and 1.
        FramePump.UntilOffThread(() =>
        {
            progress.Add(request.DownloadProgress);
            return request.IsDone;
        });

        Assert.Equal(bytes, handler.Body.ToArray());
        // A frame hands on at most what was queued when the reader paused, plus the piece it was reading.
        Assert.All(handler.BytesPerFrame.Values, b => Assert.InRange(b, 1, limit + 128 * 1024));
        Assert.Equal(progress.Order(), progress);
        Assert.Contains(progress, p => p is > 0 and < 1);
    }

    [Fact]
    public void A_spent_frame_budget_keeps_the_rest_for_later_frames_and_serves_every_request_each_frame()
    {
        // A zero budget is spent at once, yet each request must still get a notice in a frame or
        // its body would never finish. At 131,072 bytes a piece at most, 2,000,000 bytes take at
        // least 16 frames.
        NetRequest.FrameBudget = TimeSpan.Zero;
        // Each body fits in the 8 MiB queue limit that NetTest restores, so both can be received
        // whole before a frame runs; a limit below their size would stall the wait for IsReceived.
        // Different seeds make a piece given to the wrong handler show.
        var bytes = new[] { AddFile("a.bin", 2_000_000, seed: 1), AddFile("b.bin", 2_000_000, seed: 2) };
        var handlers = new[] { new RecordingHandler(), new RecordingHandler() };
        var requests = new[]
        {
            new NetRequest(Url("a.bin"), "GET", handlers[0]).Send(),
            new NetRequest(Url("b.bin"), "GET", handlers[1]).Send(),
        };
        // Let both bodies pile up whole before the first frame hands anything on: otherwise a slow start of
        // one answer lets the other finish alone.
        FramePump.WaitOffThread(() => requests.All(r => r.IsReceived));
        FramePump.UntilOffThread(() => requests.All(r => r.IsDone));

        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(NetRequestResult.Success, requests[i].Result);
            Assert.Equal(bytes[i], handlers[i].Body.ToArray());
            // With no time to spare a frame hands each request one notice: at most one piece.
            Assert.All(handlers[i].BytesPerFrame.Values, b => Assert.InRange(b, 1, 128 * 1024));
        }
        // Neither waited for the other to finish: their pieces came in shared frames.
        Assert.NotEmpty(handlers[0].BytesPerFrame.Keys.Intersect(handlers[1].BytesPerFrame.Keys));
    }

    [Fact]
    public void The_time_out_counts_from_sending_even_while_data_arrives()
    {
        AddFile("slow.bin", 100_000);
        Server.Faults.Set("slow.bin", Fault.Trickle(2_000));
        var request = new NetRequest(Url("slow.bin"), "GET", new RecordingHandler()) { Timeout = 10 };
        request.Send();
        FramePump.UntilOffThread(() => request.DownloadedBytes > 0);
        // The clock has stood still since Send, so this puts the request at 9.9 of its 10 seconds.
        // The next 0.1 reaches the limit exactly, which already counts as timed out.
        Clock.Advance(9.9);
        EngineRuntime.RunFrame();
        Assert.False(request.IsDone);

        Clock.Advance(0.1);
        EngineRuntime.RunFrame();
        Assert.True(request.IsDone);
        Assert.Equal(NetRequestResult.ConnectionError, request.Result);
        Assert.Contains("timed out", request.Error);
    }

    [Fact]
    public void Dispose_aborts_a_running_request_and_releases_its_handler()
    {
        AddFile("a.bin", 1_000_000);
        // The stall holds the answer open after 10,000 bytes, so the request is still running when
        // Dispose is called.
        Server.Faults.Set("a.bin", Fault.StallFor(TimeSpan.FromMinutes(5), afterBytes: 10_000));
        var handler = new RecordingHandler();
        var request = new NetRequest(Url("a.bin"), "GET", handler).Send();
        FramePump.UntilOffThread(() => request.DownloadedBytes == 10_000);

        request.Dispose();
        Assert.True(request.IsDone);
        Assert.Equal("Request aborted", request.Error);
        Assert.True(handler.Disposed);
        // One more frame gives anything still queued a chance to reach the released handler; the
        // body must stay at 10,000 bytes.
        EngineRuntime.RunFrame();
        Assert.Equal(10_000, handler.Body.Length);
        Assert.DoesNotContain("complete", handler.Notices);
    }

    /// <summary>
    /// Refusing the response stops the request before any data is handed on; refusing data stops it
    /// at the first piece, which the handler has already seen, hence the count of 1.
    /// </summary>
    [Theory]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 1)]
    public void A_handler_that_refuses_ends_the_request(bool acceptResponse, bool acceptData, int piecesSeen)
    {
        AddFile("a.bin", 2_000_000);
        var handler = new RecordingHandler { AcceptResponse = () => acceptResponse, AcceptData = _ => acceptData };
        var request = new NetRequest(Url("a.bin"), "GET", handler).Send();
        PumpUntilDone(request);

        Assert.Equal(NetRequestResult.DataProcessingError, request.Result);
        Assert.NotEqual("", request.Error);
        Assert.Equal(piecesSeen, handler.Notices.Count(n => n == "data"));
        Assert.DoesNotContain("complete", handler.Notices);
    }

    [Fact]
    public void A_handler_that_throws_ends_the_request_with_the_exception_text()
    {
        AddFile("a.bin", 1000);
        var handler = new RecordingHandler { AcceptData = _ => throw new IOException("disk full") };
        var request = new NetRequest(Url("a.bin"), "GET", handler).Send();
        PumpUntilDone(request);
        Assert.Equal(NetRequestResult.DataProcessingError, request.Result);
        Assert.Equal("disk full", request.Error);
    }

    [Fact]
    public void An_engine_restart_drops_running_requests_and_later_ones_still_work()
    {
        AddFile("a.bin", 1_000_000);
        AddFile("stale.bin", 1_000_000);
        // Without the stall this request might finish in the frame before the restart, and the
        // last check would have no running request to look at.
        Server.Faults.Set("stale.bin", Fault.StallFor(TimeSpan.FromMinutes(5)));
        var stale = new NetRequest(Url("stale.bin"), "GET", new RecordingHandler()).Send();
        EngineRuntime.RunFrame();

        EngineRuntime.Start(new RuntimeOptions { Clock = Clock, PersistentDataPath = Root, ContentRoot = Root });
        var fresh = NetRequest.Get(Url("a.bin")).Send();
        PumpUntilDone(fresh);

        Assert.Equal(NetRequestResult.Success, fresh.Result);
        Assert.Equal(1_000_000, fresh.DownloadHandler!.Data!.Length);
        // A dropped request is neither completed nor failed: IsDone stays false, so code that
        // waits on it across a restart would wait for ever.
        Assert.False(stale.IsDone);
    }

    [Fact]
    public void A_request_is_sent_once_and_its_headers_fixed_from_then_on()
    {
        AddFile("a.bin", 10);
        using var request = NetRequest.Get(Url("a.bin"));
        request.SetRequestHeader("X-Probe", "1");
        Assert.Equal("1", request.GetRequestHeader("x-probe"));
        request.Send();
        // No frame has run yet, so it is Send itself that locks the request and its headers, not
        // its completion.
        Assert.Throws<InvalidOperationException>(() => request.Send());
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("X-Probe", "2"));
    }
}
