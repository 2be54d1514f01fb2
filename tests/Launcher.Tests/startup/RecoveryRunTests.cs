using Launcher.Manifests;
using ContentBuilder;
using ContentServing;

namespace Launcher.Tests.startup;

/// <summary>
/// Whole starts of the launcher against the demo content on the content server, where the server, the
/// installed files or "version.json" went wrong: each ends with the same installed content as a clean
/// install, or with a failure the player is told of, never with a question that comes back forever.
/// </summary>
public sealed class RecoveryRunTests : IAsyncLifetime
{
    private const string Patch3 = "/" + LaunchFixture.ChannelPath + "/90/90.3.zip";
    private const string BigPart = "/" + LaunchFixture.ChannelPath + "/90//big.90.0.zip";
    private const string ModuleBundle = "dll/gamecode";

    private DemoServer _server = null!;

    public async Task InitializeAsync() => _server = await DemoServer.StartDemoGameAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private int Gets(string path) => _server.Server.Requests.Count(r => r.Method == "GET" && r.PathAndQuery.Split('?')[0] == path);

    /// <summary>
    /// Every file the installed manifest lists has the digest it lists, where the bundle manager looks first,
    /// and no download is left behind: the state of an install that nothing disturbed.
    /// </summary>
    private static void AssertInstalledAsServed(LaunchFixture f)
    {
        GameConfig installed = f.Installed();
        Assert.Equal((DemoContent.ResourceVersion, 2, 3), (installed.bigVersion, installed.middleVersion, installed.lowVersion));
        foreach (Md5File entry in installed.md5file)
        {
            string path = File.Exists(f.DataDir + entry.name) ? f.DataDir + entry.name : f.DataDir + "Local/" + entry.name;
            Assert.True(string.Equals(entry.md5, Util.md5file(path), StringComparison.OrdinalIgnoreCase), entry.name);
        }
        Assert.Empty(Directory.GetFiles(Util.DownLoadPath));
    }

    [Fact]
    public void A_patch_refused_by_its_digest_is_downloaded_again_by_a_start_after_the_process_ended_at_the_dialog()
    {
        // The length request and the download of patch 3: the download arrives with one byte flipped.
        _server.Server.Faults.Set(Patch3, Fault.CorruptAt(30), times: 2);
        var first = new LaunchFixture(_server.BaseUrl);
        string question = first.StartUntilAsked();
        Assert.Equal(LaunchFixture.Text("20075"), question);
        first.Stop();

        using var second = new LaunchFixture(_server.BaseUrl, root: first.Root);
        second.RunToGame();

        Assert.Equal(2, Gets(Patch3));
        AssertInstalledAsServed(second);
    }

    [Fact]
    public void An_answer_longer_than_the_range_asked_still_ends_with_the_served_files()
    {
        // A length request passes the fault through untouched, so the patch's download is the one that runs on;
        // its digest would tell any byte past the archive's end.
        _server.Server.Faults.Set(Patch3, Fault.Overlong(1000), times: 2);
        using var f = new LaunchFixture(_server.BaseUrl);

        f.RunToGame();

        Assert.Equal(1, Gets(Patch3));
        AssertInstalledAsServed(f);
    }

