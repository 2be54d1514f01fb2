/// <summary>
/// The launcher's HTTP downloader, one for the whole process: single requests that retry until they succeed,
/// the mobile-data consent question, and resumable ranged batch downloads.
/// </summary>
public partial class DownLoadManager
{
    public static DownLoadManager? _instance;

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

    /// <summary>The one downloader, created on first use; main thread only.</summary>
    public static DownLoadManager Instance => _instance ??= new DownLoadManager();

    /// <summary>Whole megabytes of a byte count, truncated toward zero.</summary>
    public long GetM(long size) => ToMegabytes(size);

    private static long ToMegabytes(long size) => (long)(size / 1024.0 / 1024.0);
}
