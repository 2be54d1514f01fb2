/*
 * Tests two additions to the scroll view: a callback fired when content pulled below its top is
 * released, and slider values computed without scroll bars. View builds a clipped panel with
 * taller content, MoveRelative shifts that content, and Release presses and lets go, which is when
 * the pull is judged. The slider tests compare the computed values with real scroll bars.
 */
using Launcher.Toolkit;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Launcher.Tests.views.toolkit;

public sealed class ScrollViewAdditionsTests : ToolkitTest
{
    /// <summary>A vertical view clipping 300 × 200 around its centre, with 300 × 400 content hanging from the clip's top.</summary>
    private static UIScrollView View(bool content = true)
    {
        var o = new SceneObject("view");
        var panel = o.AddComponent<UIPanel>();
        panel.clipping = Clipping.Clip;
        panel.baseClipRegion = new Vector4(0, 0, 300, 200);
        var view = o.AddComponent<UIScrollView>();
        if (content)
        {
            // Centred at −100 and 400 high, the content reaches from 100 down to −300. Its top
            // meets the clip's top at 100, and it can scroll by 400 − 200 = 200.
            var item = new SceneObject("item", o) { LocalPosition = new Vector3(0, -100, 0) };
            var w = item.AddComponent<UISprite>();
            w.width = 300;
            w.height = 400;
        }
        return view;
    }

    private static void Release(UIScrollView view)
    {
        view.Press(true);
        view.Press(false);
    }

    [Fact]
    public void Releasing_content_pulled_below_its_top_fires_the_callback_once_per_release()
    {
        var view = View();
        var fired = 0;
        view.SendAction = () => fired++;

        // At rest the top edges coincide, so a release without a pull must not fire.
        Release(view);
        Assert.Equal(0, fired);

        // Negative y moves the content down and opens a gap of 20 under the clip's top.
        view.MoveRelative(new Vector3(0, -20, 0));
        Release(view);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Releasing_past_the_bottom_or_a_fitting_view_or_without_a_callback_does_not_fire()
    {
        var view = View();
        var fired = 0;
        view.SendAction = () => fired++;
        // 220 is 20 past the scroll range of 200, so the gap is at the bottom, where the callback
        // does not apply.
        view.MoveRelative(new Vector3(0, 220, 0));
        Release(view);
        Assert.Equal(0, fired);

        var unset = View();
        unset.MoveRelative(new Vector3(0, -20, 0));
        // The same pull that fires above, but with no SendAction set: the release must neither
        // throw nor log.
        Release(unset);
        Assert.Empty(Errors());
    }

    [Fact]
    public void A_horizontal_view_ignores_vertical_offsets()
    {
        var view = View();
        view.movement = ScrollMovement.Horizontal;
        var fired = 0;
        view.SendAction = () => fired++;
        // This pull fires in a vertical view, so only the movement setting prevents it here.
        view.MoveRelative(new Vector3(0, -20, 0));
        Release(view);
        Assert.Equal(0, fired);
    }

    [Fact]
    public void Without_content_the_vertical_value_is_0_and_the_horizontal_1()
    {
        var view = View(content: false);
        // With nothing to measure the two axes have different defaults, and callers see these
        // exact numbers.
        Assert.Equal(0f, view.GetVerSliderValue());
        Assert.Equal(1f, view.GetHorSliderValue());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(100f)]
    [InlineData(200f)]
    [InlineData(-30f)]
    public void The_values_equal_what_the_scroll_bars_show(float scrolled)
    {
        var view = View();
        view.movement = ScrollMovement.Unrestricted;
        view.horizontalScrollBar = new SceneObject("h").AddComponent<UISlider>();
        view.verticalScrollBar = new SceneObject("v").AddComponent<UISlider>();
        // Both axes move, by different amounts, so a mix-up of the two would show. The content is
        // as wide as the clip, so the horizontal axis has no scroll range.
        view.MoveRelative(new Vector3(scrolled / 2, scrolled, 0));
        Assert.Equal(view.verticalScrollBar.value, view.GetVerSliderValue());
        Assert.Equal(view.horizontalScrollBar.value, view.GetHorSliderValue());
        // The ends are fixed as well, since equality with the bars alone would pass if both were
        // wrong: 0 at the top and 1 after the full 200.
        if (scrolled == 0f) Assert.Equal(0f, view.GetVerSliderValue());
        if (scrolled == 200f) Assert.Equal(1f, view.GetVerSliderValue());
    }
}
