using System.Text;
using bvt;
using protocol.game;

namespace Launcher.Tests.SaveFile;

/// <summary>
/// Save files that declare far more than their bytes hold: a file the program wrote, with one array's length
/// raised to <see cref="Huge"/> and its one element replaced by a single run of nulls (numbers keep their one
/// value; stored as an object array they get the run of nulls too), or one map's bucket count raised.
/// </summary>
public static class Oversized
{
    public const int Huge = 200_000_000;
    public const int HugeBuckets = 60_000_013;

    private const int Any = -1;

    public static TheoryData<string> Arrays => new() { "records at the root", "records in a record", "strings", "numbers", "numbers stored as objects" };

    public static byte[] Make(string kind)
    {
        var record = SaveRecords.Named("a@x.cn");
        switch (kind)
        {
            case "records at the root":
            {
                var bytes = Written([]);
                // The empty item array is the last record: raise its length and give it that many nulls.
                int at = Find(bytes, [0x07, Any, Any, Any, Any, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0x04, .. Str("save_data"), Any, Any, Any, Any, 0x0B]);
                Length(bytes, at + 10, Huge);
                return [.. bytes[..^1], .. NullRun(Huge), 0x0B];
            }
            case "records in a record":
            {
                record.post_Ts = [new post_t_t()];
                var bytes = Written([record]);
                int at = Find(bytes, [0x07, Any, Any, Any, Any, 0, 1, 0, 0, 0, 1, 0, 0, 0, 0x04, .. Str("bvt.post_t_t"), Any, Any, Any, Any, 0x09]);
                Length(bytes, at + 10, Huge);
                int element = at + 15 + Str("bvt.post_t_t").Length + 4;
                return [.. bytes[..element], .. NullRun(Huge), .. bytes[(element + 5)..]];
            }
            case "strings":
            {
                var chat = new smsg_chat_chat();
                chat.names.Add("marker");
                record.Chats = [[chat]];
                var bytes = Written([record]);
                int at = Find(bytes, [0x11, Any, Any, Any, Any, 1, 0, 0, 0, 0x06, Any, Any, Any, Any, .. Str("marker")]);
                Length(bytes, at + 5, Huge);
                return [.. bytes[..(at + 9)], .. NullRun(Huge), .. bytes[(at + 14 + Str("marker").Length)..]];
            }
            case "numbers":
            {
                record.m_roles = [0x5A5A5A5A];
                var bytes = Written([record]);
                int at = Find(bytes, [0x0F, Any, Any, Any, Any, 1, 0, 0, 0, 0x08, 0x5A, 0x5A, 0x5A, 0x5A]);
                Length(bytes, at + 5, Huge);
                return bytes;
            }
            case "numbers stored as objects":
            {
                // The list's items as an object array of the raised length holding one run of nulls.
                record.m_roles = [0x5A5A5A5A];
                var bytes = Written([record]);
                int at = Find(bytes, [0x0F, Any, Any, Any, Any, 1, 0, 0, 0, 0x08, 0x5A, 0x5A, 0x5A, 0x5A]);
                bytes[at] = 0x10;
                Length(bytes, at + 5, Huge);
                return [.. bytes[..(at + 9)], .. NullRun(Huge), .. bytes[(at + 14)..]];
            }
            case "map buckets":
            case "map buckets without pairs":
            {
                record.m_teams = new Dictionary<int, team> { [1] = new team { pet = 77 } };
                var bytes = Written([record]);
                // Version 0, a reference to the comparer, the bucket count 3, a reference to the pairs.
                int at = Find(bytes, [0, 0, 0, 0, 0x09, Any, Any, Any, Any, 3, 0, 0, 0, 0x09]);
                Length(bytes, at + 9, HugeBuckets);
                if (kind == "map buckets") return bytes;
                return [.. bytes[..(at + 13)], 0x0A, .. bytes[(at + 18)..]];
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    private static byte[] Written(List<save_data> records)
    {
        string path = Path.GetTempFileName();
        try
        {
            Util.Serialize(path, records);
            return File.ReadAllBytes(path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static int[] Str(string s) => [s.Length, .. Encoding.UTF8.GetBytes(s).Select(b => (int)b)];

    private static byte[] NullRun(int count) => [0x0E, .. BitConverter.GetBytes(count)];

    private static void Length(byte[] bytes, int at, int value) => BitConverter.GetBytes(value).CopyTo(bytes, at);

    /// <summary>The one place where <paramref name="pattern"/> occurs; <see cref="Any"/> matches any byte.</summary>
    private static int Find(byte[] bytes, int[] pattern)
    {
        var hits = Enumerable.Range(0, bytes.Length - pattern.Length + 1)
            .Where(i => pattern.Select((p, j) => p == Any || bytes[i + j] == p).All(m => m))
            .ToList();
        return Assert.Single(hits);
    }
}
