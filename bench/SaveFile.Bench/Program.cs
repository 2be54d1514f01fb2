// Save and load of the save file with 50 player records, each with full chat histories, beside the binary
// formatter reading the same file and the stream decoder alone.
// Usage: dotnet run -c Release --project bench/SaveFile.Bench [rounds] [records]
using System.Diagnostics;
using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using Engine;
using protocol.game;

const int Channels = 5;
const int MessagesPerChannel = 100;

if (args.Length == 3 && args[0] == "--peak")
{
    // A fresh process per reader, so that its peak working set is that reader's alone.
    Console.WriteLine(PeakOf(args[1], args[2]));
    return;
}

int rounds = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 20;
int records = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 50;

string root = Directory.CreateTempSubdirectory("savefile-bench-").FullName;
try
{
    Start(root);
    var data = GameData.Instance;
    data.m_save_datas = Enumerable.Range(0, records).Select(MakeRecord).ToList();
    string path = Platform.PersistentDataPath + GameData.m_save_name;

    var save = Measure(rounds, () => data.save())[0];
    long size = new FileInfo(path).Length;
    // The three readers take turns, so that each meets the same load on the machine.
    var reads = Measure(rounds, () => data.load(), () => Decode(path), () => Formatter(path));
    var (load, decode, formatter) = (reads[0], reads[1], reads[2]);
    if (data.m_save_datas.Count != records || data.m_save_datas[0].Chats![0].Count != MessagesPerChannel)
    {
        throw new InvalidOperationException("the records did not come back whole");
    }

    Console.WriteLine($"records {records}, chat messages {records * Channels * MessagesPerChannel}, rounds {rounds}");
    Console.WriteLine($"file size {size} bytes ({size / 1024.0 / 1024.0:F2} MiB)");
    Console.WriteLine($"save: median {save.Median:F1} ms, min {save.Min:F1} ms");
    Console.WriteLine($"load: median {load.Median:F1} ms, min {load.Min:F1} ms, peak working set {Peak("load", root)}");
    Console.WriteLine($"  decoding the stream alone: median {decode.Median:F1} ms, min {decode.Min:F1} ms, peak working set {Peak("decode", root)}");
    Console.WriteLine($"binary formatter, same file: median {formatter.Median:F1} ms, min {formatter.Min:F1} ms, peak working set {Peak("formatter", root)}");
    Console.WriteLine($"load / formatter: {load.Median / formatter.Median:F2} (median), {load.Min / formatter.Min:F2} (min); " +
                      $"ten times the file: {10 * size / 1e6:F0} MB");
}
finally
{
    Directory.Delete(root, recursive: true);
}

static void Start(string root)
{
    EngineRuntime.Start(new RuntimeOptions { Platform = PlatformKind.LinuxPlayer, PersistentDataPath = root });
    ProtectedKeyStore.Folder = Path.Combine(root, "keys");
}

static void Decode(string path)
{
    using var stream = File.OpenRead(path);
    NrbfDecoder.Decode(stream);
}

static void Formatter(string path)
{
    using var stream = File.OpenRead(path);
#pragma warning disable SYSLIB0011 // the peer that the save file is measured against
    new BinaryFormatter { Binder = new ProgramNames() }.Deserialize(stream);
#pragma warning restore SYSLIB0011
}

// Peak working set of one read of the file in a fresh process, and that process's working set before the read.
static string PeakOf(string kind, string root)
{
    Start(root);
    string path = Platform.PersistentDataPath + GameData.m_save_name;
    // Loaded and compiled first, so that the figure is the read's and not the runtime's.
    Action read = kind switch
    {
        "load" => () => GameData.Instance.load(),
        "decode" => () => Decode(path),
        _ => () => Formatter(path),
    };
    var self = Process.GetCurrentProcess();
    long before = self.WorkingSet64;
    read();
    self.Refresh();
    return $"{self.PeakWorkingSet64 / 1e6:F0} MB (the process before it: {before / 1e6:F0} MB)";
}

static string Peak(string kind, string root)
{
    string host = Environment.ProcessPath!;
    var info = new ProcessStartInfo(host) { RedirectStandardOutput = true };
    if (Path.GetFileNameWithoutExtension(host) == "dotnet") info.ArgumentList.Add(typeof(ProgramNames).Assembly.Location);
    foreach (string a in new[] { "--peak", kind, root }) info.ArgumentList.Add(a);
    using Process child = Process.Start(info)!;
    string line = child.StandardOutput.ReadToEnd().Trim();
    child.WaitForExit();
    if (child.ExitCode != 0) throw new InvalidOperationException(kind + " failed in its own process");
    return line;
}

// Median and fastest time of each action; one warm-up run each, then rounds in turns, each from a collected heap.
static (double Median, double Min)[] Measure(int rounds, params Action[] runs)
{
    foreach (var run in runs) run();
    var times = runs.Select(_ => new List<double>()).ToArray();
    for (int i = 0; i < rounds; i++)
    {
        for (int r = 0; r < runs.Length; r++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var watch = Stopwatch.StartNew();
            runs[r]();
            times[r].Add(watch.Elapsed.TotalMilliseconds);
        }
    }
    return times.Select(t => (t.Order().ElementAt(t.Count / 2), t.Min())).ToArray();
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

/// <summary>
/// Resolves the stored names exactly, the program's own library name standing for the launcher's: the formatter
/// then builds the same objects that our load does.
/// </summary>
internal sealed class ProgramNames : SerializationBinder
{
    private static readonly string Program = typeof(save_data).Assembly.FullName!;

    public override Type? BindToType(string assemblyName, string typeName) =>
        Type.GetType(typeName.Replace(Util.SaveLibrary, Program) + ", " + (assemblyName == Util.SaveLibrary ? Program : assemblyName));
}
