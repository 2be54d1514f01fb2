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
        Color = source.Color;
        GroundColor = source.GroundColor;
    }

    public string Name { get; set; } = "";

    public int RenderQueue { get; set; } = DefaultRenderQueue;

    /// <summary>The main colour; a skybox shows it at the top of the sky.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>A skybox's colour at the bottom of the screen, where the sky meets the ground.</summary>
    public Color GroundColor { get; set; } = Color.White;

    public override string ToString() => Name;
}
