/*
 * Tests how the installed toolkit hooks treat a sprite according to its sprite name: standard
 * buttons, the back button and red dots get fixed looks, while a plain name is left alone. It also
 * tests set_enable, which switches a button between its first look and a disabled one. Each test
 * builds its sprite through Button or the base class's Sprite, which finish the set-up before the
 * object first wakes. The button styling tests then run a frame with Step, while red dots and
 * set_enable are checked without one.
 */
using Launcher.Toolkit;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Launcher.Tests.views.toolkit;

public sealed class SpriteButtonStyleTests : ToolkitTest
{
    /// <summary>
    /// The names that set_enable switches to, tyan_ft and ft, are registered along with the
    /// starting names.
    /// </summary>
    public SpriteButtonStyleTests() => Atlas(["tyan_jin", "tyan_lan", "tyan_ft", "ty_new_topzyt_fhbutton1", "ty_js_iconred", "nzjm_reui_009a", "plain", "ft"]);

    /// <summary>A button sprite with a first child holding the given labels, each of font size 24.</summary>
    private static (UISprite Button, UILabel[] Labels) Button(string spriteName, int labels = 1, bool collider = true, bool mask = true)
    {
        var made = new List<UILabel>();
        var s = Sprite("btn", spriteName, setup: b =>
        {
            if (collider) b.Owner.AddComponent<BoxCollider>();
            var content = new SceneObject("content", b.Owner);
            for (var i = 0; i < labels; i++)
            {
                // The first label sits on content itself and later ones on children of it: two
                // labels give content and content/l1, so a search of only one level would miss
                // one. Content is made before mask_0 and so stays the first child.
                var l = (i == 0 ? content : new SceneObject("l" + i, content)).AddComponent<UILabel>();
                l.fontSize = 24;
                l.color = Hex("#102030");
                l.effectColor = Hex("#405060");
                l.applyGradient = true;
                made.Add(l);
            }
            if (mask) new SceneObject("mask_0", b.Owner);
        });
        return (s, made.ToArray());
    }

    [Theory]
    [InlineData("tyan_jin", "#fef3d1", "#855b00")]
    [InlineData("tyan_lan", "#bcf2fe", "#0e5f86")]
    public void Standard_buttons_become_sliced_and_style_every_label_under_their_first_child(string name, string colour, string effect)
    {
        var (s, labels) = Button(name, labels: 2);
        Step();
        Assert.Equal(SpriteType.Sliced, s.type);
        Assert.All(labels, l =>
        {
            Assert.Equal(20, l.fontSize);
            Assert.Equal(Hex(colour), l.color);
            Assert.Equal(Hex(effect), l.effectColor);
        });
    }

    [Fact]
    public void The_disabled_button_only_gets_its_font_size_and_other_names_are_left_alone()
    {
        var (ft, ftLabels) = Button("tyan_ft");
        var (plain, plainLabels) = Button("plain");
        Step();
        Assert.Equal(SpriteType.Sliced, ft.type);
        Assert.Equal(20, ftLabels[0].fontSize);
        // The helper's colour survives: for tyan_ft only the sprite type and the font size change,
        // the latter from 24 to 20.
        Assert.Equal(Hex("#102030"), ftLabels[0].color);
        Assert.Equal(SpriteType.Simple, plain.type);
        Assert.Equal(24, plainLabels[0].fontSize);
    }

    [Fact]
    public void The_back_button_collider_is_resized_keeping_its_depth_at_start_and_every_later_enable()
    {
        var (s, _) = Button("ty_new_topzyt_fhbutton1");
        var box = s.GetComponent<BoxCollider>()!;
        // Set after the wake but before the first frame, so the resize to 120 × 58 has to come in
        // that frame.
        box.size = new Vector3(10, 10, 7);
        Step();
        Assert.Equal(new Vector3(120, 58, 7), box.size);

        // The new depth of 3 shows that the depth is read from the collider at each enable, not
        // remembered as 7. No Step follows, so the resize must happen within SetActive(true).
        box.size = new Vector3(1, 1, 3);
        s.Owner.SetActive(false);
        s.Owner.SetActive(true);
        Assert.Equal(new Vector3(120, 58, 3), box.size);
    }

    [Fact]
    public void Disabling_and_enabling_switches_name_label_collider_and_mask_and_returns_to_the_first_look()
    {
        var (s, labels) = Button("tyan_jin");
        var label = labels[0];
        var box = s.GetComponent<BoxCollider>()!;
        var mask = s.Owner.FindChild("mask_0")!;
        var colour = label.color;
        var effect = label.effectColor;

        // The first argument is the wanted state, the second whether a disabled button stays
        // clickable; with false the collider goes off too. The ending after the underscore gives
        // way to ft, so tyan_jin becomes tyan_ft.
        s.set_enable(false, false);
        Assert.False(box.Enabled);
        Assert.Equal("tyan_ft", s.spriteName);
        Assert.Equal(Hex("#c4c4c4"), label.color);
        Assert.Equal(Hex("#373737"), label.effectColor);
        Assert.Equal(EffectStyle.Outline, label.effectStyle);
        Assert.False(label.applyGradient);
        Assert.False(mask.ActiveSelf);

        s.set_enable(true, false);
        Assert.True(box.Enabled);
        Assert.Equal("tyan_jin", s.spriteName);
        Assert.Equal(colour, label.color);
        Assert.Equal(effect, label.effectColor);
        Assert.True(label.applyGradient);
        Assert.True(mask.ActiveSelf);
    }

