/*
 * Checks how cam_light_objectL applies a scene's music, light masks, fog, ambient colour and
 * skybox when it is enabled, and what it puts back when disabled. A test first arranges lights,
 * audio and the global RenderSettings, then calls Settings(), whose activation sets the component
 * to work, and finally reads the global state. The routines cam() and SetRenderSetting() are also
 * called directly. Because that state is static, the constructor restarts the engine ahead of each
 * case.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;

namespace Launcher.Tests.views;

public sealed class CamLightObjectLTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, theory rows included, so this runs before
    /// every one of them.
    /// </summary>
    public CamLightObjectLTests()
    {
        EngineRuntime.Start(new RuntimeOptions { Platform = PlatformKind.LinuxEditor });
        // Dropping the instance keeps a sound setting saved by one test from reaching the next.
        GameData._instance = null;
    }

    /// <summary>The settings object, built inactive so that its fields are in place before its first enable.</summary>
    private static cam_light_objectL Settings(Action<cam_light_objectL>? setup = null)
    {
        var o = new SceneObject("scene_settings");
        o.SetActive(false);
        var c = o.AddComponent<cam_light_objectL>();
        setup?.Invoke(c);
        // This activation applies the settings, so lights, music and render settings that a test
        // relies on must be in place before Settings() is called.
        o.SetActive(true);
        return c;
    }

    /// <summary>
    /// The default mask includes layer 0, which a light needs for its mask to be changed at all.
    /// </summary>
    private static Light AddLight(string name, LightType type, int mask = Layers.All)
    {
        var l = new SceneObject(name).AddComponent<Light>();
        l.type = type;
        l.cullingMask = mask;
        return l;
    }

    /// <summary>
    /// Only 0 means silence; 1 and 2 both let the music play.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void Music_follows_the_saved_sound_setting(int sound, bool plays)
    {
        GameData.Instance.m_save_data.m_sound = sound;
        var music = new SceneObject("music").AddComponent<AudioSource>();
        music.clip = new AudioClip { Name = "bgm", Length = 30f };
        // Disabled first, so the rows with sound show that the component enables the source and
        // starts it.
        music.Enabled = false;
        EngineRuntime.RunFrame();

        Settings(c => c.m_play_mus = music);

        Assert.Equal(plays, music.Enabled);
        Assert.Equal(plays, music.IsPlaying);
        // No frame runs after Settings(), so the playback position must still be at the start of
        // the clip.
        if (plays) Assert.Equal(0f, music.Time);
    }

    [Fact]
    public void Sound_off_stops_music_that_was_already_playing()
    {
        GameData.Instance.m_save_data.m_sound = 0;
        var music = new SceneObject("music").AddComponent<AudioSource>();
        music.clip = new AudioClip { Name = "bgm", Length = 30f };
        // Already playing on an enabled source, so both checks below fail if the component merely
        // refrains from starting the music.
        music.Play();

        Settings(c => c.m_play_mus = music);

        Assert.False(music.Enabled);
        Assert.False(music.IsPlaying);
    }

    /// <summary>
    /// Layer numbers wrap, since C# shifts an int by the low five bits of the count: 33 becomes 1
    /// and -1 becomes 31. An empty list leaves the mask whole.
    /// </summary>
    [Theory]
    [InlineData(new int[0], Layers.All)]
    [InlineData(new[] { 33 }, ~(1 << 1))]
    [InlineData(new[] { 0, 5, 31 }, ~(1 | 1 << 5 | 1 << 31))]
    [InlineData(new[] { -1 }, ~(1 << 31))]
    public void Directional_and_point_lights_of_layer_0_lose_the_layers(int[] layers, int expected)
    {
        var sun = AddLight("sun", LightType.Directional);
        var lamp = AddLight("lamp", LightType.Point);
        var spot = AddLight("spot", LightType.Spot);

        Settings(c => c.m_layers = [.. layers]);

        Assert.Equal(expected, sun.cullingMask);
        Assert.Equal(expected, lamp.cullingMask);
        // The spot light also lights layer 0, so only its type exempts it.
        Assert.Equal(Layers.All, spot.cullingMask);
    }

    /// <summary>
    /// Two separate exemptions: "rim" is enabled but lacks layer 0, while "off" has the full mask
    /// but is disabled. Neither may lose layer 3.
    /// </summary>
    [Fact]
    public void A_light_that_does_not_light_layer_0_keeps_its_mask()
    {
        int mask = Layers.Without(Layers.All, 0);
        var rim = AddLight("rim", LightType.Directional, mask);
        var off = AddLight("off", LightType.Point);
        off.Enabled = false;

        Settings(c => c.m_layers = [3]);

        Assert.Equal(mask, rim.cullingMask);
        Assert.Equal(Layers.All, off.cullingMask);
    }

    /// <summary>
    /// Modes 0 and 7 change nothing, 1 only switches the fog on, and 3 also sets linear mode and
    /// both distances.
    /// </summary>
    public static TheoryData<int, bool, FogMode, float, float> FogCases => new()
    {
        // mode, fog on, fog mode, start, end; the starting state is fog off, exponential, 0..300, grey.
        { 0, false, FogMode.ExponentialSquared, 0f, 300f },
        { 7, false, FogMode.ExponentialSquared, 0f, 300f },
        { 1, true, FogMode.ExponentialSquared, 0f, 300f },
        { 3, true, FogMode.Linear, 10f, 80f },
    };

    [Theory]
    [MemberData(nameof(FogCases))]
    public void Fog_follows_its_mode(int mode, bool on, FogMode fogMode, float start, float end)
    {
        var colour = new Color(0.1f, 0.2f, 0.3f, 1f);
        Settings(c =>
        {
            c.m_fog = mode;
            c.m_fog_colour = colour;
            // X is the start distance and Y the end distance; as the rows show, they are used in
            // mode 3 only.
            c.m_fog_dis = new Vector2(10f, 80f);
        });

        Assert.Equal(on, RenderSettings.Fog);
        Assert.Equal(fogMode, RenderSettings.FogMode);
        Assert.Equal(start, RenderSettings.FogStartDistance);
        Assert.Equal(end, RenderSettings.FogEndDistance);
        // The colour is set in every row but must arrive in mode 3 alone; elsewhere the initial
        // grey remains.
        Assert.Equal(mode == 3 ? colour : Color.Gray, RenderSettings.FogColor);
    }

    [Fact]
    public void Fog_mode_2_turns_the_fog_off_and_leaves_the_rest()
    {
        // Fog starts switched off, so it is turned on here to tell mode 2, which switches it off,
        // from modes that leave it alone.
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;

        Settings(c => c.m_fog = 2);

        Assert.False(RenderSettings.Fog);
        Assert.Equal(FogMode.Linear, RenderSettings.FogMode);
    }

    [Fact]
    public void Disable_puts_back_the_skybox_and_a_new_enable_records_it_again()
    {
        var before = new Material("day");
        var night = new Material("night");
        RenderSettings.Skybox = before;

        var c = Settings(s => s.m_sky = night);
        Assert.Same(night, RenderSettings.Skybox);
        Assert.Same(before, c.m_old_sky);

        // Disabling the component writes the recorded m_old_sky back to the render settings.
        c.Enabled = false;
        Assert.Same(before, RenderSettings.Skybox);

        var other = new Material("dusk");
        // Changed while the component is off: the next enable must record "dusk", and keeping the
        // "day" of the first enable would restore the wrong sky later.
        RenderSettings.Skybox = other;
        c.Enabled = true;
        Assert.Same(other, c.m_old_sky);
        Assert.Same(night, RenderSettings.Skybox);
    }

    /// <summary>
    /// No skybox was set before the enable, so m_old_sky is null. Disable then skips the restore
    /// instead of clearing the skybox.
    /// </summary>
    [Fact]
    public void Without_a_previous_skybox_the_scene_sky_stays_after_disable()
    {
        var night = new Material("night");
        var c = Settings(s => s.m_sky = night);

        c.Enabled = false;

        Assert.Null(c.m_old_sky);
        Assert.Same(night, RenderSettings.Skybox);
    }

    /// <summary>
    /// With m_sky null the enable neither replaces the skybox nor records it, so a value already in
    /// m_old_sky survives.
    /// </summary>
    [Fact]
    public void Without_a_scene_sky_the_skybox_and_the_recorded_one_stay()
    {
        var earlier = new Material("earlier");
        var current = new Material("current");
        RenderSettings.Skybox = current;

        var c = Settings(s => s.m_old_sky = earlier);

        Assert.Same(current, RenderSettings.Skybox);
        Assert.Same(earlier, c.m_old_sky);
    }

    [Fact]
    public void Cam_changes_the_other_enabled_cameras_only()
    {
        // 36 wraps to 4, so the same layer is named twice. It must stay removed, which toggling
        // the bit would not achieve.
        var c = Settings(s => s.m_layers = [4, 36]);
        // Three cameras are exempt, each for its own reason: this one shares the component's
        // object, "ui" is a child of it, and "idle" is disabled.
        var ownCam = c.Owner.AddComponent<Camera>();
        var child = new SceneObject("ui", c.Owner).AddComponent<Camera>();
        var main = new SceneObject("main").AddComponent<Camera>();
        var idle = new SceneObject("idle").AddComponent<Camera>();
        idle.Enabled = false;

        c.cam();

        Assert.Equal(Layers.Without(Layers.All, 4), main.cullingMask);
        Assert.All([ownCam, child, idle], cam => Assert.Equal(Layers.All, cam.cullingMask));
    }

    [Fact]
    public void SetRenderSetting_applies_ambient_and_fog_only()
    {
        var sun = AddLight("sun", LightType.Directional);
        var c = Settings(s => s.m_fog = 2);
        // These values are set after the enable has already applied the settings, so only the
        // direct call below can account for a change.
        RenderSettings.Fog = true;
        RenderSettings.AmbientColor = Color.Black;
        c.m_ambient_light = Color.Red;
        c.m_layers = [1];
        c.m_sky = new Material("unused");

        c.SetRenderSetting();

        Assert.Equal(Color.Red, RenderSettings.AmbientColor);
        Assert.False(RenderSettings.Fog);
        // The new sky and layer list were assigned too, yet the skybox stays unset and the sun
        // keeps its full mask: those belong to the enable, not to this routine.
        Assert.Null(RenderSettings.Skybox);
        Assert.Equal(Layers.All, sun.cullingMask);
    }

    [Fact]
    public void A_scene_file_sets_every_value_and_the_load_applies_them()
    {
        // Needs a nonzero value, or the scene's music would be kept silent and the last check
        // would fail.
        GameData.Instance.m_save_data.m_sound = 1;
        // The music source is stored disabled and linked by "$ref" to the object's name. Layers 5
        // and 37 are the same layer after wrapping, so the light loses just one bit.
        Scenes.AddSource(new MemorySceneSource("hall", """
            {"objects": [
              {"name": "sun", "components": [{"type": "Light", "fields": {"type": "Point"}}]},
              {"name": "bgm", "components": [{"type": "AudioSource", "enabled": false, "fields": {"clip": {"name": "hall", "length": 60}}}]},
              {"name": "settings", "components": [{"type": "cam_light_objectL", "fields": {
                "m_ambient_light": [0.5, 0.4, 0.3, 1],
                "m_fog": 3,
                "m_fog_colour": [0.1, 0.1, 0.2],
                "m_fog_dis": [5, 50],
                "m_sky": {"name": "night", "renderQueue": 1000},
                "m_layers": [5, 37],
                "m_play_mus": {"$ref": "bgm"}
              }}]}
            ]}
            """));

        Scenes.Load("hall");
        // The checks follow one frame after the load, when the scene's objects exist and the
        // settings have been applied.
        EngineRuntime.RunFrame();

        var settings = Component.FindFirst<cam_light_objectL>();
        Assert.NotNull(settings);
        Assert.Equal(new Color(0.5f, 0.4f, 0.3f, 1f), RenderSettings.AmbientColor);
        Assert.Equal((true, FogMode.Linear, 5f, 50f), (RenderSettings.Fog, RenderSettings.FogMode, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance));
        Assert.Equal("night", RenderSettings.Skybox?.Name);
        Assert.Equal(Layers.Without(Layers.All, 5), Component.FindFirst<Light>()!.cullingMask);
        // Playing proves two things at once: the reference led to the "bgm" source, and the
        // component enabled it.
        Assert.True(settings.m_play_mus!.IsPlaying);
    }
}
