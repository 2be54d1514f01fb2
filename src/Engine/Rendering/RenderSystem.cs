namespace Engine.Rendering;

/// <summary>Facts about how frames are drawn. A window backend sets them; headless they keep their defaults.</summary>
public static class RenderSystem
{
    public static RenderThreadingMode ThreadingMode { get; set; }

    /// <summary>The active render pipeline's settings, or none when the built-in drawing without camera stacks is used.</summary>
    public static RenderPipelineAsset? Pipeline { get; set; }

    internal static void Reset()
    {
        ThreadingMode = RenderThreadingMode.Direct;
        Pipeline = new RenderPipelineAsset("DefaultPipeline");
    }
}
