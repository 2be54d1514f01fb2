namespace Engine.Rendering;

/// <summary>
/// A material, known by name. Its render queue orders drawing: lower queues are drawn first, so a higher
/// queue ends up on top.
/// </summary>
public sealed class Material
{
    public const int DefaultRenderQueue = 2000;

    public Material() { }

    public Material(string name, int renderQueue = DefaultRenderQueue)
    {
        Name = name;
        RenderQueue = renderQueue;
    }

    /// <summary>A copy of <paramref name="source"/> that can be changed without touching the original.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        RenderQueue = source.RenderQueue;
    }

    public string Name { get; set; } = "";

    public int RenderQueue { get; set; } = DefaultRenderQueue;

    public override string ToString() => Name;
}
