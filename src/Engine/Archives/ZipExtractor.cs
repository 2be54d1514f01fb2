using System.Buffers;
using System.IO.Compression;
using System.IO.Hashing;

namespace Engine.Archives;

/// <summary>
/// Unpacks a ZIP archive under a directory, replacing files that are already there, and reports progress
/// through one-element counters that another thread may read while it works. Each counter element is a
/// single 32-bit value, always written whole.
/// </summary>
public static class ZipExtractor
{
    private const int BufferSize = 128 * 1024;

    /// <summary>
    /// Unpacks every entry of the archive at <paramref name="path"/> (or of <paramref name="archive"/>, when
    /// given) under <paramref name="targetDirectory"/>. While it runs and when it returns,
    /// <paramref name="bytesCounter"/>[0] holds the bytes unpacked so far (capped at <see cref="int.MaxValue"/>)
    /// and <paramref name="entriesCounter"/>[0] the entries finished. Returns <see cref="ZipExtractResult.Success"/>
    /// only when every entry was written whole and matched its checksum. Failures to write the target files
    /// are raised as exceptions.
    /// </summary>
    public static int Extract(string path, string targetDirectory, int[]? entriesCounter, byte[]? archive,
        int[]? bytesCounter, string? password)
    {
        ArgumentNullException.ThrowIfNull(targetDirectory);
        if (!string.IsNullOrEmpty(password)) return ZipExtractResult.Unsupported;

        Stream source;
        try
        {
            source = archive is not null
                ? new MemoryStream(archive, writable: false)
                : new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.RandomAccess);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return ZipExtractResult.NoArchive;
        }

        using (source)
        {
            ZipArchive zip;
            try
            {
                zip = new ZipArchive(source, ZipArchiveMode.Read, leaveOpen: true);
            }
            catch (InvalidDataException)
            {
                // A truncated download has no central directory at its end.
                return ZipExtractResult.NoArchive;
            }
            using (zip)
            {
                return ExtractAll(zip, targetDirectory, entriesCounter, bytesCounter);
            }
        }
    }

    /// <summary>
    /// The full path an entry named <paramref name="entryName"/> unpacks to under <paramref name="root"/>, or
    /// null when it would land outside (absolute names, "..", drive letters). A name that resolves to the root
    /// itself (".", "./") gives the root.
    /// </summary>
    public static string? ResolveEntryPath(string root, string entryName)
    {
        if (string.IsNullOrEmpty(entryName) || Path.IsPathRooted(entryName)) return null;
        string fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        string full = Path.GetFullPath(Path.Combine(fullRoot, entryName));
        string prefix = fullRoot + Path.DirectorySeparatorChar;
        StringComparison cmp = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            ? StringComparison.OrdinalIgnoreCase
            : StringComparison.Ordinal;
        if (string.Equals(Path.TrimEndingDirectorySeparator(full), fullRoot, cmp)) return fullRoot;
        return full.StartsWith(prefix, cmp) ? full : null;
    }

    private static int ExtractAll(ZipArchive zip, string targetDirectory, int[]? entriesCounter, int[]? bytesCounter)
    {
        long total = 0;
        Publish(bytesCounter, 0);
        Publish(entriesCounter, 0);

        // Every name is checked before anything is written, so a hostile archive leaves the target untouched.
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(targetDirectory));
        var targets = new string?[zip.Entries.Count];
        for (int i = 0; i < targets.Length; i++)
        {
            string name = zip.Entries[i].FullName;
            if (name.Length == 0) continue;
            string? target = ResolveEntryPath(targetDirectory, name);
            // A file cannot take the place of the target directory itself.
            if (target is null || (!IsDirectory(name) && target == root)) return ZipExtractResult.UnsafeEntry;
            targets[i] = target;
        }

        byte[] buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            for (int i = 0; i < targets.Length; i++)
            {
                ZipArchiveEntry entry = zip.Entries[i];
                if (targets[i] is null)
                {
                    // A nameless entry has nowhere to go and nothing to say.
                }
                else if (IsDirectory(entry.FullName))
                {
                    Directory.CreateDirectory(targets[i]!);
                }
                else if (!CopyEntry(entry, targets[i]!, buffer, bytesCounter, ref total))
                {
                    return ZipExtractResult.Corrupt;
                }
                Publish(entriesCounter, i + 1);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        return ZipExtractResult.Success;
    }

    private static bool CopyEntry(ZipArchiveEntry entry, string target, byte[] buffer, int[]? bytesCounter,
        ref long total)
    {
        string? folder = Path.GetDirectoryName(target);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);

        var crc = new Crc32();
        long written = 0;
        bool intact;
        using (var output = new FileStream(target, new FileStreamOptions
               {
                   Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 0,
               }))
        {
            try
            {
                using Stream input = entry.Open();
                int read;
                while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
                {
                    written += read;
                    // More data than the directory announces is damage (or a bomb): stop before writing it.
                    if (written > entry.Length) break;
                    crc.Append(buffer.AsSpan(0, read));
                    output.Write(buffer, 0, read);
                    total += read;
                    Publish(bytesCounter, total);
                }
                intact = written == entry.Length && crc.GetCurrentHashAsUInt32() == entry.Crc32;
            }
            catch (InvalidDataException)
            {
                intact = false;
            }
            catch (EndOfStreamException)
            {
                intact = false;
            }
        }
        // A damaged entry leaves no file with wrong content under a name the manifest may trust.
        if (!intact) File.Delete(target);
        return intact;
    }

    private static bool IsDirectory(string name) => name.EndsWith('/') || name.EndsWith('\\');

    private static void Publish(int[]? counter, long value)
    {
        if (counter is { Length: > 0 }) Volatile.Write(ref counter[0], (int)Math.Min(value, int.MaxValue));
    }
}
