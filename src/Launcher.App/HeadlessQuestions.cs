using Launcher.Dialog;
using Engine;

namespace Launcher.App;

/// <summary>
/// Without a window nobody can answer the launcher's questions: each one is printed as it comes, and with
/// --quit-after-handover a question ends the run, naming its text id, instead of waiting for ever.
/// </summary>
internal sealed class HeadlessQuestions : IDisposable
{
    /// <summary>The exit code of a run ended by a question that needed a player.</summary>
    public const int QuestionExitCode = 3;

    private readonly bool _quit;

    public HeadlessQuestions(bool quitAfterHandover)
    {
        _quit = quitAfterHandover;
        PlayerQuestions.Asked += OnAsked;
    }

    private void OnAsked(string text, string? textId)
    {
        string id = textId ?? "none";
        Console.WriteLine("question (text id " + id + "): " + text);
        if (!_quit) return;
        Console.Error.WriteLine("no player to answer the question (text id " + id + "); quitting");
        // A run that failed has already chosen its exit code.
        if (!Platform.QuitRequested) Platform.Quit(QuestionExitCode);
    }

    public void Dispose() => PlayerQuestions.Asked -= OnAsked;
}
