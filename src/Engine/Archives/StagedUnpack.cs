using System.Buffers;
using System.IO.Compression;
using System.IO.Hashing;
using System.Security.Cryptography;

namespace Engine.Archives;

/// <summary>
/// One archive unpacked under one directory in two steps. Every entry is first written to a temporary file
/// beside its target and checked against its declared length and CRC-32; only when all of them are whole does
/// each temporary file, forced to the disk, take its target's place, by a rename, which works whoever holds the
/// old file open. Until then the installed files keep their bytes. A failure at any point removes the temporary
/// files and the folders this archive created, and a rename that fails puts back the files the renames before it
/// replaced, so the directory is left as the archive found it; what cannot be put back is named.
/// </summary>
internal sealed class StagedUnpack
{
    /// <summary>Appended to a target's path for the file its new bytes are written to.</summary>
    internal const string TempSuffix = ".unpacking~";

    /// <summary>Appended to a target's path for its old file while the renames run, so that a failure can put it back.</summary>
    internal const string BackupSuffix = ".replaced~";

    /// <summary>Test seam: called before each step with the file it acts on; what it throws fails that step.</summary>
    internal static Action<UnpackStep, string>? BeforeStep;

    private readonly string _root;
    private readonly int[]? _entriesCounter;
    private readonly int[]? _bytesCounter;
    private readonly int _bufferSize;
    private readonly Func<string, ListedFile?>? _listed;
    private readonly List<(string Temp, string Target)> _staged = [];
    private readonly List<string?> _backups = [];
    private readonly HashSet<string> _stagedTargets = new(TargetFileSystem.PathComparer);
    private readonly HashSet<string> _knownFolders = new(TargetFileSystem.PathComparer);
    private readonly List<string> _createdFolders = [];
    private int _committed;
    private long _total;
    private long _declared;
    private string? _entry;

