using Engine.Net;

namespace DownloadBench;

/// <summary>Appends every piece to a file, as the launcher's ranged batch does.</summary>
internal sealed class FileAppendHandler(FileStream file) : DownloadHandler
{
    protected override bool ReceiveData(byte[] data, int dataLength)
    {
        file.Write(data, 0, dataLength);
        return true;
    }
}
