using Launcher.Build;
using Launcher.TextTables;
using Engine;

/// <summary>
/// The component on the launcher scene's root object. Its <see cref="_instance"/> is how the rest of the
/// launcher reaches the text tables, the bundle manager and the update screen; the three references are set
/// in the scene. The start-up operations of the same component live in its other files.
/// </summary>
public partial class GameManagerL : Component
{
    public SceneObject? updatego;
    public static GameManagerL? _instance;

    [LauncherReset]
    private static void Forget() => _instance = null;
    public ConfigManagerLoadr? ConfigManager;
    public ResourcesManagerL? ResourcesManager;

    protected override void OnWake()
    {
        // Every root that wakes takes over; the last one wins.
        _instance = this;
        LauncherText.Install(Text);
    }

    /// <summary>
    /// The current language's text of a text id, or the id itself when no table holds it. Without a woken
    /// root, or a root whose text tables are not set, the lookup fails and so ends the calling routine.
    /// </summary>
    internal static string Text(string id)
    {
        GameManagerL root = _instance ?? throw new NullReferenceException("GameManagerL._instance is not set");
        ConfigManagerLoadr tables = root.ConfigManager ?? throw new NullReferenceException("GameManagerL.ConfigManager is not set");
        return tables.get_t_language(id);
    }
}
