namespace Launcher.Tests.startup;

/// <summary>A data directory the client cannot make is named to the player and in the log, with the reason, not as a failed update.</summary>
public sealed class DataDirectoryTests : IAsyncLifetime
{
    private DemoServer _server = null!;

    public async Task InitializeAsync() => _server = await DemoServer.StartDemoGameAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public void A_data_directory_that_cannot_be_made_is_named_with_its_reason()
    {
        using var f = new LaunchFixture(_server.BaseUrl);
        // A file where the directory should be stops even a client running with every right.
        string dataPath = f.DataDir;
        File.WriteAllText(dataPath.TrimEnd('/'), "not a directory");

        string question = f.StartUntilAsked();

        string expected = string.Format(System.Globalization.CultureInfo.InvariantCulture,
            LaunchFixture.Text(HotUpdate.DataDirectoryFailed), dataPath, "");
        Assert.True(question.StartsWith(expected, StringComparison.Ordinal) && question.Length > expected.Length, question);
        // Its log file cannot be made either: the engine's log has it, as the run's end does.
        string logged = "The data directory " + dataPath + " cannot be written: ";
        Assert.Contains(f.Log.Lines, l => l.StartsWith(logged, StringComparison.Ordinal));
        Assert.Contains(f.Log.Lines, l => l.StartsWith("CheckVersion()", StringComparison.Ordinal) && l.Contains(logged, StringComparison.Ordinal));
        Assert.False(LaunchFixture.InGame());
    }
}
