using Launcher.Manifests;
using Launcher.Build;
using Launcher.TextTables;
using Launcher.Dialog;
using Launcher.Config;
using Engine;
using Launcher.Download;

/// <summary>
/// The launcher's HTTP downloader, one for the whole process: single requests that retry until they succeed,
/// the mobile-data consent question, and resumable ranged batch downloads.
/// </summary>
public partial class DownLoadManager
{
    public static DownLoadManager? _instance;

    [LauncherReset]
    private static void Forget() => _instance = null;

    // The batch fields are the batch download's own state; internal so that its tests can watch it.
    internal List<DownLoadInfo> _downLoads = new List<DownLoadInfo>();
    internal int _threadcount = 6;
    internal StreamConfig? _streamConfig;
    internal string? _url;
    internal string? _storepth;
    internal float _timeout = 5.0f;
    /// <summary>The player agreed to download over mobile data; it stays agreed for the life of the process.</summary>
    public bool canliuliangdownload = false;
    internal Action<long, long, float>? _updateprogress;

    /// <summary>Opens a batch file for writing; tests watch the streams through it.</summary>
    internal Func<string, FileStream> _openFile = path =>
        new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read, bufferSize: 0);

    /// <summary>The bytes free under a folder; tests stand in for a full disk through it.</summary>
    internal Func<string, long> _freeSpace = StorageSpace.FreeBytes;

    // What the downloader stands on; what was not given is found where the launcher keeps it, at each use.
    private readonly IPlayerQuestions? _questions;
    private readonly IBaseUrls? _baseUrls;
    private readonly IDownloadFolder _folder;
    private readonly Func<string, string> _text;

    /// <summary>
    /// A downloader that asks the player through <paramref name="questions"/>, takes the channel's base URLs
    /// from <paramref name="baseUrls"/>, keeps batch files in <paramref name="folder"/> and words its questions
    /// with <paramref name="text"/> (a text id to its text). Left out, they are the launcher scene's: the tip
    /// dialog of <see cref="root_guil"/>, the host bridge <see cref="HostBridgeL"/>, the data directory's
    /// download folder and the launcher root's text tables.
    /// </summary>
    public DownLoadManager(IPlayerQuestions? questions = null, IBaseUrls? baseUrls = null, IDownloadFolder? folder = null,
        Func<string, string>? text = null)
    {
        _questions = questions;
        _baseUrls = baseUrls;
        _folder = folder ?? DataDownloadFolder.Instance;
        _text = text ?? LauncherText.Get;
    }

    /// <summary>The one downloader, created on first use; main thread only.</summary>
    public static DownLoadManager Instance => _instance ??= new DownLoadManager();

    /// <summary>Where a batch of this downloader keeps the file <paramref name="name"/>.</summary>
    public string FileOf(string? name) => _folder.Directory + name;

    /// <summary>Whole megabytes of a byte count, truncated toward zero.</summary>
    public long GetM(long size) => ToMegabytes(size);

    private static long ToMegabytes(long size) => (long)(size / 1024.0 / 1024.0);

    private IPlayerQuestions Questions =>
        _questions ?? root_guil._instance ?? throw new NullReferenceException("root_guil._instance is not set");

    private IBaseUrls BaseUrls =>
        _baseUrls ?? HostBridgeL._instance ?? throw new NullReferenceException("HostBridgeL._instance is not set");

    /// <summary>Every question of the downloader is the text of one text id, with both buttons and their default texts.</summary>
    private Task<bool> Ask(string message, string textId) => Questions.show_resource_tishi_dialog_box_async(message, textId: textId);
}
