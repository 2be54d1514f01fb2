namespace Launcher.Build;

/// <summary>
/// The channel the build was made for, as the launcher scene's channel holder names it when it wakes; none
/// before. Below everything that needs it, so the data directory and the logger can follow it.
/// </summary>
public static class BuildChannel
{
    public static Channel? Current { get; set; }

    [LauncherReset]
    private static void Forget() => Current = null;
}
