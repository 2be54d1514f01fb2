using Launcher.Manifests;
using System;
using System.Collections.Generic;
using System.IO;
using System.Threading.Tasks;
using Engine;
using Engine.Net;

namespace Launcher.Download;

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
        if (!Directory.Exists(_storepth)) Directory.CreateDirectory(_storepth);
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
    /// between series, whatever its answer. A network failure therefore never reaches the caller.
    /// </summary>
    private async Task Run(StreamConfig batch, string? url, string store, Action<long, long, float> progress)
    {
        while (true)
        {
            for (int attempt = 0; attempt < BatchAttempts; attempt++)
            {
                if (await Attempt(batch, url, store, progress)) return;
            }
            await Ask(_text(NetworkErrorText), NetworkErrorText);
        }
    }

    /// <summary>
    /// One attempt: opens every file, then one pass per frame until every file is complete (true) or a request
    /// fails or the batch stalls (false). However it ends, the files are closed and the requests released.
    /// </summary>
    private async Task<bool> Attempt(StreamConfig batch, string? url, string store, Action<long, long, float> progress)
    {
        _downLoads.Clear();
        bool error = false;
        float speed = 0;
        float stallTime = 0;
        long total = 0;
        long sampleBytes = 0;
        float sampleTime = EngineTime.Time;

        OpenEntries(batch, store);
        foreach (DownLoadInfo entry in _downLoads)
        {
            total += entry.size;
            sampleBytes += entry.length;
        }

        try
        {
            await CheckNetwork(total - sampleBytes);
            while (true)
            {
                ReleaseFinished();
                LaunchRequests(url);

                long sum = 0;
                foreach (DownLoadInfo entry in _downLoads)
                {
                    if (entry.webRequest is { Error.Length: > 0 } failed)
                    {
                        error = true;
                        EngineLog.Info(entry.name + ":" + failed.Error + failed.Url);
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
                if (stallTime >= _timeout) error = true;

                progress(sum, total, speed);

                if (error || AllComplete()) return !error;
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
    /// Opens every file of the batch at its end. Names and sizes come from a downloaded manifest, so a name
    /// that would land outside the download directory, or a size that no file could have there, is refused
    /// before any file is opened or any request is made.
    /// </summary>
    private void OpenEntries(StreamConfig batch, string store)
    {
        foreach (Md5File file in batch.md5file) StorePath(store, file.name);
        CheckSizes(batch, store);
        try
        {
            foreach (Md5File file in batch.md5file)
            {
                var fs = _openFile(StorePath(store, file.name));
                var entry = new DownLoadInfo { name = file.name, fs = fs, webRequest = null, size = file.size };
                _downLoads.Add(entry);
                entry.length = fs.Seek(0, SeekOrigin.End);
            }
        }
        catch
        {
            EndAttempt();
            throw;
        }
    }

    /// <summary>
    /// A negative size, or sizes that together exceed what a 64-bit length or the whole filesystem under the
    /// download directory can hold, could never be met: the batch would ask for them without end.
    /// </summary>
    private static void CheckSizes(StreamConfig batch, string store)
    {
        long capacity = FilesystemSize(store);
        long total = 0;
        foreach (Md5File file in batch.md5file)
        {
            bool fits = file.size >= 0 && file.size <= long.MaxValue - total && total + file.size <= capacity;
            if (!fits)
            {
                throw new InvalidDataException("SendRequest(): refused impossible size " + file.size + " of " + file.name +
                    " (the filesystem of the download directory holds " + capacity + " bytes)");
            }
            total += file.size;
        }
    }

    /// <summary>The size of the filesystem holding <paramref name="directory"/>; the largest length when the platform cannot tell.</summary>
    private static long FilesystemSize(string directory)
    {
        try
        {
            long size = new DriveInfo(Path.GetFullPath(directory)).TotalSize;
            return size > 0 ? size : long.MaxValue;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return long.MaxValue;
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

    private void ReleaseFinished()
    {
        foreach (DownLoadInfo entry in _downLoads)
        {
            if (entry.webRequest is { Result: NetRequestResult.Success } done && entry.length >= entry.size)
            {
                done.Dispose();
                entry.webRequest = null;
            }
        }
    }

    private void LaunchRequests(string? url)
    {
        int free = _threadcount - GetDownloadCount();
        if (free < 1) return;
        foreach (DownLoadInfo entry in _downLoads)
        {
            if (entry.length >= entry.size || entry.webRequest != null) continue;
            if (free == 0) break;
            entry.webRequest = get_web_file1(entry.fs!, url + "/" + entry.name, entry.size);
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
        foreach (DownLoadInfo entry in _downLoads)
        {
            entry.fs?.Flush();
            entry.fs?.Dispose();
            if (entry.webRequest != null)
            {
                entry.webRequest.Dispose();
                entry.webRequest = null;
            }
        }
    }
}
