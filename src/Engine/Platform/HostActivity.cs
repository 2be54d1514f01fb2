namespace Engine;

/// <summary>Access to the host activity, and the host's messages back to scene objects.</summary>
public static class HostActivity
{
    /// <summary>The host, or null where there is none (desktop).</summary>
    public static IHostActivity? Current { get; set; }

    public static T? Call<T>(string method, params object?[] args) =>
        (Current ?? throw new HostUnavailableException(method)).Call<T>(method, args);

    public static void Call(string method, params object?[] args) =>
        (Current ?? throw new HostUnavailableException(method)).Call(method, args);

    /// <summary>
    /// A message from the host to the active object named <paramref name="objectName"/>. It may come from any
    /// thread, so it is delivered on the main thread at the next drain.
    /// </summary>
    public static void SendToSceneObject(string objectName, string method, string arg)
    {
        EngineRuntime.Post(() =>
        {
            var target = SceneObject.Find(objectName);
            if (target == null)
            {
                EngineLog.Warning($"Host message {method}: no active object '{objectName}'.");
                return;
            }
            target.SendMessage(method, arg);
        });
    }

    [RuntimeReset]
    internal static void Reset(RuntimeOptions o) => Current = o.Host;
}
