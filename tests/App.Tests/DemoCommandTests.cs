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

    /// <summary>The options of the README's one-line demo command that has <paramref name="option"/>.</summary>
    private static string[] ReadmeCommand(string option)
    {
        string? readme = null;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null && readme == null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "README.md")) && Directory.Exists(Path.Combine(d.FullName, "tools", "DemoHost")))
                readme = Path.Combine(d.FullName, "README.md");
        const string prefix = "dotnet run --project tools/DemoHost -- ";
        string line = File.ReadLines(readme ?? throw new FileNotFoundException("README.md"))
            .Select(l => l.Trim()).Single(l => l.StartsWith(prefix, StringComparison.Ordinal) && l.Contains(option, StringComparison.Ordinal));
        return line[prefix.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void Headless_the_readme_command_installs_hands_over_and_exits_with_success_from_a_fresh_save_directory()
    {
        _run.Start(AppsUnderTest.DemoHost, ReadmeCommand("--headless"));
        AssertInstalledAndHandedOver();
    }

    [ScreenFact]
    public void In_the_window_it_saves_a_screenshot_after_the_hand_over_and_exits_with_success()
    {
        string shot = Path.Combine(_run.Folder, "shot.png");
        _run.StartInWindow(AppsUnderTest.DemoHost, "--demo", "--agree", "--screenshot", shot);
        AssertInstalledAndHandedOver();
        Assert.True(new FileInfo(shot).Length > 0, "no screenshot:\n" + _run.Output);
    }
}
