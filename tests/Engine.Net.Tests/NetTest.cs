/*
 * Gives a test its own engine, temp folder and content server, plus helpers to add files and run
 * frames. The constructor starts the engine, then xUnit awaits InitializeAsync, so Server is null
 * in a derived constructor. DisposeAsync also resets the static NetRequest limits for later tests.
 */
using ContentServing;
using Engine.Net;

namespace Engine.Net.Tests;

/// <summary>A fresh engine on a clock that moves only by hand, and a content server over a temp folder.</summary>
public abstract class NetTest : IAsyncLifetime
{
    protected readonly string Root = Directory.CreateTempSubdirectory("net-test-").FullName;
    protected readonly ManualClock Clock = new();
    protected ContentServer Server = null!;

    protected NetTest() => EngineRuntime.Start(new RuntimeOptions { Clock = Clock, PersistentDataPath = Root, ContentRoot = Root });

    public async Task InitializeAsync() => Server = await ContentServer.StartAsync(Root);

    public async Task DisposeAsync()
    {
        // The server and the engine let go of Root before the folder is deleted at the end.
        await Server.DisposeAsync();
        EngineRuntime.Start(new RuntimeOptions { Clock = new ManualClock() });
        NetRequest.BodyQueueLimit = 8 * 1024 * 1024;
        NetRequest.FrameBudget = TimeSpan.FromMilliseconds(8);
        Directory.Delete(Root, recursive: true);
    }

    protected byte[] AddFile(string name, int length, int seed = 1)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        File.WriteAllBytes(Path.Combine(Root, name), bytes);
        return bytes;
    }

    protected string Url(string name) => Server.UrlOf(name);

    protected static void PumpUntilDone(NetRequest request) => FramePump.UntilOffThread(() => request.IsDone);

    /// <summary>A port nothing listens on.</summary>
    protected static int ClosedPort()
    {
        // Port 0 lets the system pick a free port, known only after Start; stopping the listener
        // closes it again.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
