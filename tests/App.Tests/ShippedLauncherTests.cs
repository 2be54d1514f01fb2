using System.Text.Json;
using System.Text.RegularExpressions;
using Screen.Tests;

namespace App.Tests;

/// <summary>What the launcher's own build output loads: the system and its window, no development tools.</summary>
public sealed class ShippedLauncherTests
{
    private static readonly string[] ToolAssemblies = ["ContentServer", "ContentBuilder", "BundleBuilder"];

    [Fact]
    public void The_launcher_output_carries_no_web_server_and_no_content_builder()
    {
        string app = AppsUnderTest.LauncherApp;
        using JsonDocument deps = JsonDocument.Parse(File.ReadAllText(System.IO.Path.ChangeExtension(app, ".deps.json")));
        var loaded = new List<string>();
        foreach (JsonProperty target in deps.RootElement.GetProperty("targets").EnumerateObject())
        foreach (JsonProperty library in target.Value.EnumerateObject())
        {
            loaded.Add(library.Name.Split('/')[0]);
            if (library.Value.TryGetProperty("runtime", out JsonElement runtime))
                loaded.AddRange(runtime.EnumerateObject().Select(a => System.IO.Path.GetFileNameWithoutExtension(a.Name)));
        }
        Assert.Contains("Launcher", loaded);
        Assert.Contains("Engine.Desktop", loaded);
        Assert.DoesNotContain(loaded, n => ToolAssemblies.Contains(n) || n.StartsWith("Microsoft.AspNetCore", StringComparison.Ordinal));

        // ASP.NET Core comes as a shared framework, named by the runtime configuration rather than the deps file.
        using JsonDocument config = JsonDocument.Parse(File.ReadAllText(System.IO.Path.ChangeExtension(app, ".runtimeconfig.json")));
        JsonElement options = config.RootElement.GetProperty("runtimeOptions");
        // One framework is written as "framework", several as "frameworks".
        string[] frameworks = options.TryGetProperty("frameworks", out JsonElement several)
            ? several.EnumerateArray().Select(f => f.GetProperty("name").GetString()!).ToArray()
            : [options.GetProperty("framework").GetProperty("name").GetString()!];
        Assert.Equal(["Microsoft.NETCore.App"], frameworks);
    }

    [ScreenFact]
    public void A_window_run_leaves_the_clients_preferences_on_disk()
    {
        using var run = new AppRun();
        run.StartInWindow(AppsUnderTest.LauncherApp, "--screenshot", Path.Combine(run.Folder, "shot.png"), "--frames", "5");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        // The start-up logger counts starts in the preferences, the first thing the launcher scene stores.
        Assert.Contains("\"debugsaveint\"", run.Preferences ?? "no preferences file:\n" + run.Output);
    }

    [ScreenFact]
    public void A_window_run_prints_no_line_of_the_window_library_or_its_sound_system()
    {
        using var run = new AppRun();
        run.StartInWindow(AppsUnderTest.LauncherApp, "--screenshot", Path.Combine(run.Folder, "shot.png"), "--frames", "5");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        string[] lines = run.Output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        // The window library's own prefixes, and the sound system's when it finds no device.
        Assert.DoesNotContain(lines, l => Regex.IsMatch(l, "^(TRACE|DEBUG|INFO|WARNING|ERROR|FATAL): |^ALSA lib "));
        Assert.InRange(lines.Count(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase)), 0, 1);
    }

    [Fact]
    public void The_launcher_alone_refuses_the_demo_and_names_its_host()
    {
        using var run = new AppRun();
        run.Start(AppsUnderTest.LauncherApp, "--demo", "--headless");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("tools/DemoHost", run.Output);
    }
}
