using Launcher.Logging;
using Launcher.Config;
using Launcher.TextTables;
using System.Globalization;
using System.Xml;
using Engine;

/// <summary>
/// The reader of "serverlist.xml": this installation's channel parameters, the switches and target versions
/// of this build, the game servers and the account whitelist.
/// </summary>
public partial class GameData
{
    private const string DefaultNotice = "gonggao.txt";

    /// <summary>
    /// Applies the remote configuration. Text that is not XML changes nothing; a bad number, a version
    /// without "ver" or a server or account lacking a required attribute ends the reading with the error,
    /// keeping what was applied before it.
    /// </summary>
    public void parse_config_file(string text)
    {
        XmlDocument document = ParseDocument(text);
        XmlElement? root = document.DocumentElement;
        m_doc = root is { Name: "root" } ? root : null;
        if (m_doc != null && !ApplyDocument(m_doc)) return;

        m_isgetgrade = true;
        HostBridge().onXmlData();
    }

    /// <summary>Applies the matching channels, then the build's version element; false when there is none.</summary>
    private bool ApplyDocument(XmlElement root)
    {
        get_xml_channel_param(Grandchildren(root, "channellist", "channel"));

        XmlElement? selected = null;
        foreach (XmlElement version in Grandchildren(root, "versionlist", "version"))
        {
            if (RequiredInt(version, "ver") == AppVersion) selected = version;
        }
        if (selected == null)
        {
            DebugHelperL.Log(LauncherText.Get("20151") + (localGameConfig?.bigVersion ?? 0));
            return false;
        }

        ApplyVersionHead(selected);
        ApplyTargetVersions(root, selected);
        ApplyVersionTail(selected);

        string serverKind = m_test != 0 ? "serverlisttest" : "serverlist";
        m_server_list.Clear();
        foreach (XmlElement server in Grandchildren(root, serverKind, "server"))
            m_server_list.Add(get_xml_server_list(server));
        m_whitelist.Clear();
        foreach (XmlElement account in Grandchildren(root, "whitelist", "account"))
            m_whitelist.Add(Required(account, "username"));
        return true;
    }

    /// <summary>
    /// Why <paramref name="text"/> cannot be a remote configuration, or null when it can: it must be XML whose
    /// document element is "root" and that lists versions. A hotel network's login page or a proxy's error
    /// page comes back in its place with a success status; read as a configuration it would name no content
    /// version, and the installed content would be taken for another version's.
    /// </summary>
    public static string? WhyNotAConfiguration(string text)
    {
        XmlElement? root;
        try
        {
            root = ParseDocument(text).DocumentElement;
        }
        catch (XmlException e)
        {
            return "not XML: " + e.Message;
        }
        if (root is not { Name: "root" }) return "its document element is <" + root?.Name + ">, not <root>";
        return Grandchildren(root, "versionlist", "version").Any() ? null : "it lists no <version> under <versionlist>";
    }

    /// <summary>Applies every channel element whose id is this installation's; later ones overwrite earlier ones.</summary>
    private void get_xml_channel_param(IEnumerable<XmlElement> channels)
    {
        m_current_chanel = new channel();
        channel current = m_current_chanel;
        foreach (XmlElement element in channels)
        {
            string? id = Attr(element, "channelid");
            // The bridge is asked for every candidate: on Android its answer comes from the host each time.
            if (id == null || id != HostBridge().get_channelid()) continue;
            current.channelid = id;
            ApplyChannel(element, current);
        }
    }

