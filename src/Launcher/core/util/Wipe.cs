using System;
using System.Collections.Generic;
using System.IO;

namespace Launcher.Files;

/// <summary>
/// The one way the launcher removes a folder with everything in it. A symbolic link, the named path itself
/// included, is removed as a link and never followed: a data directory linked elsewhere loses the link, not what
/// it leads to. Whatever cannot be removed stays and is reported, and the rest goes all the same.
/// </summary>
public static class Wipe
{
    public static WipeResult Remove(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        // With a separator at its end the system resolves a link before it looks at the name.
        string named = path.TrimEnd('/', Path.DirectorySeparatorChar);
        if (named.Length == 0) named = path;
        var left = new List<(string Path, string Reason)>();
        // Without recursion, so no depth of folders can end the process.
        var pending = new Stack<(string Path, int LeftBefore)>();
        pending.Push((named, -1));
        while (pending.Count > 0)
        {
            var (entry, leftBefore) = pending.Pop();
            if (leftBefore >= 0)
            {
                // Its contents are done with; a folder that still holds what could not go is reported through that.
                if (left.Count == leftBefore) Try(entry, left, () => Directory.Delete(entry));
                continue;
            }
            FileSystemInfo? info = Inspect(entry, left);
            if (info is null) continue;
            if (info.LinkTarget != null || info is FileInfo)
            {
                // On Windows a link to a folder is removed as a folder; elsewhere a link is removed like a file.
                Try(entry, left, () =>
                {
                    if (OperatingSystem.IsWindows() && info is DirectoryInfo) Directory.Delete(entry);
                    else File.Delete(entry);
                });
                continue;
            }
            IEnumerable<FileSystemInfo> children;
            try
            {
                children = ((DirectoryInfo)info).GetFileSystemInfos();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                left.Add((entry, e.Message));
                continue;
            }
            pending.Push((entry, left.Count));
            foreach (FileSystemInfo child in children) pending.Push((child.FullName, -1));
        }
        return new WipeResult(left);
    }

    /// <summary>The entry as it lies, its link not followed, or null when there is none.</summary>
    private static FileSystemInfo? Inspect(string entry, List<(string Path, string Reason)> left)
    {
        try
        {
            FileAttributes attributes = File.GetAttributes(entry);
            return attributes.HasFlag(FileAttributes.Directory) ? new DirectoryInfo(entry) : new FileInfo(entry);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            left.Add((entry, e.Message));
            return null;
        }
    }

    private static void Try(string entry, List<(string Path, string Reason)> left, Action remove)
    {
        try
        {
            remove();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            left.Add((entry, e.Message));
        }
    }
}
