namespace Engine.Archives;

/// <summary>What the unpacker asks of the file system it writes to: where paths really lead, and how much room is left.</summary>
internal static class TargetFileSystem
{
    // As many links as Linux follows for one path before it gives up.
    private const int MaxLinks = 40;

    private static readonly char[] Separators = [Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar];

    // The file systems these systems are set up with by default ignore case in names.
    private static readonly bool IgnoresCase = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();

    public static readonly StringComparison PathComparison = IgnoresCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    public static readonly StringComparer PathComparer = IgnoresCase ? StringComparer.OrdinalIgnoreCase : StringComparer.Ordinal;

    /// <summary>
    /// Where the full path <paramref name="fullPath"/> leads once every symbolic link among its existing components
    /// is followed; the part that does not exist yet is kept as written. Null when the links go round in a loop.
    /// </summary>
    public static string? RealPath(string fullPath)
    {
        string current = Path.GetPathRoot(fullPath)!;
        var rest = new Stack<string>();
        Push(rest, fullPath[current.Length..]);
        int links = 0;
        while (rest.Count > 0)
        {
            string part = rest.Pop();
            if (part is "" or ".") continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            string next = Path.Join(current, part);
            string? link = new FileInfo(next).LinkTarget;
            if (link == null)
            {
                if (!Path.Exists(next))
                {
                    // Nothing below a missing component can be a link yet.
                    var tail = new List<string> { next };
                    while (rest.Count > 0) tail.Add(rest.Pop());
                    return Path.GetFullPath(Path.Join(tail.ToArray()));
                }
                current = next;
                continue;
            }
            if (++links > MaxLinks) return null;
            if (Path.IsPathRooted(link))
            {
                current = Path.GetPathRoot(link)!;
                link = link[current.Length..];
            }
            Push(rest, link);
        }
        return current;
    }

    /// <summary>True when <paramref name="path"/> is <paramref name="root"/> or lies below it.</summary>
    public static bool IsInside(string path, string root)
    {
        string r = Path.TrimEndingDirectorySeparator(root);
        string p = Path.TrimEndingDirectorySeparator(path);
        return string.Equals(p, r, PathComparison) || p.StartsWith(r + Path.DirectorySeparatorChar, PathComparison);
    }

    /// <summary>Bytes free for this process on the file system that holds <paramref name="path"/>; see <see cref="StorageSpace.FreeBytes"/>.</summary>
    public static long FreeSpace(string path) => StorageSpace.FreeBytes(path);

    private static void Push(Stack<string> rest, string relative)
    {
        string[] parts = relative.Split(Separators);
        for (int i = parts.Length - 1; i >= 0; i--) rest.Push(parts[i]);
    }
}