    [Fact]
    public void A_clickable_button_keeps_its_collider_and_a_childless_one_changes_only_name_collider_and_mask()
    {
        var (clickable, _) = Button("tyan_lan");
        clickable.set_enable(false, true);
        Assert.True(clickable.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal("tyan_ft", clickable.spriteName);

        // Without an underscore the whole name gives way to ft. Nothing of "plain" is left in
        // that, so enabling must restore it from a kept copy.
        var bare = Sprite("bare", "plain", setup: b => b.Owner.AddComponent<BoxCollider>());
        bare.set_enable(false, false);
        Assert.Equal("ft", bare.spriteName);
        Assert.False(bare.GetComponent<BoxCollider>()!.Enabled);
        bare.set_enable(true, false);
        Assert.Equal("plain", bare.spriteName);
        Assert.True(bare.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(new Color(0, 0, 0, 0), bare.realColor);
    }

    [Fact]
    public void The_first_name_is_kept_even_when_other_code_renames_the_sprite_later()
    {
        var (s, _) = Button("tyan_lan");
        s.set_enable(true, true);
        s.SpriteName = "tyan_jin";
        s.set_enable(false, true);
        // Both tyan_lan and tyan_jin would give tyan_ft, so only the return to tyan_lan below
        // proves which name was kept.
        Assert.Equal("tyan_ft", s.spriteName);
        s.set_enable(true, true);
        Assert.Equal("tyan_lan", s.spriteName);
    }

    [Fact]
    public void A_name_ending_in_an_underscore_fails_after_the_collider_step_and_keeps_its_look()
    {
        Atlas(["odd_"]);
        var s = Sprite("odd", "odd_", setup: b => b.Owner.AddComponent<BoxCollider>());
        // Nothing follows the underscore, so there is no ending to replace and the call throws.
        // The collider step has run by then and is not undone.
        Assert.Throws<ArgumentException>(() => s.set_enable(false, false));
        Assert.False(s.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal("odd_", s.spriteName);
    }

    [Theory]
    [InlineData("ty_js_iconred")]
    [InlineData("nzjm_reui_009a")]
    public void A_red_dot_gets_unit_scale_under_the_event_dispatcher_and_its_fixed_size(string name)
    {
        var root = new SceneObject("ui_root");
        root.AddComponent<UIEventDispatcher>();
        // The dot must cancel this scale: 1 / 2 = 0.5 locally, which makes 0.5 × 2 = 1 under the
        // dispatcher.
        var parent = new SceneObject("panel", root) { LocalScale = new Vector3(2, 2, 2) };
        var dot = Sprite("dot", name, parent, s =>
        {
            // A square held to its ratio could not become 28 × 32, so the ratio has to be freed; a
            // running tween could change the scale or alpha again, so both must be off.
            s.width = 50;
            s.height = 50;
            s.keepAspectRatio = AspectRatioSource.BasedOnWidth;
            s.Owner.AddComponent<TweenScale>();
            s.Owner.AddComponent<TweenAlpha>();
        });

        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), dot.Owner.LocalScale);
        Assert.Equal(new Vector3(2, 2, 2), dot.m_scale);
        Assert.Equal(Pivot.BottomLeft, dot.pivot);
        Assert.Equal(AspectRatioSource.Free, dot.keepAspectRatio);
        Assert.Equal((28, 32), (dot.width, dot.height));
        Assert.False(dot.GetComponent<TweenScale>()!.Enabled);
        Assert.False(dot.GetComponent<TweenAlpha>()!.Enabled);
    }

    [Fact]
    public void A_red_dot_without_a_dispatcher_above_keeps_scale_and_pivot_but_gets_its_size()
    {
        var parent = new SceneObject("panel") { LocalScale = new Vector3(2, 2, 2) };
        var dot = Sprite("dot", "ty_js_iconred", parent);
        Assert.Equal(Vector3.One, dot.Owner.LocalScale);
        Assert.Equal(Pivot.Center, dot.pivot);
        Assert.Equal((28, 32), (dot.width, dot.height));

        // An ordinary name under the same parent stays 100 × 100, so the fixed size comes from the
        // sprite name.
        var other = Sprite("other", "plain", parent);
        Assert.Equal((100, 100), (other.width, other.height));
    }
}
