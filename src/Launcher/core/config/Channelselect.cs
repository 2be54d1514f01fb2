using Launcher.Logging;
using Launcher.Manifests;
using Launcher.Build;
using Launcher.SingleInstance;
using Description = System.ComponentModel.DescriptionAttribute;
using Engine;

/// <summary>
/// Carries the build's channel, resource version and bundle-mode switch. The first one to wake configures
/// the process, creates the persistent logger and keeps its own object across scene loads; later ones
/// change nothing.
/// </summary>
public class Channelselect : Component
{
    [Description("渠道")]
    public Channel channel = Channel.INNERWEB;
    [Description("版本号")]
    public int mResVer = 79;
    [Description("Bundle模式")]
    public bool DebugMode = false;
    [Description("和谐")]
    public int grade = 0;

    public static Channelselect? _instance;

    [LauncherReset]
    private static void Forget() => _instance = null;

    public static Channelselect? Instance => _instance;

    protected override void OnWake()
    {
        if (_instance != null) return;
        _instance = this;
        BuildChannel.Current = channel;

        AppConst.DebugMode = !DebugMode;
        var data = GameData.Instance;
        data.AppVersion = mResVer;
        data.localGameConfig = DefaultManifest();
        data.remoteGameConfig = DefaultManifest();
        data.remoteResConfig = DefaultManifest();

        // Before the logger: a second client must not open a log, count a start or wipe the first one's logs.
        if (!DataDirectoryLock.TakeOrQuit()) return;
        var logger = new SceneObject("[Debug Helper]");
        logger.AddComponent<DebugHelperL>();
        SceneObject.KeepAcrossLoads(logger);

        SceneObject.KeepAcrossLoads(Owner);
    }

    // Version 0.0.1: nothing installed yet, so every content level is due.
    private static GameConfig DefaultManifest() => new GameConfig { bigVersion = 0, lowVersion = 1 };
}
