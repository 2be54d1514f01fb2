/*
 * Checks the order in which panels reach the window and how often cameras call OnWillRender. Two
 * panels carry overlapping squares, and an effect object is bound to the later panel's square.
 * After four frames the test compares the callback count, the render queues and two pixels of the
 * saved picture.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.Rendering;
using Engine.UI;

namespace Screen.Tests;

/// <summary>The window draws the toolkit's draw calls in order and lets every camera announce what it draws.</summary>
public class WindowDrawCallTest : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("screen-test-").FullName;

    /// <summary>
    /// Counts OnWillRender calls on the effect object, which also carries the renderer.
    /// </summary>
    private sealed class WillRenderCounter : Component
    {
        public int Calls;
        protected override void OnWillRender() => Calls++;
    }

    /// <summary>
    /// The white sprite takes on the tint as its plain colour, so a sampled pixel tells which
    /// square is on top.
    /// </summary>
    private static UISprite Square(string name, UIPanel panel, int depth, Engine.Color tint, Vector2 pos)
    {
        var s = new SceneObject(name, panel.Owner) { LocalPosition = new Vector3(pos, 0) }.AddComponent<UISprite>();
        s.atlas = "launcher";
        s.spriteName = "white";
        s.width = s.height = 100;
        s.depth = depth;
        s.color = tint;
        return s;
    }

    [ScreenFact]
    public void EachCameraHearsEveryFrameAndTheEffectFollowsItsWidgetsDrawCall()
    {
        ScreenContent.StartEngine(_dir, "Screen test");
        new SceneObject("world camera").AddComponent<Camera>();
        var ui = new SceneObject("ui camera").AddComponent<Camera>();
        ui.depth = 1;

        var below = new SceneObject("below").AddComponent<UIPanel>();
        var above = new SceneObject("above").AddComponent<UIPanel>();
        above.depth = 1;
        // Gives this panel's draw call a known queue number, against which the effect's queue is
        // checked below.
        above.startingRenderQueue = 3100;
        // A high widget depth does not lift a widget over a panel drawn later.
        Square("red", below, 50, new Engine.Color(1f, 0f, 0f), new Vector2(-30, 0));
        var green = Square("green", above, 0, new Engine.Color(0f, 1f, 0f), new Vector2(30, 0));

        var fx = new SceneObject("fx");
        var renderer = fx.AddComponent<Renderer>();
        renderer.sharedMaterials.Add(new Material("glow"));
        var effect = fx.AddComponent<effect_render_queuel>();
        effect.bindTarget = green;
        // An offset from the bound widget's draw call: 3100 + 2 gives the 3102 expected of the
        // material.
        effect.renderQueue_ReadOnly = 2;
        var counter = fx.AddComponent<WillRenderCounter>();

        var png = Path.Combine(_dir, "drawcalls.png");
        Assert.True(DesktopHost.Run(new DesktopHostOptions { Width = 400, Height = 300, ScreenshotPath = png, ScreenshotAfterFrames = 4 }));

        // Four frames times two cameras makes eight calls.
        Assert.Equal(4 * 2, counter.Calls);
        Assert.Equal(3100, green.DrawCall!.RenderQueue);
        Assert.Equal(3102, renderer.Material!.RenderQueue);

        var shot = ScreenshotImage.Load(png)!;
        TestPictures.Keep(png, "drawcalls");
        Engine.Color At(float x, float y) => shot[(int)(x + 200), (int)(150 - y)];
        // Red spans x -80 to 20 and green -20 to 80, so x 0 lies in both squares, while x -60 lies
        // in red alone.
        Assert.True(At(0, 0) is { G: > 0.9f, R: < 0.1f }, "overlap shows the later panel: " + At(0, 0));
        Assert.True(At(-60, 0) is { R: > 0.9f, G: < 0.1f }, "the earlier panel's sprite beside it: " + At(-60, 0));
    }

    public void Dispose()
    {
        UIToolkit.Reset();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
