using System.Collections.Generic;

/// <summary>A download batch of archive parts, and the form of a level's "zipfile.json".</summary>
[System.Serializable]
public class StreamConfig
{
    public long size;
    /// <summary>Unpacked length of all parts together: the total of the unpacking progress.</summary>
    public long uncompresssize;
    /// <summary>The parts in download and unpacking order; only name and size are used.</summary>
    public List<Md5File> md5file;

    public StreamConfig()
    {
        size = 0;
        uncompresssize = 0;
        md5file = new List<Md5File>();
    }
}
