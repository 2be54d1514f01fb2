using ContentBuilder;
using ContentServing;

namespace App.Tests;

/// <summary>
/// The start script shipped beside the launcher on Linux and macOS: wherever the player starts it from (the root
/// folder, a desktop shortcut's folder), the launcher keeps its data in the player's own data folder.
/// </summary>
public sealed class StartScriptTests : IAsyncLifetime
{
    // The packaged launcher scene's channel asks in this folder and reports this channel id.
    private const string ChannelPath = "test";
    private const string ChannelId = "6a0b9df5a710f68dc7cd44a73b21d851";

    private readonly AppRun _run = new();
    private ContentServer _server = null!;

    public async Task InitializeAsync()
    {
        string www = Path.Combine(_run.Folder, "www");
        Directory.CreateDirectory(www);
        _server = await ContentServer.StartAsync(www);
        string demo = Path.Combine(Path.GetDirectoryName(AppsUnderTest.DemoHost)!, "demo");
        DemoContent.Build(Path.Combine(www, ChannelPath), _server.UrlOf(ChannelPath), ChannelId,
            await File.ReadAllBytesAsync(Path.Combine(demo, "gamecode.dll")),
            await File.ReadAllBytesAsync(Path.Combine(demo, "game_main.scene.json")));
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _run.Dispose();
    }

    [Fact]
    public void Started_from_the_root_folder_it_installs_into_the_players_data_folder_and_hands_over()
    {
        string app = LauncherCopy.PointedAt(_run, _server.BaseAddress.ToString());

        _run.StartProgram(Path.Combine(app, "launcher.sh"), "/", "--headless", "--quit-after-handover", "--agree");

        Assert.True(_run.ExitCode == 0, $"exit code {_run.ExitCode}:\n{_run.Output}");
        Assert.Contains("hand-over: the game scene is loaded", _run.Output);
        // The save directory's folder, so one folder holds all the player's data.
        string data = Path.Combine(_run.UserData, "Launcher", "Bundles", "LinuxPlayer");
        Assert.Contains("data directory: " + data + "/", _run.Output);
        Assert.True(File.Exists(Path.Combine(data, "version.json")), _run.Output);
    }
}
