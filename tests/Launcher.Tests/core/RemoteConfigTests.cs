using Launcher.Config;
using System.Globalization;
using System.Reflection;
using System.Xml;
using Engine;
using Launcher.Tests.startup;

namespace Launcher.Tests.core;

/// <summary>
/// "serverlist.xml" read on an Android device of channel <see cref="LauncherScene.ChannelId"/> for resource
/// version 3, so that the host's channel id and its "onXmlData" notice are visible.
/// </summary>
public sealed class RemoteConfigTests : IDisposable
{
    private const int AppVersion = 3;
    private readonly ScriptedHostActivity _host = new();
    /// <summary>
    /// Created in Start and not with the fixture, hence nullable here and in Dispose.
    /// </summary>
    private LogCapture? _log;

    public void Dispose() => _log?.Dispose();

    /// <summary>
    /// Brings up the launcher and returns the GameData that the test will fill.
    /// </summary>
    private GameData Start(int installedBig = 0)
    {
        LauncherScene.Start(PlatformKind.Android, _host);
        // The capture removes the logger object in its constructor, so it comes after the scene
        // start, which might have made one. It is built without the host, so the counts cover the
        // engine's log and not the host's recorded log calls.
        _log = new LogCapture();
        GameData data = GameData.Instance;
        // Must be set before the parse, which picks the version elements whose ver equals it.
        data.AppVersion = AppVersion;
        // Decides the target when the document gives asset_high_ver. With 90 there, an installed
        // 95 gives a target big version of 95, while an installed 85 gives 3.
        data.localGameConfig!.bigVersion = installedBig;
        return data;
    }

    private int HostNotices => _host.CallsOf("onXmlData").Count();

    /// <summary>
    /// Counts the lines that contain the text, so a check such as "log:m_grade: 3=2" demands two
    /// matching lines, not merely one.
    /// </summary>
    private int LogCount(string text) => _log!.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    private static string Doc(string body) => "<root>" + body + "</root>";

    /// <summary>
    /// Attributes are inserted as raw text, so callers supply the quotes and escape special
    /// characters themselves.
    /// </summary>
    private static string Channels(params string[] attrs) =>
        "<channellist>" + string.Concat(attrs.Select(a => "<channel " + a + "/>")) + "</channellist>";

    private static string Versions(params string[] attrs) =>
        "<versionlist>" + string.Concat(attrs.Select(a => "<version " + a + "/>")) + "</versionlist>";

    /// <summary>
    /// Ids count from 1 while host and port count from 0: the names "a" and "b" give id 1 with h0
    /// and 900, then id 2 with h1 and 901.
    /// </summary>
    private static string Servers(string kind, params string[] names) =>
        $"<{kind}>" + string.Concat(names.Select((n, i) => $"<server id=\"{i + 1}\" tcp=\"h{i}\" port=\"90{i}\" name=\"{n}\" state=\"1\"/>")) + $"</{kind}>";

    private const string Mine = "channelid=\"7\"";
    private const string V3 = "ver=\"3\"";

