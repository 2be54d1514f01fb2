using Launcher.Records;
using Launcher.Manifests;
using Launcher.Build;
using Launcher.Config;
using System.Collections.Generic;
using System.Xml;

/// <summary>
/// The process-wide configuration of the launcher and of the downloaded game module: versions, channel
/// identity, the values of "serverlist.xml", the player records and the UI language. Fields that the
/// launcher never touches are part of what the game module reads by name.
/// </summary>
public partial class GameData
{
    /// <summary>
    /// Stays null if construction throws: the initializers below load the settings file, so a
    /// malformed one surfaces from Instance, and the next use tries again.
    /// </summary>
    public static GameData? _instance;

    /// <summary>The host bridge of the launcher scene, once it has woken.</summary>
    internal static IHostChannel? Host;

    [LauncherReset]
    private static void Forget()
    {
        _instance = null;
        Host = null;
    }

    /// <summary>
    /// Must equal the "ver" of a version element, or parsing stops after the channel parameters.
    /// </summary>
    public int AppVersion = 0;
    public GameConfig? localGameConfig = null;
    public GameConfig? remoteGameConfig = null;
    public GameConfig? remoteResConfig = null;
    public GameConfig tempGameConfig = new GameConfig();
    public int aotBigver = 0;
    public e_language m_language = e_language.Simplified;
    public save_data m_save_data = new save_data();
    public List<save_data> m_save_datas = new List<save_data>();
    public int m_testchannelid = 0;
    public string m_invite_url = "";
    /// <summary>
    /// Non-zero selects "serverlisttest". A channel's 2 followed by the version's 1 stays 2, but a
    /// version without the attribute resets it to 0.
    /// </summary>
    public int m_test = 0;
    public int m_review = 0;
    public int m_kc = 0;
    public string m_load_apk_url = "";
    public string m_load_res_url = "";
    public string m_load_assets_url = "";
    public string? m_gonggao = null;
    public bool m_re_login = false;
    public string m_platform = "Android";
    public XmlElement? m_doc = null;
    public const string m_save_name = "/quro.sav";
    /// <summary>
    /// Null until the first parse; if no channel element matches, it holds a channel with default
    /// values.
    /// </summary>
    public channel? m_current_chanel = null;
    public List<server_list> m_server_list = new List<server_list>();
    public List<tunnel_list> m_tunnel_lists = new List<tunnel_list>();
    public List<string> m_tunnel_list = new List<string>();
    public List<string> m_whitelist = new List<string>();
    public List<post_zd> m_postzd_list = new List<post_zd>();
    public string m_account_url = LauncherSettings.Current.TestAccountUrl;
    public string m_sdk_url = "";
    public string m_real_url = "";
    public string m_idfa_url = "";
    public int m_re_char_ge = 1111;
    /// <summary>
    /// 0 means unset. Reading 3, then 2, then 5 gives 3, 3, 5.
    /// </summary>
    public int m_grade = 0;
    public bool m_isgetgrade = false;
    public bool is_webError = false;
    public string m_price = "";
    public string m_kc_code = "";
    public string m_kc_code1 = "";
    public ulong m_kc_time1 = 0;
    public bool is_new = false;
    public string isChannelChangeAccountData = "no";
    public bool isVistor = false;
    public bool isTapTap = false;
    public bool isGoogle = false;
    public bool isOnestore = false;
    public bool is_Apple = false;
    public bool isForcePolicy = false;
    public bool isVeriryRealName = false;
    public bool isEngineRecord = false;
    public bool islogerror = false;
    /// <summary>
    /// Takes a one-character "realhide"; two or more characters go to m_real_url instead.
    /// </summary>
    public int realNameHide = 0;
    public int vistorTimeWarning = 60;
    public long vistorShowTick = 0;
    public int real_name_age = 0;
    public string? real_name_time = null;
    public string? real_name_pi = null;
    public bool real_name_loginout = false;
    /// <summary>
    /// Read on iPhone only: 0 picks the mainland endpoints and channel id 6, any other value the
    /// overseas ones and 7.
    /// </summary>
    public int which_big_server = 0;
    public string the_const_region = "CN";
    public string WebUrl = LauncherSettings.Current.Endpoint("default_bucket");
    public string WebUrl2 = LauncherSettings.Current.Endpoint("default_bucket");
    public string m_appid = LauncherSettings.Current.AppId(1);
    public string m_channelid = LauncherSettings.Current.ChannelId(1);
    public string m_appkey = LauncherSettings.Current.AppKey(1);
    public string m_chanel = "test";
    public string m_present_key = LauncherSettings.Current.PresentKey;
    public string? m_oss_url = null;
    public string m_websocket_url = LauncherSettings.Current.TestChatUrl;
    public bool m_logout = false;
    public bool m_finish_new = false;
    public List<string> filelists = new List<string>();

    /// <summary>The one configuration, created with the defaults on first use.</summary>
    public static GameData Instance => _instance ??= new GameData();

    /// <summary>Applies one row of the channel table; a value outside the table changes nothing.</summary>
    public void switch_channel(Channel _channel)
    {
        var row = ChannelTable.Find(_channel);
        if (row is null) return;
        var settings = LauncherSettings.Current;
        WebUrl = settings.Endpoint(row.WebUrl);
        WebUrl2 = settings.Endpoint(row.WebUrl2);
        m_appid = settings.AppId(row.AppId);
        m_channelid = settings.ChannelId(row.ChannelId);
        // Keys are stored under application ids, so the row's AppId selects both and the pair
        // stays matched.
        m_appkey = settings.AppKey(row.AppId);
        // HostBridgeL appends this directly to the base URL, which works because settings
        // endpoints must end with "/".
        m_chanel = row.ChannelPath;
    }

    /// <summary>The first server with this id, in list order, or null.</summary>
    public server_list? get_serverlist(int serverid)
    {
        foreach (var server in m_server_list)
            if (server.m_id == serverid) return server;
        // Also the result before a version has matched, since the list is filled only then.
        return null;
    }
}
