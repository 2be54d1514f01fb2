using System.Diagnostics;

namespace Launcher.Tests.core;

/// <summary>
/// A file or folder this process cannot change until disposed: a file cannot be opened for writing, a folder's
/// entries cannot be removed. Without privileges the write permission is taken away; a privileged process
/// ignores permissions, so there the entry is marked immutable (which the temp folder's file system must allow).
/// </summary>
public sealed class LockedEntry : IDisposable
{
    private readonly string _path;
    private readonly UnixFileMode _mode;

    public LockedEntry(string path)
    {
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException(LockedEntryProbe.WhyNot);
        _path = path;
        _mode = File.GetUnixFileMode(path);
        if (Environment.IsPrivilegedProcess) Chattr("+i", path);
        else File.SetUnixFileMode(path, _mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
    }

    public void Dispose()
    {
        if (OperatingSystem.IsWindows()) return;
        if (Environment.IsPrivilegedProcess) Chattr("-i", _path);
        else File.SetUnixFileMode(_path, _mode);
    }

    internal static string? Probe()
    {
        string dir = Directory.CreateTempSubdirectory("lock-probe-").FullName;
        string file = Path.Combine(dir, "f");
        File.WriteAllText(file, "");
        try
        {
            using (new LockedEntry(dir))
            {
                try
                {
                    File.Delete(file);
                    return "a locked folder in " + Path.GetTempPath() + " still lets its files be removed";
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return null;
                }
            }
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return "cannot lock an entry in " + Path.GetTempPath() + ": " + e.Message;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static void Chattr(string flag, string path)
    {
        var info = new ProcessStartInfo("chattr") { RedirectStandardError = true };
        info.ArgumentList.Add(flag);
        info.ArgumentList.Add(path);
        using Process p = Process.Start(info)!;
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new IOException("chattr " + flag + " " + path + ": " + error.Trim());
    }
}

/// <summary>A test that needs <see cref="LockedEntry"/>: skipped, saying why, where entries cannot be locked.</summary>
public sealed class LockedEntryFactAttribute : FactAttribute
{
    public LockedEntryFactAttribute()
    {
        if (LockedEntryProbe.WhyNot is { } why) Skip = why;
    }
}

/// <summary>A theory that needs <see cref="LockedEntry"/>: skipped, saying why, where entries cannot be locked.</summary>
public sealed class LockedEntryTheoryAttribute : TheoryAttribute
{
    public LockedEntryTheoryAttribute()
    {
        if (LockedEntryProbe.WhyNot is { } why) Skip = why;
    }
}

/// <summary>Why entries cannot be locked here, or null when they can; worked out once by locking a folder.</summary>
public static class LockedEntryProbe
{
    public static string? WhyNot { get; } =
        OperatingSystem.IsWindows() ? "entries are locked through Unix modes and file attributes" : LockedEntry.Probe();
}
