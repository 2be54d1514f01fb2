/*
 * Checks how world rectangles, clip regions, screen anchors and stretched widgets are worked out,
 * and that a resize reaches nested objects. UI space has its origin at the centre of the screen
 * with y upwards, so 800 × 600 runs from (-400, -300) to (400, 300). Anchors and stretches are
 * read after a Step, and again after a Step that follows a change of UIScreen.Size.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.UI.Tests;

public class LayoutTests : UITest
{
    [Theory]
    [InlineData(Pivot.Center, -50f, -25f)]
    [InlineData(Pivot.TopLeft, 0f, -50f)]
    [InlineData(Pivot.BottomRight, -100f, 0f)]
    [InlineData(Pivot.Top, -50f, -50f)]
    public void PivotPlacesTheRectangleAndParentScaleAndPositionApply(Pivot pivot, float x, float y)
    {
        var parent = new SceneObject("p") { LocalPosition = new Vector3(10, 20, 0), LocalScale = new Vector3(2, 2, 1) };
        var o = new SceneObject("w", parent) { LocalPosition = new Vector3(5, 5, 0) };
        var w = o.AddComponent<UISprite>();
        w.width = 100;
        w.height = 50;
        w.pivot = pivot;
        var r = w.WorldRect;
        // The widget's origin is (10, 20) + 2 × (5, 5) = (20, 30). x and y lead from the pivot to
        // the bottom-left corner in local units, so they are doubled too: TopLeft gives (20, -70).
        Assert.Equal(new Rect(20 + 2 * x, 30 + 2 * y, 200, 100), r);
    }

    [Fact]
    public void ClippingPanelsIntersectAndCutHitsOutsideTheRegion()
    {
        var outer = new SceneObject("outer");
        var po = outer.AddComponent<UIPanel>();
        po.clipping = Clipping.Clip;
        po.baseClipRegion = new Vector4(0, 0, 200, 200);
        var inner = new SceneObject("inner", outer) { LocalPosition = new Vector3(50, 0, 0) };
        var pi = inner.AddComponent<UIPanel>();
        pi.clipping = Clipping.SoftClip;
        pi.baseClipRegion = new Vector4(0, 0, 200, 100);

        // The outer region spans -100 to 100 on both axes, the inner one -50 to 150 by -50 to 50.
        // (120, 0) fails only the outer region, (0, 70) only the inner one.
        Assert.Equal(Rect.MinMax(-50, -50, 100, 50), UIPanel.ClipFor(inner));
        Assert.True(UIPanel.IsInsideClips(inner, new Vector2(90, 0)));
        Assert.False(UIPanel.IsInsideClips(inner, new Vector2(120, 0)));
        Assert.False(UIPanel.IsInsideClips(inner, new Vector2(0, 70)));
    }

    [Fact]
    public void ScreenAnchorFollowsTheScreenSize()
    {
        var o = new SceneObject("a");
        var a = o.AddComponent<UIAnchor>();
        a.side = Pivot.TopRight;
        a.pixelOffset = new Vector2(-10, -5);
        Step();
        // The top-right corner is half the screen size, (400, 300), and the pixel offset is added
        // to it.
        Assert.Equal(new Vector3(390, 295, 0), o.Position);
        UIScreen.Size = new Vector2(1000, 400);
        Step();
        Assert.Equal(new Vector3(490, 195, 0), o.Position);
    }

    [Theory]
    // screen 1000 x 400 after 800 x 600; a widget of 160 x 90 under a parent of scale 2
    [InlineData(StretchStyle.Horizontal, 20, 0, 380, 90, 480, 90)]
    [InlineData(StretchStyle.Vertical, 0, 10, 160, 290, 160, 190)]
    [InlineData(StretchStyle.Both, 20, 10, 380, 290, 480, 190)]
    // covers the screen, keeping 16:9: the wider screen sets the width, the taller one the height
    [InlineData(StretchStyle.Cover, 0, 0, 534, 300, 500, 282)]
    public void A_stretched_widget_follows_the_screen_less_its_margins(StretchStyle style, int mx, int my, int w1, int h1, int w2, int h2)
    {
        var parent = new SceneObject("p") { LocalScale = new Vector3(2, 2, 1) };
        var o = new SceneObject("s", parent);
        var w = o.AddComponent<UISprite>();
        w.width = 160;
        w.height = 90;
        var stretch = o.AddComponent<UIStretch>();
        stretch.style = style;
        stretch.margin = new Vector2(mx, my);
        Step();
        // The screen size less both margins is divided by the parent's scale: (800 - 2 × 20) / 2 =
        // 380. Cover rounds up: 300 × 160 / 90 = 533.3 gives 534, and later 500 × 90 / 160 =
        // 281.25 gives 282. The ratio stays that of 160 × 90; taken from 534 × 300 it would give
        // 281.
        Assert.Equal((w1, h1), (w.width, w.height));
        UIScreen.Size = new Vector2(1000, 400);
        Step();
        Assert.Equal((w2, h2), (w.width, w.height));
    }
}

public class ResizeTests : UITest
{
    public sealed class Refreshes : Component
    {
        public int Count;

        /// <summary>
        /// Reached by its method name when the layout refresh is sent out; the test never calls it
        /// directly.
        /// </summary>
        public void UpdateAnchors() => Count++;
    }

    [Fact]
    public void AScreenSizeChangeAsksEveryObjectToRefreshItsLayoutOnce()
    {
        var root = new SceneObject("root");
        var deep = new SceneObject("deep", new SceneObject("mid", root)).AddComponent<Refreshes>();
        UIScreen.Size = new Vector2(1024, 768);
        // Setting the same size again must not send a second refresh.
        UIScreen.Size = new Vector2(1024, 768);
        Assert.Equal(1, deep.Count);
    }
}
