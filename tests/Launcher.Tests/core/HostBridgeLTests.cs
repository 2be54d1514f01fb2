/*
 * Drives HostBridgeL on different platforms against a scripted host and checks which source
 * answers: the host on Android, the Apple endpoints on iPhone, and GameData's current channel
 * elsewhere. Start builds the whole setting for a test, and later steps script further answers or
 * change GameData before calling the bridge. On Android the URL, path and id getters take fields
 * from one space-separated switch_channel answer and use GameData where a field is empty. The
 * runtime, GameData._instance, HostActivity.Current and HostBridgeL._instance are static, so Start
 * must run before a test touches them.
 */
using Launcher.Manifests;
using Launcher.Build;
using Engine;

namespace Launcher.Tests.core;

public sealed class HostBridgeLTests : IDisposable
{
    /// <summary>
    /// Scene path of the panel that receives the version check. The test splits it at the slashes
    /// and creates one nested object per part, so it has to match the path the bridge looks up.
    /// </summary>
    private const string PanelPath = "GUI/UICamera/2dobject/ExtractUpdatePanel";
    private static LauncherSettings S => LauncherSettings.Current;

    private readonly ScriptedHostActivity _host = new();
    /// <summary>
    /// Stays null until Start runs, because the capture is created only after the runtime has been
    /// started. Dispose allows for that with the null-conditional call.
    /// </summary>
    private LogCapture? _log;

    public void Dispose() => _log?.Dispose();

    /// <summary>
    /// The order matters. The switch_channel answer is scripted before the runtime starts with this
    /// host, and GameData is rebuilt and set to TAPTAP before the bridge exists, so fallback values
    /// are known: main_bucket, mainland_cdn, channel id 3 and path "taptap". Without a
    /// switchChannel argument the host has no answer to that call.
    /// </summary>
    private HostBridgeL Start(PlatformKind platform, string? switchChannel = null)
    {
        if (switchChannel != null) _host.Answer("switch_channel", switchChannel);
        EngineRuntime.Start(new RuntimeOptions { Platform = platform, Host = _host });
        _log = new LogCapture();
        GameData._instance = null;
        GameData.Instance.switch_channel(Channel.TAPTAP);
        return new SceneObject("HostBridge").AddComponent<HostBridgeL>();
    }

    private int HostCalls(string method) => _host.CallsOf(method).Count();

    [Fact]
    public void On_Android_the_hosts_answer_gives_urls_channel_path_and_id()
    {
        // Splitting at single spaces gives field 0 as the first address, 2 as the id, 4 as the
        // path and 5 as the second address. Fields 1 and 3 are the dashes, and field 6, "ignored",
        // has no effect.
        HostBridgeL b = Start(PlatformKind.Android, "https://a.example/ - 42 - taptap https://b.example/ ignored");

        Assert.Equal("https://a.example/taptap", b.get_url());
        Assert.Equal("https://b.example/taptap", b.get_url2());
        Assert.Equal("taptap", b.get_channel());
        Assert.Equal("42", b.get_channelid());
        // Nothing is cached: each URL asks twice, the others once.
        Assert.Equal(6, HostCalls("switch_channel"));
    }

    [Theory]
    // answer, expected get_url, get_url2, get_channel, get_channelid; "W" = WebUrl, "C" = m_chanel, "I" = m_channelid.
    [InlineData("a/ - 42 - path ", "a/path", "Wpath", "path", "42")]
    [InlineData("a/ - 42 -  b/", "a/C", "b/C", "C", "42")]
    [InlineData(" -  - path b/", "Wpath", "b/path", "path", "I")]
    [InlineData("     ", "WC", "WC", "C", "I")]
    public void On_Android_an_empty_field_falls_back_to_the_channel_table(string answer, string url, string url2, string path, string id)
    {
        // Two spaces in a row, or one at either end, make an empty field. "a/ - 42 -  b/" splits
        // into "a/", "-", "42", "-", "", "b/", so the path is empty and get_url gives "a/" plus
        // m_chanel. Five spaces give six empty fields, and every value then comes from GameData.
        HostBridgeL b = Start(PlatformKind.Android, answer);
        GameData d = GameData.Instance;
        string Expand(string s) => s.Replace("W", d.WebUrl).Replace("C", d.m_chanel).Replace("I", d.m_channelid);

        Assert.Equal(Expand(url), b.get_url());
        // The primary address, not the secondary one, stands in for a missing secondary address.
        Assert.Equal(Expand(url2), b.get_url2());
        Assert.Equal(Expand(path), b.get_channel());
        Assert.Equal(Expand(id), b.get_channelid());
    }

