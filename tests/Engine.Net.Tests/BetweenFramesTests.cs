namespace Engine.Net.Tests;

/// <summary>Pieces reach their handlers while the frame loop waits for the next frame, not only inside frames.</summary>
public class BetweenFramesTests : NetTest
{
    /// <summary>No window: notes the clock at each input poll, where a frame begins.</summary>
    private sealed class Backend : IFrameBackend
    {
        public readonly List<double> FrameStarts = new();

        public bool PollInput()
        {
            FrameStarts.Add(EngineRuntime.Clock.Now);
            return true;
        }

        public bool Present() => true;

        public void Close()
        {
        }
    }

    /// <summary>Keeps the body and notes, for each piece, whether it came inside a frame and the clock when it came.</summary>
    private sealed class TimedHandler(Action? eachPiece = null) : DownloadHandler
    {
        public readonly MemoryStream Body = new();
        public readonly List<(bool InFrame, double At)> Pieces = new();

        protected internal override bool ReceiveData(byte[] data, int dataLength)
        {
            Pieces.Add((EngineRuntime.InFrame, EngineRuntime.Clock.Now));
            Body.Write(data, 0, dataLength);
            eachPiece?.Invoke();
            return true;
        }
    }

    /// <summary>Sends a GET and waits until the whole answer waits for the main thread.</summary>
    private NetRequest SendAndReceive(string name, DownloadHandler handler)
    {
        var request = new NetRequest(Url(name), "GET", handler).Send();
        FramePump.WaitOffThread(() => request.IsReceived);
        return request;
    }

    [Fact]
    public void What_waits_when_a_frame_ends_reaches_the_handler_before_the_next_frame()
    {
        // A frame hands each request a single notice; the rest is left for after it.
        NetRequest.FrameBudget = TimeSpan.Zero;
        var bytes = AddFile("a.bin", 2_000_000);
        var handler = new TimedHandler();
        var request = SendAndReceive("a.bin", handler);
        var backend = new Backend();

        EngineRuntime.Run(backend, () => !request.IsDone && backend.FrameStarts.Count < 100);

        Assert.Equal(NetRequestResult.Success, request.Result);
        Assert.Equal(bytes, handler.Body.ToArray());
        // The first frame handed on the response; every piece and the end came before a second frame.
        Assert.Single(backend.FrameStarts);
        Assert.DoesNotContain(handler.Pieces, p => p.InFrame);
    }

    [Fact]
    public void Handing_on_between_frames_stops_when_the_next_frame_is_due()
    {
        NetRequest.FrameBudget = TimeSpan.Zero;
        Quality.TargetFrameRate = 30;
        var bytes = AddFile("a.bin", 4_000_000);
        // Each piece takes the main thread 10 ms, as a slow disk would.
        var handler = new TimedHandler(() => Clock.Advance(0.010));
        var request = SendAndReceive("a.bin", handler);
        var backend = new Backend();

        EngineRuntime.Run(backend, () => !request.IsDone && backend.FrameStarts.Count < 1000);

        Assert.Equal(bytes, handler.Body.ToArray());
        var between = handler.Pieces.Where(p => !p.InFrame).ToList();
        Assert.NotEmpty(between);
        // No piece is begun after the next frame was due.
        foreach (var (_, at) in between)
        {
            double frameStart = backend.FrameStarts.Last(s => s <= at);
            Assert.True(at < frameStart + 1.0 / 30, $"a piece began {at - frameStart:F3} s into a frame of 1/30 s");
        }
    }
}
