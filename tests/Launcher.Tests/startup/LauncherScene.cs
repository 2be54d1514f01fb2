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

    // The persistent folder of the starts that bring none, removed when the test process ends.
    private static readonly Lazy<string> SharedDevice = new(() =>
    {
        string dir = Directory.CreateTempSubdirectory("launcher-scene-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        };
        return dir;
    });

    /// <summary>Texts of the ids the launcher shows, worded so that a test can tell them apart.</summary>
    public static readonly IReadOnlyDictionary<string, string> Texts = new Dictionary<string, string>
    {
        ["20137"] = "Cancel",
        ["20149"] = "Update",
        ["20150"] = "Version {0} is ready",
        ["20151"] = "No configuration for version ",
        ["20507"] = "OK",
        ["20903"] = "Network error",
        ["21364"] = "Downloaded {1} of {0} MB",
        ["21365"] = "Download {0} MB over mobile data?",
    };

    /// <summary>
    /// Starts the engine and builds the root "main" with <see cref="GameManagerL"/>, its text tables and the
    /// host bridge. On Android the scripted host answers "switch_channel" with <see cref="ChannelId"/>.
    /// </summary>
    public static GameManagerL Start(
        PlatformKind platform = PlatformKind.LinuxEditor,
        ScriptedHostActivity? host = null,
        NetworkReachability reachability = NetworkReachability.ViaLocalAreaNetwork,
        IClock? clock = null,
        string? dataPath = null)
    {
        host?.Answer("switch_channel", "base/ - " + ChannelId + " - path base2/");
        // Each start without a folder of its own is a fresh device: a choice the screens wrote before is gone.
        if (dataPath == null) File.Delete(Path.Combine(SharedDevice.Value, Preferences.FileName));
        EngineRuntime.Start(new RuntimeOptions
        {
            Platform = platform, Host = host, Reachability = reachability, Clock = clock ?? new ManualClock(),
            PersistentDataPath = dataPath ?? SharedDevice.Value,
        });
        UIToolkit.Reset();
        GameData._instance = null;
        GameManagerL._instance = null;
        HostBridgeL._instance = null;
        root_guil._instance = null;
        DownLoadManager._instance = null;
        GameData.Instance.m_channelid = ChannelId;
        GameData.Instance.localGameConfig = new GameConfig();

        var main = new SceneObject("main");
        var tables = main.AddComponent<ConfigManagerLoadr>();
        foreach (var (id, text) in Texts) tables.m_languages_s[id] = text;
        var root = main.AddComponent<LookupRoot>();
        root.ConfigManager = tables;
        main.AddComponent<HostBridgeL>();
        return root;
    }

    /// <summary>
    /// The dialog root "GUI" with its hidden dialog: the message label and the buttons "queding", "cancle"
    /// and "close", each sending "click" to the dialog as the scene binds them.
    /// </summary>
    public static root_guil AddDialog()
    {
        var gui = new SceneObject("GUI");
        var dialog = new SceneObject("tishi", gui);
        var box = dialog.AddComponent<tishi_box>();
        box.text = new SceneObject("text", dialog).AddComponent<UILabel>();
        box.okbutton = ButtonLabel(dialog, "queding");
        box.cancelbutton = ButtonLabel(dialog, "cancle");
        box.m_closebutton = ButtonLabel(dialog, "close").Owner.Parent;
        dialog.SetActive(false);

        var root = gui.AddComponent<root_guil>();
        root.tishi_dialog_box = dialog;
        return root;
    }

    private static UILabel ButtonLabel(SceneObject dialog, string name)
    {
        var button = new SceneObject(name, dialog);
        var message = button.AddComponent<UIButtonMessage>();
        message.target = dialog;
        message.functionName = "click";
        return new SceneObject("Label", button).AddComponent<UILabel>();
    }

    /// <summary>Clicks a button of the dialog the way the toolkit's dispatcher does: by its click message.</summary>
    public static void Click(root_guil gui, string button) =>
        gui.tishi_dialog_box!.FindChild(button)!.SendMessage("OnClick");

    /// <summary>A launcher root that serves text lookups and bundles but does not run the start-up sequence.</summary>
    public sealed class LookupRoot : GameManagerL
    {
        protected override void OnStart()
        {
        }
    }
}
