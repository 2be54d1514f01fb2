/*
 * Tests the launcher's additions to the grid: extra columns on wide screens, placement at an
 * initial position, and alternating child backgrounds. The Grid helper configures the grid while
 * it is inactive and then activates it, which is when matching grids are placed. Screen size and
 * the event camera's viewport are inputs to the column count, so those tests set them before
 * calling Reposition.
 */
using Launcher.Toolkit;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Launcher.Tests.views.toolkit;

public sealed class GridAdditionsTests : ToolkitTest
{
    /// <summary>
    /// Setup runs before the children are added and before activation, so the first placement
    /// already uses the chosen cell and clip sizes.
    /// </summary>
    private static UIGrid Grid(int children, Action<UIGrid> setup, bool sprites = false)
    {
        var o = new SceneObject("grid");
        o.SetActive(false);
        var g = o.AddComponent<UIGrid>();
        setup(g);
        for (var i = 0; i < children; i++)
        {
            var c = new SceneObject("c" + i, o);
            if (sprites) c.AddComponent<UISprite>();
        }
        o.SetActive(true);
        return g;
    }

    /// <summary>
    /// 2340 × 1080 is wider than 16:9 and goes from 4 to 6 columns; 1920 × 1080 and 1280 × 960 stay
    /// at 4. A viewport of 0.8 leaves 1872 of the 2340 pixels, a ratio of 1.73, so nothing is
    /// added.
    /// </summary>
    [Theory]
    [InlineData(2340, 1080, 1f, 6)]
    [InlineData(1920, 1080, 1f, 4)]
    [InlineData(1280, 960, 1f, 4)]
    [InlineData(2340, 1080, 0.8f, 4)]
    public void Wide_screens_add_columns_to_an_adapting_horizontal_grid(int w, int h, float viewport, int perLine)
    {
        new SceneObject("camera").AddComponent<UIEventDispatcher>().viewport = new Rect(0f, 0f, viewport, 1f);
        UIScreen.Size = new Vector2(w, h);
        var g = Grid(8, g => { g.maxPerLine = 4; g.adaptation = true; g.cellWidth = 100; g.cellHeight = 50; });
        g.Reposition();
        Assert.Equal(perLine, g.tempmaxline);
        // The line wraps at the widened count.
        Assert.Equal(new Vector3(0, -50, 0), g.Owner.GetChild(perLine).LocalPosition);
    }

    /// <summary>
    /// Each row switches off one condition: the horizontal direction, a limit above 0, or the
    /// adaptation flag. The screen is the wide one that would otherwise add columns.
    /// </summary>
    [Theory]
    [InlineData(GridArrangement.Vertical, 4, true)]
    [InlineData(GridArrangement.Horizontal, 0, true)]
    [InlineData(GridArrangement.Horizontal, 4, false)]
    public void Other_grids_keep_their_items_per_line(GridArrangement arrangement, int perLine, bool adaptation)
    {
        UIScreen.Size = new Vector2(2340, 1080);
        var g = Grid(3, g => { g.arrangement = arrangement; g.maxPerLine = perLine; g.adaptation = adaptation; g.cellWidth = 100; });
        g.Reposition();
        Assert.Equal(perLine, g.tempmaxline);
    }

    [Fact]
    public void A_matching_grid_is_placed_at_its_initial_position_once_it_has_left_it()
    {
        var g = Grid(0, g => { g.isMatch = true; g.cellWidth = 100; g.cellHeight = 60; });
        // Half the cell plus 1 on each axis: 100 / 2 + 1 = 51 to the right and 60 / 2 + 1 = 31
        // downwards, which is negative because y points up.
        Assert.Equal(new Vector3(51, -31, 0), g.Owner.LocalPosition);
        Assert.True(g.IsInitPos());

        // Inside the window it stays where it is.
        g.Owner.LocalPosition = new Vector3(50.5f, -29.5f, 0);
        // Switching the grid off and on makes it check its position again.
        g.Enabled = false;
        g.Enabled = true;
        Assert.Equal(new Vector3(50.5f, -29.5f, 0), g.Owner.LocalPosition);

        g.Owner.LocalPosition = new Vector3(300, 0, 0);
        g.Enabled = false;
        g.Enabled = true;
        Assert.Equal(new Vector3(51, -31, 0), g.Owner.LocalPosition);
    }

