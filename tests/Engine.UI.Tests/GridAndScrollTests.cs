/*
 * Checks where grids put their children and how a scroll view drags, springs back and resets.
 * Helpers build the grid or the clipped view in code; a test then calls Reposition itself or runs
 * frames with Step, each 0.1 s long, before it reads positions. Y counts upwards, so later rows
 * and lower content have smaller y.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.UI.Tests;

public class GridAndScrollTests : UITest
{
    /// <summary>
    /// The grid's fields are set while its object is inactive, so it is switched on already
    /// configured. Callers run a frame or call Reposition before reading positions.
    /// </summary>
    private static UIGrid Grid(int children, GridArrangement arrangement, int perLine)
    {
        var o = new SceneObject("grid");
        o.SetActive(false);
        for (var i = 0; i < children; i++) new SceneObject("c" + i, o);
        var g = o.AddComponent<UIGrid>();
        g.arrangement = arrangement;
        g.maxPerLine = perLine;
        g.cellWidth = 100;
        g.cellHeight = 50;
        o.SetActive(true);
        return g;
    }

    private static Vector2[] Positions(UIGrid g) => g.Owner.Children.Select(c => new Vector2(c.LocalPosition.X, c.LocalPosition.Y)).ToArray();

    [Fact]
    public void HorizontalAndVerticalGridsWrapAfterTheItemsPerLine()
    {
        var h = Grid(3, GridArrangement.Horizontal, 2);
        Step();
        // Child i sits at (i % 2 × 100, -(i / 2) × 50), so the third opens a second row; the
        // vertical grid below swaps the roles and opens a second column.
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(100, 0), new Vector2(0, -50) }, Positions(h));
        Assert.Equal(2, h.tempmaxline);

        var v = Grid(3, GridArrangement.Vertical, 2);
        Step();
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(0, -50), new Vector2(100, 0) }, Positions(v));
    }

    [Fact]
    public void RepositionSkipsHiddenChildrenAndHooksSeeThePlacedList()
    {
        var g = Grid(4, GridArrangement.Horizontal, 0);
        g.Owner.Children[1].SetActive(false);
        IReadOnlyList<SceneObject>? placed = null;
        // This hook runs before placement, so its limit of 2 decides the wrap: c3 is third among
        // the visible children and starts the second row at (0, -50).
        UIHooks.GridPlacing = grid => grid.tempmaxline = 2;
        UIHooks.GridRepositioned = (_, list) => placed = list;
        g.Reposition();
        Assert.Equal(new[] { "c0", "c2", "c3" }, placed!.Select(c => c.Name));
        Assert.Equal(new Vector3(0, -50, 0), g.Owner.Children[3].LocalPosition);
        Assert.Equal(2, g.tempmaxline);
    }

    [Fact]
    public void CentredPivotMovesTheWholeBlock()
    {
        var g = Grid(4, GridArrangement.Horizontal, 2);
        g.pivot = Pivot.Center;
        g.Reposition();
        // Unshifted, the 2 × 2 block runs from (0, 0) to (100, -50); centring moves each child by
        // half that span, (-50, 25).
        Assert.Equal(new[] { new Vector2(-50, 25), new Vector2(50, 25), new Vector2(-50, -25), new Vector2(50, -25) }, Positions(g));
    }

    /// <summary>
    /// The clip region spans -100 to 100 on both axes. The content hangs from its top pivot at y =
    /// 100 and reaches down to -500, so it starts flush with the region's top edge.
    /// </summary>
    private static UIScrollView ScrollView(out SceneObject content)
    {
        var o = new SceneObject("view");
        var panel = o.AddComponent<UIPanel>();
        panel.clipping = Clipping.Clip;
        panel.baseClipRegion = new Vector4(0, 0, 200, 200);
        var view = o.AddComponent<UIScrollView>();
        view.movement = ScrollMovement.Vertical;
        content = new SceneObject("content", o);
        var w = content.AddComponent<UISprite>();
        w.pivot = Pivot.Top;
        w.width = 200;
        w.height = 600;
        content.LocalPosition = new Vector3(0, 100, 0);
        return view;
    }

    [Fact]
    public void DragMovesOnlyAlongTheViewsAxisAndKeepsTheClipRegionOnScreen()
    {
        var view = ScrollView(out var content);
        view.Press(true);
        view.Drag(new Vector2(15, 120));
        Assert.Equal(new Vector3(0, 120, 0), view.Owner.LocalPosition);
        // The panel sits on the object that moves, so its clip offset must cancel the move. The
        // content now spans 220 to -380 and still fills the region, hence no spring on release.
        Assert.Equal(new Vector2(0, -120), view.Panel!.clipOffset);
        Assert.Equal(new Rect(-100, -100, 200, 200), view.Panel.WorldClipRect);
        view.Press(false);
        Assert.False(view.IsSpringing);
    }

    [Fact]
    public void ContentPulledPastItsTopSpringsBackAfterReleaseAndTheReleaseHookRuns()
    {
        var view = ScrollView(out _);
        var released = new List<Vector3>();
        UIHooks.ScrollViewReleased = v => released.Add(v.ConstrainOffset);
        view.Press(true);
        view.Drag(new Vector2(0, -20));
        view.Press(false);
        Assert.Single(released);
        // The content's top has dropped to 80, and the offset is the move that closes the gap of
        // 20.
        Assert.Equal(new Vector3(0, 20, 0), released[0]);
        Assert.True(view.IsSpringing);
        Step(30);
        Assert.False(view.IsSpringing);
        Assert.Equal(Vector3.Zero, view.Owner.LocalPosition);
        Assert.Equal(Vector2.Zero, view.Panel!.clipOffset);
    }

    [Theory]
    // where the list was dragged to, and whether it was left springing
    [InlineData(300f, false)]
    [InlineData(-20f, true)]
    public void ResetPositionPutsTheTopOfTheContentBackAtTheTopOfTheClipRegion(float dragged, bool springing)
    {
        var view = ScrollView(out var content);
        view.Press(true);
        view.Drag(new Vector2(0, dragged));
        view.Press(false);
        // At 300 the content spans 400 to -200 and still covers the region; at -20 it leaves a
        // gap, so ResetPosition must also stop a running spring.
        Assert.Equal(springing, view.IsSpringing);

        view.ResetPosition();

        Assert.False(view.IsSpringing);
        Assert.Equal(Vector3.Zero, view.Owner.LocalPosition);
        Assert.Equal(Vector2.Zero, view.Panel!.clipOffset);
        // The world clip region never moves with the content.
        Assert.Equal(new Rect(-100, -100, 200, 200), view.Panel.WorldClipRect);
    }

    /// <summary>
    /// In the last row the content runs from 100 to -500 and the view shows -100 to -300: 200 of
    /// the 400 hidden units lie above it, giving 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 200f, true, 0f)]
    [InlineData(0f, 1f, 0f, 200f, false, 1f)]
    [InlineData(-500f, 100f, 0f, 200f, true, 0f)]
    [InlineData(-500f, 100f, -400f, 200f, true, 1f)]
    [InlineData(-500f, 100f, -200f, 200f, true, 0.5f)]
    public void ScrollBarValueFollowsTheViewInsideTheContent(float bmin, float bmax, float centre, float size, bool vertical, float expected)
    {
        // The data pair 0 and 1 becomes a range of no length, for which the bar rests at 0 when
        // vertical and 1 when horizontal.
        if (bmin == 0f && bmax == 1f) bmax = bmin; // no content
        Assert.Equal(expected, UIScrollView.BarValue(bmin, bmax, centre, size, 0f, vertical), 3);
    }
}

public class GridMotionTests : UITest
{
    [Fact]
    public void ASmoothGridGlidesItsChildrenToTheirCellsOverFrames()
    {
        var o = new SceneObject("grid");
        var a = new SceneObject("a", o);
        var b = new SceneObject("b", o) { LocalPosition = new Vector3(0, 0, 0) };
        var g = o.AddComponent<UIGrid>();
        g.cellWidth = 100;
        g.animateSmoothly = true;
        g.Reposition();
        // With smooth animation Reposition leaves the child in place; a SpringPosition moves it as
        // frames run and disables itself on arrival.
        Assert.Equal(Vector3.Zero, b.LocalPosition);
        Step();
        Assert.InRange(b.LocalPosition.X, 1f, 99f);
        Step(20);
        Assert.Equal(new Vector3(100, 0, 0), b.LocalPosition);
        Assert.False(b.GetComponent<SpringPosition>()!.Enabled);
        Assert.Equal(Vector3.Zero, a.LocalPosition);
    }

    [Fact]
    public void TheLayoutRefreshMessageRepositionsGrids()
    {
        var o = new SceneObject("grid");
        new SceneObject("a", o);
        var b = new SceneObject("b", o);
        var g = o.AddComponent<UIGrid>();
        g.cellWidth = 100;
        Step();
        b.LocalPosition = new Vector3(7, 7, 0);
        // The new size must put b back in its cell at once, as no Step follows.
        UIScreen.Size = new Vector2(1000, 700);
        Assert.Equal(new Vector3(100, 0, 0), b.LocalPosition);
    }

    [Theory]
    [InlineData(AspectRatioSource.Free, 100, 50)]
    [InlineData(AspectRatioSource.BasedOnWidth, 100, 25)]
    [InlineData(AspectRatioSource.BasedOnHeight, 100, 50)]
    public void AKeptAspectRatioMakesOneSideFollowTheOther(AspectRatioSource source, int width, int height)
    {
        var w = new SceneObject("w").AddComponent<UISprite>();
        w.width = 200;
        w.height = 50;
        // The ratio is 200 / 50 = 4, so a width of 100 gives a height of 25 when the width leads;
        // when the height leads, it stays 50.
        w.KeepAspectRatio = source;
        w.Width = 100;
        Assert.Equal((width, height), (w.width, w.height));
    }
}
