using Engine.Net;

/// <summary>One file of a batch attempt: its name in the download directory, its stream, its running request and its full size.</summary>
internal class DownLoadInfo
{
    public string? name;
    public FileStream? fs;
    public NetRequest? webRequest;
    public long size;
}
