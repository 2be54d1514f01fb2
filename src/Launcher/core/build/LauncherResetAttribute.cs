namespace Launcher.Build;

/// <summary>
/// Marks the static method that puts its type's process-wide launcher state back to a fresh process:
/// <see cref="LauncherState.Reset"/> calls every marked method of the launcher.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
internal sealed class LauncherResetAttribute : Attribute
{
    /// <summary>What other resets read again (the packaged settings): first.</summary>
    public const int First = -100;

    public int Order { get; init; }
}
