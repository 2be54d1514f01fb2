/*
 * Checks three toolkit components against the widgets they resemble: a button message without the
 * sound step, a tween of the fill amount, and a widget that takes clicks but draws nothing
 * visible. Each test builds its objects by hand and calls OnClick, Advance or Raycast directly, so
 * no frames need to run.
 */
using Launcher.Toolkit;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Launcher.Tests.views.toolkit;

public sealed class TwinComponentTests : ToolkitTest
{
    public sealed class Receiver : Component
    {
        public readonly List<string> Got = [];

        /// <summary>
        /// Reached by its name through functionName, so renaming it means changing that string too.
        /// </summary>
        public void OnPing(SceneObject from) => Got.Add(from.Name);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void The_silent_button_message_sends_the_same_message_without_the_sound_step(bool silent, int sounds)
    {
        var heard = 0;
        // The hook stands in for the sound step and counts how often it is reached.
        UIHooks.ButtonMessageSending = _ => heard++;
        var target = new SceneObject("target");
        var r = target.AddComponent<Receiver>();
        var child = new SceneObject("child", target).AddComponent<Receiver>();
        var button = new SceneObject("button");
        UIButtonMessage m = silent ? button.AddComponent<SilentButtonMessage>() : button.AddComponent<UIButtonMessage>();
        m.target = target;
        m.functionName = "OnPing";
        m.includeChildren = true;

        m.OnClick();
        // The press must add nothing: the message goes out on the click, so each receiver still
        // has one entry.
        m.OnPress(true);
        Assert.Equal(new[] { "button" }, r.Got);
        Assert.Equal(new[] { "button" }, child.Got);
        Assert.Equal(sounds, heard);
    }

    [Fact]
    public void The_fill_tween_drives_a_texture_widget_and_reads_full_without_a_sprite()
    {
        var tex = new SceneObject("tex").AddComponent<UITexture>();
        tex.fillAmount = 0f;
        // Begin takes the duration and then the target, and starts from the current fill, here 0.
        // Half the duration therefore gives 0.5.
        var t = FillAmountTween.Begin(tex.Owner, 1f, 1f);
        Assert.Equal(0f, t.from);
        t.Advance(0.5f);
        Assert.Equal(0.5f, tex.fillAmount, 5);
        t.Advance(0.5f);
        Assert.Equal(1f, tex.fillAmount);
        Assert.False(t.Enabled);

        var sprite = new SceneObject("sprite").AddComponent<UISprite>();
        // With a duration of zero the target is applied at once, without an Advance.
        FillAmountTween.Begin(sprite.Owner, 0f, 0.25f);
        Assert.Equal(0.25f, sprite.fillAmount);

        // With no widget on the object the value reads as 1, and advancing must pass without
        // logging an error.
        var none = FillAmountTween.Begin(new SceneObject("none"), 1f, 0f);
        Assert.Equal(1f, none.value);
        Assert.Equal(1f, none.from);
        none.Advance(1f);
        Assert.Empty(Errors());
    }

    [Fact]
    public void The_invisible_widget_holds_one_quad_on_a_line_and_never_asks_to_be_filled()
    {
        var o = new SceneObject("hit");
        o.SetActive(false);
        var w = o.AddComponent<InvisibleWidget>();
        // An 80 × 40 box reaches 40 and 20 from its centre, so the point (39, 19) tested at the
        // end lies just inside the corner.
        w.width = 80;
        w.height = 40;
        o.AddComponent<BoxCollider>();
        o.SetActive(true);

        Assert.False(w.IsChanged);
        Assert.False(w.fillGeometry);
        // All four corners lie on one line, so the quad has no area and nothing shows.
        Assert.Equal(new[] { new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(3, 0, 0), new Vector3(4, 0, 0) }, w.Geometry.verts);
        Assert.Equal(4, w.Geometry.uvs.Count);
        Assert.All(w.Geometry.cols, c => Assert.Equal(Color.White, c));

        // Both assignments are accepted but have no effect: the texture reads back empty and the
        // material null.
        w.mainTexture = [1, 2, 3];
        w.material = new object();
        Assert.Empty(w.mainTexture!);
        Assert.Null(w.material);

        // Enabling again must not mark the widget as changed either, or it would ask for a fill.
        o.SetActive(false);
        o.SetActive(true);
        Assert.False(w.IsChanged);
        // It still takes part in hit-testing by its size.
        Assert.Same(o, UIEventDispatcher.Raycast(new Vector2(39, 19)));
    }
}