    [Theory]
    // fields in the answer, and which getters fail
    [InlineData("a/ -", "channelid,channel,url,url2")]
    [InlineData("a/ - 42", "channel,url,url2")]
    [InlineData("a/ - 42 -", "channel,url,url2")]
    [InlineData("a/ - 42 - p", "url2")]
    public void On_Android_an_answer_too_short_for_a_field_fails_that_getter(string answer, string failing)
    {
        // A field that is absent is treated differently from one that is empty: it throws and does
        // not fall back. "a/ - 42 - p" has fields 0 to 4, so only get_url2, which needs field 5,
        // fails. With "a/ - 42" field 4 is absent, and both URL getters fail too because they
        // append the path.
        HostBridgeL b = Start(PlatformKind.Android, answer);
        var getters = new Dictionary<string, Func<string>>
        {
            ["channelid"] = b.get_channelid, ["channel"] = b.get_channel, ["url"] = b.get_url, ["url2"] = b.get_url2,
        };
        string[] fails = failing.Split(',');
        foreach (var (name, getter) in getters)
        {
            // ThrowsAny accepts any exception type, so the test fixes that the getter fails but
            // not how. The other branch passes simply by not throwing.
            if (fails.Contains(name)) Assert.ThrowsAny<Exception>(() => getter());
            else getter();
        }
    }

    [Fact]
    public void On_Android_no_answer_fails_the_getters()
    {
        // No answer is scripted here, and the getters throw instead of using the TAPTAP values
        // held by GameData.
        HostBridgeL b = Start(PlatformKind.Android);
        Assert.ThrowsAny<Exception>(() => b.get_channel());
        Assert.ThrowsAny<Exception>(() => b.get_channelid());
    }

    [Theory]
    [InlineData(0, "apple_bucket", "mainland_cdn", 6)]
    [InlineData(1, "apple_overseas_bucket", "overseas_cdn", 7)]
    public void On_iPhone_the_server_choice_picks_the_apple_endpoints(int whichBigServer, string bucket, string cdn, int channelId)
    {
        // The scripted answer is a decoy: the empty call list at the end proves that the host was
        // not consulted. GameData is still on TAPTAP, yet the id is number 6 or 7 and not TAPTAP's
        // 3, so which_big_server decides. Only get_url appends m_chanel; get_url2 returns the bare
        // endpoint.
        HostBridgeL b = Start(PlatformKind.IPhonePlayer, "x/ - 1 - host");
        GameData.Instance.which_big_server = whichBigServer;

        Assert.Equal(S.Endpoint(bucket) + GameData.Instance.m_chanel, b.get_url());
        Assert.Equal(S.Endpoint(cdn), b.get_url2());
        Assert.Equal(S.ChannelId(channelId), b.get_channelid());
        Assert.Equal("CN", b.getCountry());
        Assert.Empty(_host.Calls);
    }

