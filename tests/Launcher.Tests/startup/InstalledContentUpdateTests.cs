/*
 * Installs content from a loopback server, stops the client, serves a newer tree and starts a
 * second client on the same root to see what the update leaves on disk. Serve writes level folders
 * under _source and builds them into the server's tree, with GameBundles and ManifestWith
 * supplying bundles and manifests. The first LaunchFixture must end with Stop, because Dispose
 * deletes the root the second one reuses. What is installed is judged by the version numbers, the
 * list of files and their contents.
 */
using ArchiveTestSupport;
using BundleBuilder;
using ContentBuilder;
using Engine.Bundles;

namespace Launcher.Tests.startup;

/// <summary>
/// Updates over content that is already installed, with the game's bundles from the content server on
/// 127.0.0.1: files the launcher holds open are replaced, and a bad archive never costs the installed copy.
/// </summary>
public sealed class InstalledContentUpdateTests : IAsyncLifetime
{
    private DemoServer _server = null!;
    private readonly string _source = Path.Combine(Path.GetTempPath(), "installed-src-" + Guid.NewGuid().ToString("N"));

    public async Task InitializeAsync() => _server = await DemoServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        // IOException also covers a missing directory, so a test that ended before Serve created
        // the folder still tears down quietly.
        try { Directory.Delete(_source, recursive: true); }
        catch (IOException) { }
    }

    private static List<BundleDefinition> GameBundles() =>
        GameModulePacker.Bundles(GameModuleFixture.Module("gamecode"), GameModuleFixture.Scene("game_main"));

    /// <summary>A bundle manifest of the game's bundles and one more bundle of the given name, so each differs.</summary>
    private static byte[] ManifestWith(string extra)
    {
        string scratch = Path.Combine(Path.GetTempPath(), "manifest-" + Guid.NewGuid().ToString("N"));
        var extraBundle = new BundleDefinition(extra);
        extraBundle.Assets.Add(new BundleAsset("note", BundleAssetKind.Text, "x"u8.ToArray()));
        try
        {
            // The last path Build returns is taken as the manifest, so this relies on Build
            // listing it last. The bytes are read before the finally block deletes the scratch
            // folder.
            string path = BundleSetWriter.Build([.. GameBundles(), extraBundle], scratch)[^1];
            return File.ReadAllBytes(path);
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>
    /// Serves big version 90 (the game's bundles, into "Local/"), a middle level with <paramref name="middleText"/>
    /// when given, and one patch per entry of <paramref name="patchManifests"/>, each shipping that "bundlemanifest".
    /// </summary>
    private void Serve(string? middleText = null, params byte[][] patchManifests)
    {
        // Starting from an empty source keeps a second call from mixing in the middle text or
        // patch folders of the call before.
        if (Directory.Exists(_source)) Directory.Delete(_source, recursive: true);
        BundleSetWriter.Build(GameBundles(), Path.Combine(_source, "big"));
        if (middleText != null)
        {
            Directory.CreateDirectory(Path.Combine(_source, "middle", "notes"));
            File.WriteAllText(Path.Combine(_source, "middle", "notes", "middle.txt"), middleText);
        }
        for (int i = 0; i < patchManifests.Length; i++)
        {
            // The big level ends at low version 1, so patch folders count from 2: three manifests
            // land in low/2, low/3 and low/4, and the client should finish at low version 4.
            string folder = Path.Combine(_source, "low", (i + 2).ToString(System.Globalization.CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, "bundlemanifest"), patchManifests[i]);
        }
        // With these numbers the big level installs 90.1.1 and the middle level leads to 90.2.1. A
        // null Middle or Patches leaves that step out of the served content.
        var def = new ContentDefinition
        {
            ResourceVersion = DemoContent.ResourceVersion,
            Kc = DemoContent.ResourceVersion,
            ResUrl = _server.Server.UrlOf(LaunchFixture.ChannelPath),
            Big = new LevelDefinition(DemoContent.ResourceVersion, "big", MiddleVersion: 1, LowVersion: 1),
            Middle = middleText == null ? null : new LevelDefinition(2, "middle", MiddleVersion: 0, LowVersion: 1),
            Patches = patchManifests.Length == 0 ? null : "low",
            Channels = [new() { ["channelid"] = LaunchFixture.ChannelId, ["name"] = "demo" }],
        };
        ContentTreeWriter.Build(def, _source, _server.Tree);
    }

    /// <summary>
    /// The path is normalised before comparing because callers append "Local/bundlemanifest" and
    /// the like to the data directory as plain text.
    /// </summary>
    private static bool IsOpen(string path) =>
        AssetBundle.AllLoaded.Any(b => b.FilePath == Path.GetFullPath(path));

    /// <summary>The installed files: everything in the data directory but the logs and the downloads.</summary>
    private static List<string> FilesOf(string dir) =>
        Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(dir, p))
            .Where(p => !p.StartsWith("Log/", StringComparison.Ordinal) && !p.StartsWith("download/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal).ToList();

    [Fact]
    public void Two_patches_that_each_replace_the_open_bundle_manifest_both_install()
    {
        Serve(null, ManifestWith("notes/p2"));
        var first = new LaunchFixture(_server.BaseUrl);
        first.RunToGame();
        Assert.Equal(2, first.Installed().lowVersion);
        first.Stop();

        byte[] last = ManifestWith("notes/p4");
        // The device already has low version 2, so patches 3 and 4 are both due. Each ships
        // different manifest bytes, so the file has to be replaced twice in one start.
        Serve(null, ManifestWith("notes/p2"), ManifestWith("notes/p3"), last);
        using var second = new LaunchFixture(_server.BaseUrl, root: first.Root);
        // Load runs a single frame, which leaves time to prove that the manifest is open before
        // the patches arrive. Without that check the test could pass without ever replacing an
        // open file.
        second.Load();
        string manifest = second.DataDir + "bundlemanifest";
        Assert.True(IsOpen(manifest));
        second.PumpToGame();

        Assert.Equal(4, second.Installed().lowVersion);
        // The version number alone could advance without the file changing; equal bytes show that
        // the last patch's manifest is the one on disk.
        Assert.Equal(last, File.ReadAllBytes(manifest));
    }

    [Fact]
    public void A_bad_part_over_installed_files_keeps_them_and_the_run_after_the_server_is_fixed_installs_it()
    {
        Serve("middle one " + new string('1', 4000));
        var first = new LaunchFixture(_server.BaseUrl);
        first.RunToGame();
        first.Stop();
        // Taken before version.json is spoiled, this list is the baseline for both later
        // comparisons of the installed files.
        List<string> installedFiles = FilesOf(first.DataDir);
        string middle = Path.Combine(first.DataDir, "notes", "middle.txt");
        string oldMiddle = File.ReadAllText(middle);
        // An unreadable manifest starts the client from nothing installed, over the files that lie there.
        File.WriteAllText(Path.Combine(first.DataDir, "version.json"), "{");

        string newMiddle = "middle two " + new string('2', 4000);
        Serve(newMiddle);
        // Single throws unless the middle level was packed into exactly one archive, so the damage
        // below is sure to hit the part that holds middle.txt.
        string part = Directory.GetFiles(Path.Combine(_server.Tree, "90", "2"), "*.zip").Single();
        byte[] good = File.ReadAllBytes(part);
        // Only the archive is overwritten, after the tree was built, so the manifests served
        // beside it are still those of the good archive. The good bytes are kept to restore it
        // later.
        File.WriteAllBytes(part, ZipFixture.DamageEntry(good, 0));

        using var second = new LaunchFixture(_server.BaseUrl, root: first.Root);
        second.Load();
        Assert.True(IsOpen(second.DataDir + "Local/bundlemanifest"));
        // Here a question is the expected outcome, so the test waits for it directly; PumpToGame
        // would report it as a failure.
        FramePump.UntilOffThread(() => second.Question != null, seconds: 60);

        Assert.Equal(LaunchFixture.Text("21494"), second.Question);
        Assert.Equal(oldMiddle, File.ReadAllText(middle));
        // The fresh install's marker says the middle level is still due; nothing else was added or lost.
        Assert.Equal(installedFiles.Append("install.pending").Order(StringComparer.Ordinal), FilesOf(second.DataDir).Order(StringComparer.Ordinal));
        // The big level is recorded as 90.1 again while the middle level is not, so a failed part
        // does not advance the recorded version.
        Assert.Equal((DemoContent.ResourceVersion, 1), (second.Installed().bigVersion, second.Installed().middleVersion));

        // The count is read before the retry, so the last assertion can show that the part was
        // requested again. The good archive must be back in place before the click sets the retry
        // off.
        int fetched = _server.Count(Path.GetFileName(part));
        File.WriteAllBytes(part, good);
        second.Click("queding");
        // The click has to have closed the dialog by now, since PumpToGame fails on any question
        // that is showing.
        second.PumpToGame();

        Assert.Equal(newMiddle, File.ReadAllText(middle));
        Assert.Equal((DemoContent.ResourceVersion, 2, 1),
            (second.Installed().bigVersion, second.Installed().middleVersion, second.Installed().lowVersion));
        // An exact match with the baseline also proves that install.pending is gone once the
        // middle level is in.
        Assert.Equal(installedFiles, FilesOf(second.DataDir));
        Assert.True(_server.Count(Path.GetFileName(part)) > fetched);
    }
}
