using System.Diagnostics;

namespace ArchiveTestSupport;

/// <summary>A theory that needs root on Linux, to mount a small file system of its own; skipped otherwise.</summary>
public sealed class RootTheoryAttribute : TheoryAttribute
{
    public RootTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
            Skip = "mounting a small file system needs root on Linux, and this runs as an ordinary user";
    }
}

/// <summary>A memory file system of a given size mounted on a folder until disposed, to stand for a full disk.</summary>
public sealed class SmallFileSystem : IDisposable
{
    private readonly string _folder;

    /// <param name="size">As mount's tmpfs option writes it: "256k", "1m".</param>
    public SmallFileSystem(string folder, string size)
    {
        _folder = folder;
        Directory.CreateDirectory(folder);
        Run("mount", "-t", "tmpfs", "-o", "size=" + size, "tmpfs", folder);
    }

    // Detached at once even while the code under test still holds files in it open (a client keeps its
    // data directory's lock and log for the life of its process); the memory goes when the last one closes.
    public void Dispose() => Run("umount", "--lazy", _folder);

    private static void Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program, args) { RedirectStandardError = true };
        using Process p = Process.Start(info)!;
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)}: {error}");
    }
}
