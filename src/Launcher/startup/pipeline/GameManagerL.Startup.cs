using Launcher.Records;
using Launcher.Logging;
using Launcher.Pipeline;
using Launcher.Build;
using Launcher.SingleInstance;
using Launcher.Files;
using Launcher.Manifests;
using System.Globalization;
using System.IO;
using System.Text.Json;
using Engine;
using Engine.Rendering;

/// <summary>
/// The start-up sequence: brings the client from a cold start to a running update pipeline, and lets the views
/// and the game module start the pipeline again.
/// </summary>
public partial class GameManagerL
{
    private const string Camera3DPath = "3DUI/Camera_0";
    private const string UICameraPath = "GUI/UICamera";
    private const string AgreementPath = "GUI/UICamera/user_agreement";
    private const string SettingsPanelPath = "GUI/UICamera/fbl_gui";

    /// <summary>The preference that is 1 once the player has agreed; until then a start shows the agreement.</summary>
    internal const string AgreedKey = "user_agreement_isok";
    // A saved frame-rate choice above this is not offered any more.
    private const int HighestFps = 1;
    // Long side over short side at which a phone screen has a notch worth leaving free.
    private const float NotchAspect = 1.98f;
    private const float NarrowedX = 0.04f;
    private const float NarrowedWidth = 0.96f;
    // Manifests of builds before the current content layout; their files cannot be patched forward.
    private const int StaleBigFrom = 1;
    private const int StaleBigTo = 82;
    private const string MainlandRegion = "china";
    internal const string ManifestName = "version.json";

    protected override void OnStart()
    {
        StartUp().Forget();
    }

    /// <summary>
    /// <see cref="Init"/>, and when it fails the question of a failed run: a start that a stored value or a
    /// file of the device breaks is reported and tried again, never left on a screen that nothing changes.
    /// </summary>
    private async Task StartUp()
    {
        while (true)
        {
            try
            {
                Init();
                return;
            }
            catch (Exception e)
            {
                DebugHelperL.LogError("Init(): " + e);
                if (!await HotUpdate.AskTryAgainOrQuit(HotUpdate.StartFailed, HotUpdate.StartFailed, "Init()")) return;
            }
        }
    }

    /// <summary>The start-up sequence. It catches nothing: a failing step ends it before the pipeline starts.</summary>
    public void Init()
    {
        // A second client on the same data directory would install over the files the first one is installing.
        if (!DataDirectoryLock.TakeOrQuit()) return;
        ShowSystemInfo();
        SetSysName();
        GameData data = GameData.Instance;
        data.load();
        data.setlanguage();
        Display.SleepTimeout = Display.NeverSleep;
        ChannelSet();

        save_data record = data.m_save_data;
        if (record.m_fps >= HighestFps + 1) record.m_fps = HighestFps;
        Util.set_fps(record.m_fps);
        // A choice made in the display settings panel holds at every later start.
        if (Owner.FindChild(SettingsPanelPath)?.GetComponent<IStoredDisplayChoice>() is not { } panel || !panel.ApplyStoredChoice())
        {
            Util.set_screen(record.m_resoultion);
            Quality.Level = record.m_quality;
        }
        LiuHaiScreen();

        ResourcesManager!.Init();
        ConfigManager!.init();
        // A scene without the dialog root cannot ask the player anything, so the pipeline must not start.
        root_guil._instance!.init();
        CheckVersion();
    }

    private void ShowSystemInfo()
    {
        DebugHelperL.Log("quality level: " + Quality.Level.ToString(CultureInfo.InvariantCulture));
        DebugHelperL.Log("render threading: " + RenderSystem.ThreadingMode);
        if (RenderSystem.Pipeline is { } pipeline)
            DebugHelperL.Log("render pipeline: " + pipeline.Name + ":" + pipeline.RenderScale.ToString(CultureInfo.InvariantCulture));
        DebugHelperL.Log("anti-aliasing samples: " + Quality.AntiAliasing.ToString(CultureInfo.InvariantCulture));
    }

    public void SetSysName()
    {
        ConfigData.m_sys_language = Platform.SystemLanguage;
    }

