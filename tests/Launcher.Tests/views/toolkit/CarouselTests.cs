/*
 * Checks how a character selector and its snap carousel work together: finding the carousel,
 * enlarging the centred element, and moving the selection on a click. Select builds both, and the
 * tests then scroll to a target and call CenterCatch by hand, which resizes the elements and
 * records the new centre in exCenterIndex.
 */
using Launcher.Toolkit;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Launcher.Tests.views.toolkit;

public sealed class CarouselTests : ToolkitTest
{
    /// <summary>A selector holding a carousel of <paramref name="elements"/> characters, each 250 × 700.</summary>
    private static UISelect Select(int elements)
    {
        var root = new SceneObject("select");
        // Kept inactive until the sizes and the label are in place, so the components wake with
        // everything set.
        root.SetActive(false);
        var select = root.AddComponent<UISelect>();
        var carousel = new SceneObject("carousel", root).AddComponent<UISnapCarousel>();
        for (var i = 0; i < elements; i++)
        {
            // Child i and elementSizes[i] belong together, so both are added in the same pass.
            new SceneObject("char" + i, carousel.Owner).AddComponent<UICharItem>();
            carousel.elementSizes.Add(new Vector2(250, 700));
        }
        select.curSelectCharName = new SceneObject("name", root).AddComponent<UILabel>();
        root.SetActive(true);
        return select;
    }

    [Fact]
    public void The_selector_finds_its_carousel_and_runs_its_arrangement_while_enabled()
    {
        var s = Select(3);
        Assert.NotNull(s.scrollView);
        Assert.True(s.scrollView!.IsArranging);
        s.Enabled = false;
        Assert.False(s.scrollView.IsArranging);
        Assert.Same(s.scrollView, s.scrollView.Owner.GetChild(1).GetComponent<UICharItem>()!.scrollView);
    }

    [Fact]
    public void A_newly_centred_element_grows_by_a_fifth_and_the_previous_one_returns_to_its_size()
    {
        var s = Select(4);
        var c = s.scrollView!;
        c.ScrollTo(2);
        s.CenterCatch();
        Assert.Equal(new Vector2(250, 700), c.GetElementSize(0));
        // 700 × 1.2f is not exactly 840 in single precision; the nearest float is 840.00006, while
        // 250 × 1.2f rounds to 300.
        Assert.Equal(new Vector2(300f, 840.00006f), c.GetElementSize(2));
        Assert.Equal(2, s.exCenterIndex);
        // Aligned around the enlarged centre element.
        Assert.Equal(0f, c.Owner.GetChild(2).LocalPosition.X);

        c.ScrollTo(3);
        s.CenterCatch();
        Assert.Equal(new Vector2(250, 700), c.GetElementSize(2));
        Assert.Equal(3, s.exCenterIndex);

        s.OnSelectionChanage();
        Assert.Equal("char3", s.curSelectCharName!.text);
    }

    [Fact]
    public void An_index_outside_the_elements_is_logged_and_keeps_the_previous_centre()
    {
        var s = Select(3);
        // The recorded centre 7 lies beyond the three elements, while the target 1 is valid. The
        // message still names the target, and 7 stays recorded.
        s.exCenterIndex = 7;
        s.scrollView!.ScrollTo(1);
        s.CenterCatch();
        Assert.Equal(7, s.exCenterIndex);
        Assert.Contains(Log, l => l.Message.EndsWith("Maybe No SnapTarget - Error Indedx: 1", StringComparison.Ordinal) && l.Type == LogType.Log);
    }

    [Fact]
    public void A_click_goes_back_to_the_first_character_and_from_it_to_a_random_other_one()
    {
        var s = Select(6);
        var item = s.scrollView!.Owner.GetChild(3).GetComponent<UICharItem>()!;
        item.index = 3;
        item.OnItemClick();
        Assert.Equal(0, item.index);
        Assert.Equal(0, s.scrollView.SelectedIndex);

        var seen = new HashSet<int>();
        for (var i = 0; i < 200; i++)
        {
            // Each click writes the drawn index back to the item, so it is set to 0 again to get
            // another random draw.
            item.index = 0;
            item.OnItemClick();
            Assert.InRange(item.index, 1, 5);
            Assert.Equal(item.index, s.scrollView.SelectedIndex);
            seen.Add(item.index);
        }
        // With even draws, the chance that 200 of them miss one of the five others is negligible.
        Assert.Equal(5, seen.Count);
    }
}
