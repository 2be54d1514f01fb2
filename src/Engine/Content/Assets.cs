namespace Engine;

/// <summary>
/// Release of loaded assets that nothing references any more. The engine does not know who holds what: each
/// owner of cached assets (bundle caches, resource caches, a desktop texture cache) answers the request by
/// dropping what it no longer needs.
/// </summary>
public static class Assets
{
    /// <summary>Raised on the main thread when a release runs. A failing owner is logged; the others still run.</summary>
    public static event Action? ReleaseUnusedRequested;

    /// <summary>
    /// Starts a release and returns without waiting for it: the owners are asked at the next drain of the main
    /// thread. Callable from any thread.
    /// </summary>
    public static AssetRelease ReleaseUnused()
    {
        var release = new AssetRelease();
        EngineRuntime.Post(() =>
        {
            var owners = ReleaseUnusedRequested;
            if (owners != null)
                foreach (Action owner in owners.GetInvocationList())
                    World.Guard(owner);
            release.Finish();
        });
        return release;
    }

    [RuntimeReset]
    internal static void Reset() => ReleaseUnusedRequested = null;
}