    [Theory]
    [InlineData(PlatformKind.LinuxEditor)]
    [InlineData(PlatformKind.WindowsEditor)]
    [InlineData(PlatformKind.LinuxPlayer)]
    [InlineData(PlatformKind.WSAPlayerX64)]
    public void Elsewhere_the_channel_table_answers_and_the_host_is_never_asked(PlatformKind platform)
    {
        HostBridgeL b = Start(platform, "x/ - 1 - host y/");
        GameData d = GameData.Instance;

        Assert.Equal(d.WebUrl + d.m_chanel, b.get_url());
        Assert.Equal(d.WebUrl2 + d.m_chanel, b.get_url2());
        Assert.Equal(d.m_chanel, b.get_channel());
        Assert.Equal(d.m_channelid, b.get_channelid());
        Assert.Equal("CN", b.getCountry());
        Assert.Equal("CN", b.getlanager());
        b.AppsFlyerPoint("level_big");
        b.onXmlData();
        // Apmlog is left out of the check because the bridge may send log lines to the host on
        // these platforms too. Any other recorded call fails the test.
        Assert.DoesNotContain(_host.Calls, c => c.Method != "Apmlog");
    }

    [Fact]
    public void AppsFlyerPoint_is_logged_everywhere_and_passed_to_the_host_on_Android()
    {
        HostBridgeL b = Start(PlatformKind.LinuxEditor);
        b.AppsFlyerPoint("start");
        Assert.True(_log!.Has("AppsFlyerPoint==============start"));

        // The same _host serves both starts, so finding exactly one recorded call also proves that
        // the "start" event from the editor never reached it.
        b = Start(PlatformKind.Android);
        b.AppsFlyerPoint("download_done");
        Assert.Equal([["download_done"]], _host.CallsOf("AppsFlyerPoint"));
    }

    [Fact]
    public void onXmlData_passes_the_big_version_and_four_addresses_on_Android()
    {
        HostBridgeL b = Start(PlatformKind.Android);
        GameData d = GameData.Instance;
        // The version must come from localGameConfig, which is null on a new GameData and so is
        // set here. The host receives the arguments by position: version, account, sdk, price,
        // apk. Distinct values reveal any swap.
        d.localGameConfig = new GameConfig { bigVersion = 83 };
        (d.m_account_url, d.m_sdk_url, d.m_price, d.m_load_apk_url) = ("acc", "sdk", "9.99", "apk");

        b.onXmlData();

        Assert.Equal([[83, "acc", "sdk", "9.99", "apk"]], _host.CallsOf("onXmlData"));
    }

    [Fact]
    public void A_failing_host_call_is_logged_and_gives_the_default()
    {
        HostBridgeL b = Start(PlatformKind.Android);
        _host.Answer("getCountry", _ => throw new InvalidOperationException("host broke"));
        _host.Answer("AppsFlyerPoint", _ => throw new InvalidOperationException("host broke"));

        // The host's exception is swallowed and the caller sees null. AppsFlyerPoint returns
        // nothing, so getting past the call without an exception is the whole check.
        Assert.Null(b.getCountry());
        b.AppsFlyerPoint("x");
    }

    [Fact]
    public void The_host_country_language_and_store_channel_come_from_the_host_on_Android()
    {
        HostBridgeL b = Start(PlatformKind.Android);
        // The host's method names are not those of the bridge: getlanager calls "Getlanager" and
        // getznchannel calls "getzbchannel". Correcting either spelling on one side only would
        // break the link.
        _host.Answer("getCountry", "KR").Answer("Getlanager", "ko").Answer("getzbchannel", "zb7");
        Assert.Equal(("KR", "ko", "zb7"), (b.getCountry(), b.getlanager(), b.getznchannel()));
    }

    [Fact]
    public void The_store_channel_failure_reaches_the_caller()
    {
        HostBridgeL b = Start(PlatformKind.LinuxPlayer);
        // Removing the host on a desktop platform shows that getznchannel turns to it even off
        // Android. Unlike getCountry, it lets the exception through, so callers must be ready to
        // handle one.
        HostActivity.Current = null;
        Assert.Throws<HostUnavailableException>(() => b.getznchannel());

        b = Start(PlatformKind.Android);
        _host.Answer("getzbchannel", _ => throw new InvalidOperationException("no store"));
        Assert.Throws<InvalidOperationException>(() => b.getznchannel());
    }

