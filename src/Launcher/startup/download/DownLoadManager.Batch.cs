using Launcher.Manifests;
using Launcher.Logging;
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Threading.Tasks;
using Launcher.Download;
using Launcher.Files;
using Engine;
using Engine.Net;

/// <summary>
/// Resumable ranged batch downloads: at most <see cref="_threadcount"/> ranged requests at once, each file
/// continued from the bytes already on disk, progress and speed once per frame, and an attempt that fails
/// for the whole batch on any request error or on <see cref="_timeout"/> seconds without progress.
/// </summary>
public partial class DownLoadManager
{
    private const int BatchAttempts = 10;

    /// <summary>Downloads one file whose length the server tells through a HEAD request.</summary>
    public async Task DownLoad(string url, string name, Action<long, long, float> updateprogress)
    {
        long length = await GetLength(url + "/" + name);
        await DownLoad(url, new List<string> { name }, new List<long> { length }, updateprogress);
    }

    /// <summary>Downloads files given by name and size, in the same order.</summary>
    public async Task DownLoad(string url, List<string> files, List<long> sizes, Action<long, long, float> updateprogress)
    {
        var streamConfig = new StreamConfig();
        foreach (long size in sizes) streamConfig.size += size;
        for (int i = 0; i < files.Count; i++)
        {
            streamConfig.md5file.Add(new Md5File { name = files[i], size = sizes[i] });
        }
        await DownLoad(streamConfig, url, updateprogress);
    }

    /// <summary>Downloads every file of <paramref name="streamConfig"/> into the download directory.</summary>
    public async Task DownLoad(StreamConfig streamConfig, string url, Action<long, long, float> updateprogress)
    {
        _updateprogress = updateprogress;
        _streamConfig = streamConfig;
        _storepth = _folder.Directory;
        _url = url;
        await Run(streamConfig, url, _storepth, updateprogress);
    }

    /// <summary>Downloads the batch last set by <c>DownLoad</c>; completes once every file has its full size.</summary>
    public async Task SendRequest()
    {
        StreamConfig batch = _streamConfig ?? throw new InvalidOperationException("SendRequest(): no batch was set");
        string store = _storepth ?? throw new InvalidOperationException("SendRequest(): no download directory was set");
        Action<long, long, float> progress = _updateprogress ?? throw new InvalidOperationException("SendRequest(): no progress callback was set");
        await Run(batch, _url, store, progress);
    }

    /// <summary>
    /// Series of attempts at one batch until one leaves every file complete; the network-error question comes
    /// between series, whatever its answer. A network failure therefore never reaches the caller, so the log
    /// is the one place that tells which part failed and why.
    /// </summary>
    private async Task Run(StreamConfig batch, string? url, string store, Action<long, long, float> progress)
    {
        PrepareStore(batch, store);
        while (true)
        {
            for (int attempt = 0; attempt < BatchAttempts; attempt++)
            {
                (string Parts, string Why)? failure = await Attempt(batch, url, store, progress);
                if (failure is not var (parts, why)) return;
                DebugHelperL.Log("GET " + parts + " failed (attempt " + (attempt + 1) + " of " + BatchAttempts + "): " + why);
            }
            DebugHelperL.Log("SendRequest(): the batch from " + url + " failed " + BatchAttempts + " attempts in a row; the network error question ("
                             + NetworkErrorText + ") follows");
            await Ask(_text(NetworkErrorText), NetworkErrorText);
        }
    }

    /// <summary>
    /// One attempt: takes every file's length, then one pass per frame until every file is complete (none) or a
    /// request fails or the batch stalls: then the URLs of the parts it failed at and why. However it ends, the
    /// files are closed and the requests released.
    /// </summary>
    private async Task<(string Parts, string Why)?> Attempt(StreamConfig batch, string? url, string store, Action<long, long, float> progress)
    {
        _downLoads.Clear();
        // Set by a request error or a stall; it ends the attempt.
        (string Parts, string Why)? failure = null;
        float speed = 0;
        float stallTime = 0;
        long total = 0;
        long sampleBytes = 0;
        float sampleTime = EngineTime.Time;

        ListEntries(batch, store);
        foreach (DownLoadInfo entry in _downLoads)
        {
            total += entry.size;
            sampleBytes += entry.length;
        }
        CheckRoom(store);

        try
        {
            await CheckNetwork(total - sampleBytes);
            while (true)
            {
                ReleaseFinished();
                LaunchRequests(url, store);

                long sum = 0;
                foreach (DownLoadInfo entry in _downLoads)
                {
                    if (entry.webRequest is { Error.Length: > 0 } failed)
                    {
                        EngineLog.Info(entry.name + ":" + failed.Error + failed.Url);
                        failure = (failed.Url, failed.Error);
                        if (failed.DownloadHandler is DownloadHandlerFileRange { OutOfSpace: true }) throw NoRoom(store);
                        break;
                    }
                    sum += entry.length;
                }

                if (sampleBytes == 0) sampleBytes = sum;
                float now = EngineTime.Time;
                if (now - sampleTime >= 0.5f)
                {
                    speed = (sum - sampleBytes) / (now - sampleTime);
                    sampleBytes = sum;
                    sampleTime = now;
                }

                if (speed > 0) stallTime = 0;
                else stallTime += EngineTime.DeltaTime;
                if (stallTime >= _timeout && failure == null)
                {
                    failure = (string.Join(", ", Running(url)), "timed out: no bytes for " + _timeout.ToString(CultureInfo.InvariantCulture) + " s");
                }

                progress(sum, total, speed);

                if (failure != null || AllComplete()) return failure;
                await Frames.NextFrame();
            }
        }
        finally
        {
            EndAttempt();
        }
    }

