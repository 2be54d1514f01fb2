/*
 * Checks which directories the launcher uses for its data and packaged content on each platform,
 * and how the first Channelselect sets up the process. Tests start the engine with a chosen
 * platform and known paths, then read Util's paths, which follow the running engine. The
 * Channelselect singleton is cleared before each test, because the Windows player's data directory
 * depends on its channel. ChannelselectTests also moves into a temp directory and puts the
 * process-wide current directory back afterwards.
 */
using Engine;

public class DataPathTests
{
    /// <summary>
    /// The three paths differ from one another, so an expected string tells which of them a result
    /// was built from. They are compared as text and need not exist.
    /// </summary>
    static void StartOn(PlatformKind kind) => EngineRuntime.Start(new RuntimeOptions
    {
        Platform = kind,
        PersistentDataPath = "/persist/app",
        DataPath = "/install/Game/Data",
        StreamingAssetsPath = "/install/Game/Data/StreamingAssets",
    });

    /// <summary>
    /// A holder left by another test would change the Windows player's row, which expects the
    /// directory used without a channel.
    /// </summary>
    public DataPathTests() => Channelselect._instance = null;

    /// <summary>
    /// The editor on macOS drops the last segment of DataPath: "/install/Game/Data" gives
    /// "/install/Game/vumar/". The store players use the persistent folder itself, with no
    /// subfolder.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Android, "/persist/app/vumar/")]
    [InlineData(PlatformKind.IPhonePlayer, "/persist/app/vumar/")]
    [InlineData(PlatformKind.WindowsPlayer, "/install/Game/Data/StreamingAssets/")]
    [InlineData(PlatformKind.OSXEditor, "/install/Game/vumar/")]
    [InlineData(PlatformKind.WSAPlayerX86, "/persist/app/")]
    [InlineData(PlatformKind.WSAPlayerX64, "/persist/app/")]
    [InlineData(PlatformKind.WSAPlayerARM, "/persist/app/")]
    public void Data_directory_per_platform(PlatformKind kind, string expected)
    {
        StartOn(kind);
        Assert.Equal(expected, Util.DataPath);
        // DataPath already ends in a slash, so the download path has two in a row, as in
        // "/persist/app/vumar//download". Code that compares these paths as text has to expect
        // that.
        Assert.Equal(expected + "/download", Util.DownLoadPath);
    }

    [Theory]
    [InlineData(PlatformKind.WindowsEditor)]
    [InlineData(PlatformKind.LinuxEditor)]
    [InlineData(PlatformKind.OSXPlayer)]
    [InlineData(PlatformKind.LinuxPlayer)]
    public void Elsewhere_the_data_directory_is_under_the_current_directory(PlatformKind kind)
    {
        StartOn(kind);
        string cwd = Directory.GetCurrentDirectory().Replace('\\', '/');
        // The platform's enum name is the folder name, for example "/Bundles/LinuxPlayer/".
        Assert.Equal(cwd + "/Bundles/" + kind + "/", Util.DataPath);
    }

