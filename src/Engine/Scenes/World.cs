namespace Engine;

/// <summary>The live state of the frame loop: woken components, pending starts, delayed calls and destructions.</summary>
internal static class World
{
    internal static readonly List<Component> Live = new();
    internal static readonly List<Component> PendingStart = new();
    internal static readonly List<SceneObject> PendingDestroyObjects = new();
    internal static readonly List<Component> PendingDestroyComponents = new();
    internal static readonly List<DelayedCall> Calls = new();

    [RuntimeReset]
    internal static void Reset()
    {
        Live.Clear();
        PendingStart.Clear();
        PendingDestroyObjects.Clear();
        PendingDestroyComponents.Clear();
        Calls.Clear();
        LeftOut = null;
    }

    /// <summary>While a scene comes in, where the components left out of it are noted.</summary>
    internal static List<string>? LeftOut;

    internal static void Guard(Action hook)
    {
        // A failing hook is the component's fault, not the frame's: log it and go on with the others.
        try { hook(); }
        catch (Exception ex) { EngineLog.Exception(ex); }
    }

    internal static void StartPending()
    {
        if (PendingStart.Count == 0) return;
        var batch = PendingStart.ToArray();
        PendingStart.Clear();
        foreach (var c in batch)
        {
            // A component disabled again before its first frame starts when it is next enabled.
            if (c.Started || !c.IsOn || c.IsDestroyed) continue;
            c.Started = true;
            Guard(c.OnStart);
        }
    }

    internal static void FixedStep()
    {
        foreach (var c in Live.ToArray())
            if (c.Started && c.IsOn && !c.IsDestroyed) Guard(c.OnFixedStep);
    }

    internal static void PerFrame()
    {
        foreach (var c in Live.ToArray())
            if (c.Started && c.IsOn && !c.IsDestroyed) Guard(c.OnFrame);
    }

    internal static void RunCalls()
    {
        if (Calls.Count == 0) return;
        double now = EngineTime.TimeAsDouble;
        foreach (var call in Calls.ToArray())
        {
            if (call.Cancelled) continue;
            if (call.Target.IsDestroyed)
            {
                call.Cancelled = true;
                continue;
            }
            if (call.Due > now) continue;
            if (call.Interval < 0) call.Cancelled = true;
            else call.Due = Math.Max(call.Due + call.Interval, now + (call.Interval == 0 ? 1e-9 : 0));
            Guard(() => call.Method.Invoke(call.Target, null));
        }
        Calls.RemoveAll(c => c.Cancelled);
    }

    internal static void DestroyPending()
    {
        while (PendingDestroyObjects.Count > 0 || PendingDestroyComponents.Count > 0)
        {
            var comps = PendingDestroyComponents.ToArray();
            PendingDestroyComponents.Clear();
            foreach (var c in comps) c.DestroyNow();
            var objs = PendingDestroyObjects.ToArray();
            PendingDestroyObjects.Clear();
            foreach (var o in objs) o.DestroyNow();
        }
    }
}
