using Launcher.Logging;
using Launcher.Download;
using Launcher.Pipeline;
using Launcher.Manifests;
using Launcher.Files;
using System;
using System.Globalization;
using System.IO;
using System.Threading.Tasks;
using Engine;
using Engine.Archives;

/// <summary>
/// The three content levels: a whole big version unpacked into "Local/", a middle level on top of it in the
/// data directory, and numbered low-level patches checked against their digest. The installed versions move
/// only once a level or patch is unpacked, and each move rewrites "version.json".
/// </summary>
public partial class HotUpdate
{
    private const string CheckingText = "20822";
    private const string PatchCounterText = "20832";
    private const string PatchUnpackText = "20833";
    private const string DigestMismatchText = "20075";
    private const string UnpackFailedText = "21494";
    // Present in the data directory from the start of a fresh install until its middle level is in.
    private const string InstallPendingName = "install.pending";
    private const string WriteProbeName = "write.probe";

    /// <summary>
    /// Brings every content level up to the targets. Outside bundle mode the packaged content is used as is.
    /// An installed big version that is not the target invalidates everything installed on top of it.
    /// </summary>
    internal async Task CheckAssetsVer()
    {
        set_desc(FormatText(CheckingText));
        uncompress = false;
        Owner.FindChild("Bottom")!.SetActive(true);
        // A view without the gift has nothing to hide.
        m_gift?.SetActive(false);

        if (!GameData.Instance.IsBundle()) return;
        if (tempGameConfig!.bigVersion == 0)
        {
            // Only a configuration that names a content version for this build may change what is installed;
            // without one, installed content would be taken for another version's and wiped.
            DebugHelperL.Log("CheckAssetsVer(): the remote configuration names no content version for this build; the installed content stays as it is");
            return;
        }
        CheckDataDirectory();

        await CheckInstalledContent();
        int installedBig = localGameConfig!.bigVersion;
        string pending = Util.DataPath + InstallPendingName;
        if (installedBig != 0 && installedBig == tempGameConfig!.bigVersion)
        {
            // A middle level that came out after this big version was installed is not fetched; only an
            // install that ended between its big and middle levels still owes it.
            if (File.Exists(pending))
            {
                await CheckMiddleVer();
                File.Delete(pending);
            }
            await CheckLowVer();
            return;
        }
        if (installedBig != 0)
        {
            string dataPath = Util.DataPath;
            // What cannot be removed stays under the new level; a file of it that the level brings fails its unpacking.
            WipeResult wipe = Wipe.Remove(dataPath);
            if (!wipe.Complete) DebugHelperL.Log("CheckAssetsVer(): " + wipe.Summary);
            EngineLog.Info("Delete hot file done: " + dataPath);
        }

        // Written before the big level's manifest can name the new big version, removed once the middle level
        // is in: whichever start finds it knows the middle level is still due.
        bool fresh = localGameConfig.bigVersion < tempGameConfig!.bigVersion;
        if (fresh)
        {
            Directory.CreateDirectory(Util.DataPath);
            File.WriteAllBytes(pending, []);
        }
        await CheckAssetBigVer();
        await CheckMiddleVer();
        if (fresh) File.Delete(pending);
        await CheckLowVer();
    }

    /// <summary>
    /// Makes the data directory and writes a file into it before the levels do, so that a folder the client may
    /// not write to (a start from a folder of another user's) is named with the reason rather than ending the
    /// update at whichever write came first.
    /// </summary>
    private static void CheckDataDirectory()
    {
        string dataPath = Util.DataPath;
        string probe = dataPath + WriteProbeName;
        try
        {
            Directory.CreateDirectory(dataPath);
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var error = new DataDirectoryException(dataPath, e.Message, e);
            // The log file lies in that directory, so the engine's log (standard output) is where it can be read.
            EngineLog.Error(error.Message);
            throw error;
        }
    }

    /// <summary>Installs the target big level into "Local/" unless an equal or newer one is installed.</summary>
    public async Task CheckAssetBigVer()
    {
        GameConfig local = localGameConfig!;
        int target = tempGameConfig!.bigVersion;
        if (local.bigVersion >= target) return;

        string url = GameData.Instance.m_load_assets_url + "/" + Num(target) + "/";
        Event("Ready_to_download_big");
        await DownLoadFiles(url, Util.DataPath + "Local/");

        local.bigVersion = target;
        local.middleVersion = remoteGameConfig!.middleVersion;
        local.lowVersion = remoteGameConfig.lowVersion;
        Event("Ready_to_download_big_success");
        IsDownload = true;
        await MergeOnWorker();
    }

    /// <summary>Installs the target middle level of the target big version into the data directory.</summary>
    public async Task CheckMiddleVer()
    {
        GameConfig local = localGameConfig!;
        GameConfig target = tempGameConfig!;
        if (local.middleVersion >= target.middleVersion) return;

        string url = GameData.Instance.m_load_assets_url + "/" + Num(target.bigVersion) + "/" + Num(target.middleVersion) + "/";
        Event("Ready_to_download_middle");
        await DownLoadFiles(url, Util.DataPath);

        local.middleVersion = target.middleVersion;
        local.lowVersion = remoteGameConfig!.lowVersion;
        await MergeOnWorker();
        IsDownload = true;
        Event("Ready_to_download_middle_success");
    }

