/*
 * Checks small presentation components on a manual clock: the pop-in effect and its tween helpers,
 * the label patch, the waiting indicator and the splash layout. The constructor starts a fresh
 * runtime for each test. Components that read their fields when enabled are added through Inactive
 * or Patched, configured, and then activated. Time moves only through RunFrame, so a test can
 * place a check just before or after a delay and work out the expected state from the number of
 * frames.
 */
using Launcher.Views;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Launcher.Tests.views;

public sealed class PresentationComponentsTests
{
    /// <summary>
    /// Each frame is 0.05 seconds unless a test changes FrameStep, so 20 frames make one second.
    /// </summary>
    private readonly ManualClock _clock = new(0.05);

    public PresentationComponentsTests() =>
        EngineRuntime.Start(new RuntimeOptions { Platform = PlatformKind.LinuxEditor, Clock = _clock });

    private static void Frames(int n)
    {
        for (int i = 0; i < n; i++) EngineRuntime.RunFrame();
    }

    /// <summary>
    /// Switches the object off before adding the component, so the caller can set its fields first.
    /// The caller must activate the object afterwards, or the component does not run.
    /// </summary>
    private static T Inactive<T>(SceneObject o) where T : Component
    {
        o.SetActive(false);
        return o.AddComponent<T>();
    }

    /// <summary>
    /// Activation places the panel at its own position plus the offset, (10, 20) + (0, -50) = (10,
    /// -30), at scale 0.9 and alpha 0, before any frame runs.
    /// </summary>
    [Fact]
    public void Pop_in_lands_at_the_offset_and_grows_and_fades_in_after_the_delay()
    {
        var panel = new SceneObject("panel") { LocalPosition = new Vector3(10, 20, 0) };
        var sprite = panel.AddComponent<UISprite>();
        var effect = Inactive<ui_frame_show_effect>(panel);
        effect.m_add_position = new Vector3(0, -50, 0);
        effect.m_delay = 0.1f;
        panel.SetActive(true);

        Assert.Equal(new Vector3(10, -30, 0), panel.LocalPosition);
        Assert.Equal(new Vector3(0.9f), panel.LocalScale);
        Assert.Equal(0f, sprite.Alpha);

        // Two frames are 0.1 seconds, just the delay, so nothing has moved yet. Two more land
        // inside the animation, and by 0.4 seconds it is complete.
        Frames(2);
        Assert.Equal(new Vector3(0.9f), panel.LocalScale);
        Assert.Equal(0f, sprite.Alpha);

        Frames(2);
        Assert.InRange(panel.LocalScale.X, 0.9001f, 0.9999f);
        Assert.InRange(sprite.Alpha, 0.001f, 0.999f);

        Frames(4);
        Assert.Equal(Vector3.One, panel.LocalScale);
        Assert.Equal(1f, sprite.Alpha);

        panel.SetActive(false);
        effect.Enabled = false;
        Assert.Equal(0f, sprite.Alpha);
        // Moving the panel while it is hidden shows that the offset is added to the remembered
        // first position. Added to the current one it would give (99, 49), and on an already
        // shifted panel it would build up with each showing.
        panel.LocalPosition = new Vector3(99, 99, 0);
        panel.SetActive(true);
        effect.Enabled = true;
        Assert.Equal(new Vector3(10, -30, 0), panel.LocalPosition);
    }

    /// <summary>
    /// With both a panel and a sprite on the object, disabling the effect sets only the panel's
    /// alpha to 0.
    /// </summary>
    [Fact]
    public void Disable_clears_a_panel_before_a_sprite()
    {
        var o = new SceneObject("o");
        var panel = o.AddComponent<UIPanel>();
        var sprite = o.AddComponent<UISprite>();
        var effect = o.AddComponent<ui_frame_show_effect>();
        // Half a second lets the pop-in finish, so the sprite's alpha of 1 is its settled value.
        Frames(10);

        effect.Enabled = false;

        Assert.Equal(0f, panel.alpha);
        Assert.Equal(1f, sprite.Alpha);
    }

