/*
 * Checks that an effect's materials are drawn at a fixed distance from the draw call of the UI
 * widget it is bound to. The constructor sets up an engine, a camera and a panel for each test;
 * Widget adds sprites under that panel and Effect builds a renderer with the component under test.
 * Render then plays one frame, and the tests compare the render queues of the renderer's own
 * materials with that of the widget's draw call. The UI toolkit's state is shared between tests,
 * so it is reset both before and after each one.
 */
using Launcher.Views;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Launcher.Tests.views;

public sealed class EffectRenderQueueLTests : IDisposable
{
    /// <summary>
    /// Filled by the log handler, so that a test can assert that a missing piece was passed over
    /// without an error.
    /// </summary>
    private readonly List<(string Message, LogType Type)> _log = new();
    private readonly Camera _camera;
    private readonly UIPanel _panel;

    public EffectRenderQueueLTests()
    {
        EngineRuntime.Start(new RuntimeOptions { Platform = PlatformKind.LinuxEditor, Clock = new ManualClock(0.05) });
        EngineLog.MessageReceivedThreaded += (m, _, t) => { lock (_log) _log.Add((m, t)); };
        UIToolkit.Reset();
        _camera = new SceneObject("cam").AddComponent<Camera>();
        _panel = new SceneObject("panel").AddComponent<UIPanel>();
    }

    public void Dispose() => UIToolkit.Reset();

    /// <summary>
    /// Creates the sprite under the panel, whose draw calls it joins. Sprites with the same atlas
    /// that follow each other in depth share one draw call.
    /// </summary>
    private UISprite Widget(string atlas, int depth)
    {
        var s = new SceneObject(atlas + depth, _panel.Owner).AddComponent<UISprite>();
        s.atlas = atlas;
        s.depth = depth;
        return s;
    }

    /// <summary>
    /// The renderer is added before the component, and the fields are set before any frame runs,
    /// because the component takes its renderer when it starts. The step is the offset added to the
    /// queue of the target's draw call.
    /// </summary>
    private static (effect_render_queuel Effect, Renderer Renderer) Effect(Widget? target, int step, params Material[] materials)
    {
        var o = new SceneObject("fx");
        var r = o.AddComponent<Renderer>();
        r.sharedMaterials.AddRange(materials);
        var e = o.AddComponent<effect_render_queuel>();
        e.bindTarget = target;
        e.renderQueue_ReadOnly = step;
        return (e, r);
    }

    /// <summary>One frame as the window draws it: components start, draw calls are built, the cameras tell what they draw.</summary>
    private void Render()
    {
        EngineRuntime.RunFrame();
        UIDrawCalls.Rebuild();
        // Comes last because the effect sets its queues when a camera is about to draw it, and by
        // then the target's draw call must have been rebuilt.
        RenderSystem.WillRender(_camera);
    }

    [Fact]
    public void EveryOwnMaterialGoesAFixedStepAboveTheDrawCallAndSharedOnesStayAsTheyWere()
    {
        var glow = new Material("glow", 2000);
        var spark = new Material("spark", 3500);
        var target = Widget("a", 0);
        var (_, renderer) = Effect(target, 2, glow, spark);
        var neighbour = new SceneObject("other fx").AddComponent<Renderer>();
        neighbour.sharedMaterials.Add(glow);

        Render();

        Assert.Equal(3000, target.DrawCall!.RenderQueue);
        // Both land on 3000 + 2, whatever queue they had before: one is raised from 2000, the
        // other lowered from 3500.
        Assert.Equal(new[] { 3002, 3002 }, renderer.Materials.Select(m => m.RenderQueue));
        Assert.Equal((2000, 3500), (glow.RenderQueue, spark.RenderQueue));
        // The neighbour shares the glow material, so a write to the shared object instead of the
        // renderer's own copy would show up here.
        Assert.Equal(2000, neighbour.Material!.RenderQueue);
    }

