using Launcher.Build;
using Engine;

public partial class GameData
{
    /// <summary>Whether assets come from resource bundles: always outside the editor, in the editor when the channel holder asks for it.</summary>
    public bool IsBundle() => !Platform.IsEditor || !AppConst.DebugMode;
}
