namespace Launcher.Manifests;

/// <summary>Kept for the downloaded game module; the launcher neither creates nor reads it.</summary>
[System.Serializable]
public class StreamFile
{
    public string? name;
    public long size;
    public string? realname;

    public StreamFile()
    {
        name = null;
        size = 0;
        realname = null;
    }
}
