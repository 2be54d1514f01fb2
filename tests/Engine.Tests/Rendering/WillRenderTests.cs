/*
 * Checks which components are told that a camera is about to draw their object: enabled ones whose
 * object has a renderer and a layer in the camera's mask. WillRender is called directly, without a
 * frame.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class WillRenderTests : EngineTest
{
    private sealed class Follower : Component
    {
        public int Calls;
        protected internal override void OnWillRender()
        {
            // Counted before the throw, so the test can see that the call arrived.
            Calls++;
            if (Owner.Name == "broken") throw new InvalidOperationException("no draw call");
        }
    }

    private static Follower Drawn(string name, int layer, bool renderer = true)
    {
        var o = new SceneObject(name) { Layer = layer };
        if (renderer) o.AddComponent<Renderer>();
        return o.AddComponent<Follower>();
    }

    [Fact]
    public void ComponentsHearOfACameraAboutToDrawTheirObjectOnlyWhenItDrawsTheirLayer()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.cullingMask = Layers.Bit(5);
        var seen = Drawn("seen", 5);
        var broken = Drawn("broken", 5);
        var culled = Drawn("culled", 3);
        var bare = Drawn("bare", 5, renderer: false);
        var off = Drawn("off", 5);
        off.Enabled = false;

        RenderSystem.WillRender(cam);

        Assert.Equal((1, 1, 0, 0, 0), (seen.Calls, broken.Calls, culled.Calls, bare.Calls, off.Calls));
        // The exception is logged and does not leave WillRender.
        Assert.Contains(Errors(), e => e.Contains("no draw call"));
    }
}