    private void ApplyChannel(XmlElement e, channel current)
    {
        if (Attr(e, "name") is { } name)
        {
            current.name = name;
            isTapTap = name == "taptap" || name.Contains("guanwang") || name.Contains("xing");
            if (name.Contains("guanwangglobal")) isTapTap = false;
            isGoogle = name == "google";
            isOnestore = name == "onestore";
            is_Apple = name.Contains("apple");
        }
        current.m_dialog_title = Attr(e, "dialog_title") ?? LauncherText.Get("20149");
        if (Attr(e, "zhi") != null) current.m_re_char_ge = RequiredInt(e, "zhi");
        if (Attr(e, "open_url") is { } openUrl) current.m_open_url = openUrl;
        if (Attr(e, "chat") is { } chat) m_websocket_url = chat;
        if (Attr(e, "zhifutype") is { } payUrl) current.m_zbopen_url = payUrl;
        current.m_mark = Attr(e, "mark") != null ? RequiredInt(e, "mark") : 0;
        if (Attr(e, "apk_md5") is { } apkMd5)
        {
            current.m_load_apk_md5 = apkMd5;
            DebugHelperL.Log("md5:" + apkMd5);
        }
        if (Attr(e, "mark_url") is { } markUrl) current.m_mark_url = markUrl;
        if (Attr(e, "gonggao") is { } notice) current.channelgonggao = notice.Length == 0 ? DefaultNotice : notice;
        current.m_dialog_content = Attr(e, "dialog_content")
            ?? string.Format(CultureInfo.InvariantCulture, LauncherText.Get("20150"), tempGameConfig.bigVersion + ".1");
        if (Attr(e, "price") is { } price)
        {
            m_price = price;
            DebugHelperL.Log("price: " + price);
        }
        if (Attr(e, "libao_url") is { } giftUrl) current.m_libao_url = giftUrl;
        if (Attr(e, "weberror") is { } webError) is_webError = webError == "1";
        ApplyGrade(e);
        ApplyTest(e);
        if (Attr(e, "testchannelid") != null) m_testchannelid = RequiredInt(e, "testchannelid");
        if (Attr(e, "invite_url") is { } inviteUrl) m_invite_url = inviteUrl;
    }

    /// <summary>The version attributes that come before the target versions, "review" to "zhi".</summary>
    private void ApplyVersionHead(XmlElement e)
    {
        m_review = Attr(e, "review") != null ? RequiredInt(e, "review") : 0;
        ApplyTest(e);
        if (Attr(e, "account_url") is { } accountUrl) m_account_url = accountUrl;
        if (Attr(e, "sdk_url") is { } sdkUrl) m_sdk_url = sdkUrl;
        if (Attr(e, "idfaURL") is { } idfaUrl) m_idfa_url = idfaUrl;
        if (Attr(e, "ab_version") != null) tempGameConfig.lowVersion = RequiredInt(e, "ab_version");
        if (Attr(e, "zhi") != null) m_re_char_ge = RequiredInt(e, "zhi");
    }

    /// <summary>
    /// The target big version, and for a content level of its own the target low version of that level's
    /// element. An installed big version at or beyond the announced one is kept as the target.
    /// </summary>
    private void ApplyTargetVersions(XmlElement root, XmlElement selected)
    {
        string? assetHigh = Attr(selected, "asset_high_ver");
        if (assetHigh == null)
        {
            tempGameConfig.bigVersion = AppVersion;
            return;
        }
        int v = RequiredInt(selected, "asset_high_ver");
        m_kc = v;
        if (v >= 1)
        {
            XmlElement? level = null;
            foreach (XmlElement version in Grandchildren(root, "versionlist", "version"))
            {
                if (RequiredInt(version, "ver") == v) level = version;
            }
            if (level == null)
                throw new FormatException($"serverlist.xml: no <version> with ver=\"{v}\" named by asset_high_ver");
            tempGameConfig.lowVersion = RequiredInt(level, "ab_version");
        }
        int installed = localGameConfig?.bigVersion ?? 0;
        tempGameConfig.bigVersion = installed != 0 && installed >= v ? installed : AppVersion;
        EngineLog.Info("asset_high_ver " + assetHigh);
        EngineLog.Info("tempGameConfig.bigVersion " + tempGameConfig.bigVersion);
        EngineLog.Info("tempGameConfig.lowVersion " + tempGameConfig.lowVersion);
    }

