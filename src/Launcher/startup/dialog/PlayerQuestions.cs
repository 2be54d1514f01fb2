using Launcher.TextTables;
namespace Launcher.Dialog;

/// <summary>
/// Every question put to the player as it comes on screen: its text and, where known, its text id. A host that
/// has no player to answer (a run without a window) listens, so that a waiting question is never silent.
/// </summary>
internal static class PlayerQuestions
{
    /// <summary>The text of a question and its text id, or null when the text is none of the text tables'.</summary>
    internal static event Action<string, string?>? Asked;

    [LauncherReset]
    private static void Forget() => Asked = null;

    /// <param name="textId">The text id when the caller knows it; otherwise the text tables are searched for the text.</param>
    internal static void Ask(string text, string? textId = null) => Asked?.Invoke(text, textId ?? IdOf(text));

    private static string? IdOf(string text)
    {
        if (LauncherText.Tables is not { } tables) return null;
        foreach (var (id, shown) in tables)
            if (shown == text) return id;
        return null;
    }
}
