namespace Engine.Tests.Archives;

/// <summary>A theory that needs root on Linux, to mount a small file system of its own; skipped otherwise.</summary>
public sealed class RootTheoryAttribute : TheoryAttribute
{
    public RootTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
            Skip = "mounting a small file system needs root on Linux, and this runs as an ordinary user";
    }
}
