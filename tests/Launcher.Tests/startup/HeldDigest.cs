using Engine;

namespace Launcher.Tests.startup;

/// <summary>
/// A file digest for <see cref="HotUpdate.FileDigest"/> that notes the thread it runs on and, off the main
/// thread, holds on until the test lets it go, so that the test can run frames while it is pending.
/// </summary>
public sealed class HeldDigest : IDisposable
{
    private readonly ManualResetEventSlim _go = new();
    private volatile bool _started;

    /// <summary>Whether the digest ran on the main thread; none until it has begun.</summary>
    public bool? OnMainThread { get; private set; }

    public bool Started => _started;

    public string Digest(string path)
    {
        OnMainThread = EngineRuntime.IsMainThread;
        _started = true;
        // On the main thread no frame could run to let it go; the bound only catches a test that never does.
        if (OnMainThread == false) _go.Wait(TimeSpan.FromSeconds(30));
        return Util.md5file(path);
    }

    /// <summary>
    /// Runs frames until <paramref name="work"/> has begun the digest, then three frames more, and checks that the
    /// digest runs off the main thread while the work waits for it.
    /// </summary>
    public void RunFramesWhileHeld(Task work)
    {
        FramePump.UntilOffThread(() => Started || work.IsCompleted);
        for (int i = 0; i < 3; i++) EngineRuntime.RunFrame();
        Assert.False(OnMainThread);
        Assert.False(work.IsCompleted);
    }

    public void Release() => _go.Set();

    public void Dispose() => _go.Set();
}
