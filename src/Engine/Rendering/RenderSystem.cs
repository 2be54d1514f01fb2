namespace Engine.Rendering;

/// <summary>Facts about how frames are drawn. A window backend sets them; headless they keep their defaults.</summary>
public static class RenderSystem
{
    public static RenderThreadingMode ThreadingMode { get; set; }

    /// <summary>The active render pipeline's settings, or none when the built-in drawing without camera stacks is used.</summary>
    public static RenderPipelineAsset? Pipeline { get; set; }

    /// <summary>
    /// Tells every active, enabled component on the objects that <paramref name="camera"/> is about to draw (those
    /// with an enabled renderer on a layer the camera draws). The window backend calls it per camera per frame,
    /// before drawing; a failing component is logged and the others go on.
    /// </summary>
    public static void WillRender(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        foreach (var renderer in Component.FindAll<Renderer>())
        {
            if (!camera.Draws(renderer.Owner.Layer)) continue;
            foreach (var c in renderer.Owner.Components.ToList())
                if (c.IsActiveAndEnabled) World.Guard(c.OnWillRender);
        }
    }

    [RuntimeReset]
    internal static void Reset()
    {
        ThreadingMode = RenderThreadingMode.Direct;
        Pipeline = new RenderPipelineAsset("DefaultPipeline");
    }
}
