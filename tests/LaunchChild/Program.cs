using Launcher.Toolkit;
using Engine;

// One start of the client on a simulated phone whose persistent folder is ROOT/persistent: the packaged
// launcher scene, on the real clock, with the channel's base URLs pointed at BASE_URL and its channel path
// CHANNEL_PATH. It prints what a parent needs to place a kill and to tell why a start did not finish:
//   start              the engine is up and the launcher scene is loading
//   update view        the start-up sequence is through and the update view is shown
//   e NAME             each analytics event, the moment the pipeline sends it
//   log TEXT           each line of the client's log
//   engine TYPE TEXT   each engine log message
//   failed ID          a run ended with an error (exit 3)
//   dialog TEXT        the client asks the player something (exit 4): no player answers here
//   handover           the game scene is in (exit 0)
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: LaunchChild ROOT BASE_URL CHANNEL_PATH");
    return 2;
}
string root = args[0];
string baseUrl = args[1];
const string ChannelId = "7";

var output = new object();
void Say(string line)
{
    lock (output) Console.Out.WriteLine(line);
}

var host = new ScriptedHostActivity();
host.Answer("switch_channel", baseUrl + " - " + ChannelId + " - " + args[2] + " " + baseUrl);
host.Answer("getCountry", "CN");
host.Answer("AppsFlyerPoint", a =>
{
    Say("e " + a[0]);
    return null;
});
host.Answer("Apmlog", a =>
{
    Say("log " + a[1]);
    return null;
});
Directory.CreateDirectory(Path.Combine(root, "persistent"));
EngineRuntime.Start(new RuntimeOptions
{
    Platform = PlatformKind.Android,
    PersistentDataPath = Path.Combine(root, "persistent"),
    DataPath = Path.Combine(root, "app"),
    ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
    Host = host,
});
EngineLog.MessageReceivedThreaded += (message, _, type) => Say("engine " + type + " " + message);
HotUpdate.RunFailed += id =>
{
    Say("failed " + id);
    Platform.Quit(3);
};
LauncherToolkitHooks.Install();
Say("start");
Console.Out.Flush();
// The player agreed to the terms at an earlier start; this program stands for the starts after that.
Preferences.SetInt(user_agreement.AgreedKey, 1);
_ = Scenes.Load("launcher");

bool viewShown = false;
EngineRuntime.Run(() =>
{
    if (Platform.QuitRequested) return false;
    if (!viewShown && GameManagerL._instance?.updatego is { ActiveInHierarchy: true })
    {
        viewShown = true;
        Say("update view");
    }
    if (root_guil._instance?.tishi_dialog_box is { ActiveSelf: true } box)
    {
        Say("dialog " + box.GetComponent<tishi_box>()!.text!.Text);
        Platform.Quit(4);
    }
    else if (SceneObject.Find("game_main") != null)
    {
        Say("handover");
        Platform.Quit(0);
    }
    return true;
});
return Platform.QuitCode;
