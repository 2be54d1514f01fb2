/*
 * Runs the demo host or the launcher with --headless and judges each run by its exit code and
 * printed output. The tests raise a question at different points: at the agreement, at a server
 * that answers 500, and at a start broken by an edited scene file. Each test works through the
 * AppRun in _run, whose ExitCode and Output are read after Start. xUnit creates the class anew for
 * each test, so each has its own AppRun, disposed when it ends.
 */
using TestSupport;

namespace App.Tests;

/// <summary>Runs without a window, where nobody can answer: every question is printed, and ends a run that should end.</summary>
public sealed class HeadlessQuestionTests : IDisposable
{
    /// <summary>
    /// Differs from the 1 expected of a start that fails, so the exit code alone tells an
    /// unanswered question from an error.
    /// </summary>
    private const int QuestionExitCode = 3;

    private readonly AppRun _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void A_first_start_without_agree_prints_the_agreement_and_ends_naming_it()
    {
        _run.Start(AppsUnderTest.DemoHost, "--demo", "--headless", "--quit-after-handover");

        Assert.True(_run.ExitCode == QuestionExitCode, $"exit code {_run.ExitCode}:\n{_run.Output}");
        Assert.Contains("question (text id ", _run.Output);
        Assert.Contains("Before you play, please read the User agreement", _run.Output);
        Assert.DoesNotContain("hand-over", _run.Output);
    }

    [Fact]
    public async Task A_run_against_a_server_that_fails_prints_the_network_question_and_exits_naming_its_text_id()
    {
        await using var server = new ScriptedHttpServer((_, s) =>
            ScriptedHttpServer.Head(s, "500 Internal Server Error", "Content-Length: 0"));
        // PointedAt returns only the copy's folder, so the file name is added back to start the
        // copy and not the build itself.
        string app = Path.Combine(LauncherCopy.PointedAt(_run, server.Url("/")),
            Path.GetFileName(AppsUnderTest.LauncherApp));

        _run.Start(app, "--headless", "--quit-after-handover", "--agree");

        Assert.True(_run.ExitCode == QuestionExitCode, $"exit code {_run.ExitCode}:\n{_run.Output}");
        Assert.Contains("question (text id 20903): The network connection failed.", _run.Output);
        Assert.Contains("no player to answer the question (text id 20903)", _run.Output);
        // Shows that the question came after a request had reached the server, not from a failure
        // before it.
        Assert.NotEmpty(server.Requests);
    }

    [Fact]
    public void A_start_that_fails_prints_its_question_and_exits_with_the_failed_runs_code()
    {
        // A launcher scene without its update view fails the start at its last step.
        string app = _run.CopyOf(AppsUnderTest.LauncherApp);
        string scene = Path.Combine(Path.GetDirectoryName(app)!, "content", "scenes", "launcher.scene.json");
        string json = File.ReadAllText(scene);
        string broken = json.Replace("\"updatego\": { \"$ref\": \"launcher/GUI/UICamera/update\" },", "", StringComparison.Ordinal);
        // Replace returns the text unchanged when it finds no match, so a scene written
        // differently stops the test here instead of starting an intact launcher.
        Assert.NotEqual(json, broken);
        File.WriteAllText(scene, broken);

        _run.Start(app, "--headless", "--quit-after-handover", "--agree");

        Assert.True(_run.ExitCode == 1, $"exit code {_run.ExitCode}:\n{_run.Output}");
        Assert.Contains("the update run ended with an error (21650)", _run.Output);
        Assert.Contains("question (text id 21650): The client could not start up.", _run.Output);
    }
}
