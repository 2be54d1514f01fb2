namespace App.Tests;

/// <summary>A run stopped from outside (Ctrl+C, a service manager) ends the way the client quits: what it set is kept.</summary>
public sealed class SignalTests : IDisposable
{
    private const int SigInt = 2;
    private const int SigTerm = 15;

    private readonly AppRun _run = new();

    public void Dispose() => _run.Dispose();

    [Theory]
    // Ending after the hand-over must not make an interrupted run look like one that handed over.
    [InlineData(SigInt, 130, "--quit-after-handover")]
    [InlineData(SigTerm, 143, "--agree")]
    public void A_signal_ends_the_frame_loop_with_the_preferences_saved_and_an_exit_code_that_is_no_success(int signal, int exitCode, string option)
    {
        _run.StartAndSignal(AppsUnderTest.LauncherApp, signal, "update view: first frame", "--headless", "--agree", option);

        Assert.True(_run.ExitCode == exitCode, $"exit code {_run.ExitCode}:\n{_run.Output}");
        Assert.Contains("\"user_agreement_isok\"", _run.Preferences ?? "no preferences file:\n" + _run.Output);
    }

    [Fact]
    public void A_game_module_that_ends_the_process_outright_leaves_the_preferences_saved()
    {
        string host = _run.CopyOf(AppsUnderTest.DemoHost);
        string modules = Path.Combine(AppContext.BaseDirectory, "modules");
        string demo = Path.Combine(Path.GetDirectoryName(host)!, "demo");
        File.Copy(Path.Combine(modules, "gamecode_exiting.dll"), Path.Combine(demo, "gamecode.dll"), overwrite: true);
        File.Copy(Path.Combine(modules, "game_main.ExitingHall.scene.json"), Path.Combine(demo, "game_main.scene.json"), overwrite: true);

        _run.Start(host, "--demo", "--headless", "--agree");

        // Without --quit-after-handover nothing but the module ends this run.
        Assert.True(_run.ExitCode == 0, $"exit code {_run.ExitCode}:\n{_run.Output}");
        Assert.Contains("\"user_agreement_isok\"", _run.Preferences ?? "no preferences file:\n" + _run.Output);
    }
}
