using Engine.Net;

namespace Launcher.Download;

/// <summary>One file of a batch attempt: its name in the download directory, its stream, its running request and its full size.</summary>
internal class DownLoadInfo
{
    public string? name;
    /// <summary>The file, open for appending while <see cref="webRequest"/> fills it; none otherwise.</summary>
    public FileStream? fs;
    public NetRequest? webRequest;
    public long size;

    /// <summary>
    /// The file's length: read from disk when the attempt begins and when a request opens the file, then kept
    /// up by its requests' handlers as they write. The batch's passes read this, not the disk, so a pass costs no system call
    /// per file.
    /// </summary>
    public long length;
}
