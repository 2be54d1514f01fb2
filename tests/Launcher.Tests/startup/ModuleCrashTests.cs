using ContentBuilder;

namespace Launcher.Tests.startup;

/// <summary>
/// Starts of the client in processes of their own (tests/LaunchChild) on content whose game module ends the
/// process as it takes over, beyond any handler of the client: the next start gives the content up and installs
/// it afresh, once; the starts after that no longer download it.
/// </summary>
public sealed class ModuleCrashTests : IAsyncLifetime
{
    private readonly string _device = Directory.CreateTempSubdirectory("module-crash-").FullName;
    private DemoServer _server = null!;

    public async Task InitializeAsync() => _server = await DemoServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Directory.Delete(_device, recursive: true);
    }

    /// <summary>One start to its end: its exit code, its output lines and the archives it asked for.</summary>
    private (int Exit, IReadOnlyList<string> Lines, int Zips) Start()
    {
        int before = _server.Zips();
        using var child = new LaunchChildProcess(_device, _server.BaseUrl, LaunchFixture.ChannelPath);
        int exit = child.WaitForExit();
        return (exit, child.Lines, _server.Zips() - before);
    }

    [Theory]
    // the game root's component: it calls Environment.Exit(5), or overflows the stack
    [InlineData("EndingHall")]
    [InlineData("OverflowingHall")]
    public void Content_whose_module_ends_the_process_is_installed_afresh_by_the_next_start_and_only_once(string component)
    {
        DemoContent.Build(_server.Tree, _server.Server.UrlOf(LaunchFixture.ChannelPath), LaunchFixture.ChannelId,
            GameModuleFixture.Module("gamecode_throwing"), GameModuleFixture.Scene("game_main." + component));

        var starts = Enumerable.Range(0, 3).Select(_ => Start()).ToList();

        foreach (var (exit, lines, _) in starts)
        {
            Assert.True(exit is not (0 or 3 or 4), exit + "\n" + string.Join("\n", lines.TakeLast(30)));
            Assert.DoesNotContain("handover", lines);
        }
        Assert.True(starts[0].Zips > 0);
        Assert.Contains(starts[1].Lines, l => l.Contains("), so it is installed afresh", StringComparison.Ordinal));
        Assert.Equal(starts[0].Zips, starts[1].Zips);
        Assert.Equal(0, starts[2].Zips);
        Assert.Contains(starts[2].Lines, l => l.Contains("was installed afresh once already", StringComparison.Ordinal));
    }
}