    [Fact]
    public void A_backslash_in_the_current_directory_stays_where_it_is_a_file_name_character()
    {
        string before = Directory.GetCurrentDirectory();
        string dir = Directory.CreateTempSubdirectory("cwd-").FullName;
        // One folder with a backslash in its name on Unix, but two nested folders on Windows; the
        // expected path below covers both.
        string odd = Path.Combine(dir, @"a\b");
        Directory.CreateDirectory(odd);
        try
        {
            Directory.SetCurrentDirectory(odd);
            StartOn(PlatformKind.LinuxPlayer);
            string expected = Path.DirectorySeparatorChar == '\\' ? odd.Replace('\\', '/') : odd;
            Assert.Equal(expected + "/Bundles/LinuxPlayer/", Util.DataPath);
        }
        finally
        {
            // The current directory belongs to the whole process. It is put back before the
            // delete, because Windows refuses to remove a directory that is in use as the current
            // one.
            Directory.SetCurrentDirectory(before);
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(Channel.STOVE, "/persist/app/vumar/")]
    [InlineData(Channel.Steam, "/install/Game/Data/StreamingAssets/")]
    [InlineData(Channel.INNERWEB, "/install/Game/Data/StreamingAssets/")]
    public void The_windows_player_follows_the_channel(Channel channel, string expected)
    {
        StartOn(PlatformKind.WindowsPlayer);
        var holder = new SceneObject("holder");
        // The object stays inactive, so the component does not wake and configure the process; the
        // channel and the singleton are set by hand.
        holder.SetActive(false);
        var select = holder.AddComponent<Channelselect>();
        select.channel = channel;
        Channelselect._instance = select;
        Assert.Equal(expected, Util.DataPath);
    }

    [Fact]
    public void The_store_players_log_their_data_directory_at_each_read()
    {
        string dir = Path.Combine(Path.GetTempPath(), "wsa-" + Guid.NewGuid().ToString("N"));
        try
        {
            EngineRuntime.Start(new RuntimeOptions { Platform = PlatformKind.WSAPlayerX64, PersistentDataPath = dir });
            // Added to an active object, so the logger wakes and opens its file at once.
            new SceneObject("[Debug Helper]").AddComponent<DebugHelperL>();
            _ = Util.DataPath;
            _ = Util.DataPath;
            var lines = File.ReadAllLines(Assert.Single(Directory.GetFiles(dir + "/Log")));
            // The logger's own wake read it once more, before the log was open.
            Assert.Equal(new[] { "debugsaveint = 1", dir + "/", dir + "/" }, lines[1..]);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The two calls swap forms on Android: there the first gives a jar URL and the second a plain
    /// path, elsewhere the first is plain and the second a file URL. On iOS the path is made from
    /// DataPath plus "/Raw/", not from the streaming assets option.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.IPhonePlayer, "/install/Game/Data/Raw/", "file:///install/Game/Data/Raw/")]
    [InlineData(PlatformKind.Android, "jar:file:///install/Game/Data!/assets/", "/install/Game/Data/StreamingAssets/")]
    [InlineData(PlatformKind.WindowsPlayer, "/install/Game/Data/StreamingAssets/", "file:///install/Game/Data/StreamingAssets/")]
    [InlineData(PlatformKind.LinuxEditor, "/install/Game/Data/StreamingAssets/", "file:///install/Game/Data/StreamingAssets/")]
    public void Packaged_content_roots(PlatformKind kind, string files, string url)
    {
        StartOn(kind);
        Assert.Equal(files, Util.StreamingAssets());
        Assert.Equal(url, Util.AppContentPath());
    }
}

public class ChannelselectTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "holder-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the directory from before
    /// the change.
    /// </summary>
    readonly string _cwd = Directory.GetCurrentDirectory();

    public ChannelselectTests()
    {
        // Desktop and editor builds keep their data under the current directory.
        Directory.CreateDirectory(_dir);
        Directory.SetCurrentDirectory(_dir);
        EngineRuntime.Start(new RuntimeOptions { Platform = PlatformKind.Android, PersistentDataPath = _dir });
        // These statics outlive a test. With an old holder in place, the one under test would
        // count as a later one and configure nothing.
        Channelselect._instance = null;
        GameData._instance = null;
        AppConst.DebugMode = true;
    }

    public void Dispose()
    {
        // Must come before the delete, for the current directory is the folder to be removed.
        Directory.SetCurrentDirectory(_cwd);
        AppConst.DebugMode = true;
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Adds the holder to an inactive object, so that its fields are set before activation wakes
    /// it. Waking it first would configure the process from the default values.
    /// </summary>
    static Channelselect Wake(int resVer, bool bundleMode)
    {
        var obj = new SceneObject("channel");
        obj.SetActive(false);
        var c = obj.AddComponent<Channelselect>();
        c.mResVer = resVer;
        c.DebugMode = bundleMode;
        obj.SetActive(true);
        return c;
    }

    [Fact]
    public void The_first_holder_configures_the_process_and_later_ones_change_nothing()
    {
        var first = Wake(79, bundleMode: true);
        var data = GameData.Instance;
        var local = data.localGameConfig!;
        Assert.Same(first, Channelselect.Instance);
        Assert.Equal(79, data.AppVersion);
        // The flag is inverted: a holder asking for bundles switches AppConst.DebugMode off.
        Assert.False(AppConst.DebugMode);
        Assert.Equal((0, 0, 1), (local.bigVersion, local.middleVersion, local.lowVersion));
        Assert.Empty(local.md5file);
        // Separate objects, so that a change to one configuration does not show in another.
        Assert.NotSame(local, data.remoteGameConfig);
        Assert.NotSame(data.remoteGameConfig, data.remoteResConfig);
        Assert.NotNull(SceneObject.Find("[Debug Helper]")?.GetComponent<DebugHelperL>());

        // Both values differ from the first holder's, so anything the second one set would show
        // below.
        Wake(5, bundleMode: false);
        Assert.Same(first, Channelselect.Instance);
        Assert.Equal(79, data.AppVersion);
        Assert.Same(local, data.localGameConfig);
        Assert.False(AppConst.DebugMode);
        Assert.Single(Component.FindAll<DebugHelperL>());
    }

    /// <summary>
    /// Outside the editor the answer is true whatever the flag says; in the editor it equals the
    /// flag.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Android, false, true)]
    [InlineData(PlatformKind.Android, true, true)]
    [InlineData(PlatformKind.LinuxPlayer, false, true)]
    [InlineData(PlatformKind.WindowsEditor, false, false)]
    [InlineData(PlatformKind.WindowsEditor, true, true)]
    [InlineData(PlatformKind.OSXEditor, false, false)]
    public void Bundles_are_used_outside_the_editor_or_when_asked(PlatformKind kind, bool bundleMode, bool expected)
    {
        // Replaces the engine from the constructor, to set the platform and keep DataPath below
        // the temp folder.
        EngineRuntime.Start(new RuntimeOptions { Platform = kind, PersistentDataPath = _dir, DataPath = _dir + "/Data" });
        Wake(79, bundleMode);
        Assert.Equal(expected, GameData.Instance.IsBundle());
    }
}