    /// <summary>Applies the build's channel; an Apple build picks its mainland or global row by country and saved region.</summary>
    public void ChannelSet()
    {
        GameData data = GameData.Instance;
        Channel holder = Channelselect._instance!.channel;
        data.is_Apple = holder is Channel.AppleChina or Channel.AppleGlobal;
        Channel apply = holder;
        if (data.is_Apple)
        {
            data.which_big_server = HostBridgeL._instance!.getCountry() != data.the_const_region ? 1 : 0;
            if (data.m_save_datas.Count >= 1)
            {
                string region = data.m_save_datas[0].region;
                if (!string.IsNullOrEmpty(region)) data.which_big_server = region == MainlandRegion ? 0 : 1;
                DebugHelperL.Log("bigregion" + region);
            }
            apply = data.which_big_server != 0 ? Channel.AppleGlobal : Channel.AppleChina;
        }
        data.switch_channel(apply);
        data.m_oss_url = HostBridgeL._instance!.get_url();
    }

    /// <summary>On a long iPhone screen the 3D camera leaves the left edge free for the notch.</summary>
    public void LiuHaiScreen()
    {
        if (Platform.Kind != PlatformKind.IPhonePlayer) return;
        Resolution screen = Display.CurrentResolution;
        float l = Math.Max(screen.Width, screen.Height);
        float s = Math.Min(screen.Width, screen.Height);
        if (l / s < NotchAspect) return;
        Camera camera = Owner.FindChild(Camera3DPath)!.GetComponent<Camera>()!;
        Rect v = camera.viewport;
        camera.viewport = new Rect(NarrowedX, v.Y, NarrowedWidth, v.Height);
    }

    /// <summary>
    /// Takes the installed manifest, resets content of builds too old to patch, then starts a run, or, until the
    /// player has agreed to the user agreement, shows the agreement prompt, whose agree starts it.
    /// </summary>
    private void CheckVersion()
    {
        GameData data = GameData.Instance;
        string dir = Util.DataPath;
        string file = dir + ManifestName;
        if (Directory.Exists(dir) && File.Exists(file))
        {
            try
            {
                data.localGameConfig = ManifestJson.Read<GameConfig>(File.ReadAllText(file));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
            {
                // A manifest that cannot be read says nothing about what is installed: start from nothing
                // installed, so every level installs over what lies there, instead of never starting at all.
                DebugHelperL.Log("CheckVersion(): " + file + ":" + e.Message);
            }
        }

        GameConfig local = data.localGameConfig!;
        if (local.bigVersion >= StaleBigFrom && local.bigVersion <= StaleBigTo)
        {
            local.bigVersion = 0;
            local.middleVersion = 0;
            local.lowVersion = 1;
            // What an old build left undeletable stays; the levels install over it.
            WipeResult wipe = Wipe.Remove(dir);
            if (!wipe.Complete) DebugHelperL.Log("CheckVersion(): " + wipe.Summary);
        }
        // Nothing is fetched before the player has agreed.
        if (Preferences.GetInt(AgreedKey) != 1 && Owner.FindChild(AgreementPath) is { } prompt)
        {
            prompt.SetActive(true);
            return;
        }
        checkVersion();
    }

    /// <summary>Shows the update screen and starts a pipeline run, unless one is under way.</summary>
    public void checkVersion()
    {
        SceneObject view = updatego!;
        view.SetActive(true);
        view.GetComponent<HotUpdate>()!.startproduce();
    }

    /// <summary>For the game module: back to the launcher's cameras and a new pipeline run.</summary>
    public void ReBoot()
    {
        Owner.SetActive(true);
        SceneObject root = _instance!.Owner;
        Camera camera3D = root.FindChild(Camera3DPath)!.GetComponent<Camera>()!;
        Camera cameraUI = root.FindChild(UICameraPath)!.GetComponent<Camera>()!;
        camera3D.kind = CameraKind.Base;
        if (!camera3D.stack.Contains(cameraUI)) camera3D.stack.Insert(0, cameraUI);
        checkVersion();
    }
}
