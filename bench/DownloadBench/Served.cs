using System.Security.Cryptography;

namespace DownloadBench;

/// <summary>The files a case serves, made once under the served folder and kept, with their digests.</summary>
internal sealed class Served
{
    private readonly Dictionary<string, string> _digests = new();

    private Served(List<string> names) => Names = names;

    public List<string> Names { get; }

    /// <summary>Random files <c>part{i}.bin</c> of <paramref name="size"/> bytes in <paramref name="root"/>/<paramref name="shape"/>.</summary>
    public static Served Make(string root, string shape, int count, long size)
    {
        string folder = Path.Combine(root, shape);
        Directory.CreateDirectory(folder);
        var served = new Served(Enumerable.Range(0, count).Select(i => $"part{i}.bin").ToList());
        var block = new byte[Math.Min(size, 1 << 20)];
        foreach (var name in served.Names)
        {
            var path = Path.Combine(folder, name);
            if (!File.Exists(path) || new FileInfo(path).Length != size)
            {
                using var f = File.Create(path);
                for (long written = 0; written < size; written += block.Length)
                {
                    Random.Shared.NextBytes(block);
                    f.Write(block, 0, (int)Math.Min(block.Length, size - written));
                }
            }
            served._digests[name] = Digest(path);
        }
        return served;
    }

    /// <summary>Every file in <paramref name="target"/> must be the served one, byte for byte.</summary>
    public void Check(string tool, string target)
    {
        foreach (var name in Names)
            if (Digest(Path.Combine(target, name)) != _digests[name]) throw new InvalidOperationException($"{tool}: {name} differs");
    }

    public static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    private static string Digest(string path)
    {
        using var s = File.OpenRead(path);
        return Convert.ToHexString(MD5.HashData(s));
    }
}