    /// <summary>Documents, the installed big version, and "path=value" checks separated by ";".</summary>
    public static TheoryData<string, int, string> Cases => new()
    {
        // The last version element of this build wins.
        { Doc(Versions(V3 + " review=\"1\" apk_url=\"a\"", "ver=\"4\" review=\"9\"", V3 + " review=\"2\"")), 0,
            "m_review=2;m_load_apk_url=;m_isgetgrade=True;host=1" },
        // A channel without an id never matches, even with a name the flags would take.
        { Doc(Channels("name=\"google\" mark=\"9\"", Mine + " mark=\"4\"", "channelid=\"8\" mark=\"6\"") + Versions(V3)), 0,
            "m_current_chanel.m_mark=4;m_current_chanel.channelid=7;isGoogle=False;switch_channel=2" },
        // A second match re-applies the defaults of what it lacks.
        { Doc(Channels(Mine + " mark=\"5\" dialog_title=\"T\" open_url=\"o\"", Mine) + Versions(V3)), 0,
            "m_current_chanel.m_mark=0;m_current_chanel.m_dialog_title=Update;m_current_chanel.m_open_url=o" },
        { Doc(Channels(Mine + " test=\"1\"") + Versions(V3 + " test=\"2\"") + Servers("serverlist", "live") + Servers("serverlisttest", "t1", "t2")), 0,
            "m_test=1;servers=t1,t2" },
        { Doc(Channels(Mine + " test=\"1\"") + Versions(V3) + Servers("serverlist", "live") + Servers("serverlisttest", "t1")), 0,
            "m_test=0;servers=live" },
        // A test switch that is no number turns the test servers off and the reading goes on.
        { Doc(Channels(Mine + " test=\"yes\"") + Versions(V3 + " review=\"1\"")), 0, "m_test=0;m_review=1;host=1" },
        { Doc(Channels(Mine + " grade=\"3\"") + Versions(V3 + " grade=\"2\"")), 0, "m_grade=3;log:m_grade: 3=2" },
        { Doc(Channels(Mine + " grade=\"-2\"") + Versions(V3)), 0, "m_grade=-2" },
        { Doc(Versions(V3 + " asset_high_ver=\"0\" ab_version=\"17\"")), 0,
            "m_kc=0;tempGameConfig.bigVersion=3;tempGameConfig.lowVersion=17;log:asset_high_ver 0=1" },
        { Doc(Versions(V3 + " asset_high_ver=\"90\" ab_version=\"5\"", "ver=\"90\" ab_version=\"12\"")), 95,
            "m_kc=90;tempGameConfig.bigVersion=95;tempGameConfig.lowVersion=12;log:tempGameConfig.lowVersion 12=1" },
        { Doc(Versions(V3 + " asset_high_ver=\"90\"", "ver=\"90\" ab_version=\"12\"")), 85,
            "tempGameConfig.bigVersion=3;tempGameConfig.lowVersion=12" },
        { Doc(Versions(V3 + " high_ver=\"4\" middle_ver=\"2\"")), 95, "tempGameConfig.bigVersion=3;aotBigver=4;tempGameConfig.middleVersion=2;m_kc=0" },
        { Doc(Versions(V3 + " realhide=\"1\"")), 0, "realNameHide=1;m_real_url=;log:realhide: 1 real_url  realNameHide 1=1" },
        { Doc(Versions(V3 + " realhide=\"ab\"")), 0, "realNameHide=0;m_real_url=ab" },
        { Doc(Channels(Mine + " gonggao=\"\"")), 0, "m_current_chanel.channelgonggao=gonggao.txt" },
        { Doc(Channels(Mine + " gonggao=\"notice_en.txt\"")), 0, "m_current_chanel.channelgonggao=notice_en.txt" },
        // The target big version is set only later in the reading, so the first read says version 0.
        { Doc(Channels(Mine) + Versions(V3 + " asset_high_ver=\"0\"")), 0,
            "m_current_chanel.m_dialog_content=Version 0.1 is ready;tempGameConfig.bigVersion=3" },
        { Doc(Channels(Mine + " name=\"taptap\"")), 0, "isTapTap=True;m_current_chanel.name=taptap" },
        { Doc(Channels(Mine + " name=\"xguanwangglobal\"")), 0, "isTapTap=False" },
        { Doc(Channels(Mine + " name=\"apple_cn\"")), 0, "is_Apple=True;isTapTap=False" },
        { Doc(Channels(Mine + " weberror=\"1\" price=\"6\" chat=\"ws://c\" zhi=\" -12 \"") + Versions(V3 + " zhi=\"+8\" record=\"engine\" sentry_url=\"111\"")), 0,
            "is_webError=True;m_price=6;m_websocket_url=ws://c;m_current_chanel.m_re_char_ge=-12;m_re_char_ge=8;isEngineRecord=True;islogerror=True;log:record: True=1" },
        // Entities are decoded; the assets address always follows the resource address.
        { Doc(Versions(V3 + " res_url=\"https://r/?a=1&amp;b=&#50;\" libao_url=\"g\"")), 0,
            "m_load_res_url=https://r/?a=1&b=2;m_load_assets_url=https://r/?a=1&b=2;m_current_chanel.m_libao_url=g" },
        { Doc(Versions(V3) + Servers("serverlist", "a", "b") + "<whitelist><account username=\"u1\"/></whitelist><whitelist><account username=\"u2\"/></whitelist>"), 0,
            "servers=a,b;whitelist=u1,u2" },
        // Another document element: nothing applied, yet the reading counts as done.
        { "<config>" + Channels(Mine + " mark=\"4\"") + Versions(V3 + " review=\"1\"") + "</config>", 0,
            "m_doc=;m_current_chanel=;m_review=0;m_isgetgrade=True;host=1" },
        // No element for this build: the channel stays applied, the host is not told.
        { Doc(Channels(Mine + " mark=\"4\"") + Versions("ver=\"2\" review=\"1\"")), 5,
            "m_current_chanel.m_mark=4;m_review=0;m_isgetgrade=False;host=0;log:No configuration for version 5=1" },
    };

