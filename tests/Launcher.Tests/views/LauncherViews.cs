using Engine;
using Engine.UI;
using Launcher.Tests.startup;

namespace Launcher.Tests.views;

/// <summary>
/// The launcher root with its text tables and the hidden packaged update screen, and a packaged screen placed under it.
/// Errors logged while the screen loads are kept, so that a test can tell that the screen's data is whole.
/// </summary>
internal sealed class LauncherViews
{
    public readonly GameManagerL Root;
    public readonly List<string> Errors = new();

    public LauncherViews(IReadOnlyDictionary<string, string> texts)
    {
        Root = LauncherScene.Start();
        foreach (var (id, text) in texts) Root.ConfigManager!.m_languages_s[id] = text;
        SceneObject update = Place("templates/update_view");
        update.SetActive(false);
        Root.updatego = update;
        EngineLog.MessageReceivedThreaded += (message, _, type) =>
        {
            if (type is LogType.Error or LogType.Exception) lock (Errors) Errors.Add(message);
        };
    }

    /// <summary>True once a run of the update pipeline was started: its screen is showing.</summary>
    public bool RunStarted => Root.updatego!.ActiveSelf;

    public static SceneObject Place(string template) => SceneObject.Instantiate(PackagedResources.LoadTemplate(template)!);

    /// <summary>What a click on the button at <paramref name="path"/> sends, as the screen's data binds it.</summary>
    public static void Click(SceneObject screen, string path) => screen.FindChild(path)!.GetComponent<UIButtonMessage>()!.Send();

    public static string Text(SceneObject screen, string path) => screen.FindChild(path)!.GetComponent<UILabel>()!.Text;
}
