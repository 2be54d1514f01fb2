/*
 * Runs whole client starts against a local demo server after putting damaged or outdated files on
 * a simulated device. Preferences are written before LaunchFixture is created on that device
 * folder, while save files and old content are written through the paths of an existing fixture
 * and before its run. A case then either runs to the game, which proves the hand-over, or stops at
 * a prompt or question and checks it. Afterwards the files on disk and the log show what the
 * client kept, replaced or skipped.
 */
using Launcher.Manifests;
using ContentBuilder;
using Engine;
using Launcher.Tests.core;

namespace Launcher.Tests.startup;

/// <summary>
/// Starts of the client on a device whose stored preferences, save file or content an older build, another tool
/// or a damaged disk left in a shape the client does not write: each start hands over or asks the player.
/// </summary>
public sealed class StoredValueStartTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test method runs, so the tests can
    /// use it without a null check.
    /// </summary>
    private DemoServer _server = null!;

    public async Task InitializeAsync() => _server = await DemoServer.StartDemoGameAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Gives a unique path without creating it; callers that need files there create the persistent
    /// folder themselves.
    /// </summary>
    private static string NewDevice() => Path.Combine(Path.GetTempPath(), "launch-" + Guid.NewGuid().ToString("N"));

    private static string PreferencesOf(string device) => Path.Combine(device, "persistent", Preferences.FileName);

    private static string DeviceWithPreferences(string json)
    {
        string device = NewDevice();
        Directory.CreateDirectory(Path.Combine(device, "persistent"));
        File.WriteAllText(PreferencesOf(device), json);
        return device;
    }

    /// <summary>
    /// The rows cover a null entry, a null value, a string where the int's text is no number, and
    /// an int stored for a key that is expected to hold something else.
    /// </summary>
    [Theory]
    [InlineData("_fenbianlv", "null")]
    [InlineData("_fenbianlv", "{\"Type\": \"string\", \"Value\": null}")]
    [InlineData("_fenbianlv", "{\"Type\": \"int\", \"Value\": \"3\"}")]
    [InlineData("debugsaveint", "null")]
    [InlineData("debugsaveint", "{\"Type\": \"int\", \"Value\": \"many\"}")]
    public void A_preference_of_the_wrong_type_or_null_reads_as_absent_and_the_start_hands_over(string key, string stored)
    {
        string device = DeviceWithPreferences("{\"" + key + "\": " + stored + "}");
        using var f = new LaunchFixture(_server.BaseUrl, root: device);

        f.RunToGame();

        // The logger counts this start as the device's first.
        Assert.True(f.Log.Has("debugsaveint = 1"));
        // The file is read after the stop, once the client has finished with its preferences.
        f.Stop();
        // What is written back is only what the client itself stores.
        var table = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(PreferencesOf(device)))!.AsObject();
        // Values are stored as JSON strings whatever their declared type, so a null or bare number
        // left in the file would fail here.
        Assert.All(table, p => Assert.Equal(System.Text.Json.JsonValueKind.String, p.Value?["Value"]?.GetValueKind()));
        // A null _fenbianlv entry vanishes from the file, whereas debugsaveint comes back because
        // the start itself stores its new count of 1.
        if (stored == "null") Assert.Equal(key == "debugsaveint", table.ContainsKey(key));
    }

    [Theory]
    [InlineData("null")]
    [InlineData("{\"Type\": \"string\", \"Value\": \"1\"}")]
    [InlineData("{\"Type\": \"int\", \"Value\": null}")]
    public void An_agreement_of_the_wrong_type_or_null_reads_as_not_given_and_the_prompt_asks(string stored)
    {
        using var f = new LaunchFixture(_server.BaseUrl, root: DeviceWithPreferences("{\"user_agreement_isok\": " + stored + "}"), agreed: false);
        f.Load();

        Assert.True(f.Agreement.ActiveSelf);
        // While the prompt is open, no request may have reached the server.
        Assert.Empty(_server.Server.Requests);
    }

    [Fact]
    public void An_oversized_preferences_file_is_set_aside_and_the_start_asks_for_the_agreement_afresh()
    {
        string device = NewDevice();
        Directory.CreateDirectory(Path.Combine(device, "persistent"));
        using (var file = File.Create(PreferencesOf(device)))
        {
            // The JSON is well formed and carries an agreement of the right type, so its size is
            // what keeps it from being read. The padding is 8 blocks of 1 MiB, 8,388,608 bytes.
            file.Write("{\"user_agreement_isok\": {\"Type\": \"int\", \"Value\": \"1\"}, \"pad\": {\"Type\": \"string\", \"Value\": \""u8);
            var pad = new byte[1 << 20];
            pad.AsSpan().Fill((byte)'x');
            for (int i = 0; i < 8; i++) file.Write(pad);
            file.Write("\"}}"u8);
        }
        using var f = new LaunchFixture(_server.BaseUrl, root: device, agreed: false);
        f.Load();

        Assert.True(f.Agreement.ActiveSelf);
        // The file is kept under another name, and agreeing afterwards still leads into the game.
        Assert.True(File.Exists(PreferencesOf(device) + ".set-aside"));
        f.Press("GUI/UICamera/user_agreement/usernotice/agree");
        f.PumpToGame();
    }

    [Fact]
    public void A_save_file_whose_first_record_is_null_loses_it_and_the_start_hands_over()
    {
        using var f = new LaunchFixture(_server.BaseUrl);
        // Written after the fixture exists, because the persistent path belongs to its device.
        // Clearing the singleton next makes the start read this file.
        Util.Serialize(Platform.PersistentDataPath + GameData.m_save_name, new List<save_data> { null!, new() { m_name = "a@x.cn", m_quality = 1 } });
        GameData._instance = null;

        f.RunToGame();

        Assert.Equal("a@x.cn", Assert.Single(GameData.Instance.m_save_datas).m_name);
        // The current record must be the list's own element and not a copy, or changes to it would
        // be lost when the list is saved.
        Assert.Same(GameData.Instance.m_save_datas[0], GameData.Instance.m_save_data);
    }

    /// <summary>Content of an old build in the data directory: its manifest names a stale big version.</summary>
    private static void OldBuild(LaunchFixture f, string stuckFolder)
    {
        string stuck = Path.Combine(f.DataDir, stuckFolder);
        Directory.CreateDirectory(stuck);
        // Big version 82 is within the range that a start treats as stale, so the client tries to
        // delete this directory.
        File.WriteAllText(Path.Combine(f.DataDir, "version.json"), ManifestJson.Write(new GameConfig { bigVersion = 82, lowVersion = 9 }));
        File.WriteAllText(Path.Combine(stuck, "old.bundle"), "from an old build");
    }

    [LockedEntryFact]
    public void An_old_build_whose_content_cannot_all_be_deleted_is_installed_over_and_handed_over()
    {
        using var f = new LaunchFixture(_server.BaseUrl);
        OldBuild(f, "Local/old");

        // The lock covers just the run and is released before the checks and the fixture's
        // cleanup. It sits on a subfolder, so new content can still be written beside it in Local.
        using (new LockedEntry(Path.Combine(f.DataDir, "Local/old")))
            f.RunToGame();

        Assert.Equal(DemoContent.ResourceVersion, f.Installed().bigVersion);
        Assert.True(File.Exists(Path.Combine(f.DataDir, "Local/old/old.bundle")));
        Assert.True(f.Log.Has("CheckVersion(): 1 entries could not be removed: " + Path.Combine(f.DataDir, "Local/old/old.bundle")));
    }

    [LockedEntryFact]
    public void An_old_build_whose_content_folder_cannot_be_changed_ends_in_a_question()
    {
        using var f = new LaunchFixture(_server.BaseUrl);
        OldBuild(f, "Local");

        string question;
        // Here Local itself is locked, so the failed deletion is followed by a failed unpacking
        // and the start ends in a question instead of the game.
        using (new LockedEntry(Path.Combine(f.DataDir, "Local")))
            question = f.StartUntilAsked();

        // The level cannot be unpacked into the folder it cannot change.
        Assert.Equal(LaunchFixture.Text("21494"), question);
        Assert.True(f.Log.Has("CheckVersion(): 1 entries could not be removed: " + Path.Combine(f.DataDir, "Local/old.bundle")));
    }

    [Fact]
    public void A_data_directory_linked_elsewhere_is_replaced_by_the_new_big_version_and_what_it_led_to_stays()
    {
        using var f = new LaunchFixture(_server.BaseUrl);
        string elsewhere = Path.Combine(f.Root, "elsewhere");
        string old = Path.Combine(elsewhere, "Local", "dll", "oldgame");
        Directory.CreateDirectory(Path.GetDirectoryName(old)!);
        File.WriteAllText(old, "the game of big version 89");
        File.WriteAllText(Path.Combine(elsewhere, "version.json"), ManifestJson.Write(new GameConfig { bigVersion = 89, middleVersion = 1, lowVersion = 7 }));
        // The trailing slash is removed so that the path names the link itself and not the
        // directory behind it.
        string link = f.DataDir.TrimEnd('/');
        Directory.CreateDirectory(Path.GetDirectoryName(link)!);
        Directory.CreateSymbolicLink(link, elsewhere);

        f.RunToGame();

        // A null LinkTarget shows that a real directory has taken the link's place; the old file
        // read below shows that the deletion did not follow the link.
        Assert.Null(new DirectoryInfo(link).LinkTarget);
        Assert.Equal(DemoContent.ResourceVersion, f.Installed().bigVersion);
        Assert.Equal("the game of big version 89", File.ReadAllText(old));
    }
}
