namespace Launcher.Download;

/// <summary>Where the batch downloads keep their files: the data directory's download folder unless told otherwise.</summary>
public interface IDownloadFolder
{
    /// <summary>The folder, ending in "/"; a file of a batch lies at this text followed by its name.</summary>
    string Directory { get; }
}
