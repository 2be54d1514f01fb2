using Launcher.Manifests;

namespace Launcher.Tests.startup;

/// <summary>
/// A fresh install whose server answers one level or patch manifest with a JSON object that lacks what the
/// launcher reads from it: an empty object in place of the file, or a key whose name has one byte flipped.
/// </summary>
public sealed class IncompleteManifestTests : IAsyncLifetime
{
    private DemoServer _server = null!;

    public async Task InitializeAsync() => _server = await DemoServer.StartDemoGameAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// The served file, the key to spoil in it (null: the whole file becomes "{}"), and the installed version
    /// the start stops at.
    /// </summary>
    public static TheoryData<string, string?, string> Answers => new()
    {
        { "90/2/zipfile.json", null, "90.1.1" },
        { "90/2/zipfile.json", "\"md5file\"", "90.1.1" },
        { "90/2/version.json", null, "90.1.1" },
        { "90/zipfile.json", null, "none" },
        { "90/90.3.json", null, "90.2.2" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void An_incomplete_manifest_is_a_failed_request_and_the_next_start_installs_it_all(string file, string? key, string stopsAt)
    {
        List<string> clean;
        using (var reference = new LaunchFixture(_server.BaseUrl))
        {
            reference.RunToGame();
            reference.Stop();
            clean = Content(reference);
        }
        string path = Path.Combine(_server.Tree, file);
        string real = File.ReadAllText(path);
        File.WriteAllText(path, key == null ? "{}" : real.Replace(key, key[..^2] + (char)(key[^2] ^ 1) + "\"", StringComparison.Ordinal));

        var first = new LaunchFixture(_server.BaseUrl);
        first.Load();
        // A start that takes the answer as it is hands over: the wait ends in the game as well.
        FramePump.UntilOffThread(() => LaunchFixture.InGame() || first.Question != null, seconds: 60);

        Assert.Equal(LaunchFixture.Text("20903"), first.Question);
        Assert.Equal(stopsAt, Recorded(first));
        first.Stop();
        File.WriteAllText(path, real);

        using var second = new LaunchFixture(_server.BaseUrl, root: first.Root);
        second.RunToGame();

        Assert.Equal(clean, Content(second));
    }

    /// <summary>
    /// The installed files and what the manifest records of them. A manifest read back at a start holds ""
    /// where one written in the same start holds no digest, so its text is not compared.
    /// </summary>
    private static List<string> Content(LaunchFixture f) =>
        [.. NotAConfigurationTests.InstalledFiles(f.DataDir).Where(i => i.Item1 != "version.json").Select(i => i.Item1 + " " + i.Item2),
            Recorded(f) + " " + ManifestJson.Write(f.Installed().md5file)];

    private static string Recorded(LaunchFixture f) =>
        File.Exists(Path.Combine(f.DataDir, "version.json")) && f.Installed() is var v && v.bigVersion != 0
            ? v.bigVersion + "." + v.middleVersion + "." + v.lowVersion
            : "none";
}
