/*
 * Runs the launcher up to the game against a served tree and judges each run by nginx's access log
 * and by the files left in the data directory. InitializeAsync gives each test its own server and
 * content folder and releases the demo content once before the test body. One LaunchFixture stands
 * for one start of the client; handing it the root of an earlier fixture makes it a later start on
 * the same device. Editing the content folder and calling Release again publishes a new patch
 * while nginx keeps running.
 */
using Launcher.Manifests;
using ContentBuilder;

namespace Launcher.Tests.startup;

/// <summary>
/// The launcher scene against the demo content built by the content builder and served by a real nginx with
/// the example configuration of docs/, the way an operator serves it: a fresh install, a new patch, and a new
/// big version over an older one.
/// </summary>
public sealed class NginxEndToEndTests : IAsyncLifetime
{
    private readonly string _content = Path.Combine(Path.GetTempPath(), "content-" + Guid.NewGuid().ToString("N"));
    private NginxServer _nginx = null!;

    private string Tree => Path.Combine(_nginx.Www, LaunchFixture.ChannelPath);

    public async Task InitializeAsync()
    {
        _nginx = await NginxServer.StartAsync();
        // The server has to run first: its port is picked at start, and the content is written
        // with the address it will be served under.
        DemoContent.WriteContent(_content, _nginx.UrlOf(LaunchFixture.ChannelPath), LaunchFixture.ChannelId,
            GameModuleFixture.Module("gamecode"), GameModuleFixture.Scene("game_main"));
        Release();
    }

    public async Task DisposeAsync()
    {
        await _nginx.DisposeAsync();
        // A temp folder that cannot be removed does not fail the test.
        try { Directory.Delete(_content, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Builds the tree from the content folder into the served folder, as the operator's guide does.</summary>
    private void Release() => DemoContent.Release(_content, Tree);

    private static string Installed(LaunchFixture f, string file) => File.ReadAllText(Path.Combine(f.DataDir, file));

    [NginxFact]
    public void A_fresh_install_downloads_in_ranges_and_a_new_patch_brings_only_its_archive()
    {
        var first = new LaunchFixture(_nginx.BaseUrl);
        string device = first.Root;
        first.RunToGame();

        GameConfig installed = first.Installed();
        Assert.Equal((DemoContent.ResourceVersion, 2, 3), (installed.bigVersion, installed.middleVersion, installed.lowVersion));
        Assert.Equal("Patch 3 of the demo content.\n", Installed(first, "notes/patch.txt"));
        var fetched = _nginx.Requests();
        Assert.DoesNotContain(fetched, r => r.Status >= 400);
        var archives = fetched.Where(r => r.Path.EndsWith(".zip", StringComparison.Ordinal)).ToList();
        // The path is matched as the client sent it, double slash included; the status check above
        // shows that no request was answered with an error.
        Assert.Contains(archives, r => r.Path.Contains("//big.", StringComparison.Ordinal));
        Assert.Contains(archives, r => r.Method == "HEAD" && r.Path.EndsWith("/90.3.zip", StringComparison.Ordinal));
        // 206 is Partial Content, so a 200 here would mean an archive was sent whole instead of by
        // range.
        Assert.All(archives.Where(r => r.Method == "GET"), r => Assert.Equal(206, r.Status));
        first.Stop();

        // The operator changes one file and releases it as the next patch.
        string patch = Path.Combine(_content, "low", "4", "notes", "patch.txt");
        // Folder low/4 follows patch 3, so the release raises lowVersion from 3 to 4. The file
        // keeps the relative path of the installed one, whose text it must replace.
        Directory.CreateDirectory(Path.GetDirectoryName(patch)!);
        File.WriteAllText(patch, "Patch 4 of the demo content.\n");
        Release();
        // The access log goes on growing, so this count is what separates the second start's
        // requests from the first's.
        int before = _nginx.Requests().Count;

        using var second = new LaunchFixture(_nginx.BaseUrl, root: device);
        second.RunToGame();

        Assert.Equal(4, second.Installed().lowVersion);
        Assert.Equal("Patch 4 of the demo content.\n", Installed(second, "notes/patch.txt"));
        var since = _nginx.Requests().Skip(before).ToList();
        // One archive can take several range requests, hence the Distinct. The big archive or
        // 90.3.zip in this list would mean that installed content was fetched again.
        Assert.Equal(["/demo/90/90.4.zip"],
            since.Where(r => r.Method == "GET" && r.Path.EndsWith(".zip", StringComparison.Ordinal)).Select(r => r.Path).Distinct());
    }

    /// <summary>
    /// Three starts on one device: the first installs, the second meets the login page and stops at
    /// a question, the third gets the real list back.
    /// </summary>
    [NginxFact]
    public void A_login_page_served_as_the_configuration_leaves_the_installed_files_and_the_next_start_downloads_nothing()
    {
        var first = new LaunchFixture(_nginx.BaseUrl);
        string device = first.Root;
        first.RunToGame();
        first.Stop();
        var installed = NotAConfigurationTests.InstalledFiles(first.DataDir);
        string serverList = Path.Combine(Tree, "serverlist.xml");
        string real = File.ReadAllText(serverList);
        // This page is well-formed XML, so a parser accepts it; it has to be turned down for what
        // it contains.
        File.WriteAllText(serverList, "<html><head><title>Guest Wi-Fi</title></head><body><form action=\"/login\"><input name=\"code\"/></form></body></html>");

        var second = new LaunchFixture(_nginx.BaseUrl, root: device);
        string question = second.StartUntilAsked();
        Assert.Equal(LaunchFixture.Text("20903"), question);
        Assert.Equal(installed, NotAConfigurationTests.InstalledFiles(second.DataDir));
        second.Stop();
        File.WriteAllText(serverList, real);
        int before = _nginx.Requests().Count;

        using var third = new LaunchFixture(_nginx.BaseUrl, root: device);
        third.RunToGame();

        // The method is not filtered here, so even a HEAD for an archive fails the test.
        Assert.DoesNotContain(_nginx.Requests().Skip(before), r => r.Path.EndsWith(".zip", StringComparison.Ordinal));
        Assert.Equal(installed, NotAConfigurationTests.InstalledFiles(third.DataDir));
    }

    [NginxFact]
    public void A_new_big_version_replaces_the_installed_one_whole()
    {
        using var f = new LaunchFixture(_nginx.BaseUrl);
        string old = Path.Combine(f.DataDir, "Local", "dll", "oldgame");
        Directory.CreateDirectory(Path.GetDirectoryName(old)!);
        File.WriteAllText(old, "the game of big version 89");
        var earlier = new GameConfig { bigVersion = 89, middleVersion = 1, lowVersion = 7 };
        // The entry agrees with the disk: the text is 26 bytes long and the digest is taken from
        // the file itself. The old file therefore has to go because of the version change, not
        // because it looks damaged.
        earlier.md5file.Add(new Md5File { name = "dll/oldgame", size = 26, md5 = Util.md5file(old), highver = 89, lowver = 7 });
        // With this manifest the data directory passes for an install of 89.1.7, made without a
        // run of the client.
        File.WriteAllText(Path.Combine(f.DataDir, "version.json"), ManifestJson.Write(earlier));

        f.RunToGame();

        GameConfig installed = f.Installed();
        Assert.Equal((DemoContent.ResourceVersion, 2, 3), (installed.bigVersion, installed.middleVersion, installed.lowVersion));
        Assert.False(File.Exists(old));
        Assert.True(File.Exists(Path.Combine(f.DataDir, "Local", "dll", "gamecode")));
    }
}
