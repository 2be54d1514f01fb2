using Launcher.Logging;
using Launcher.Build;
using Launcher.Config;
using Engine;

/// <summary>
/// The launcher's line to the Android host: the channel's base URLs, channel id and channel path come from
/// the host's "switch_channel" answer there, and from the channel table of <see cref="GameData"/> elsewhere.
/// </summary>
public class HostBridgeL : Component, IBaseUrls, IHostChannel
{
    public static HostBridgeL? _instance;

    [LauncherReset]
    private static void Forget() => _instance = null;

    private const string ExtractUpdatePanelPath = "GUI/UICamera/2dobject/ExtractUpdatePanel";

    protected override void OnWake()
    {
        _instance = this;
        GameData.Host = this;
    }

    private static bool IsAndroid => Platform.Kind == PlatformKind.Android;

    private static bool IsIPhone => Platform.Kind == PlatformKind.IPhonePlayer;

    public string get_url()
    {
        GameData data = GameData.Instance;
        string baseUrl;
        if (Platform.IsEditor)
        {
            baseUrl = data.WebUrl;
        }
        else if (IsAndroid)
        {
            string field = get_channel_data()[0];
            DebugHelperL.Log("get_url(): " + field);
            baseUrl = field.Length == 0 ? data.WebUrl : field;
        }
        else if (IsIPhone)
        {
            baseUrl = LauncherSettings.Current.Endpoint(data.which_big_server == 0 ? "apple_bucket" : "apple_overseas_bucket");
        }
        else
        {
            baseUrl = data.WebUrl;
        }
        return baseUrl + get_channel();
    }

    public string get_url2()
    {
        GameData data = GameData.Instance;
        if (IsAndroid)
        {
            string field = get_channel_data()[5];
            DebugHelperL.Log("get_url(): " + field);
            // Without a secondary address from the host the primary one serves both.
            return (field.Length == 0 ? data.WebUrl : field) + get_channel();
        }
        if (IsIPhone)
        {
            return LauncherSettings.Current.Endpoint(data.which_big_server == 0 ? "mainland_cdn" : "overseas_cdn");
        }
        return data.WebUrl2 + get_channel();
    }

    public string get_channel()
    {
        if (!IsAndroid) return GameData.Instance.m_chanel;
        string field = get_channel_data()[4];
        DebugHelperL.Log("get_chanel(): " + field);
        return field.Length == 0 ? GameData.Instance.m_chanel : field;
    }

    public string get_channelid()
    {
        if (IsAndroid)
        {
            string field = get_channel_data()[2];
            DebugHelperL.Log("get_channelid(): " + field);
            return field.Length == 0 ? GameData.Instance.m_channelid : field;
        }
        if (IsIPhone)
        {
            return LauncherSettings.Current.ChannelId(GameData.Instance.which_big_server == 0 ? 6 : 7);
        }
        return GameData.Instance.m_channelid;
    }

    public string? getCountry() => IsAndroid ? GetAndroidData<string>("getCountry") : "CN";

    public string? getlanager() => IsAndroid ? GetAndroidData<string>("Getlanager") : "CN";

    /// <summary>Asked on every platform; a failing host call reaches the caller.</summary>
    public string? getznchannel() => HostActivity.Call<string>("getzbchannel");

    public void AppsFlyerPoint(string name)
    {
        DebugHelperL.Log("AppsFlyerPoint==============" + name);
        if (IsAndroid) ExcuteAndroidMethod("AppsFlyerPoint", name);
    }

    public void onXmlData()
    {
        if (!IsAndroid) return;
        GameData data = GameData.Instance;
        ExcuteAndroidMethod("onXmlData", data.localGameConfig?.bigVersion ?? 0,
            data.m_account_url, data.m_sdk_url, data.m_price, data.m_load_apk_url);
    }

    public bool isHeXie() => true;

    /// <summary>The host's message after its own version check: the extraction panel, if present, takes it on.</summary>
    public void re_char_ge_android_CheckVersion(string arg)
    {
        SceneObject? panel = Owner.FindChild(ExtractUpdatePanelPath);
        panel?.SendMessage("istoAndroidCheckVersion", null, requireReceiver: false);
    }

    /// <summary>
    /// The host's "switch_channel" answer split at every single space. A missing answer, or one too short for
    /// the field a getter reads, fails that getter.
    /// </summary>
    private string[] get_channel_data()
    {
        string? answer = GetAndroidData<string>("switch_channel");
        if (answer == null) throw new InvalidOperationException("switch_channel(): the host gave no answer");
        string[] fields = answer.Split(' ');
        DebugHelperL.Log("data Length: " + fields.Length);
        return fields;
    }

    private T? GetAndroidData<T>(string method, params object?[]? args)
    {
        DebugHelperL.Log("ExcuteAndroidMethod: " + method);
        try
        {
            T? result = HostActivity.Call<T>(method, args ?? []);
            DebugHelperL.Log(method + "(): " + (result?.ToString() ?? ""));
            return result;
        }
        catch (Exception e)
        {
            DebugHelperL.Log(method + "(): " + e);
            return default;
        }
    }

    private void ExcuteAndroidMethod(string method, params object?[]? args)
    {
        DebugHelperL.Log("ExcuteAndroidMethod: " + method);
        try
        {
            HostActivity.Call(method, args ?? []);
        }
        catch (Exception e)
        {
            DebugHelperL.Log(method + "(): " + e);
        }
    }
}
