/*
 * Checks that save files from earlier versions still load, either through GameData as the program
 * does or directly through Util.Deserialize. Make builds each named file again with the peer
 * writer, and Load copies a committed fixture to the save path and loads it. SaveFileFixture owns
 * the temporary folder and the captured log lines. GameData.Instance is shared, so the records a
 * test sees are whatever the latest load left there.
 */
using Launcher.Tests.SaveFile.Old;
using static Launcher.Tests.SaveFile.SaveRecords;

namespace Launcher.Tests.SaveFile;

/// <summary>
/// Files as earlier versions wrote them. The peer made them once; they are committed under fixtures/ so that
/// reading them needs no peer. Each test also makes the file again and checks both read the same.
/// </summary>
public sealed class OldFileTests : IDisposable
{
    private static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "fixtures");
    private readonly SaveFileFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The contents of the two intact files; changing them makes the committed fixtures differ from
    /// freshly made ones. The first record has filled teams and chats, including an empty chat
    /// group, and the second has an empty team map.
    /// </summary>
    public static List<save_data_v1> OldRecords()
    {
        var guest = new save_data_v1
        {
            m_name = "SG123", m_pass = "plain-old-password", m_token_usercenter = "tok", m_sound = 0, m_text_language = 5,
            m_teams = new Dictionary<int, team> { [3] = new team { pet = 9, zhenxing = [7, 8] }, [4] = new team() },
        };
        guest.Chats.Add([Chat(1), Chat(2)]);
        guest.Chats.Add([]);
        var other = new save_data_v1 { m_name = "a@b.cn", m_teams = new Dictionary<int, team>() };
        return [guest, other];
    }

    private static readonly string[] FileNames = ["v1.sav", "v1-trailing.sav", "broken-map.sav", "foreign-type.sav"];

    public static TheoryData<string> Files => new(FileNames);

    private static byte[] Make(string name) => name switch
    {
        "v1.sav" => SaveFileFixture.WritePeer(OldRecords()),
        // An earlier writer opened the file without truncating it: a shorter stream left the old tail behind.
        "v1-trailing.sav" => SaveFileFixture.WritePeer(OldRecords()).Concat(SaveFileFixture.WritePeer(OldRecords())[100..]).ToArray(),
        "broken-map.sav" => SaveFileFixture.WritePeer(new List<save_data_v1> { new() { m_name = "x@y.cn", m_teams = new BrokenTeamMap() }, new() { m_name = "z" } }),
        "foreign-type.sav" => SaveFileFixture.WritePeer(new List<save_data_v1> { new() { m_name = "x", m_teams = new Version(1, 2) } }),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// File.Copy without overwrite fails if the target exists, so this can be called once per test
    /// instance. The returned list is GameData's own, not a copy.
    /// </summary>
    private List<save_data> Load(string name)
    {
        File.Copy(Path.Combine(Fixtures, name), _f.SavePath);
        GameData.Instance.load();
        return GameData.Instance.m_save_datas;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void The_committed_file_reads_as_the_peer_makes_it_now(string name)
    {
        // Both lists start empty and are passed by reference. The comparison runs over their text
        // form, so it covers field values rather than object identity.
        var committed = new List<save_data>();
        var fresh = new List<save_data>();
        string path = Path.Combine(_f.Root, name);

        Util.Deserialize(Path.Combine(Fixtures, name), ref committed);
        File.WriteAllBytes(path, Make(name));
        Util.Deserialize(path, ref fresh);

        Assert.Equal(Text(fresh), Text(committed));
    }

    [Theory]
    [InlineData("v1.sav")]
    [InlineData("v1-trailing.sav")]
    public void An_earlier_version_file_loads_with_newer_fields_absent(string name)
    {
        var records = Load(name);

        Assert.Equal(2, records.Count);
        var guest = records[0];
        // The first record in the file becomes the current one.
        Assert.Same(guest, GameData.Instance.m_save_data);
        Assert.Equal("SG123", guest.m_name);
        Assert.Equal("plain-old-password", guest.m_pass);
        Assert.Equal("tok", guest.m_token_usercenter);
        Assert.Equal(0, guest.m_sound);
        Assert.Equal([false, true], guest.m_skips);
        Assert.Equal(Text(new List<List<protocol.game.smsg_chat_chat>> { new() { Chat(1), Chat(2) }, new() }), Text(guest.Chats));
        // Fields added since read as absent, 0 or false; the record's list methods create them on use.
        Assert.Null(guest.m_world_times);
        Assert.Null(guest.m_hallshow);
        Assert.Equal(0, guest.m_hall_dress);
        Assert.False(guest.first_chou);
        // The id list is absent from the old file, so this call has to create it before adding.
        guest.add_guide_id(4);
        Assert.Equal([4], guest.get_guide_ids());
        // Written as a plain Dictionary, the map comes back as OldSaveDataDictionary with its keys
        // and nested teams intact. Keys are sorted because a map promises no order.
        var teams = Assert.IsType<OldSaveDataDictionary<int, team>>(guest.m_teams);
        Assert.Equal([3, 4], teams.Keys.Order());
        Assert.Equal(9, teams[3].pet);
        Assert.Equal([7UL, 8UL], teams[3].zhenxing);
        Assert.Empty(records[1].m_teams!);
        // The load message is the sole line logged, so the leftover tail in v1-trailing.sav causes
        // no error.
        Assert.Equal(["load file" + _f.SavePath], _f.Lines);
    }

    [Fact]
    public void A_map_that_fails_to_restore_is_logged_and_the_rest_of_the_file_still_loads()
    {
        var records = Load("broken-map.sav");

        // The faulty map sits in the first record, so reading "z" shows that the record after it
        // survived. The first record keeps its name and still gets a map object.
        Assert.Equal(["x@y.cn", "z"], records.Select(r => r.m_name));
        Assert.IsType<OldSaveDataDictionary<int, team>>(records[0].m_teams);
        Assert.StartsWith("OnDeserialization(): ", _f.Lines[0]);
    }

    [Fact]
    public void A_file_naming_a_type_outside_the_records_loads_empty_and_creates_nothing()
    {
        var records = Load("foreign-type.sav");

        // One foreign type costs the whole file: even the name "x" of the record that holds it is
        // not kept. The log line names the refused type, which is what a maintainer would search
        // for.
        Assert.Empty(records);
        Assert.StartsWith("Deserialize(): ", _f.Lines[0]);
        Assert.Contains("System.Version", _f.Lines[0]);
    }
}