    private async Task CheckLowVer()
    {
        if (localGameConfig!.lowVersion < tempGameConfig!.lowVersion) await DownLoadLowResource();
    }

    /// <summary>
    /// Fetches the patches one by one up to the target low version. A patch that is refused is fetched again
    /// under the same counter, since only an installed patch raises the low version.
    /// </summary>
    private async Task DownLoadLowResource()
    {
        GameConfig local = localGameConfig!;
        int targetLow = tempGameConfig!.lowVersion;
        int count = targetLow - local.lowVersion;
        GameData data = GameData.Instance;
        while (local.lowVersion < targetLow)
        {
            update_slider(0);
            int k = count - (targetLow - local.lowVersion) + 1;
            m_num!.Text = GameManagerL.Text(PatchCounterText) + " (" + Num(k) + "/" + Num(count) + ")";
            string next = Num(local.lowVersion + 1);
            Event("update:" + next);
            await DownLoadFile(data.m_load_res_url + "/" + Num(data.m_kc), Num(data.m_kc) + "." + next, Util.DataPath);
        }
        m_num!.Text = "";
        m_speed!.Owner.SetActive(false);
    }

    /// <summary>One big or middle level: its manifest, its batch description, then its archive parts.</summary>
    private async Task DownLoadFiles(string url, string targetpath)
    {
        remoteGameConfig = await Fetch<GameConfig>(url + "version.json", update_slider, ManifestShape.Level);
        StreamConfig batch = await Fetch<StreamConfig>(url + "zipfile.json", update_slider, ManifestShape.Batch);
        await downloadfile(batch, url, targetpath);
    }

    /// <summary>
    /// One patch: its manifest, its archive, the digest check and the unpacking. The low version rises only
    /// when the archive matched and unpacked. The archive is deleted as soon as it has been checked and
    /// unpacked, before the player is told of a failure: a process that ends while the dialog waits must not
    /// leave a finished download that the next start would take as it is, without asking for it again.
    /// </summary>
    private async Task DownLoadFile(string url, string name, string targetpath)
    {
        string zipName = name + ".zip";
        DownLoadManager downloader = DownLoadManager.Instance;
        string zipPath = downloader.FileOf(zipName);
        remoteGameConfig = await Fetch<GameConfig>(url + "/" + name + ".json", null, ManifestShape.Patch);
        await downloader.DownLoad(url, zipName, updateSlider3);

        string digest = (await DigestOnWorker(zipPath)).ToUpperInvariant();
        DebugHelperL.Log("download down file md5_str: " + digest + "\nremoteGameConfig.themd5: " + remoteGameConfig.themd5);
        if (remoteGameConfig.themd5 != "" && !string.Equals(remoteGameConfig.themd5, digest, StringComparison.Ordinal))
        {
            deleteFile(zipPath);
            await ShowNotice(DigestMismatchText);
            return;
        }

        long total = 0;
        foreach (Md5File entry in remoteGameConfig.md5file) total += entry.size;
        size = total;
        tempsize = 0;
        System.Threading.Volatile.Write(ref progress2[0], 0);
        set_desc(GameManagerL.Text(PatchUnpackText));
        uncompress = true;

        ZipExtraction outcome = await UnpackListed(zipPath, targetpath);
        uncompress = false;
        deleteFile(zipPath);
        if (outcome.Succeeded)
        {
            localGameConfig!.lowVersion += 1;
            await MergeOnWorker();
            IsDownload = true;
            Event("updatesucess:" + Num(localGameConfig.lowVersion));
        }
        else
        {
            NoteMismatch(url + "/" + zipName, outcome);
            await ShowNotice(UnpackFailedText);
        }
    }

    /// <summary>
    /// A manifest fetched and read on a worker, since one of a few MiB takes longer than a frame. An answer
    /// that lacks a member of <paramref name="shape"/> fails its request like a network error; malformed
    /// text ends the update.
    /// </summary>
    private static async Task<T> Fetch<T>(string url, Action<float>? progress, ManifestShape shape) where T : class, new()
    {
        T? record = null;
        await DownLoadManager.Instance.DownloadData(url, progress, async text =>
        {
            (record, string? missing) = await Task.Run(() => ManifestJson.ReadFetched<T>(text, shape));
            return missing;
        });
        return record!;
    }

    /// <summary>A text used as a format string without arguments: doubled braces become single ones.</summary>
    private static string FormatText(string id) =>
        string.Format(CultureInfo.CurrentCulture, GameManagerL.Text(id), Array.Empty<object>());

    /// <summary>Tells the player something through the tip dialog; the answer changes nothing.</summary>
    private static async Task ShowNotice(string id)
    {
        root_guil gui = root_guil._instance ?? throw new NullReferenceException("root_guil._instance is not set");
        await gui.show_resource_tishi_dialog_box_async(GameManagerL.Text(id), textId: id);
    }

    private static void Event(string name)
    {
        HostBridgeL bridge = HostBridgeL._instance ?? throw new NullReferenceException("HostBridgeL._instance is not set");
        bridge.AppsFlyerPoint(name);
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