    [Fact]
    public void TheEffectFollowsItsWidgetIntoALaterDrawCall()
    {
        // Both sprites use atlas "a" at neighbouring depths, so they are drawn together at 3000
        // and the effect goes to 3001.
        var below = Widget("a", 0);
        var target = Widget("a", 1);
        var (_, renderer) = Effect(target, 1, new Material("glow"));
        Render();
        Assert.Equal(3001, renderer.Material!.RenderQueue);

        // Another atlas between them splits the batch: the widget is now drawn third.
        Widget("b", 0).depth = 0;
        // The depths are now -1 for "a", 0 for "b" and 1 for "a", which makes three draw calls at
        // 3000, 3001 and 3002.
        below.depth = -1;
        Render();

        Assert.Equal(3002, target.DrawCall!.RenderQueue);
        Assert.Equal(3003, renderer.Material!.RenderQueue);
    }

    /// <summary>
    /// These names are compared as text in the test below, so a misspelt one would silently set up
    /// the complete case.
    /// </summary>
    public static TheoryData<string> MissingPieces => new() { "no target", "target not drawn", "target destroyed", "no renderer at start", "no material" };

    [Theory]
    [MemberData(nameof(MissingPieces))]
    public void NothingChangesWhileAPieceIsMissing(string missing)
    {
        var target = Widget("a", 0);
        var materials = missing == "no material" ? Array.Empty<Material>() : new[] { new Material("glow", 2500) };
        var (effect, renderer) = Effect(missing == "no target" ? null : target, 2, materials);
        // A disabled widget still exists but has no draw call to take a queue from.
        if (missing == "target not drawn") target.Enabled = false;
        if (missing == "target destroyed") SceneObject.DestroyImmediate(target);
        if (missing == "no renderer at start")
        {
            // The renderer comes after the component started: it was not there to be taken.
            SceneObject.DestroyImmediate(renderer);
            // This frame starts the component while it has no renderer. The one added next is
            // never picked up, so its material keeps 2500.
            EngineRuntime.RunFrame();
            renderer = effect.Owner.AddComponent<Renderer>();
            renderer.sharedMaterials.Add(new Material("glow", 2500));
        }

        Render();

        // A queue of 3002 would mean the effect had been applied after all. With no materials
        // there is nothing to compare, and that case rests on the log check alone.
        Assert.All(renderer.Materials, m => Assert.Equal(2500, m.RenderQueue));
        Assert.DoesNotContain(_log, l => l.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void ACameraThatDoesNotDrawTheEffectsLayerLeavesItAlone()
    {
        var target = Widget("a", 0);
        var (effect, renderer) = Effect(target, 2, new Material("glow", 2500));
        effect.Owner.Layer = 8;
        // The mask leaves out just the effect's layer, so the widget is still drawn but the camera
        // never announces the effect, which keeps 2500.
        _camera.cullingMask = Layers.Without(Layers.All, 8);

        Render();

        Assert.Equal(2500, renderer.Material!.RenderQueue);
    }

    [Fact]
    public void FieldsComeFromSceneData()
    {
        // A negative step puts the effect below its widget: the panel starts at 3100, so the
        // material must end at 3099.
        Scenes.AddSource(new MemorySceneSource("fx", """
        { "objects": [
          { "name": "ui", "components": [ { "type": "UIPanel", "fields": { "startingRenderQueue": 3100 } } ],
            "children": [ { "name": "frame", "components": [ { "type": "UISprite", "fields": { "atlas": "a" } } ] } ] },
          { "name": "glow", "components": [
              { "type": "Renderer", "fields": { "sharedMaterials": [ { "name": "glow", "renderQueue": 3000 } ] } },
              { "type": "effect_render_queuel", "fields": { "bindTarget": { "$ref": "ui/frame" }, "renderQueue_ReadOnly": -1 } } ] } ] }
        """));
        // Loaded additively so that the camera from the constructor stays and can render the new
        // objects.
        Scenes.Load("fx", additive: true);
        EngineRuntime.RunFrame();

        Render();

        var renderer = SceneObject.Find("glow")!.GetComponent<Renderer>()!;
        Assert.Equal(3099, renderer.Material!.RenderQueue);
        Assert.Equal(3000, renderer.SharedMaterial!.RenderQueue);
    }
}
