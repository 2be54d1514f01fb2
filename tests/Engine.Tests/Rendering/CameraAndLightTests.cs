/*
 * Tests the data side of rendering, without drawing: how cameras, lights and materials load from
 * scene JSON, how layer masks work, which lights apply to a layer, in what order cameras draw, and
 * what a restart resets. The scene test writes a file and steps a frame to load it, while the
 * others work on objects and static members directly. Render settings are static too, so their
 * values would pass from one run to the next if the runtime did not reset them.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class CameraAndLightTests : EngineTest
{
    /// <summary>
    /// Refers to root/ui before that object appears, so the reference can be filled in only once
    /// the object has been created. In the light's entry the outer type names the component and the
    /// inner one is its field. The culling mask 5 stands for layers 0 and 2.
    /// </summary>
    private const string LitScene = """
        { "objects": [
          { "name": "root", "children": [
            { "name": "3d", "components": [ { "type": "Camera", "fields": {
                "viewport": [0, 0.1, 1, 0.8], "depth": 2, "cullingMask": 5, "clearColor": [0.1, 0.2, 0.3],
                "kind": "Base", "stack": [ { "$ref": "root/ui" } ] } } ] },
            { "name": "ui", "components": [ { "type": "Camera", "fields": { "kind": "Overlay", "depth": 9 } } ] },
            { "name": "sun", "components": [ { "type": "Light", "fields": {
                "type": "Directional", "color": [1, 0.9, 0.8], "intensity": 1.5, "cullingMask": 1 } } ] },
            { "name": "fx", "components": [ { "type": "Renderer", "fields": {
                "sharedMaterials": [ { "name": "glow", "renderQueue": 3000 } ] } } ] }
          ] } ] }
        """;

    [Fact]
    public void CamerasLightsAndMaterialsLoadFromSceneData()
    {
        Directory.CreateDirectory(Path.Combine(TempDir, "scenes"));
        File.WriteAllText(Path.Combine(TempDir, "scenes", "lit.scene.json"), LitScene);
        var load = Scenes.Load("lit");
        Step();
        Assert.Empty(load.Problems);
        var root = SceneObject.Find("root")!;
        var cam = root.FindChild("3d")!.GetComponent<Camera>()!;
        var ui = root.FindChild("ui")!.GetComponent<Camera>()!;
        Assert.Equal(new Rect(0, 0.1f, 1, 0.8f), cam.viewport);
        Assert.Equal((2f, 5, CameraKind.Base, new Color(0.1f, 0.2f, 0.3f)), (cam.depth, cam.cullingMask, cam.kind, cam.clearColor));
        Assert.Same(ui, Assert.Single(cam.stack));
        // The file gives ui no culling mask, so it keeps the default of all layers.
        Assert.Equal((CameraKind.Overlay, Layers.All), (ui.kind, ui.cullingMask));
        var sun = root.FindChild("sun")!.GetComponent<Light>()!;
        Assert.Equal((LightType.Directional, new Color(1, 0.9f, 0.8f), 1.5f, 1), (sun.type, sun.color, sun.intensity, sun.cullingMask));
        var glow = root.FindChild("fx")!.GetComponent<Renderer>()!.SharedMaterial!;
        Assert.Equal(("glow", 3000), (glow.Name, glow.RenderQueue));
    }

    /// <summary>
    /// A layer is one bit of the mask: -1 has all bits set, and without bit 1 it is -3. Bit 31 is
    /// the sign bit, so clearing it leaves int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(-1, 1, -3)]          // layer 1 removed from all layers
    [InlineData(0b111, 33, 0b101)]   // a layer number is taken modulo 32
    [InlineData(-1, 31, int.MaxValue)]
    [InlineData(0b100, 0, 0b100)]    // a layer not in the mask leaves it alone
    public void RemovingALayerClearsOnlyItsBit(int mask, int layer, int expected)
    {
        Assert.Equal(expected, Layers.Without(mask, layer));
        Assert.False(Layers.Contains(expected, layer));
    }

    [Fact]
    public void LightsAreFoundByTypeAndLitLayerAmongActiveEnabledOnes()
    {
        Light Add(string name, LightType type, int mask)
        {
            var l = new SceneObject(name).AddComponent<Light>();
            l.type = type;
            l.cullingMask = mask;
            return l;
        }
        var sun = Add("sun", LightType.Directional, -1);
        // Lights everything but layer 0, so it is missing from the first search below and counted
        // in the last.
        Add("moon", LightType.Directional, Layers.Without(-1, 0));
        var lamp = Add("lamp", LightType.Point, 1);
        Add("spot", LightType.Spot, -1);
        Add("off", LightType.Point, -1).Enabled = false;
        Add("hidden", LightType.Directional, -1).Owner.SetActive(false);

        Assert.Same(sun, Assert.Single(Light.Find(LightType.Directional, 0)));
        Assert.Same(lamp, Assert.Single(Light.Find(LightType.Point, 0)));
        // These are sun and moon; hidden has the right type and mask, but its object is inactive.
        Assert.Equal(2, Light.Find(LightType.Directional, 5).Count);
    }

    [Fact]
    public void BaseCamerasDrawByDepthEachFollowedByTheOverlaysOfItsStack()
    {
        Camera Add(string name, float depth, CameraKind kind)
        {
            var c = new SceneObject(name).AddComponent<Camera>();
            c.depth = depth;
            c.kind = kind;
            return c;
        }
        var front = Add("front", 5, CameraKind.Base);
        var back = Add("back", -1, CameraKind.Base);
        // Depth 0 lies between the two base cameras, yet hud is drawn after front, since its place
        // comes from the stack and not from its depth.
        var hud = Add("hud", 0, CameraKind.Overlay);
        var off = Add("off", 0, CameraKind.Overlay);
        // Enabled, but in no stack, so it is not drawn.
        var loose = Add("loose", 0, CameraKind.Overlay);
        off.Enabled = false;
        // An overlay listed twice, a disabled overlay and a base camera in a stack are drawn once, or not at all.
        front.stack.AddRange(new[] { off, hud, back, hud });

        Assert.Equal(new[] { "back", "front", "hud" }, Camera.DrawingOrder().Select(c => c.Name));
        Assert.DoesNotContain(loose, Camera.DrawingOrder());
    }

    [Fact]
    public void RenderSettingsAndRenderFactsStartAfreshWithTheRuntime()
    {
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.AmbientColor = Color.Red;
        RenderSettings.Skybox = new Material("sky");
        // After the restart a pipeline with a scale of 1 must be back in place of this null.
        RenderSystem.Pipeline = null;
        RenderSystem.ThreadingMode = RenderThreadingMode.MultiThreaded;
        Restart();
        Assert.False(RenderSettings.Fog);
        // Compares with the changed value, so the default itself is left open.
        Assert.NotEqual(FogMode.Linear, RenderSettings.FogMode);
        Assert.NotEqual(Color.Red, RenderSettings.AmbientColor);
        Assert.Null(RenderSettings.Skybox);
        Assert.Equal(RenderThreadingMode.Direct, RenderSystem.ThreadingMode);
        Assert.Equal(1f, RenderSystem.Pipeline!.RenderScale);
    }
}