    [Theory]
    [InlineData(-1L)]
    [InlineData(long.MaxValue)]
    public void An_archive_part_of_a_size_no_file_can_have_fails_the_content_step_without_a_request(long size)
    {
        string batchFile = Path.Combine(_server.Tree, "90", "zipfile.json");
        StreamConfig batch = ManifestJson.Read<StreamConfig>(File.ReadAllText(batchFile));
        batch.md5file[0].size = size;
        File.WriteAllText(batchFile, ManifestJson.Write(batch));
        using var f = new LaunchFixture(_server.BaseUrl);
        string question = f.StartUntilAsked();

        Assert.Equal(LaunchFixture.Text(HotUpdate.ContentFailed), question);

        Assert.Equal(0, _server.Zips());
        // A size that only overflows with the others is told beside the part it overflows at.
        Assert.Contains(f.Log.Lines, l => l.Contains("refused impossible size", StringComparison.Ordinal) && l.Contains(" " + size + " ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{\"bigVersion\": 90, \"md5file\": [null]}")]
    [InlineData("{\"bigVersion\": 90, \"middleVersion\": 2, \"lowVersion\": 3, \"md5file\": [{\"size\": 4}]}")]
    public void A_manifest_with_an_entry_that_names_no_file_leads_to_a_fresh_install(string manifest)
    {
        using var f = new LaunchFixture(_server.BaseUrl);
        Directory.CreateDirectory(f.DataDir);
        File.WriteAllText(Path.Combine(f.DataDir, "version.json"), manifest);

        f.RunToGame();

        Assert.True(f.Hot.IsDownload);
        Assert.True(Gets(BigPart) >= 1);
        AssertInstalledAsServed(f);
    }

    [Fact]
    public void A_preferences_file_that_cannot_be_written_still_hands_over_to_the_installed_content()
    {
        var first = new LaunchFixture(_server.BaseUrl);
        first.RunToGame();
        first.Stop();
        // What a full disk or a read-only save folder does to every write of the preferences.
        string preferences = Path.Combine(first.Root, "persistent", Engine.Preferences.FileName);
        File.Delete(preferences);
        Directory.CreateDirectory(preferences);
        int zips = _server.Zips();
        using var f = new LaunchFixture(_server.BaseUrl, root: first.Root);

        f.RunToGame();

        Assert.Equal(zips, _server.Zips());
        AssertInstalledAsServed(f);
    }

    [Fact]
    public void A_damaged_installed_scene_bundle_is_installed_afresh_and_then_a_restart_is_demanded()
    {
        var first = new LaunchFixture(_server.BaseUrl);
        first.RunToGame();
        first.Stop();
        Garble(first.DataDir + "Local/scene/game_main");
        int zips = _server.Zips();
        using var f = new LaunchFixture(_server.BaseUrl, root: first.Root);

        string question = f.StartUntilAsked();

        Assert.Equal(LaunchFixture.Text(HotUpdate.EnterFailed), question);
        Assert.Equal(0, f.Installed().bigVersion);
        f.Click("queding");
        // The game module stays loaded for the process, so content installed now needs a restart to reach the game.
        FramePump.UntilOffThread(() => f.Question != null, seconds: 60);
        Assert.Equal(LaunchFixture.Text("21630"), f.Question);
        Assert.True(_server.Zips() > zips);
        AssertInstalledAsServed(f);
    }

    [Theory]
    // an installed file, how many bytes it gains or loses
    [InlineData("bundlemanifest", -10)]
    [InlineData("scene/game_main", 1)]
    public void An_installed_file_of_another_length_than_listed_is_installed_afresh_at_the_next_start(string file, int change)
    {
        var first = new LaunchFixture(_server.BaseUrl);
        first.RunToGame();
        first.Stop();
        string path = File.Exists(first.DataDir + file) ? first.DataDir + file : first.DataDir + "Local/" + file;
        byte[] bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, change < 0 ? bytes[..^(-change)] : [.. bytes, .. new byte[change]]);
        int zips = _server.Zips();

        using var f = new LaunchFixture(_server.BaseUrl, root: first.Root);
        f.RunToGame();

        Assert.Single(f.Log.Lines, l => l.Contains("is installed afresh", StringComparison.Ordinal) && l.Contains(file, StringComparison.Ordinal));
        Assert.True(f.Hot.IsDownload);
        Assert.True(_server.Zips() > zips);
        AssertInstalledAsServed(f);
    }

