using System;
using System.Threading.Tasks;

public partial class HotUpdate
{
    /// <summary>
    /// How a downloaded file is digested: <see cref="Util.md5file(string)"/>. Tests put a digest of their own here
    /// to see on which thread, and between which frames, it runs.
    /// </summary>
    internal Func<string, string> FileDigest { get; set; } = Util.md5file;

    /// <summary>
    /// The MD5 of a downloaded file, read on a worker of the thread pool so that the frames go on while a large
    /// archive is read; the awaiting routine goes on on the main thread. Fails as <see cref="Util.md5file(string)"/> does.
    /// </summary>
    internal Task<string> DigestOnWorker(string path)
    {
        Func<string, string> digest = FileDigest;
        return Task.Run(() => digest(path));
    }
}
