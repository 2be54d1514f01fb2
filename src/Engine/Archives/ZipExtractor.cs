using System.IO.Compression;

namespace Engine.Archives;

/// <summary>
/// Unpacks a ZIP archive under a directory, replacing files that are already there, and reports progress
/// through one-element counters that another thread may read while it works. Each counter element is a
/// single 32-bit value, always written whole. Nothing about a damaged or hostile archive, or a disk that
/// cannot take it, is raised: each ends in a failure result that names its cause, with the directory left
/// as it was found.
/// </summary>
public static class ZipExtractor
{
    /// <summary>The chunk each entry is copied in, unless a caller asks for another.</summary>
    public const int DefaultBufferSize = 128 * 1024;

    /// <summary>
    /// Unpacks every entry of the archive at <paramref name="path"/> (or of <paramref name="archive"/>, when
    /// given) under <paramref name="targetDirectory"/>. While it runs and when it returns,
    /// <paramref name="bytesCounter"/>[0] holds the bytes unpacked so far (capped at <see cref="int.MaxValue"/>)
    /// and <paramref name="entriesCounter"/>[0] the entries finished. Returns <see cref="ZipExtractResult.Success"/>
    /// only when every entry was written whole and matched its checksum.
    /// </summary>
    public static int Extract(string path, string targetDirectory, int[]? entriesCounter, byte[]? archive,
        int[]? bytesCounter, string? password) =>
        Unpack(path, targetDirectory, entriesCounter, archive, bytesCounter, password).Result;

    /// <summary>
    /// <see cref="Extract"/>, answering the cause of a failure too. An entry that <paramref name="listed"/> knows
    /// by its name must also have the length and MD5 listed, or nothing is installed (<see cref="ZipExtractResult.Mismatch"/>).
    /// </summary>
    public static ZipExtraction Unpack(string path, string targetDirectory, int[]? entriesCounter, byte[]? archive,
        int[]? bytesCounter, string? password, Func<string, ListedFile?>? listed = null)
    {
        ArgumentNullException.ThrowIfNull(targetDirectory);
        if (!string.IsNullOrEmpty(password)) return new(ZipExtractResult.Unsupported, "encrypted archives are not supported");

        Stream source;
        try
        {
            source = archive is not null
                ? new MemoryStream(archive, writable: false)
                : new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.RandomAccess);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(ZipExtractResult.NoArchive, e.Message);
        }
        using (source)
        {
            return Unpack(source, targetDirectory, entriesCounter, bytesCounter, listed: listed);
        }
    }

    /// <summary>
    /// Unpacks the archive read from <paramref name="archive"/> (left open) under <paramref name="targetDirectory"/>,
    /// leaving out the entries <paramref name="skip"/> answers true for, copying each entry in chunks of
    /// <paramref name="bufferSize"/> bytes. The counters and <paramref name="listed"/> behave as in <see cref="Unpack(string, string, int[], byte[], int[], string, Func{string, ListedFile?})"/>.
    /// </summary>
    public static ZipExtraction Unpack(Stream archive, string targetDirectory, int[]? entriesCounter = null,
        int[]? bytesCounter = null, Func<ZipArchiveEntry, bool>? skip = null, int bufferSize = DefaultBufferSize,
        Func<string, ListedFile?>? listed = null)
    {
        ArgumentNullException.ThrowIfNull(archive);
        ArgumentNullException.ThrowIfNull(targetDirectory);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bufferSize);
        ZipArchive zip;
        try
        {
            zip = new ZipArchive(archive, ZipArchiveMode.Read, leaveOpen: true);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            // A truncated download has no end of central directory.
            return new(ZipExtractResult.NoArchive, "not a ZIP archive: " + e.Message);
        }
        using (zip)
        {
            return new StagedUnpack(targetDirectory, entriesCounter, bytesCounter, bufferSize, listed).Run(zip, skip);
        }
    }

    /// <summary>
    /// The full path an entry named <paramref name="entryName"/> unpacks to under <paramref name="root"/>, or
    /// null when it would land outside on any platform (absolute names, "..", drive letters; either slash
    /// separates). A name that resolves to the root itself (".", "./") gives the root. Links on the way are
    /// not looked at here.
    /// </summary>
    public static string? ResolveEntryPath(string root, string entryName)
    {
        if (string.IsNullOrEmpty(entryName) || Path.IsPathRooted(entryName) || !StaysInsideAnywhere(entryName)) return null;
        string fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        string full = Path.GetFullPath(Path.Combine(fullRoot, entryName));
        string prefix = fullRoot + Path.DirectorySeparatorChar;
        StringComparison cmp = TargetFileSystem.PathComparison;
        if (string.Equals(Path.TrimEndingDirectorySeparator(full), fullRoot, cmp)) return fullRoot;
        return full.StartsWith(prefix, cmp) ? full : null;
    }

    // An archive made or unpacked on another system may read "\\" as a separator and "C:" as a drive.
    private static bool StaysInsideAnywhere(string name)
    {
        if (name.Contains(':') || name[0] is '/' or '\\') return false;
        int depth = 0;
        foreach (string part in name.Split('/', '\\'))
        {
            if (part == "..") depth--;
            else if (part is not ("" or ".")) depth++;
            if (depth < 0) return false;
        }
        return true;
    }

    /// <summary>Whether an entry of this name is a folder: its name ends with either slash.</summary>
    public static bool IsDirectory(string name) => name.EndsWith('/') || name.EndsWith('\\');
}
