using Launcher.Manifests;
using Launcher.Download;
using System.IO;
using System.Threading;
using System.Threading.Tasks;
using Engine;
using Engine.Archives;

public partial class HotUpdate
{
    /// <summary>
    /// Downloads the archive parts of a level as one batch and unpacks them in their listed order. The parts
    /// are deleted after every run; when one fails to unpack, the player is told and the whole batch is
    /// downloaded and unpacked again from the first part.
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
            foreach (Md5File part in gameConfig.md5file)
            {
                string path = downloader.FileOf(part.name);
                EngineLog.Info(path);
                if (!await ExtractZip(path, targetpath))
                {
                    await ShowNotice(UnpackFailedText);
                    all = false;
                    break;
                }
                // The worker has finished, so its count of this part is final.
                tempsize += Volatile.Read(ref progress2[0]);
                Volatile.Write(ref progress2[0], 0);
            }
            uncompress = false;

            foreach (Md5File part in gameConfig.md5file) deleteFile(downloader.FileOf(part.name));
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
    internal async Task<bool> ExtractZip(string path, string targetpath)
    {
        int[] first = progress;
        int[] second = progress2;
        ZipExtraction outcome = await Task.Run(() => ZipExtractor.Unpack(path, targetpath, first, null, second, null));
        if (!outcome.Succeeded) DebugHelperL.Log("ExtractZip(): " + path + ": " + outcome.Result + ": " + outcome.Failure);
        if (outcome.Result == ZipExtractResult.NoSpace)
            throw new OutOfSpaceException(Path.GetFullPath(targetpath), outcome.SpaceNeeded, outcome.SpaceFree);
        return outcome.Succeeded;
    }

    /// <summary>
    /// Merges the file list just fetched into the installed manifest and rewrites "version.json". Entries are
    /// matched by exact name; the first installed entry of a name takes the fetched digest, size and priority
    /// and the installed versions, an unknown entry is appended as fetched, and nothing is removed.
    /// </summary>
    internal void finish_update()
    {
        GameConfig local = localGameConfig!;
        List<Md5File> remote = remoteGameConfig!.md5file;
        for (int i = 0; i < remote.Count; i++)
        {
            Md5File r = remote[i];
            Md5File? found = local.md5file.Find(l => string.Equals(l.name, r.name, System.StringComparison.Ordinal));
            if (found != null)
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
            }
        }
        WriteInstalledManifest(local);
        DebugHelperL.Log("update sucess:" + local.bigVersion + "." + local.middleVersion + "." + local.lowVersion);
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
