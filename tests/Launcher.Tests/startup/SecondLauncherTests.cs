using Launcher.Build;
using Launcher.SingleInstance;
using ContentServing;

namespace Launcher.Tests.startup;

/// <summary>
/// Two client processes on one device: while the first one is in its update, a second one that starts on the
/// same data directory says so and quits, without a request and without a change to the data directory.
/// </summary>
public sealed class SecondLauncherTests : IAsyncLifetime
{
    private readonly string _device = Directory.CreateTempSubdirectory("device-").FullName;
    private DemoServer _server = null!;
    private ContentServer _other = null!;

    public async Task InitializeAsync()
    {
        _server = await DemoServer.StartDemoGameAsync();
        // The second process is pointed here, so any request it makes shows.
        _other = await ContentServer.StartAsync(_server.Root);
    }

    public async Task DisposeAsync()
    {
        await _other.DisposeAsync();
        await _server.DisposeAsync();
        try { Directory.Delete(_device, recursive: true); }
        catch (IOException) { }
    }

    private string DataDir => Path.Combine(_device, "persistent", AppConst.AppName.ToLowerInvariant());

    /// <summary>Every file of the data directory with its digest; the per-start logs are left out.</summary>
    private Dictionary<string, string> Files() =>
        Directory.EnumerateFiles(DataDir, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(DataDir, f).Replace('\\', '/'))
            .Where(f => !f.StartsWith("Log/", StringComparison.Ordinal))
            .ToDictionary(f => f, f => Util.md5file(Path.Combine(DataDir, f)));

    /// <summary>The names of the log files; the first client goes on writing its own while the second starts.</summary>
    private string[] Logs() =>
        Directory.GetFiles(Path.Combine(DataDir, "Log")).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void A_second_client_on_the_same_data_directory_says_so_and_quits_without_touching_it()
    {
        using (var install = new LaunchChildProcess(_device, _server.BaseUrl, LaunchFixture.ChannelPath))
            Assert.True(install.WaitForExit() == 0, install.Tail());
        // The next start stays in its update: its remote configuration does not come.
        _server.Server.Faults.Set("/" + LaunchFixture.ChannelPath + "/serverlist.xml", Fault.StallFor(TimeSpan.FromMinutes(5)));
        using var first = new LaunchChildProcess(_device, _server.BaseUrl, LaunchFixture.ChannelPath);
        while (first.Next() is var (line, _) && line != "update view") { }
        Assert.False(first.HasExited, first.Tail());
        Dictionary<string, string> before = Files();
        string[] logs = Logs();
        string preferences = Path.Combine(_device, "persistent", Engine.Preferences.FileName);
        string counted = File.ReadAllText(preferences);

        using var second = new LaunchChildProcess(_device, _other.BaseAddress.ToString(), LaunchFixture.ChannelPath);
        int exit = second.WaitForExit();

        string said = DataDirectoryLock.HeldElsewhereText(Path.Combine(_device, "persistent") + "/" + AppConst.AppName.ToLowerInvariant() + "/");
        Assert.True(exit != 0, second.Tail());
        Assert.Contains(said, second.Lines);
        // It quits before its logger opens a file, so the engine's log is where it says so.
        Assert.Contains("engine Log " + said, second.Lines);
        Assert.Empty(_other.Requests);
        Assert.Equal(before, Files());
        Assert.Equal(logs, Logs());
        // Not even a start counted towards the log wipe.
        Assert.Equal(counted, File.ReadAllText(preferences));
        Assert.False(first.HasExited);
    }
}
