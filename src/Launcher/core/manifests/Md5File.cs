/// <summary>One file entry of a manifest or of a download batch.</summary>
[System.Serializable]
public class Md5File
{
    public string? name;
    public long size;
    public string? md5;
    public int highver;
    public int lowver;
    public int priority;

    public Md5File()
    {
        name = null;
        size = 0;
        md5 = null;
        highver = 0;
        lowver = 0;
        priority = 0;
    }
}