    [Fact]
    public void Grids_without_matching_stay_put_and_GridInitPosChanged_enables_and_places_matching_ones()
    {
        var free = Grid(0, g => g.cellWidth = 100);
        Assert.Equal(Vector3.Zero, free.Owner.LocalPosition);
        // The explicit call must respect isMatch too, not only the placement on enabling.
        free.GridInitPosChanged();
        Assert.Equal(Vector3.Zero, free.Owner.LocalPosition);

        var g = Grid(0, g => { g.isMatch = true; g.cellWidth = 101; g.cellHeight = 61; g.clipWidth = 3; g.clipHeight = 2; });
        g.Enabled = false;
        // This point lies inside the window around (50.5, −30.5), so enabling alone would leave
        // it. The move below shows that GridInitPosChanged places the grid regardless of the
        // window.
        g.Owner.LocalPosition = new Vector3(52, -30, 0);
        g.GridInitPosChanged();
        Assert.True(g.Enabled);
        // 50.5 + 3 rounds to 54 (ties to even); −round(30.5) − 2 = −32.
        Assert.Equal(new Vector3(54, -32, 0), g.Owner.LocalPosition);
    }

    /// <summary>
    /// For a 100 × 60 cell the window is (50, −30) ± 1, limits included: x from 49 to 51, y from
    /// −31 to −29. Each failing row leaves it on one axis only.
    /// </summary>
    [Theory]
    [InlineData(100f, 60f, 1f, 1f, 49f, -29f, true)]
    [InlineData(100f, 60f, 1f, 1f, 48.9f, -31f, false)]
    [InlineData(100f, 60f, 1f, 1f, 51f, -31.1f, false)]
    // Odd cells: the rounding of the half cell (0.5) widens the window by 1.
    [InlineData(101f, 61f, 1f, 1f, 49f, -32f, true)]
    [InlineData(101f, 61f, 1f, 1f, 48.4f, -30f, false)]
    public void The_initial_position_window(float cw, float ch, float clipW, float clipH, float x, float y, bool inside)
    {
        var g = Grid(0, g => { g.cellWidth = cw; g.cellHeight = ch; g.clipWidth = clipW; g.clipHeight = clipH; });
        g.Owner.LocalPosition = new Vector3(x, y, 0);
        Assert.Equal(inside, g.IsInitPos());
    }

    [Fact]
    public void Children_get_alternating_backgrounds_after_each_reposition()
    {
        var g = Grid(5, g => { g.isChildBackGround = true; g.maxPerLine = 2; }, sprites: true);
        // One frame lets the grid do its own pending reposition, which colours the children; the
        // test does not call it.
        Step();
        Assert.Equal(new[] { "phtyys_004", "phtyys_004a", "phtyys_004", "phtyys_004a", "phtyys_004" },
            g.Owner.Children.Select(c => c.GetComponent<UISprite>()!.spriteName));
    }

    [Fact]
    public void A_child_without_a_sprite_keeps_its_place_in_the_alternation_and_other_grids_are_untouched()
    {
        var g = Grid(3, g => { }, sprites: false);
        g.Owner.GetChild(0).AddComponent<UISprite>().spriteName = "keep";
        g.Owner.GetChild(2).AddComponent<UISprite>();
        // With the flag off, a reposition must not touch the sprite names.
        g.Reposition();
        Assert.Equal("keep", g.Owner.GetChild(0).GetComponent<UISprite>()!.spriteName);

        // Called directly, the method does not look at the flag. Child 1 has no sprite but still
        // uses up the odd place, so children 0 and 2 get the same picture.
        g.ManageChildBackGround(g.GetChildList());
        Assert.Equal("phtyys_004", g.Owner.GetChild(0).GetComponent<UISprite>()!.spriteName);
        Assert.Equal("phtyys_004", g.Owner.GetChild(2).GetComponent<UISprite>()!.spriteName);

        var empty = Grid(0, g => g.isChildBackGround = true);
        empty.Reposition();
        Assert.Empty(Errors());
    }
}
