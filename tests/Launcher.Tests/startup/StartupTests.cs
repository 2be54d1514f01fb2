/*
 * Drives the launcher scene through LaunchFixture and checks what a start leaves in GameData, the
 * data directory, the display settings, the cameras and the update view. The manifest, frame rate
 * and broken-scene cases put their input in place, call Load and read the resulting state. The
 * camera, channel and reboot cases bring the launcher up first and then call one GameManagerL
 * method directly. Much of that state is reached through statics, so input has to be ready before
 * the step that reads it, and a fixture is disposed before another takes its place.
 */
using Launcher.Manifests;
using Engine;
using Engine.Rendering;

namespace Launcher.Tests.startup;

/// <summary>The start-up driver run by the packaged launcher scene, on a simulated phone with a temp data directory.</summary>
public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// Not readonly because some cases need a fixture with other settings and replace this one.
    /// xUnit creates a new instance of the class for each case and disposes it afterwards, so
    /// Dispose releases whichever fixture the field holds by then.
    /// </summary>
    private LaunchFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Lays out an installed game before Load: content.bin is the probe that shows whether the
    /// directory survived, and version.json holds either the given raw text or a manifest with
    /// versions big.2.7 and the digest "kept".
    /// </summary>
    private void WriteManifest(int big, string? text = null)
    {
        Directory.CreateDirectory(_f.DataDir);
        File.WriteAllText(Path.Combine(_f.DataDir, "content.bin"), "installed");
        File.WriteAllText(Path.Combine(_f.DataDir, "version.json"),
            text ?? ManifestJson.Write(new GameConfig { bigVersion = big, middleVersion = 2, lowVersion = 7, themd5 = "kept" }));
    }

    /// <summary>
    /// The rows pin both ends of the stale range: 1 and 82 are stale, while 83 and 0 are left
    /// alone. For 82 the versions go from 82.2.7 to 0.0.1 and the directory disappears; for 83 they
    /// stay 83.2.7 and it remains.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(82, true)]
    [InlineData(83, false)]
    [InlineData(0, false)]
    public void A_manifest_of_a_stale_big_version_is_reset_and_the_data_directory_deleted(int big, bool stale)
    {
        WriteManifest(big);

        _f.Load();

        GameConfig local = GameData.Instance.localGameConfig!;
        Assert.Equal(stale ? (0, 0, 1) : (big, 2, 7), (local.bigVersion, local.middleVersion, local.lowVersion));
        // The digest survives in both outcomes, so a reset replaces the three version numbers and
        // not the whole config object.
        Assert.Equal("kept", local.themd5);
        Assert.Equal(!stale, Directory.Exists(_f.DataDir));
        // Either way the pipeline runs: the update view shows its first status.
        Assert.Equal(LaunchFixture.Text("20830"), _f.Hot.m_desc!.Text);
    }

    /// <summary>
    /// The null row writes nothing, so there is no data directory at all. The last row is valid
    /// JSON with a null list entry; its bigVersion 90 must not leak into the config, which keeps
    /// 0.0.1.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ not json")]
    [InlineData("{\"bigVersion\": 90, \"md5file\": [null]}")]
    public void Without_a_readable_manifest_the_default_stays_and_the_pipeline_starts(string? text)
    {
        if (text != null) WriteManifest(0, text);

        _f.Load();

        GameConfig local = GameData.Instance.localGameConfig!;
        Assert.Equal((0, 0, 1), (local.bigVersion, local.middleVersion, local.lowVersion));
        Assert.True(_f.Hot.Owner.ActiveSelf);
        Assert.Equal(LaunchFixture.Text("20830"), _f.Hot.m_desc!.Text);
        if (text != null)
        {
            // An unreadable manifest is logged but does not count as stale, so the installed
            // content has to stay on disk.
            Assert.True(File.Exists(Path.Combine(_f.DataDir, "content.bin")));
            Assert.True(_f.Log.Has("CheckVersion(): "));
        }
    }

    /// <summary>
    /// Saved choices above 1 are lowered to 1, which gives 60 frames per second, and 0 gives 30.
    /// For example, a saved 3 is read back as 1.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 60)]
    [InlineData(1, 1, 60)]
    [InlineData(0, 0, 30)]
    public void The_saved_frame_rate_choice_is_capped_and_applied(int saved, int kept, int frameRate)
    {
        var record = new save_data { m_name = "player@example.com", m_fps = saved, m_quality = 2 };
        GameData.Instance.m_save_datas = [record];
        GameData.Instance.save();
        // Dropping the singleton after saving forces the start to read the record from the save
        // file; otherwise it would find the uncapped object still in memory.
        GameData._instance = null;

        _f.Load();

        Assert.Equal(kept, GameData.Instance.m_save_data.m_fps);
        Assert.Equal(frameRate, Quality.TargetFrameRate);
        Assert.Equal(2, Quality.Level);
        Assert.Equal(Display.NeverSleep, Display.SleepTimeout);
    }

    [Theory]
    [InlineData(PlatformKind.IPhonePlayer, 2436, 1125, true)]
    [InlineData(PlatformKind.IPhonePlayer, 1125, 2436, true)]
    [InlineData(PlatformKind.IPhonePlayer, 1334, 750, false)]
    [InlineData(PlatformKind.Android, 2436, 1125, false)]
    public void Only_a_long_iphone_screen_narrows_the_3d_camera(PlatformKind platform, int width, int height, bool narrowed)
    {
        // The platform is a constructor argument, so the fixture from the field initializer is
        // released and a new one built for the row.
        _f.Dispose();
        _f = new LaunchFixture(platform: platform);
        _f.Load();
        var screen = new Resolution(width, height, 60);
        // The screen facts are set after Load and the viewport is put at known values, so the
        // result below depends on the direct LiuHaiScreen call alone.
        Display.SetFacts(width, height, screen, [screen], [new DisplayInfo("screen", width, height, 60)]);
        Camera camera = _f.Launcher.FindChild("3DUI/Camera_0")!.GetComponent<Camera>()!;
        camera.viewport = new Rect(0f, 0.1f, 1f, 0.8f);

        GameManagerL._instance!.LiuHaiScreen();

        // Narrowing moves the left edge from 0 to 0.04 and cuts the width from 1 to 0.96, so the
        // right edge stays at 1; y and height are untouched. A 2436 by 1125 screen qualifies in
        // either orientation, but not on Android.
        Assert.Equal(narrowed ? new Rect(0.04f, 0.1f, 0.96f, 0.8f) : new Rect(0f, 0.1f, 1f, 0.8f), camera.viewport);
    }

    /// <summary>
    /// A saved region outranks the country: "china" with US gives apple_cs, and "korea" with CN
    /// gives apple/apple. The Google row ignores both and gets hongkong.
    /// </summary>
    [Theory]
    [InlineData(Channel.AppleGlobal, "US", null, "apple/apple")]
    [InlineData(Channel.AppleChina, "US", "china", "apple_cs")]
    [InlineData(Channel.AppleChina, "US", "", "apple/apple")]
    [InlineData(Channel.AppleGlobal, "CN", "", "apple_cs")]
    [InlineData(Channel.AppleChina, "cn", null, "apple/apple")]
    [InlineData(Channel.AppleChina, "CN", "korea", "apple/apple")]
    [InlineData(Channel.Google, "CN", "china", "hongkong")]
    public void The_apple_row_follows_the_saved_region_then_the_country(Channel channel, string country, string? region, string path)
    {
        _f.Load();
        _f.Host.Answer("getCountry", country);
        Channelselect._instance!.channel = channel;
        GameData data = GameData.Instance;
        // A null region means no save record at all, which is why the log line at the end is
        // expected only when a record exists and the channel is an Apple one.
        data.m_save_datas = region == null ? [] : [new save_data { region = region }];

        GameManagerL._instance!.ChannelSet();

        Assert.Equal(path, data.m_chanel);
        Assert.Equal(channel is Channel.AppleChina or Channel.AppleGlobal, data.is_Apple);
        if (region != null && data.is_Apple) Assert.True(_f.Log.Has("bigregion" + region));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task ReBoot_stacks_the_ui_camera_on_the_3d_camera_once_and_starts_a_run(bool alreadyStacked)
    {
        // The game module reboots once it is in, when the run that brought it has ended.
        await using DemoServer server = await DemoServer.StartDemoGameAsync();
        _f.Dispose();
        _f = new LaunchFixture(server.BaseUrl);
        _f.RunToGame();
        SceneObject root = _f.Launcher;
        Camera camera3D = root.FindChild("3DUI/Camera_0")!.GetComponent<Camera>()!;
        Camera cameraUI = root.FindChild("GUI/UICamera")!.GetComponent<Camera>()!;
        // An unrelated camera in the stack makes the order visible: a missing UI camera is
        // inserted in front of it, while one already stacked keeps its place and is not added
        // twice.
        var other = new SceneObject("other").AddComponent<Camera>();
        camera3D.kind = CameraKind.Overlay;
        camera3D.stack = alreadyStacked ? [other, cameraUI] : [other];
        // Hiding the view and the root and clearing the text removes what the first run left, so
        // the later checks can pass only through ReBoot.
        _f.Hot.Owner.SetActive(false);
        _f.Hot.m_desc!.Text = "";
        root.SetActive(false);

        // The call is queued and carried out by the next frame, as work on the engine's main
        // thread.
        EngineRuntime.Post(() => GameManagerL._instance!.ReBoot());
        EngineRuntime.RunFrame();

        Assert.True(root.ActiveSelf);
        Assert.Equal(CameraKind.Base, camera3D.kind);
        Assert.Equal(alreadyStacked ? new[] { other, cameraUI } : new[] { cameraUI, other }, camera3D.stack);
        Assert.True(_f.Hot.Owner.ActiveSelf);
        Assert.Equal(LaunchFixture.Text("20830"), _f.Hot.m_desc.Text);
    }

    [Fact]
    public void Without_a_dialog_root_start_up_ends_before_the_pipeline()
    {
        Scenes.Load("launcher");
        EngineRuntime.RunFrame();
        // The same scene once more, its dialog root removed before it wakes: a fresh process with that scene.
        _f.Dispose();
        _f = new LaunchFixture();
        SceneFile scene = new PackagedSceneSource().Find("launcher")!;
        // Swapping the component type keeps the scene object but leaves no root_guil to register
        // itself, hence the null _instance below.
        string json = System.Text.Encoding.UTF8.GetString(scene.Json).Replace("\"type\": \"root_guil\"", "\"type\": \"UIAnchor\"", StringComparison.Ordinal);
        // Must come before Load. The case relies on this source being asked ahead of the packaged
        // scene of the same name.
        Scenes.AddSource(new SingleScene("launcher", json));
        _f.Load();

        Assert.Null(root_guil._instance);
        Assert.False(_f.Hot.Owner.ActiveSelf);
        Assert.True(_f.Log.Has("NullReferenceException"));
    }

    [Fact]
    public void A_start_that_fails_asks_to_try_again_or_quit_and_trying_again_starts_again()
    {
        // A root without its update view fails the start at its last step, with the text tables loaded.
        SceneFile scene = new PackagedSceneSource().Find("launcher")!;
        // The replacement has to match the packaged JSON exactly. If the scene is written
        // differently, nothing is removed, the start succeeds and the first question check fails.
        string json = System.Text.Encoding.UTF8.GetString(scene.Json)
            .Replace("\"updatego\": { \"$ref\": \"launcher/GUI/UICamera/update\" },", "", StringComparison.Ordinal);
        Scenes.AddSource(new SingleScene("launcher", json));
        var failed = new List<string>();
        void OnFailed(string id) => failed.Add(id);
        // RunFailed is static, so the handler would outlive this case without the removal in the
        // finally block.
        HotUpdate.RunFailed += OnFailed;
        try
        {
            _f.Load();

            Assert.Equal(LaunchFixture.Text(HotUpdate.StartFailed), _f.Question);
            // Guards the check before it: a text lookup that merely returned its id would satisfy
            // that one.
            Assert.NotEqual(HotUpdate.StartFailed, _f.Question);
            Assert.Equal([HotUpdate.StartFailed], failed);
            Assert.Contains(_f.Log.Lines, l => l.StartsWith("Init(): System.NullReferenceException", StringComparison.Ordinal));
            SceneObject box = _f.Dialog.tishi_dialog_box!;
            Assert.Equal(LaunchFixture.Text(HotUpdate.TryAgainText), box.FindChild("queding/Label")!.GetComponent<Engine.UI.UILabel>()!.Text);
            Assert.Equal(LaunchFixture.Text(HotUpdate.QuitText), box.FindChild("cancle/Label")!.GetComponent<Engine.UI.UILabel>()!.Text);

            _f.Click("queding");
            // A second failure report proves that the OK button ran the start again; the broken
            // scene makes it fail the same way.
            FramePump.Until(() => failed.Count == 2);
            Assert.Equal(LaunchFixture.Text(HotUpdate.StartFailed), _f.Question);
            Assert.False(Platform.QuitRequested);

            _f.Click("cancle");
            FramePump.Until(() => Platform.QuitRequested);
        }
        finally
        {
            HotUpdate.RunFailed -= OnFailed;
        }
    }

    /// <summary>
    /// Serves one scene from a JSON string and answers null for other names.
    /// </summary>
    private sealed class SingleScene(string name, string json) : ISceneSource
    {
        public SceneFile? Find(string sceneName) =>
            sceneName == name ? new SceneFile("test://" + name, System.Text.Encoding.UTF8.GetBytes(json)) : null;
    }
}
