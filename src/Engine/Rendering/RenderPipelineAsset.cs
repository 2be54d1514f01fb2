namespace Engine.Rendering;

/// <summary>
/// Settings of the render pipeline that draws base cameras with their overlay stacks. The render scale sizes
/// the cameras' render targets relative to the screen (1 = screen resolution).
/// </summary>
public sealed class RenderPipelineAsset
{
    public RenderPipelineAsset(string name, float renderScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        RenderScale = renderScale;
    }

    public string Name { get; }

    public float RenderScale { get; set; }
}
