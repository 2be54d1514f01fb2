namespace BundleBuilder;

/// <summary>
/// Writes a built file only when its bytes differ from the file already there, so that a rebuild of unchanged
/// content leaves the files and their times alone and a sync tool or a CDN sees only what changed.
/// </summary>
public static class QuietFile
{
    /// <summary>
    /// Builds the file's bytes with <paramref name="write"/> beside <paramref name="path"/> and moves them into place
    /// unless the file holds exactly those bytes already; returns whether the file was written.
    /// </summary>
    public static bool Write(string path, Action<Stream> write)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        string fresh = full + ".new";
        try
        {
            using (var stream = new FileStream(fresh, FileMode.Create, FileAccess.ReadWrite, FileShare.None)) write(stream);
            if (SameBytes(fresh, full))
            {
                File.Delete(fresh);
                return false;
            }
            File.Move(fresh, full, overwrite: true);
            return true;
        }
        catch
        {
            File.Delete(fresh);
            throw;
        }
    }

    public static bool WriteBytes(string path, byte[] bytes) => Write(path, s => s.Write(bytes));

    private static bool SameBytes(string a, string b)
    {
        if (!File.Exists(b)) return false;
        using FileStream x = File.OpenRead(a);
        using FileStream y = File.OpenRead(b);
        if (x.Length != y.Length) return false;
        byte[] bx = new byte[64 * 1024];
        byte[] by = new byte[bx.Length];
        while (true)
        {
            int n = x.ReadAtLeast(bx, bx.Length, throwOnEndOfStream: false);
            if (n == 0) return true;
            y.ReadExactly(by, 0, n);
            if (!bx.AsSpan(0, n).SequenceEqual(by.AsSpan(0, n))) return false;
        }
    }
}