    /// <summary>Starts one ranged request for the bytes of <paramref name="fs"/> still missing.</summary>
    public NetRequest get_web_file1(FileStream fs, string _load_url, long totalLength)
    {
        long offset = fs.Length;
        fs.Seek(offset, SeekOrigin.Begin);
        var request = new NetRequest(_load_url, "GET");
        request.SetRequestHeader("Range", "bytes=" + offset + "-" + totalLength);
        request.DownloadHandler = new DownloadHandlerFileRange(fs, totalLength);
        return request.Send();
    }

    /// <summary>Requests that still fill an incomplete file; a finished request of a complete file no longer counts.</summary>
    private int GetDownloadCount()
    {
        int count = 0;
        foreach (DownLoadInfo entry in _downLoads)
        {
            if (entry.webRequest != null && entry.length < entry.size) count++;
        }
        return count;
    }

    /// <summary>
    /// Readies the download folder for a batch. Names and sizes come from a downloaded manifest, so a name that
    /// would land outside the folder, or a size that no file could have, is refused before anything is
    /// written or requested. The folder must be a folder of its own: a link in its place is removed, since
    /// the batch writes into it and clears it of whatever it does not list. What the batch does not list, a
    /// part of an earlier batch or a folder where a part goes, is removed, so nothing is kept for good.
    /// </summary>
    private static void PrepareStore(StreamConfig batch, string store)
    {
        foreach (Md5File file in batch.md5file) StorePath(store, file.name);
        var folder = new DirectoryInfo(Path.TrimEndingDirectorySeparator(Path.GetFullPath(store)));
        if (folder.LinkTarget != null)
        {
            EngineLog.Warning("SendRequest(): the download folder " + folder.FullName + " is a link to " + folder.LinkTarget
                              + "; it is made a folder of its own");
            // Only the link goes, whatever it leads to, if anything.
            RemoveEntry(folder.FullName);
        }
        Directory.CreateDirectory(folder.FullName);
        CheckSizes(batch);

        var listed = new HashSet<string>(StringComparer.Ordinal);
        var holders = new HashSet<string>(StringComparer.Ordinal);
        foreach (Md5File file in batch.md5file)
        {
            string name = file.name!;
            listed.Add(name);
            int slash = name.IndexOfAny([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar]);
            if (slash > 0) holders.Add(name[..slash]);
        }
        int removed = 0;
        foreach (FileSystemInfo entry in folder.EnumerateFileSystemInfos())
        {
            bool isFolder = entry is DirectoryInfo && entry.LinkTarget == null;
            if (isFolder ? holders.Contains(entry.Name) : listed.Contains(entry.Name)) continue;
            RemoveEntry(entry.FullName);
            removed++;
        }
        if (removed > 0) EngineLog.Info("SendRequest(): removed " + removed + " entries the batch does not list from " + folder.FullName);
    }

    /// <summary>Removes an entry of the download folder, a link as a link; what cannot go is logged and fails the part that needs its place.</summary>
    private static void RemoveEntry(string path)
    {
        WipeResult wipe = Wipe.Remove(path);
        if (!wipe.Complete) EngineLog.Warning("SendRequest(): " + wipe.Summary);
    }

    /// <summary>
    /// The entries of an attempt, each with its file's length on disk. No file is opened here: a file is open
    /// only while a request fills it, so a batch of any number of parts holds at most as many files open as it
    /// runs requests.
    /// </summary>
    private void ListEntries(StreamConfig batch, string store)
    {
        foreach (Md5File file in batch.md5file)
        {
            var info = new FileInfo(StorePath(store, file.name));
            long length = info.Exists ? info.Length : 0;
            _downLoads.Add(new DownLoadInfo { name = file.name, fs = null, webRequest = null, size = file.size, length = length });
        }
    }

