using Engine;
using Engine.UI;

namespace Launcher.Tests.startup;

/// <summary>
/// The part of the launcher scene that the start-up services reach through static instances: the root
/// with its text tables and the host bridge. Everything process-wide is reset first.
/// </summary>
internal static class LauncherScene
{
    public const string ChannelId = "7";

    /// <summary>Texts of the ids the launcher shows, worded so that a test can tell them apart.</summary>
    public static readonly IReadOnlyDictionary<string, string> Texts = new Dictionary<string, string>
    {
        ["20137"] = "Cancel",
        ["20149"] = "Update",
        ["20150"] = "Version {0} is ready",
        ["20151"] = "No configuration for version ",
        ["20507"] = "OK",
        ["20903"] = "Network error",
        ["21365"] = "Download {0} MB over mobile data?",
    };

    /// <summary>
    /// Starts the engine and builds the root "main" with <see cref="GameManagerL"/>, its text tables and the
    /// host bridge. On Android the scripted host answers "switch_channel" with <see cref="ChannelId"/>.
    /// </summary>
    public static GameManagerL Start(
        PlatformKind platform = PlatformKind.LinuxEditor,
        ScriptedHostActivity? host = null,
        NetworkReachability reachability = NetworkReachability.ViaLocalAreaNetwork)
    {
        host?.Answer("switch_channel", "base/ - " + ChannelId + " - path base2/");
        EngineRuntime.Start(new RuntimeOptions { Platform = platform, Host = host, Reachability = reachability });
        UIToolkit.Reset();
        GameData._instance = null;
        GameManagerL._instance = null;
        HostBridgeL._instance = null;
        GameData.Instance.m_channelid = ChannelId;
        GameData.Instance.localGameConfig = new GameConfig();

        var main = new SceneObject("main");
        var tables = main.AddComponent<ConfigManagerLoadr>();
        foreach (var (id, text) in Texts) tables.m_languages_s[id] = text;
        var root = main.AddComponent<GameManagerL>();
        root.ConfigManager = tables;
        main.AddComponent<HostBridgeL>();
        return root;
    }
}
