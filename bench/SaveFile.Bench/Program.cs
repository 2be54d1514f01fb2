// Save and load of the save file with 50 player records, each with full chat histories.
// Usage: dotnet run -c Release --project bench/SaveFile.Bench [rounds]
using System.Diagnostics;
using Engine;
using protocol.game;

int rounds = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 20;
const int Records = 50;
const int Channels = 5;
const int MessagesPerChannel = 100;

string root = Directory.CreateTempSubdirectory("savefile-bench-").FullName;
try
{
    EngineRuntime.Start(new RuntimeOptions { Platform = PlatformKind.LinuxPlayer, PersistentDataPath = root });
    ProtectedKeyStore.Folder = Path.Combine(root, "keys");
    var data = GameData.Instance;
    data.m_save_datas = Enumerable.Range(0, Records).Select(MakeRecord).ToList();
    string path = Platform.PersistentDataPath + GameData.m_save_name;

    var save = Measure(rounds, () => data.save());
    long size = new FileInfo(path).Length;
    var load = Measure(rounds, () => data.load());
    var decode = Measure(rounds, () =>
    {
        using var stream = File.OpenRead(path);
        System.Formats.Nrbf.NrbfDecoder.Decode(stream);
    });
    if (data.m_save_datas.Count != Records || data.m_save_datas[0].Chats![0].Count != MessagesPerChannel)
    {
        throw new InvalidOperationException("the records did not come back whole");
    }

    Console.WriteLine($"records {Records}, chat messages {Records * Channels * MessagesPerChannel}, rounds {rounds}");
    Console.WriteLine($"file size {size} bytes ({size / 1024.0 / 1024.0:F2} MiB)");
    Console.WriteLine($"save: median {save.Median:F1} ms, min {save.Min:F1} ms");
    Console.WriteLine($"load: median {load.Median:F1} ms, min {load.Min:F1} ms");
    Console.WriteLine($"  of which decoding the stream: median {decode.Median:F1} ms, min {decode.Min:F1} ms");
}
finally
{
    Directory.Delete(root, recursive: true);
}

static (double Median, double Min) Measure(int rounds, Action run)
{
    run();
    var times = new List<double>();
    for (int i = 0; i < rounds; i++)
    {
        var watch = Stopwatch.StartNew();
        run();
        times.Add(watch.Elapsed.TotalMilliseconds);
    }
    times.Sort();
    return (times[times.Count / 2], times[0]);
}

static save_data MakeRecord(int n)
{
    var record = new save_data
    {
        // Names that are neither mail nor phone: pruning keeps all of them.
        m_name = "account-" + n,
        m_pass = "password-" + n,
        m_token_usercenter = "token-" + n,
        m_token_sdk = "sdk-" + n,
        m_teams = Enumerable.Range(0, 10).ToDictionary(i => i, i => new team { zhenxing = [1, 2, 3], pet = i, itemids = [4, 5] }),
        m_roles = Enumerable.Range(0, 200).ToList(),
        m_world_times = Enumerable.Range(0, 50).Select(i => (ulong)i << 20).ToList(),
    };
    for (int c = 0; c < Channels; c++)
    {
        var channel = new List<smsg_chat_chat>();
        for (int m = 0; m < MessagesPerChannel; m++)
        {
            var chat = new smsg_chat_chat
            {
                player_guid = (ulong)(n * 1000 + m), player_name = "玩家" + m, player_template = 3, level = m, type = c,
                text = "A chat message of ordinary length, number " + m + " in channel " + c + ".", time = 1_700_000_000UL + (ulong)m,
            };
            chat.names.Add("name" + m);
            chat.args.Add("arg" + m);
            chat.target.Add(new chat_target_target { guid = (ulong)m, name = "target", templateid = 1, level = 2 });
            channel.Add(chat);
        }
        record.Chats!.Add(channel);
    }
    return record;
}