    /// <summary>
    /// The object has a label and a panel but no sprite. The label comes first, so it is animated
    /// and the panel keeps its alpha of 1.
    /// </summary>
    [Fact]
    public void Alpha_anim_sets_the_sprite_and_the_first_of_label_panel_texture()
    {
        var o = new SceneObject("o");
        var label = o.AddComponent<UILabel>();
        var panel = o.AddComponent<UIPanel>();
        var helper = new SceneObject("fx").AddComponent<ui_frame_show_effect>();

        // The numbers are duration, start, end and delay, in that order.
        var tween = helper.add_alpha_anim(o, 0.5f, 0.25f, 0.75f, 0.3f);

        Assert.Equal(0.25f, label.Alpha);
        Assert.Equal(1f, panel.alpha);
        Assert.Equal((0.25f, 0.75f, 0.3f, 0.5f), (tween.from, tween.to, tween.delay, tween.duration));
        Assert.Equal(TweenMethod.EaseInOut, tween.method);
        // The start value is applied at once and held: 0.25 seconds is still within the 0.3 delay.
        // The next 20 frames reach 1.25 seconds, past the end at 0.8.
        Frames(5);
        Assert.Equal(0.25f, label.Alpha);
        Frames(20);
        Assert.Equal(0.75f, label.Alpha);
    }

    /// <summary>
    /// A second call reuses the tween already on the object instead of adding one that would
    /// compete for the same scale. Halfway through the first run, the scale jumps straight to the
    /// new start of 0.5.
    /// </summary>
    [Fact]
    public void Scale_anim_restarts_a_running_tween_from_its_start()
    {
        var o = new SceneObject("o");
        var helper = new SceneObject("fx").AddComponent<ui_frame_show_effect>();
        var first = helper.add_scale_anim(o, 1f, 0f, 2f, 0f);
        Frames(10);

        var again = helper.add_scale_anim(o, 1f, 0.5f, 1f, 0f);

        Assert.Same(first, again);
        Assert.Equal(new Vector3(0.5f), o.LocalScale);
        Frames(30);
        Assert.Equal(Vector3.One, o.LocalScale);
    }

    /// <summary>
    /// Fills the label while the object is inactive, so that the patch wakes with the final font
    /// size, box and text.
    /// </summary>
    private static (UILabel Label, LabelPatch Patch) Patched(string text, int width)
    {
        var o = new SceneObject("name");
        o.SetActive(false);
        var label = o.AddComponent<UILabel>();
        label.fontSize = 20;
        label.width = width;
        label.height = 25;
        label.text = text;
        var patch = o.AddComponent<LabelPatch>();
        o.SetActive(true);
        return (label, patch);
    }

    /// <summary>
    /// At width 100 ten letters fit and stay whole, while fifteen are cut to eight plus the dots.
    /// At width 20 the text is left uncut.
    /// </summary>
    [Theory]
    [InlineData("abcdefghijklmno", 100, "abcdefgh...")]
    [InlineData("abcdefghij", 100, "abcdefghij")]
    [InlineData("abcdefghijklmno", 20, "abcdefghijklmno")]
    public void A_clamped_label_ends_cut_text_with_an_ellipsis(string text, int width, string shown)
    {
        var (label, patch) = Patched("", width);
        Assert.Equal(Overflow.ClampContent, label.overflowMethod);

        // Set after waking, because the patch acts on a change of text; Patched was given an empty
        // string for this reason.
        label.Text = text;
        EngineRuntime.RunFrame();
        EngineRuntime.RunFrame();

        Assert.Equal(shown, label.text);
        Assert.Equal(shown, patch.value);
    }

    /// <summary>
    /// The patch takes the text it finds at wake as its known value, so no change is seen and even
    /// an overlong text stays uncut.
    /// </summary>
    [Fact]
    public void A_text_too_long_at_wake_is_left_until_it_changes()
    {
        var (label, patch) = Patched("abcdefghijklmno", 100);
        Frames(3);

        Assert.Equal("abcdefghijklmno", label.text);
        Assert.Equal("abcdefghijklmno", patch.value);
    }

