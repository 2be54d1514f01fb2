namespace Launcher.Download;

/// <summary>The download folder of the data directory, worked out anew at each use as the data directory is.</summary>
internal sealed class DataDownloadFolder : IDownloadFolder
{
    public static readonly DataDownloadFolder Instance = new();

    public string Directory => Util.DownLoadPath + "/";
}