    /// <summary>The version attributes after the target versions, "high_ver" to "invite_url".</summary>
    private void ApplyVersionTail(XmlElement e)
    {
        if (Attr(e, "high_ver") != null) aotBigver = RequiredInt(e, "high_ver");
        if (Attr(e, "middle_ver") != null) tempGameConfig.middleVersion = RequiredInt(e, "middle_ver");
        if (Attr(e, "apk_url") is { } apkUrl) m_load_apk_url = apkUrl;
        if (Attr(e, "res_url") is { } resUrl) m_load_res_url = resUrl;
        m_load_assets_url = m_load_res_url;
        if (Attr(e, "realtime") != null)
        {
            vistorTimeWarning = RequiredInt(e, "realtime");
            DebugHelperL.Log("realtime: " + vistorTimeWarning);
        }
        if (Attr(e, "realhide") is { } realHide)
        {
            // A long value is the address of the real-name page; a short one is the hide switch.
            if (realHide.Length >= 2) m_real_url = realHide;
            else realNameHide = RequiredInt(e, "realhide");
            DebugHelperL.Log("realhide: " + realHide + " real_url " + m_real_url + " realNameHide " + realNameHide);
        }
        if (Attr(e, "record") is { } record)
        {
            isEngineRecord = record == "engine";
            DebugHelperL.Log("record: " + (isEngineRecord ? "True" : "False"));
        }
        ApplyGrade(e);
        if (Attr(e, "libao_url") is { } giftUrl && m_current_chanel != null) m_current_chanel.m_libao_url = giftUrl;
        if (Attr(e, "sentry_url") is { } sentry) islogerror = sentry == "111";
        if (Attr(e, "invite_url") is { } inviteUrl) m_invite_url = inviteUrl;
    }

    /// <summary>A game server of the list; every attribute but "merge" is required.</summary>
    public server_list get_xml_server_list(XmlElement xe)
    {
        return new server_list
        {
            m_id = RequiredInt(xe, "id"),
            m_tcp = Required(xe, "tcp"),
            m_port = RequiredInt(xe, "port"),
            m_name = Required(xe, "name"),
            m_state = RequiredInt(xe, "state"),
            m_merge = Attr(xe, "merge") != null ? RequiredInt(xe, "merge") : 0,
        };
    }

    /// <summary>The grade only rises within a process, except that an unset grade takes any value.</summary>
    private void ApplyGrade(XmlElement e)
    {
        if (Attr(e, "grade") == null) return;
        int v = RequiredInt(e, "grade");
        if (m_grade == 0 || m_grade < v) m_grade = v;
        DebugHelperL.Log("m_grade: " + m_grade);
    }

    /// <summary>The first non-zero test switch of a read holds; an element without one turns it off.</summary>
    private void ApplyTest(XmlElement e)
    {
        string? value = Attr(e, "test");
        if (value == null)
        {
            m_test = 0;
            return;
        }
        if (!TryParseInt(value, out int v)) m_test = 0;
        else if (m_test == 0) m_test = v;
    }

    private static IHostChannel HostBridge() =>
        Host ?? throw new NullReferenceException("HostBridgeL._instance is not set");

    /// <summary>
    /// The document of a remote file. Document type declarations are skipped and no outside resource is
    /// fetched, so the file cannot make the reader expand entities or read anything else.
    /// </summary>
    private static XmlDocument ParseDocument(string text)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null };
        var document = new XmlDocument { XmlResolver = null };
        using var reader = XmlReader.Create(new StringReader(text), settings);
        document.Load(reader);
        return document;
    }

    /// <summary>The children named <paramref name="child"/> of every child of <paramref name="root"/> named <paramref name="list"/>, in document order.</summary>
    private static IEnumerable<XmlElement> Grandchildren(XmlElement root, string list, string child)
    {
        foreach (XmlElement l in root.ChildNodes.OfType<XmlElement>().Where(x => x.Name == list))
        {
            foreach (XmlElement c in l.ChildNodes.OfType<XmlElement>().Where(x => x.Name == child))
                yield return c;
        }
    }

    private static string? Attr(XmlElement e, string name) => e.GetAttributeNode(name)?.Value;

    private static string Required(XmlElement e, string name) =>
        Attr(e, name) ?? throw new FormatException($"serverlist.xml: <{e.Name}> lacks the attribute {name}");

    private static int RequiredInt(XmlElement e, string name)
    {
        string value = Required(e, name);
        return TryParseInt(value, out int v)
            ? v
            : throw new FormatException($"serverlist.xml: attribute {name}=\"{value}\" of <{e.Name}> is not an integer");
    }

    private static bool TryParseInt(string value, out int v) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);
}
