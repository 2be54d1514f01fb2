using Launcher.Logging;
using Launcher.Download;
using Launcher.Manifests;
using System.IO;
using System.Threading;
using System.Threading.Tasks;
using Engine;
using Engine.Archives;

public partial class HotUpdate
{
    /// <summary>
    /// Downloads the archive parts of a level as one batch and unpacks them in their listed order. The parts
    /// are deleted after every run; when one fails to unpack, they are deleted, then the player is told, and the
    /// whole batch is downloaded and unpacked again from the first part.
    /// </summary>
    private async Task downloadfile(StreamConfig gameConfig, string url, string targetpath)
    {
        while (true)
        {
            update_slider(0);
            DownLoadManager downloader = DownLoadManager.Instance;
            await downloader.DownLoad(gameConfig, url, updateSlider3);
            m_speed!.Owner.SetActive(false);

            tempsize = 0;
            Volatile.Write(ref progress2[0], 0);
            uncompress = true;
            size = gameConfig.uncompresssize;
            set_desc(FormatText("20825"));
            Event("unziping");

            bool all = true;
            ZipExtraction failed = default;
            foreach (Md5File part in gameConfig.md5file)
            {
                string path = downloader.FileOf(part.name);
                EngineLog.Info(path);
                ZipExtraction outcome = await UnpackListed(path, targetpath);
                if (!outcome.Succeeded)
                {
                    all = false;
                    failed = outcome;
                    break;
                }
                // The worker has finished, so its count of this part is final.
                tempsize += Volatile.Read(ref progress2[0]);
                Volatile.Write(ref progress2[0], 0);
            }
            uncompress = false;

            // Deleted before the player is told: a process that ends at the question must not leave the bad
            // parts for the next start to unpack again without fetching them.
            foreach (Md5File part in gameConfig.md5file) deleteFile(downloader.FileOf(part.name));
            if (!all)
            {
                NoteMismatch(url, failed);
                await ShowNotice(UnpackFailedText);
            }
            if (all)
            {
                Event("unzip_down");
                return;
            }
            Event("unzip_fail");
        }
    }

    /// <summary>
    /// Unpacks one archive on a worker of the thread pool while the frames go on; <see cref="progress2"/>
    /// follows the unpacked bytes. Completes on the calling (main) thread with true on success; a failed
    /// archive has left the installed files as they were, and the log says why it failed. An archive that
    /// does not fit raises <see cref="OutOfSpaceException"/>: it is not damaged, so it is kept, and neither
    /// unpacking it again nor fetching it again could help until the player makes room.
    /// </summary>
    internal async Task<bool> ExtractZip(string path, string targetpath) => (await UnpackListed(path, targetpath)).Succeeded;

    /// <summary>
    /// <see cref="ExtractZip"/> with its outcome. Every entry that the manifest last fetched lists must be the file
    /// listed there, by length and MD5, or nothing of the archive is installed: a part replaced on the server after
    /// its manifest was written must not install a file that the manifest would then vouch for. An archive that
    /// does not fit raises <see cref="OutOfSpaceException"/>, before any part is deleted.
    /// </summary>
    private async Task<ZipExtraction> UnpackListed(string path, string targetpath)
    {
        int[] first = progress;
        int[] second = progress2;
        List<Md5File>? manifest = remoteGameConfig?.md5file;
        ZipExtraction outcome = await Task.Run(() =>
        {
            Func<string, ListedFile?>? listed = manifest == null ? null : Listing(manifest);
            return ZipExtractor.Unpack(path, targetpath, first, null, second, null, listed);
        });
        if (!outcome.Succeeded) DebugHelperL.Log("ExtractZip(): " + path + ": " + outcome.Result + ": " + outcome.Failure);
        if (outcome.Result == ZipExtractResult.NoSpace)
            throw new OutOfSpaceException(Path.GetFullPath(targetpath), outcome.SpaceNeeded, outcome.SpaceFree);
        return outcome;
    }

