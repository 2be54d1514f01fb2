using Launcher.Manifests;
using Launcher.Logging;
using System.IO.Compression;
using Engine.Archives;

namespace Launcher.Archives;

/// <summary>
/// Extracts one ZIP archive, held in memory, into a directory on the calling thread; completion and failure
/// reach the main thread through a <see cref="FunctionManagerL"/>.
/// </summary>
public class UnZipThread
{
    private const int ChunkSize = 2048;

    private string dirPath = "";
    private byte[] bytes;
    private Action<string> finishMethod;
    private Action? extractbreake;
    public FunctionManagerL? functionManager;
    private string name;

    /// <param name="name">The archive's name, passed to <paramref name="finishMethod"/>; its file path when <paramref name="bytes"/> is null.</param>
    /// <param name="dirpath">The target directory, ending with "/"; entries unpack below it.</param>
    public UnZipThread(string name, byte[]? bytes, string dirpath, Action<string> finishMethod, Action? breakextract)
    {
        this.name = name;
        this.bytes = bytes ?? File.ReadAllBytes(name);
        dirPath = dirpath;
        this.finishMethod = finishMethod;
        extractbreake = breakextract;
    }

    /// <summary>Extracts every entry in archive order.</summary>
    public void UnzipWithPath()
    {
        if (!Unzip(_ => false)) return;
        GC.Collect();
        DebugHelperL.Log("UnzipWithPath");
        PostFinish();
    }

    /// <summary>Extracts the entries whose installed copy is not already current by the manifests.</summary>
    public void UnzipWithPath1()
    {
        DebugHelperL.Log(name);
        if (!Unzip(IsCurrent)) return;
        DebugHelperL.Log("UnzipWithPath1");
        PostFinish();
    }

    /// <summary>
    /// Unpacks through the engine's checked extraction, the pipeline's own: an entry whose length or checksum
    /// is not what the archive declares, a damaged archive, an entry that would land outside the directory or a
    /// target that cannot be written all fail the archive, and the installed files keep their bytes.
    /// </summary>
    private bool Unzip(Func<ZipArchiveEntry, bool> skip)
    {
        ZipExtraction outcome;
        using (var stream = new MemoryStream(bytes, writable: false))
        {
            // A folder entry writes nothing of its own; the folders a file needs are made for it.
            outcome = ZipExtractor.Unpack(stream, dirPath.Length == 0 ? "." : dirPath,
                skip: entry => ZipExtractor.IsDirectory(entry.FullName) || skip(entry), bufferSize: ChunkSize);
        }
        if (outcome.Succeeded) return true;
        DebugHelperL.Log("UnzipFile(): " + name + ": " + outcome.Failure);
        if (extractbreake != null) Queue()?.AddFunction(extractbreake);
        return false;
    }

    private bool IsCurrent(ZipArchiveEntry entry)
    {
        GameData data = GameData.Instance;
        List<Md5File>? installed = data.localGameConfig?.md5file;
        if (installed == null || installed.Count == 0) return false;

        string root = Util.DataPath;
        string relative = dirPath + entry.FullName;
        if (root.Length > 0) relative = relative.Replace(root, "");
        Md5File? local = installed.Find(f => f.name == relative);
        Md5File? remote = data.remoteGameConfig?.md5file?.Find(f => f.name == relative);
        if (local == null || remote == null || !File.Exists(root + local.name) ||
            !string.Equals(local.md5, remote.md5, StringComparison.Ordinal)) return false;

        DebugHelperL.Log(relative + ":" + entry.Length + ":" + local.size);
        return true;
    }

    private void PostFinish() => Queue()?.AddFunction(finishMethod, name);

    private FunctionManagerL? Queue()
    {
        if (functionManager == null) DebugHelperL.Log("UnZipThread(): no work queue for " + name);
        return functionManager;
    }
}