    /// <summary>
    /// The table also shows how values from two elements combine. Test servers need a test number
    /// on both the channel and the version: 1 and 2 give m_test=1 and the test list, whereas 1 on
    /// the channel alone gives 0 and the live list.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_read_applies_the_channel_the_build_and_the_lists(string xml, int installedBig, string checks)
    {
        GameData data = Start(installedBig);

        data.parse_config_file(xml);

        // Checks are split at ";", so an expected value must not contain one.
        foreach (string check in checks.Split(';'))
        {
            // Splitting at the first "=" lets the value hold more of them, as the resource address
            // ending in a=1&b=2 does; the path itself cannot contain one.
            int eq = check.IndexOf('=');
            // Rejects a check without "=" or without a path, so a mistyped row fails clearly.
            Assert.True(eq > 0, check);
            // The check text stands on both sides of the comparison, so a failure message shows
            // which check of the row broke.
            Assert.Equal((check, check[(eq + 1)..]), (check, Read(data, check[..eq])));
        }
    }

    /// <summary>
    /// Fixed words are tried first, then the "log:" prefix, whose four characters are cut off to
    /// leave the searched text. What remains is taken as a dotted field path on GameData.
    /// </summary>
    private string Read(GameData data, string path) => path switch
    {
        "host" => HostNotices.ToString(CultureInfo.InvariantCulture),
        "switch_channel" => _host.CallsOf("switch_channel").Count().ToString(CultureInfo.InvariantCulture),
        "servers" => string.Join(",", data.m_server_list.Select(s => s.m_name)),
        "whitelist" => string.Join(",", data.m_whitelist),
        _ when path.StartsWith("log:", StringComparison.Ordinal) => LogCount(path[4..]).ToString(CultureInfo.InvariantCulture),
        _ => Field(data, path),
    };

    /// <summary>
    /// Walks public fields by name, one step per dot: "m_current_chanel.m_mark" reads the channel
    /// first and its mark second. A null may stand at the end of the path but not in the middle.
    /// </summary>
    private static string Field(object? target, string path)
    {
        foreach (string name in path.Split('.'))
        {
            // An unknown name throws, so a renamed field cannot pass as an empty value.
            FieldInfo field = target!.GetType().GetField(name) ?? throw new ArgumentException("no field " + path);
            target = field.GetValue(target);
        }
        // Null becomes an empty string, so "m_doc=" also matches a field that was never set. XML
        // elements are shown by their tag name, and numbers are formatted without regard to the
        // machine's culture. A bool is not IFormattable and falls to the last arm, which gives
        // "True" or "False" as the table expects.
        return target switch
        {
            null => "",
            XmlElement e => e.Name,
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => target.ToString() ?? "",
        };
    }

    [Fact]
    public void A_server_entry_keeps_every_attribute_and_merge_defaults_to_zero()
    {
        GameData data = Start();
        data.parse_config_file(Doc(Versions(V3) +
            "<serverlist><server id=\"12\" tcp=\"10.0.0.1\" port=\"9001\" name=\"S &amp; T\" state=\"2\" merge=\"11\"/>" +
            "<server id=\"13\" tcp=\"h\" port=\"1\" name=\"n\" state=\"0\"/></serverlist>"));

        server_list first = data.m_server_list[0];
        // The document has no http attribute, so m_http stays null, while the escaped ampersand in
        // the name arrives decoded.
        Assert.Equal((12, "10.0.0.1", 9001, "S & T", 2, 11, (string?)null),
            (first.m_id, first.m_tcp, first.m_port, first.m_name, first.m_state, first.m_merge, first.m_http));
        Assert.Equal(0, data.m_server_list[1].m_merge);
        // The lookup is by id and must return the entry of the list itself, not a copy.
        Assert.Same(first, data.get_serverlist(12));
    }

    [Fact]
    public void Later_reads_keep_the_grade_and_a_test_switch_but_replace_channel_and_lists()
    {
        GameData data = Start();
        // This read sets everything the second one is measured against: grade 5, test switch 2
        // from the channel, the sdk address, one test server and one whitelist account.
        data.parse_config_file(Doc(Channels(Mine + " grade=\"5\" test=\"2\" mark=\"3\"") + Versions(V3 + " test=\"1\" sdk_url=\"s\"") +
            Servers("serverlisttest", "t") + "<whitelist><account username=\"u\"/></whitelist>"));
        channel first = data.m_current_chanel!;

        // Offers other grade and test numbers and leaves out mark, sdk_url and the whitelist.
        data.parse_config_file(Doc(Channels(Mine + " grade=\"1\" test=\"4\"") + Versions(V3 + " test=\"6\"") + Servers("serverlisttest", "t2")));

        // Grade 5 and test switch 2 hold against the new 1 and 4, and the absent sdk_url keeps its
        // value. The server list is replaced, and the absent whitelist becomes empty.
        Assert.Equal((5, 2, "s", "t2", 0), (data.m_grade, data.m_test, data.m_sdk_url, string.Join(",", data.m_server_list.Select(s => s.m_name)), data.m_whitelist.Count));
        Assert.NotSame(first, data.m_current_chanel);
        // The channel is a new object, so the mark of 3 from the first read does not carry over.
        Assert.Equal(0, data.m_current_chanel!.m_mark);
        // Each completed read notifies the host once.
        Assert.Equal(2, HostNotices);
    }