    /// <summary>
    /// An attempt that could not write what it still lacks would only fill the disk and fail again, attempt
    /// after attempt: the batch ends with the room it needs instead, before any request.
    /// </summary>
    private void CheckRoom(string store)
    {
        if (Missing() > _freeSpace(store)) throw NoRoom(store);
    }

    private OutOfSpaceException NoRoom(string store)
    {
        var error = new OutOfSpaceException(Path.GetFullPath(store), Missing(), _freeSpace(store));
        EngineLog.Error("SendRequest(): " + error.Message);
        return error;
    }

    /// <summary>The bytes the files of this attempt still lack.</summary>
    private long Missing()
    {
        long missing = 0;
        foreach (DownLoadInfo entry in _downLoads) missing += Math.Max(0, entry.size - entry.length);
        return missing;
    }

    /// <summary>
    /// A negative size, or sizes that together exceed what a 64-bit length can hold, could never be met: the
    /// batch would ask for them without end. Sizes larger than the device are real content that does not fit,
    /// which the free-space check of each attempt tells the player.
    /// </summary>
    private static void CheckSizes(StreamConfig batch)
    {
        long total = 0;
        foreach (Md5File file in batch.md5file)
        {
            if (file.size < 0 || file.size > long.MaxValue - total)
            {
                throw new InvalidDataException("SendRequest(): refused impossible size " + file.size + " of " + file.name
                                               + " (the parts before it add up to " + total + " bytes)");
            }
            total += file.size;
        }
    }

    private static string StorePath(string store, string? name)
    {
        string directory = Path.GetFullPath(store);
        if (!directory.EndsWith(Path.DirectorySeparatorChar)) directory += Path.DirectorySeparatorChar;
        string? full = string.IsNullOrEmpty(name) || Path.IsPathRooted(name) ? null : Path.GetFullPath(store + name);
        if (full == null || full.Length <= directory.Length || !full.StartsWith(directory, StringComparison.Ordinal))
        {
            throw new InvalidDataException("SendRequest(): refused file name outside the download directory: " + name);
        }
        return store + name;
    }

    /// <summary>
    /// Releases the request of every file that is complete and closes the file. A request that has brought
    /// all its file's bytes is done with, whether or not its end has been told yet: it no longer takes a slot,
    /// so it must not keep a file open either.
    /// </summary>
    private void ReleaseFinished()
    {
        foreach (DownLoadInfo entry in _downLoads)
        {
            if (entry.webRequest != null && entry.length >= entry.size) Release(entry);
        }
    }

    /// <summary>Opens the file of each entry that gets a free slot and starts its request.</summary>
    private void LaunchRequests(string? url, string store)
    {
        int free = _threadcount - GetDownloadCount();
        if (free < 1) return;
        foreach (DownLoadInfo entry in _downLoads)
        {
            if (entry.length >= entry.size || entry.webRequest != null) continue;
            if (free == 0) break;
            FileStream fs = _openFile(store + entry.name);
            entry.fs = fs;
            entry.length = fs.Seek(0, SeekOrigin.End);
            entry.webRequest = get_web_file1(fs, url + "/" + entry.name, entry.size);
            Follow(entry);
            free--;
        }
    }

    /// <summary>
    /// Keeps the entry's length up with what its new request's handler writes. The request begins at the
    /// file's end, which is the length the entry was opened with, so only later changes need telling.
    /// </summary>
    private static void Follow(DownLoadInfo entry)
    {
        var handler = (DownloadHandlerFileRange)entry.webRequest!.DownloadHandler!;
        handler.LengthChanged = length => entry.length = length;
    }

    /// <summary>The URLs of the parts whose requests hold a slot, those a stall is waiting on.</summary>
    private IEnumerable<string> Running(string? url)
    {
        foreach (DownLoadInfo entry in _downLoads)
        {
            if (entry.webRequest != null && entry.length < entry.size) yield return url + "/" + entry.name;
        }
    }

    private bool AllComplete()
    {
        foreach (DownLoadInfo entry in _downLoads)
        {
            if (entry.length < entry.size) return false;
        }
        return true;
    }

    /// <summary>Closes every file and aborts every request still running; the bytes written stay.</summary>
    private void EndAttempt()
    {
        foreach (DownLoadInfo entry in _downLoads) Release(entry);
    }

    /// <summary>Ends the entry's request, aborting it if it still runs, and closes its file.</summary>
    private static void Release(DownLoadInfo entry)
    {
        entry.webRequest?.Dispose();
        entry.webRequest = null;
        if (entry.fs == null) return;
        entry.fs.Flush();
        entry.fs.Dispose();
        entry.fs = null;
    }
}
