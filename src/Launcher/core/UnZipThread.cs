using System.IO.Compression;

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
    /// <param name="dirpath">The target directory, ending with "/": entry names are appended to it as they are.</param>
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
        using (var archive = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read))
        {
            foreach (ZipArchiveEntry entry in archive.Entries)
            {
                if (!OpenAndUnzip(entry)) return;
            }
        }
        GC.Collect();
        DebugHelperL.Log("UnzipWithPath");
        PostFinish();
    }

    /// <summary>Extracts the entries whose installed copy is not already current by the manifests.</summary>
    public void UnzipWithPath1()
    {
        DebugHelperL.Log(name);
        using (var stream = new MemoryStream(bytes, writable: false))
        using (var archive = new ZipArchive(stream, ZipArchiveMode.Read))
        {
            foreach (ZipArchiveEntry entry in archive.Entries)
            {
                if (IsCurrent(entry)) continue;
                if (!OpenAndUnzip(entry)) return;
            }
        }
        DebugHelperL.Log("UnzipWithPath1");
        PostFinish();
    }

    private bool OpenAndUnzip(ZipArchiveEntry entry)
    {
        if (IsDirectory(entry)) return UnzipFile(entry, Stream.Null, dirPath);
        using Stream data = entry.Open();
        return UnzipFile(entry, data, dirPath);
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

    private bool UnzipFile(ZipArchiveEntry entry, Stream data, string directory)
    {
        if (string.IsNullOrEmpty(entry.FullName) || IsDirectory(entry)) return true;

        // An entry must land below the target directory; one that would not is refused like a failed write,
        // before anything on disk is touched.
        if (!StaysInside(directory, entry.FullName))
        {
            return Fail("UnzipFile(): entry " + entry.FullName + " would be written outside " + directory);
        }

        string path = directory + entry.FullName;
        if (File.Exists(path)) File.Delete(path);
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder) && !File.Exists(folder))
        {
            Directory.CreateDirectory(folder);
        }

        try
        {
            using var output = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
            byte[] buffer = new byte[ChunkSize];
            int read;
            while ((read = data.Read(buffer, 0, ChunkSize)) > 0) output.Write(buffer, 0, read);
            return true;
        }
        catch (Exception e)
        {
            return Fail(e.ToString());
        }
    }

    private bool Fail(string text)
    {
        DebugHelperL.Log(text);
        if (extractbreake != null) Queue()?.AddFunction(extractbreake);
        return false;
    }

    private void PostFinish() => Queue()?.AddFunction(finishMethod, name);

    private FunctionManagerL? Queue()
    {
        if (functionManager == null) DebugHelperL.Log("UnZipThread(): no work queue for " + name);
        return functionManager;
    }

    private static bool IsDirectory(ZipArchiveEntry entry) =>
        entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\');

    private static bool StaysInside(string directory, string entryName)
    {
        if (entryName.Contains(':') || entryName.StartsWith('/') || entryName.StartsWith('\\') || Path.IsPathRooted(entryName))
            return false;
        // Either separator may come from an archive made on another system.
        string[] parts = entryName.Split('/', '\\');
        int depth = 0;
        foreach (string part in parts)
        {
            if (part == "..") depth--;
            else if (part is not ("" or ".")) depth++;
            if (depth < 0) return false;
        }
        string root = Path.GetFullPath(directory.Length == 0 ? "." : directory);
        string full = Path.GetFullPath(directory + entryName);
        string rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSeparator, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }
}
