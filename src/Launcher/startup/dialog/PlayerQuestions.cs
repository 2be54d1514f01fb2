using Launcher.Build;
namespace Launcher.Dialog;

/// <summary>
/// Every question put to the player as it comes on screen: its text and, where known, its text id. A host that
/// has no player to answer (a run without a window) listens, so that a waiting question is never silent.
/// </summary>
internal static class PlayerQuestions
{
    /// <summary>The text of a question and the id of the text it was made from, or null when its asker named none.</summary>
    internal static event Action<string, string?>? Asked;

    [LauncherReset]
    private static void Forget() => Asked = null;

    internal static void Ask(string text, string? textId = null) => Asked?.Invoke(text, textId);
}