    private sealed class PanelProbe : Component
    {
        public int Received;

        /// <summary>
        /// The name must stay exactly as the bridge sends it, since it is the message the panel is
        /// expected to receive.
        /// </summary>
        public void istoAndroidCheckVersion() => Received++;
    }

    [Fact]
    public void The_hosts_check_version_message_reaches_the_extraction_panel()
    {
        HostBridgeL b = Start(PlatformKind.Android);
        SceneObject parent = b.Owner;
        // Each part becomes a child of the one before, starting from the bridge's own object, and
        // the probe ends up on the last, ExtractUpdatePanel.
        foreach (string part in PanelPath.Split('/')) parent = new SceneObject(part, parent);
        PanelProbe probe = parent.AddComponent<PanelProbe>();

        HostActivity.SendToSceneObject("HostBridge", "re_char_ge_android_CheckVersion", "ignored");
        // A frame is run before the result is checked, so delivery may wait until then. The count
        // must be exactly 1, which also rules out a message delivered twice.
        EngineRuntime.RunFrame();

        Assert.Equal(1, probe.Received);
    }

    [Fact]
    public void The_hosts_check_version_message_without_a_panel_does_nothing()
    {
        Start(PlatformKind.Android);
        HostActivity.SendToSceneObject("HostBridge", "re_char_ge_android_CheckVersion", "ignored");
        EngineRuntime.RunFrame();
        Assert.DoesNotContain(_log!.Lines, l => l.Contains("istoAndroidCheckVersion"));
    }

    [Fact]
    public void The_latest_bridge_to_wake_is_the_instance()
    {
        HostBridgeL first = Start(PlatformKind.LinuxEditor);
        Assert.Same(first, HostBridgeL._instance);
        // The newer bridge takes over the static reference as soon as it is added, although the
        // first one has not been destroyed.
        HostBridgeL second = new SceneObject("Other").AddComponent<HostBridgeL>();
        Assert.Same(second, HostBridgeL._instance);
    }

    [Fact]
    public void Each_lookup_logs_the_field_it_took_before_the_fallback()
    {
        // The double space leaves the path field empty and gives six fields, hence "data Length:
        // 6". The secondary address is logged under "get_url()" as well, so that prefix appears
        // with both u0/ and u5/.
        HostBridgeL b = Start(PlatformKind.Android, "u0/ - 42 -  u5/");
        b.get_url();
        b.get_url2();
        b.get_channelid();

        Assert.True(_log!.Has("ExcuteAndroidMethod: switch_channel"));
        Assert.True(_log.Has("switch_channel(): u0/ - 42 -  u5/"));
        Assert.True(_log.Has("data Length: 6"));
        Assert.True(_log.Has("get_url(): u0/"));
        Assert.True(_log.Has("get_url(): u5/"));
        Assert.True(_log.Has("get_channelid(): 42"));
        // The line must end right after the colon and space: the empty field is logged as it was
        // received, before m_chanel takes its place.
        Assert.Contains(_log.Lines, l => l.EndsWith("get_chanel(): ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_host_call_logs_the_method_and_the_error()
    {
        HostBridgeL b = Start(PlatformKind.Android);
        _host.Answer("getCountry", _ => throw new InvalidOperationException("host broke"));
        Assert.Null(b.getCountry());
        Assert.True(_log!.Has("getCountry(): System.InvalidOperationException: host broke"));

        // With no host at all the bridge still catches the failure, and the log names
        // HostUnavailableException instead of the scripted error.
        HostActivity.Current = null;
        b.AppsFlyerPoint("x");
        Assert.True(_log.Has("AppsFlyerPoint(): Engine.HostUnavailableException"));
    }

    [Fact]
    public void isHeXie_is_always_true() => Assert.True(Start(PlatformKind.Android).isHeXie());
}