    /// <param name="listed">What the manifest lists for an entry name; an entry it lists is checked against it too.</param>
    public StagedUnpack(string targetDirectory, int[]? entriesCounter, int[]? bytesCounter, int bufferSize,
        Func<string, ListedFile?>? listed = null)
    {
        _listed = listed;
        _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(targetDirectory));
        _entriesCounter = entriesCounter;
        _bytesCounter = bytesCounter;
        _bufferSize = bufferSize;
    }

    private readonly record struct Item(int Index, ZipArchiveEntry Entry, string Target, bool IsFolder);

    public ZipExtraction Run(ZipArchive zip, Func<ZipArchiveEntry, bool>? skip)
    {
        Publish(_bytesCounter, 0);
        Publish(_entriesCounter, 0);
        ZipExtraction outcome;
        byte[] buffer = ArrayPool<byte>.Shared.Rent(_bufferSize);
        try
        {
            outcome = Plan(zip, skip, out List<Item> items);
            if (outcome.Succeeded) outcome = Stage(items, buffer);
            if (outcome.Succeeded) FlushAll();
            if (outcome.Succeeded) outcome = Commit();
            if (outcome.Succeeded) Publish(_entriesCounter, zip.Entries.Count);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            outcome = Fail(ZipExtractResult.Corrupt, _entry == null ? "damaged archive directory: " + e.Message : e.Message);
        }
        catch (IOException e) when (StorageSpace.IsOutOfSpace(e))
        {
            // Declared sizes fit, yet the disk filled: blocks cost more than their bytes, or another writer took the room.
            outcome = NoRoom(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            outcome = Fail(ZipExtractResult.WriteFailed, e.Message);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException)
        {
            // A name the platform's paths cannot hold, such as one with a NUL character.
            outcome = Fail(ZipExtractResult.UnsafeEntry, e.Message);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        if (!outcome.Succeeded) TakeBack();
        return outcome;
    }

    /// <summary>Checks every name before anything is written, and the room the archive needs.</summary>
    private ZipExtraction Plan(ZipArchive zip, Func<ZipArchiveEntry, bool>? skip, out List<Item> items)
    {
        IReadOnlyList<ZipArchiveEntry> entries = zip.Entries;
        items = new List<Item>(entries.Count);
        var files = new Dictionary<string, string>(TargetFileSystem.PathComparer);
        var folders = new HashSet<string>(TargetFileSystem.PathComparer);
        long declared = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            ZipArchiveEntry entry = entries[i];
            string name = _entry = entry.FullName;
            // A nameless entry has nowhere to go and nothing to say.
            if (name.Length == 0 || (skip != null && skip(entry))) continue;
            bool isFolder = ZipExtractor.IsDirectory(name);
            string? target = ZipExtractor.ResolveEntryPath(_root, name);
            // A file cannot take the place of the target directory itself.
            if (target is null || (!isFolder && target == _root)) return Fail(ZipExtractResult.UnsafeEntry, "it would be written outside " + _root);
            if (IsSymbolicLink(entry)) return Fail(ZipExtractResult.UnsafeEntry, "it is a symbolic link");
            if (isFolder)
            {
                AddFolders(folders, target);
            }
            else
            {
                files[target] = name;
                AddFolders(folders, Path.GetDirectoryName(target));
                declared = entry.Length > long.MaxValue - declared ? long.MaxValue : declared + entry.Length;
            }
            items.Add(new Item(i, entry, target, isFolder));
        }
        _entry = null;

        foreach ((string target, string name) in files)
        {
            _entry = name;
            if (folders.Contains(target)) return Fail(ZipExtractResult.UnsafeEntry, "another entry needs a folder of this name");
            if (files.ContainsKey(target + TempSuffix) || files.ContainsKey(target + BackupSuffix))
                return Fail(ZipExtractResult.UnsafeEntry, "another entry takes the name of its temporary file");
        }
        _entry = null;

        string? realRoot = TargetFileSystem.RealPath(_root);
        if (realRoot == null) return Fail(ZipExtractResult.UnsafeEntry, "the links of " + _root + " go round in a loop");
        foreach (string folder in folders)
        {
            // A folder that is no link lies where its parent does; every parent is in this set too.
            if (new DirectoryInfo(folder).LinkTarget == null) continue;
            string? real = TargetFileSystem.RealPath(folder);
            if (real == null || !TargetFileSystem.IsInside(real, realRoot))
                return Fail(ZipExtractResult.UnsafeEntry, "the folder " + folder + " is a link that leads out of " + _root);
        }

        _declared = declared;
        return declared > TargetFileSystem.FreeSpace(_root) ? NoRoom(null) : ZipExtraction.Done;
    }

    private ZipExtraction Stage(List<Item> items, byte[] buffer)
    {
        foreach (Item item in items)
        {
            _entry = item.Entry.FullName;
            if (item.IsFolder)
            {
                EnsureFolder(item.Target);
            }
            else
            {
                ZipExtraction copied = StageFile(item.Entry, item.Target, buffer);
                if (!copied.Succeeded) return copied;
            }
            Publish(_entriesCounter, item.Index + 1);
        }
        _entry = null;
        return ZipExtraction.Done;
    }

    private ZipExtraction StageFile(ZipArchiveEntry entry, string target, byte[] buffer)
    {
        EnsureFolder(Path.GetDirectoryName(target));
        if (Directory.Exists(target)) return Fail(ZipExtractResult.WriteFailed, "a folder stands where the file goes");

        string temp = target + TempSuffix;
        // Whatever lies there (left by an interrupted run, or a link) goes, so that nothing is written through it.
        File.Delete(temp);
        if (_stagedTargets.Add(target)) _staged.Add((temp, target));

        long declared = entry.Length;
        long written = 0;
        var crc = new Crc32();
        ListedFile? listed = _listed?.Invoke(entry.FullName);
        using IncrementalHash? md5 = listed is { Md5.Length: > 0 } ? IncrementalHash.CreateHash(HashAlgorithmName.MD5) : null;
        using (var output = new FileStream(temp, new FileStreamOptions
               {
                   Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 0,
               }))
        {
            using (Stream input = entry.Open())
            {
                int read;
                while ((read = input.Read(buffer, 0, _bufferSize)) > 0)
                {
                    written += read;
                    // More data than the directory announces is damage, or a bomb: none of it is written.
                    if (written > declared) return Fail(ZipExtractResult.Corrupt, $"it holds more than the {declared} bytes it declares");
                    crc.Append(buffer.AsSpan(0, read));
                    md5?.AppendData(buffer, 0, read);
                    output.Write(buffer, 0, read);
                    _total += read;
                    Publish(_bytesCounter, _total);
                }
            }
            if (written != declared) return Fail(ZipExtractResult.Corrupt, $"it holds {written} bytes and declares {declared}");
            uint sum = crc.GetCurrentHashAsUInt32();
            if (sum != entry.Crc32) return Fail(ZipExtractResult.Corrupt, $"its CRC-32 is {sum:X8} and the archive stores {entry.Crc32:X8}");
            if (listed is { } l && Mismatch(l, written, md5) is { } differs) return Fail(ZipExtractResult.Mismatch, differs);
        }
        return ZipExtraction.Done;
    }

    // Forcing a file to the disk waits for the device; several at once share its journal's commits.
    private const int ParallelFlushes = 8;

    /// <summary>
    /// Forces every temporary to the disk before any of them takes an installed file's place: a crash after a
    /// rename must not leave an installed name pointing at bytes that never reached the disk. Done for all of
    /// them at once, several in parallel, since one after another it costs a wait on the device per file.
    /// </summary>
    private void FlushAll()
    {
        try
        {
            Parallel.ForEach(_staged, new ParallelOptions { MaxDegreeOfParallelism = ParallelFlushes }, staged =>
            {
                BeforeStep?.Invoke(UnpackStep.Flush, staged.Temp);
                using var file = new FileStream(staged.Temp, FileMode.Open, FileAccess.Write, FileShare.None, 1);
                file.Flush(flushToDisk: true);
            });
        }
        catch (AggregateException e)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerExceptions[0]).Throw();
        }
    }

    /// <summary>How an archive's whole entry differs from what the manifest lists for it; null when it does not.</summary>
    private static string? Mismatch(ListedFile listed, long written, IncrementalHash? md5)
    {
        if (written != listed.Size) return $"it holds {written} bytes and its manifest lists {listed.Size}";
        if (md5 == null) return null;
        string actual = Convert.ToHexStringLower(md5.GetHashAndReset());
        return string.Equals(actual, listed.Md5, StringComparison.OrdinalIgnoreCase)
            ? null
            : $"its MD5 is {actual} and its manifest lists {listed.Md5}";
    }

    /// <summary>
    /// Renames every temporary over its target. An installed file is replaced with a backup of itself beside it,
    /// so that a failed rename can put it back; the backups go once every rename went through.
    /// </summary>
    private ZipExtraction Commit()
    {
        try
        {
            for (; _committed < _staged.Count; _committed++)
            {
                (string temp, string target) = _staged[_committed];
                _entry = target;
                string backup = target + BackupSuffix;
                // One left by a run that was killed here holds nothing this run needs.
                File.Delete(backup);
                _backups.Add(File.Exists(target) ? backup : null);
                BeforeStep?.Invoke(UnpackStep.Rename, target);
                if (_backups[^1] != null) File.Replace(temp, target, backup, ignoreMetadataErrors: true);
                else File.Move(temp, target, overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string cause = "renaming failed: " + e.Message;
            _entry = null;
            List<string> left = PutBack();
            return Fail(ZipExtractResult.WriteFailed, left.Count == 0
                ? cause + "; the installed files are left as found"
                : cause + "; these files could not be put back and hold the archive's bytes: " + string.Join(", ", left));
        }
        _entry = null;
        foreach (string? backup in _backups)
        {
            if (backup != null) DeleteQuietly(backup);
        }
        return ZipExtraction.Done;
    }

    /// <summary>
    /// Gives every target renamed so far its old file back, or removes it where it had none; answers the targets
    /// left with the archive's bytes. A backup that cannot be put back stays beside its target.
    /// </summary>
    private List<string> PutBack()
    {
        var left = new List<string>();
        for (int i = _backups.Count - 1; i >= 0; i--)
        {
            (string temp, string target) = _staged[i];
            string? backup = _backups[i];
            // The rename that failed did not happen while its temporary is still there; its target may have gone
            // to the backup's name already.
            if (File.Exists(temp))
            {
                if (backup == null || !File.Exists(backup)) continue;
                if (File.Exists(target)) DeleteQuietly(backup);
                else PutBackQuietly(backup, target, left);
                continue;
            }
            PutBackQuietly(backup, target, left);
        }
        left.Reverse();
        return left;
    }

    /// <summary>Moves the backup over the target, or removes the target that had none; notes the target when that fails.</summary>
    private static void PutBackQuietly(string? backup, string target, List<string> left)
    {
        try
        {
            BeforeStep?.Invoke(UnpackStep.PutBack, target);
            if (backup != null) File.Move(backup, target, overwrite: true);
            else File.Delete(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            left.Add(target);
        }
    }

    private static void DeleteQuietly(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Creates a folder and its missing parents, noting each one made so that a failure can remove it.</summary>
    private void EnsureFolder(string? folder)
    {
        if (folder == null || _knownFolders.Contains(folder)) return;
        var missing = new Stack<string>();
        for (string? f = folder; f != null && !_knownFolders.Contains(f) && !Directory.Exists(f); f = Path.GetDirectoryName(f))
            missing.Push(f);
        while (missing.Count > 0)
        {
            string f = missing.Pop();
            Directory.CreateDirectory(f);
            _createdFolders.Add(f);
            _knownFolders.Add(f);
        }
        _knownFolders.Add(folder);
    }

    /// <summary>Removes what a failed run wrote that has not taken an installed file's place.</summary>
    private void TakeBack()
    {
        for (int i = _committed; i < _staged.Count; i++) DeleteQuietly(_staged[i].Temp);
        for (int i = _createdFolders.Count - 1; i >= 0; i--)
        {
            // Only an empty folder goes: after a failed rename some new files may already sit in it.
            try { Directory.Delete(_createdFolders[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private void AddFolders(HashSet<string> folders, string? folder)
    {
        for (string? f = folder; f != null && !string.Equals(f, _root, TargetFileSystem.PathComparison) && folders.Add(f);
             f = Path.GetDirectoryName(f))
        {
        }
    }

    // Unix archivers keep the file mode in the high half of the external attributes.
    private static bool IsSymbolicLink(ZipArchiveEntry entry) => ((entry.ExternalAttributes >> 16) & 0xF000) == 0xA000;

    /// <summary>The archive does not fit: the failure names the bytes it declares and those free now.</summary>
    private ZipExtraction NoRoom(string? cause)
    {
        long free = TargetFileSystem.FreeSpace(_root);
        string text = $"the archive declares {_declared} bytes and {free} are free under {_root}";
        return Fail(ZipExtractResult.NoSpace, cause == null ? text : cause + "; " + text) with { SpaceNeeded = _declared, SpaceFree = free };
    }

    private ZipExtraction Fail(int result, string cause) =>
        new(result, _entry == null ? cause : "entry " + _entry + ": " + cause);

    private static void Publish(int[]? counter, long value)
    {
        if (counter is { Length: > 0 }) Volatile.Write(ref counter[0], (int)Math.Min(value, int.MaxValue));
    }
}