    /// <summary>The first entry of each name, as the merge takes it.</summary>
    private static Func<string, ListedFile?> Listing(List<Md5File> entries)
    {
        var byName = new Dictionary<string, ListedFile>(entries.Count, StringComparer.Ordinal);
        foreach (Md5File e in entries) byName.TryAdd(e.name!, new ListedFile(e.size, e.md5 ?? ""));
        return name => byName.TryGetValue(name, out ListedFile f) ? f : null;
    }

    /// <summary>
    /// A level or patch whose files are not the ones its manifest lists is fetched again once; the second time the
    /// served content is taken as inconsistent, and the content step fails with the cause instead of fetching forever.
    /// </summary>
    private void NoteMismatch(string source, ZipExtraction outcome)
    {
        if (outcome.Result != ZipExtractResult.Mismatch) return;
        if (_mismatchedOnce == source)
        {
            _mismatchedOnce = null;
            throw new InvalidDataException(source + " was fetched twice and is not what its manifest lists: " + outcome.Failure);
        }
        _mismatchedOnce = source;
    }

    /// <summary>
    /// Merges the file list just fetched into the installed manifest and rewrites "version.json". Entries are
    /// matched by exact name; the first installed entry of a name takes the fetched digest, size and priority
    /// and the installed versions, an unknown entry is appended as fetched, and nothing is removed.
    /// </summary>
    internal void finish_update()
    {
        MergeAndWrite();
        LogMerged();
    }

    private void MergeAndWrite()
    {
        GameConfig local = localGameConfig!;
        MergeEntries(local, remoteGameConfig!.md5file);
        WriteInstalledManifest(local);
    }

    private void LogMerged()
    {
        GameConfig local = localGameConfig!;
        DebugHelperL.Log("update sucess:" + local.bigVersion + "." + local.middleVersion + "." + local.lowVersion);
    }

    /// <summary>The merge of <see cref="finish_update"/>, in one pass over each list whatever their lengths.</summary>
    internal static void MergeEntries(GameConfig local, List<Md5File> remote)
    {
        // The first installed entry of each name; entries appended here are found by later fetched ones too.
        var first = new Dictionary<string, Md5File>(local.md5file.Count + remote.Count, System.StringComparer.Ordinal);
        foreach (Md5File l in local.md5file) first.TryAdd(l.name!, l);
        for (int i = 0; i < remote.Count; i++)
        {
            Md5File r = remote[i];
            if (first.TryGetValue(r.name!, out Md5File? found))
            {
                found.md5 = r.md5;
                found.size = r.size;
                found.lowver = local.lowVersion;
                found.priority = r.priority;
                found.highver = local.bigVersion;
            }
            else
            {
                local.md5file.Add(r);
                first.Add(r.name!, r);
            }
        }
    }

    /// <summary>
    /// <see cref="finish_update"/> on a worker, resuming on the main thread: a manifest of a few hundred thousand
    /// entries takes a good part of a second to merge and write, and the frames go on meanwhile. Nothing else
    /// touches the manifests while the pipeline awaits this; the log line, which may reach the host, is written
    /// back on the main thread.
    /// </summary>
    internal async Task MergeOnWorker()
    {
        await Task.Run(MergeAndWrite);
        LogMerged();
    }

    /// <summary>Stores <paramref name="local"/> as the manifest of the installed content.</summary>
    private static void WriteInstalledManifest(GameConfig local) =>
        // Replaced whole, so a crash at any moment leaves either the old or the new manifest.
        AtomicFile.WriteText(Util.DataPath + GameManagerL.ManifestName, ManifestJson.Write(local));

    /// <summary>Deletes a downloaded file; a missing one is fine, a failed deletion raises.</summary>
    internal void deleteFile(string name)
    {
        DebugHelperL.Log("deleteFile(): " + name);
        if (File.Exists(name)) File.Delete(name);
    }
}
