using Engine;

namespace Launcher.Build;

/// <summary>
/// The launcher's process-wide state in one place: the scene singletons, the loaded game module's types and
/// the caches, so that a host or a test can start a launcher as a fresh process would.
/// </summary>
public static class LauncherState
{
    private static readonly Action[] Resets = FindResets();

    /// <summary>Calls every <see cref="LauncherResetAttribute"/> method of the launcher.</summary>
    public static void Reset()
    {
        foreach (var reset in Resets) reset();
    }

    private static Action[] FindResets() =>
        MarkedResets.Calls(typeof(LauncherState).Assembly, typeof(LauncherResetAttribute), m => ((LauncherResetAttribute)m).Order);
}
