/*
 * Tests how save files are written, read back, pruned and refused. Most tests write the file with
 * Util.Serialize or with raw bytes, read it through Util.Deserialize or GameData.load, then check
 * the records, the log lines and sometimes the file's bytes. The real binary formatter in the
 * fixture acts as an independent second writer and reader, so a mistake shared by the program's
 * own two halves still shows. Records are compared by the text that Text gives for them.
 */
using System.Formats.Nrbf;
using System.Reflection;
using ProtoBuf;
using protocol.game;
using static Launcher.Tests.SaveFile.SaveRecords;

namespace Launcher.Tests.SaveFile;

public sealed class SaveFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so each theory row starts with
    /// its own folder, an empty log list and a cleared GameData._instance.
    /// </summary>
    private readonly SaveFileFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The round-trip tests rest on this one: a field that Full left at its default could be lost
    /// in the file unnoticed. Reflection covers public fields added later, so a new field of
    /// save_data fails here, by name, until Full sets it.
    /// </summary>
    [Fact]
    public void Full_record_differs_from_a_new_one_in_every_field()
    {
        var full = Full();
        var fresh = new save_data();
        foreach (var field in typeof(save_data).GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            Assert.True(Text(field.GetValue(full)) != Text(field.GetValue(fresh)), field.Name);
        }
    }

    public static TheoryData<string> Paths => new() { "ours-ours", "ours-peer", "peer-ours" };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Full_records_survive_every_writer_reader_pair(string path)
    {
        // The untouched record beside the two full ones checks that default and unset values
        // survive as well.
        var records = new List<save_data> { Full(1), Full(2), new save_data() };
        string expected = Text(records);
        List<save_data> back;
        if (path == "peer-ours")
        {
            File.WriteAllBytes(_f.SavePath, SaveFileFixture.WritePeer(records));
            back = new List<save_data>();
            Util.Deserialize(_f.SavePath, ref back);
        }
        else
        {
            Util.Serialize(_f.SavePath, records);
            back = new List<save_data>();
            // Only the direction in which the program writes and the formatter reads uses
            // ReadPeer, which resolves types by their exact names.
            if (path == "ours-ours") Util.Deserialize(_f.SavePath, ref back);
            else back = (List<save_data>)SaveFileFixture.ReadPeer(File.ReadAllBytes(_f.SavePath));
        }

        Assert.Equal(expected, Text(back));
        // Util.Deserialize is called directly here, without the line GameData.load logs, so any
        // line at all would be a complaint.
        Assert.Empty(_f.Lines);
        if (path == "ours-ours")
        {
            // Records read back write the same bytes again: nothing read differs from what was written.
            var first = File.ReadAllBytes(_f.SavePath);
            Util.Serialize(_f.SavePath, back);
            Assert.Equal(first, File.ReadAllBytes(_f.SavePath));
        }
        // The program's own reader must give this map type whichever side wrote the file; the
        // formatter's result is not held to it.
        if (path != "ours-peer") Assert.IsType<OldSaveDataDictionary<int, team>>(back[0].m_teams);
    }

    [Fact]
    public void A_chat_record_whose_undeclared_field_store_was_requested_still_saves()
    {
        var record = Full();
        var chat = record.Chats![0][0];
        // Passing true makes protobuf create the store for undeclared fields, so the chat record
        // now holds an extra object that the writer has to cope with.
        Assert.NotNull(((IExtensible)chat).GetExtensionObject(true));

        Util.Serialize(_f.SavePath, new List<save_data> { record });
        var back = new List<save_data>();
        Util.Deserialize(_f.SavePath, ref back);

        Assert.Equal(Text(chat), Text(back[0].Chats![0][0]));
    }

    [Theory]
    // guest, empty, second guest, seven mails, six phones, other: the first guest, five mails, five phones, other
    [InlineData("SG1,,SG2,a1@x.cn,a2@x.cn,a3@x.cn,a4@x.cn,a5@x.cn,a6@x.cn,a7@x.cn,13800000001,13800000002,13800000003,13800000004,13800000005,13800000006,other",
                "SG1,a1@x.cn,a2@x.cn,a3@x.cn,a4@x.cn,a5@x.cn,13800000001,13800000002,13800000003,13800000004,13800000005,other")]
    // an empty name at 0 is dropped and the guest moving up to 0 stays
    [InlineData(",SG7,SG8,x", "SG7,x")]
    [InlineData(",,", "")]
    [InlineData("SG1", "SG1")]
    [InlineData("b@x.cn,13900000000,other", "b@x.cn,13900000000,other")]
    public void Save_prunes_the_records(string names, string kept)
    {
        var data = GameData.Instance;
        // Splitting ",," gives three records with empty names, and the row expects none of them to
        // be kept.
        data.m_save_datas = names.Split(',').Select(Named).ToList();

        data.save();

        // Pruning must change the list in memory as well as the file, so both are compared with
        // the same names.
        Assert.Equal(kept, string.Join(",", data.m_save_datas.Select(r => r.m_name)));
        var back = new List<save_data>();
        Util.Deserialize(_f.SavePath, ref back);
        Assert.Equal(kept, string.Join(",", back.Select(r => r.m_name)));
    }

    [Fact]
    public void Load_without_a_file_gives_an_empty_list_and_a_new_record_that_a_later_save_leaves_out()
    {
        var data = GameData.Instance;
        data.load();

        Assert.Empty(data.m_save_datas);
        Assert.NotNull(data.m_save_data);
        Assert.Equal("load file" + _f.SavePath, Assert.Single(_f.Lines));

        data.save();
        // Decoding the file directly shows what was stored without relying on the program's
        // reader: a list of size 0, whose element type is named under the library Main rather than
        // the running assembly.
        var root = (ClassRecord)NrbfDecoder.Decode(File.OpenRead(_f.SavePath));
        Assert.Equal(0, root.GetInt32("_size"));
        Assert.StartsWith("System.Collections.Generic.List`1[[save_data, Main, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null]]", root.TypeName.FullName);
    }

    [Theory]
    [InlineData("foreign")]
    [InlineData("truncated")]
    [InlineData("another root")]
    [InlineData("empty")]
    public void An_unreadable_file_gives_an_empty_list_one_log_line_and_stays_untouched(string kind)
    {
        // The truncated case cuts this file at 300 bytes, so a full record has to take up at least
        // that many; the other cases replace the content entirely.
        Util.Serialize(_f.SavePath, new List<save_data> { Full() });
        byte[] bytes = kind switch
        {
            "foreign" => "<?xml version=\"1.0\"?><save/>"u8.ToArray(),
            "truncated" => File.ReadAllBytes(_f.SavePath)[..300],
            "another root" => SaveFileFixture.WritePeer(new List<int> { 1, 2 }),
            _ => [],
        };
        File.WriteAllBytes(_f.SavePath, bytes);
        var data = GameData.Instance;

        data.load();

        Assert.Empty(data.m_save_datas);
        // An ordinary load logs one line of its own, so two lines mean a single complaint, and the
        // complaint comes first.
        Assert.Equal(2, _f.Lines.Count);
        Assert.StartsWith("Deserialize(): ", _f.Lines[0]);
        Assert.Equal(bytes, File.ReadAllBytes(_f.SavePath));
    }

    [Theory]
    [InlineData("null, a", "a")]
    [InlineData("a, null, b, null", "a b")]
    [InlineData("null", "")]
    public void Null_records_are_dropped_on_load(string stored, string kept)
    {
        // The stored names are split at a comma and a space, and each gets a mail ending that the
        // comparison below cuts off again.
        var records = stored.Split(", ").Select(n => n == "null" ? null! : new save_data { m_name = n + "@example.com" }).ToList();
        Util.Serialize(_f.SavePath, records);
        var data = GameData.Instance;

        data.load();
        data.setlanguage();

        Assert.Equal(kept, string.Join(' ', data.m_save_datas.Select(r => r.m_name.Split('@')[0])));
        Assert.NotNull(data.m_save_data);
        Assert.Contains(_f.Lines, l => l.StartsWith("Deserialize(): ", StringComparison.Ordinal) && l.Contains("null", StringComparison.Ordinal));
        // Nothing is checked after this save: it only has to run without throwing on the list that
        // load cleaned.
        data.save();
    }

    /// <summary>Bytes allocated by one load of <paramref name="bytes"/>, after a load of an ordinary file.</summary>
    private long LoadAllocating(byte[] bytes)
    {
        // This first load takes the one-time costs, such as compiling methods and filling static
        // fields, out of the measurement.
        Util.Serialize(_f.SavePath, new List<save_data> { Full() });
        GameData.Instance.load();
        File.WriteAllBytes(_f.SavePath, bytes);
        // Clearing here lets callers count only the lines of the measured load.
        _f.Lines.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        GameData.Instance.load();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    // Reading these files of a few hundred bytes to a few KiB allocates some 10 to 200 KiB; what the declared
    // sizes would cost is counted in gigabytes.
    private const long SmallBound = 1 << 20;

    [Theory]
    [MemberData(nameof(Oversized.Arrays), MemberType = typeof(Oversized))]
    public void A_file_declaring_more_elements_than_its_bytes_hold_is_refused_without_allocating_them(string kind)
    {
        var bytes = Oversized.Make(kind);

        long allocated = LoadAllocating(bytes);

        // The bound is 1 MiB, whereas 200,000,000 four-byte numbers alone would take 800 MB.
        Assert.InRange(allocated, 0, SmallBound);
        Assert.Empty(GameData.Instance.m_save_datas);
        Assert.Equal(2, _f.Lines.Count);
        Assert.StartsWith("Deserialize(): ", _f.Lines[0]);
        Assert.Equal(bytes, File.ReadAllBytes(_f.SavePath));
    }

    [Theory]
    [InlineData("map buckets")]
    [InlineData("map buckets without pairs")]
    public void A_map_declaring_a_huge_bucket_count_loads_without_allocating_the_buckets(string kind)
    {
        var bytes = Oversized.Make(kind);

        long allocated = LoadAllocating(bytes);

        // An array of 60,000,013 four-byte buckets would take about 240 MB, so staying under 1 MiB
        // shows that the declared count was not used to size one.
        Assert.InRange(allocated, 0, SmallBound);
        var record = Assert.Single(GameData.Instance.m_save_datas);
        if (kind == "map buckets")
        {
            // With its pairs present the map loads whole despite the false count, and no complaint
            // is logged.
            Assert.Equal(77, Assert.Single(record.m_teams!).Value.pet);
            Assert.Equal("load file" + _f.SavePath, Assert.Single(_f.Lines));
        }
        else
        {
            // A map without its pairs cannot be restored, as before: that map is lost, the rest of the file is not.
            Assert.Empty(record.m_teams!);
            Assert.Equal("a@x.cn", record.m_name);
            Assert.StartsWith("OnDeserialization(): ", _f.Lines[0]);
        }
    }

    [Theory]
    [InlineData(0, e_language.Simplified)]
    [InlineData(6, e_language.German)]
    [InlineData(2, e_language.English)]
    public void Setlanguage_takes_the_saved_text_language_plus_one(int saved, e_language expected)
    {
        var data = GameData.Instance;
        data.m_save_data = new save_data { m_text_language = saved };

        data.setlanguage();

        Assert.Equal(expected, data.m_language);
        Assert.Equal(expected.ToString(), _f.Lines[^1]);
    }

    [Fact]
    public void Setlanguage_logs_a_language_outside_the_list_as_its_number()
    {
        var data = GameData.Instance;
        data.m_save_data = new save_data { m_text_language = 41 };

        data.setlanguage();

        // 41 + 1 = 42, which has no name in the enum, so its text is the number.
        Assert.Equal("42", _f.Lines[^1]);
    }

    [Fact]
    public void A_failed_write_leaves_the_previous_file_whole()
    {
        Util.Serialize(_f.SavePath, new List<save_data> { Named("kept") });
        var before = File.ReadAllBytes(_f.SavePath);

        // The list holds an object the writer cannot store, so the write fails while a good file
        // is already in place.
        Assert.ThrowsAny<Exception>(() => Util.Serialize(_f.SavePath, new List<object> { new Uri("http://x") }));

        Assert.Equal(before, File.ReadAllBytes(_f.SavePath));
        // The data folder is new for each test and the keys lie elsewhere, so a second file here
        // would be a leftover of the failed write.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(_f.SavePath)!));
    }
}