    [Fact]
    public void An_installed_bundle_manifest_with_a_chain_too_deep_to_load_is_given_up_and_installed_afresh()
    {
        var first = new LaunchFixture(_server.BaseUrl);
        first.RunToGame();
        first.Stop();
        string file = File.Exists(first.DataDir + "bundlemanifest") ? first.DataDir + "bundlemanifest" : first.DataDir + "Local/bundlemanifest";
        // Every module bundle needs deep1, which needs deep2, and so on for 100,000 bundles.
        var chain = new List<KeyValuePair<string, IReadOnlyList<string>>>();
        foreach (string head in new[] { "dll/corelib", "dll/baselib", "dll/extlib", ModuleBundle }) chain.Add(new(head, ["deep1"]));
        for (int i = 1; i < 100_000; i++) chain.Add(new("deep" + i, ["deep" + (i + 1)]));
        Engine.Bundles.BundleWriter.Write(file, Engine.Bundles.BundleManifest.AssetName,
            [new Engine.Bundles.BundleAsset(Engine.Bundles.BundleManifest.AssetName, Engine.Bundles.BundleAssetKind.Manifest,
                new Engine.Bundles.BundleManifest(chain).ToBytes())]);
        // The manifest vouches for the file, as it would after a patch that brought it.
        GameConfig installed = first.Installed();
        Md5File entry = installed.md5file.Single(e => e.name == "bundlemanifest");
        (entry.size, entry.md5) = (new FileInfo(file).Length, Util.md5file(file));
        File.WriteAllText(first.DataDir + "version.json", ManifestJson.Write(installed));
        int zips = _server.Zips();

        using var f = new LaunchFixture(_server.BaseUrl, root: first.Root);
        string question = f.StartUntilAsked();

        Assert.Equal(LaunchFixture.Text(HotUpdate.ModuleFailed), question);
        Assert.Single(f.Log.Lines, l => l.Contains("is installed afresh", StringComparison.Ordinal) && l.Contains("deeper than", StringComparison.Ordinal));
        f.Click("queding");
        f.PumpToGame();
        Assert.True(_server.Zips() > zips);
        AssertInstalledAsServed(f);
    }

    /// <summary>
    /// Installs the demo content, then damages the installed module bundle: "garbage" is no bundle any more,
    /// so the module is not found in it; "flipped" is still a bundle, but not the file the manifest lists.
    /// </summary>
    private LaunchFixture InstallAndDamage(string damage)
    {
        var first = new LaunchFixture(_server.BaseUrl);
        first.RunToGame();
        first.Stop();
        string bundle = first.DataDir + "Local/" + ModuleBundle;
        if (damage == "garbage")
        {
            Garble(bundle);
            return first;
        }
        byte[] bytes = File.ReadAllBytes(bundle);
        bytes[^1] ^= 0xFF;
        File.WriteAllBytes(bundle, bytes);
        return first;
    }

    /// <summary>
    /// Makes a file no bundle while keeping its length, so that only loading it can tell; a file of another length
    /// is given up before anything loads.
    /// </summary>
    private static void Garble(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)"not a bundle "[i % 13];
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Starts on the damaged content until the failure is shown; by then the manifest already says nothing is installed.</summary>
    private LaunchFixture StartOnDamaged(LaunchFixture installed, string damage, int zips)
    {
        var f = new LaunchFixture(_server.BaseUrl, root: installed.Root);
        string question = f.StartUntilAsked();

        Assert.Equal(LaunchFixture.Text(damage == "garbage" ? HotUpdate.ModuleFailed : HotUpdate.ModuleRejectedTextId), question);
        Assert.Equal(zips, _server.Zips());
        GameConfig marked = f.Installed();
        Assert.Equal((0, 0, 1), (marked.bigVersion, marked.middleVersion, marked.lowVersion));
        Assert.Single(f.Log.Lines, l => l.Contains("is installed afresh", StringComparison.Ordinal));
        return f;
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("flipped")]
    public void A_damaged_installed_module_bundle_is_installed_afresh_by_the_run_after_the_players_answer(string damage)
    {
        LaunchFixture installed = InstallAndDamage(damage);
        int zips = _server.Zips();
        using LaunchFixture f = StartOnDamaged(installed, damage, zips);

        f.Click("queding");
        f.PumpToGame();

        Assert.True(f.Hot.IsDownload);
        Assert.True(_server.Zips() > zips);
        AssertInstalledAsServed(f);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("flipped")]
    public void A_damaged_installed_module_bundle_is_installed_afresh_by_a_start_after_the_process_ended_at_the_question(string damage)
    {
        LaunchFixture installed = InstallAndDamage(damage);
        int zips = _server.Zips();
        StartOnDamaged(installed, damage, zips).Stop();

        using var f = new LaunchFixture(_server.BaseUrl, root: installed.Root);
        f.RunToGame();

        Assert.True(f.Hot.IsDownload);
        Assert.True(_server.Zips() > zips);
        AssertInstalledAsServed(f);
    }
}
