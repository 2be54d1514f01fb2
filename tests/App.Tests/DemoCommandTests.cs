using Screen.Tests;

namespace App.Tests;

/// <summary>
/// The README's demo command as a user runs it: the demo host serves the demo content and runs the launcher in
/// its process, which installs it fresh, hands over to the game scene and exits with its preferences stored.
/// </summary>
public sealed class DemoCommandTests : IDisposable
{
    private readonly AppRun _run = new();

    public void Dispose() => _run.Dispose();

    private void AssertInstalledAndHandedOver()
    {
        Assert.True(_run.ExitCode == 0, $"exit code {_run.ExitCode}:\n{_run.Output}");
        Assert.Contains("demo content served from", _run.Output);
        Assert.Contains("hand-over: the game scene is loaded", _run.Output);
        Assert.True(Directory.Exists(Path.Combine(_run.Folder, "Bundles")), "nothing installed in the data directory:\n" + _run.Output);
        Assert.Contains("\"debugsaveint\"", _run.Preferences ?? "no preferences file");
    }

    [Fact]
    public void Headless_it_installs_hands_over_and_exits_with_success()
    {
        _run.Start(AppsUnderTest.DemoHost, "--demo", "--headless", "--quit-after-handover");
        AssertInstalledAndHandedOver();
    }

    [ScreenFact]
    public void In_the_window_it_saves_a_screenshot_after_the_hand_over_and_exits_with_success()
    {
        string shot = Path.Combine(_run.Folder, "shot.png");
        _run.Start(AppsUnderTest.DemoHost, "--demo", "--screenshot", shot);
        AssertInstalledAndHandedOver();
        Assert.True(new FileInfo(shot).Length > 0, "no screenshot:\n" + _run.Output);
    }
}
