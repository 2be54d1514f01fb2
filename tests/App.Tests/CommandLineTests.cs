namespace App.Tests;

/// <summary>The command line explains itself: every option on a line of its own, on request or after a mistake.</summary>
public sealed class CommandLineTests : IDisposable
{
    private static readonly string[] Options = ["--headless", "--quit-after-handover", "--agree", "--screenshot FILE", "--frames N", "--demo", "-h, --help"];

    private readonly AppRun _run = new();

    public void Dispose() => _run.Dispose();

    public static TheoryData<string, string, int> Asks => new()
    {
        { "LauncherApp", "--help", 0 }, { "LauncherApp", "-h", 0 }, { "LauncherApp", "--no-such-option", 2 },
        { "DemoHost", "--help", 0 }, { "DemoHost", "-h", 0 }, { "DemoHost", "--no-such-option", 2 },
    };

    [Theory]
    [MemberData(nameof(Asks))]
    public void The_usage_names_each_option_on_a_line_with_what_it_does(string app, string ask, int exitCode)
    {
        _run.Start(app == "DemoHost" ? AppsUnderTest.DemoHost : AppsUnderTest.LauncherApp, ask);

        Assert.True(_run.ExitCode == exitCode, $"exit code {_run.ExitCode}:\n{_run.Output}");
        string[] lines = _run.Output.Split('\n', StringSplitOptions.TrimEntries);
        foreach (string option in Options)
        {
            string line = Assert.Single(lines, l => l.StartsWith(option + " ", StringComparison.Ordinal));
            Assert.True(line.Length > option.Length + 10, "no explanation: " + line);
        }
        // A demo run never opens its window before it built and served its content; asking for help does neither.
        Assert.DoesNotContain("demo content served from", _run.Output);
    }
}