    [Theory]
    // Document, and the field that shows how far the reading got before it failed ("" when nothing was applied).
    [InlineData("<root><versionlist><version ver=\"3\"></versionlist></root>", "")]
    [InlineData("not xml at all", "")]
    [InlineData("", "")]
    [InlineData("<root><channellist><channel channelid=\"7\" mark=\"4\"/></channellist><versionlist><version review=\"1\"/></versionlist></root>", "m_current_chanel.m_mark=4")]
    [InlineData("<root><versionlist><version ver=\"three\"/></versionlist></root>", "m_doc=root")]
    [InlineData("<root><channellist><channel channelid=\"7\" open_url=\"o\" mark=\"4x\"/></channellist></root>", "m_current_chanel.m_open_url=o")]
    [InlineData("<root><channellist><channel channelid=\"7\" zhi=\"99999999999\"/></channellist></root>", "m_current_chanel.channelid=7")]
    [InlineData("<root><versionlist><version ver=\"3\" review=\"1\" ab_version=\"1.5\"/></versionlist></root>", "m_review=1")]
    [InlineData("<root><versionlist><version ver=\"3\" realhide=\"\"/></versionlist></root>", "m_doc=root")]
    [InlineData("<root><versionlist><version ver=\"3\" review=\"2\" asset_high_ver=\"90\"/></versionlist></root>", "m_kc=90")]
    [InlineData("<root><versionlist><version ver=\"3\" asset_high_ver=\"90\"/><version ver=\"90\"/></versionlist></root>", "m_kc=90")]
    [InlineData("<root><versionlist><version ver=\"3\" res_url=\"r\"/></versionlist><serverlist><server id=\"1\" port=\"1\" name=\"n\" state=\"1\"/></serverlist></root>", "m_load_assets_url=r")]
    [InlineData("<root><versionlist><version ver=\"3\"/></versionlist><whitelist><account name=\"u\"/></whitelist></root>", "m_doc=root")]
    public void A_bad_document_ends_the_reading_with_an_error_and_the_host_is_not_told(string xml, string reached)
    {
        GameData data = Start();
        // A marker element makes "nothing applied" testable: if parsing fails before the document
        // is taken over, m_doc must still be this very object.
        XmlElement before = new XmlDocument().CreateElement("previous");
        data.m_doc = before;

        Exception error = Assert.ThrowsAny<Exception>(() => data.parse_config_file(xml));

        // OverflowException is not a FormatException, so the row with 99999999999, which does not
        // fit an int, has to be reported as one of these two types as well.
        Assert.True(error is XmlException or FormatException, error.ToString());
        // The flag and the host notice belong to a completed read, so neither may appear after a
        // failure.
        Assert.False(data.m_isgetgrade);
        Assert.Equal(0, HostNotices);
        if (reached.Length == 0)
        {
            // Text that is not well-formed XML fails as a whole, before a single field changes.
            Assert.Same(before, data.m_doc);
            Assert.Null(data.m_current_chanel);
        }
        else
        {
            // What was applied before the failure stays in place. In the row with mark "4x", for
            // example, open_url is already "o" when the bad number ends the reading.
            int eq = reached.IndexOf('=');
            Assert.Equal(reached[(eq + 1)..], Field(data, reached[..eq]));
        }
    }

    [Fact]
    public void A_document_type_declaration_cannot_expand_entities()
    {
        GameData data = Start();
        const string xml = "<!DOCTYPE root [<!ENTITY big \"xxxxxxxxxx\">]><root><versionlist><version ver=\"3\" res_url=\"&big;\"/></versionlist></root>";

        // The document is otherwise valid for this build, so the declaration with its entity is
        // what must make the read fail.
        Assert.ThrowsAny<XmlException>(() => data.parse_config_file(xml));
        // The address stays empty, which shows that the entity's text never reached a field.
        Assert.Equal("", data.m_load_res_url);
    }
}