    /// <summary>
    /// The effect appears when a frame ends with the waiting time in the window from 3 to 5
    /// seconds. Enabling the component again hides the effect and restarts the count.
    /// </summary>
    [Fact]
    public void Waiting_effect_shows_between_3_and_5_seconds_or_at_once_when_asked()
    {
        var effect = new SceneObject("spinner");
        var w = Inactive<wait>(new SceneObject("waiting"));
        w.m_effect = effect;
        w.Owner.SetActive(true);
        Assert.False(effect.ActiveSelf);

        _clock.FrameStep = 2.9;
        EngineRuntime.RunFrame();
        // 2.9 + 2.2 = 5.1 seconds, so the two frames step over the whole window and the effect
        // stays hidden.
        _clock.FrameStep = 2.2;
        EngineRuntime.RunFrame();
        Assert.False(effect.ActiveSelf);

        w.Enabled = false;
        w.Enabled = true;
        _clock.FrameStep = 3.0;
        EngineRuntime.RunFrame();
        Assert.True(effect.ActiveSelf);
        // At 8 seconds the effect is still visible: leaving the window does not hide it.
        _clock.FrameStep = 5;
        EngineRuntime.RunFrame();
        Assert.True(effect.ActiveSelf);

        w.Enabled = false;
        w.Enabled = true;
        Assert.False(effect.ActiveSelf);
        w.iswait = true;
        _clock.FrameStep = 0.01;
        EngineRuntime.RunFrame();
        Assert.True(effect.ActiveSelf);
    }

    /// <summary>
    /// The request flag is looked at only when time moves, so with a step of 0 even iswait does not
    /// show the effect.
    /// </summary>
    [Fact]
    public void Paused_frames_do_not_show_the_waiting_effect_even_when_asked()
    {
        var effect = new SceneObject("spinner");
        var w = Inactive<wait>(new SceneObject("waiting"));
        w.m_effect = effect;
        w.iswait = true;
        w.Owner.SetActive(true);
        _clock.FrameStep = 0;

        Frames(3);

        Assert.False(effect.ActiveSelf);
    }

    /// <summary>
    /// 2340 by 1080 is wider than 16:9 by (2340 / 1080) / (16 / 9) = 1.21875, which becomes the
    /// background's X scale. 1920 by 1080 is exactly 16:9 and 1024 by 768 is narrower, so both keep
    /// the layout.
    /// </summary>
    [Theory]
    [InlineData(2340, 1080, 1.2186f, -22.33f, 10.46f)]
    [InlineData(1920, 1080, 1f, 1f, 2f)]
    [InlineData(1024, 768, 1f, 1f, 2f)]
    public void Splash_stretches_only_on_screens_wider_than_16_by_9(int w, int h, float scaleX, float firstX, float secondX)
    {
        Display.SetFacts(w, h, new Resolution(w, h, 60), [new Resolution(w, h, 60)], [new DisplayInfo("d", w, h, 60)]);
        var back = new SceneObject("back") { LocalScale = new Vector3(1, 3, 4) };
        var first = new SceneObject("zvk") { LocalPosition = new Vector3(1, 5, 6) };
        var second = new SceneObject("qolb") { LocalPosition = new Vector3(2, 7, 8) };
        var splash = Inactive<korb_start>(new SceneObject("splash"));
        splash.m_back = back;
        splash.m_zvk = first;
        splash.m_qolb = second;
        splash.m_x = 100;
        splash.Owner.SetActive(true);

        EngineRuntime.RunFrame();

        Assert.Equal(scaleX, back.LocalScale.X, 3);
        Assert.Equal(firstX, first.LocalPosition.X, 2);
        Assert.Equal(secondX, second.LocalPosition.X, 2);
        // The other axes hold distinct values from 3 to 8, so a changed or swapped component would
        // show up here.
        Assert.Equal((3f, 4f, 5f, 6f, 7f, 8f),
            (back.LocalScale.Y, back.LocalScale.Z, first.LocalPosition.Y, first.LocalPosition.Z, second.LocalPosition.Y, second.LocalPosition.Z));
    }

    /// <summary>
    /// The wide screen makes the start use its objects, which are not set. The engine logs the
    /// exception, and RunFrame returns normally instead of passing it on.
    /// </summary>
    [Fact]
    public void Splash_without_its_objects_fails_its_start_and_the_frame_goes_on()
    {
        using var log = new core.LogCapture();
        Display.SetFacts(2340, 1080, new Resolution(2340, 1080, 60), [], []);
        new SceneObject("splash").AddComponent<korb_start>();

        EngineRuntime.RunFrame();

        Assert.True(log.Has("NullReferenceException"));
    }
}
