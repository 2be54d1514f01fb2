namespace Engine.Rendering;

/// <summary>Where the ambient light comes from.</summary>
public enum AmbientMode
{
    Skybox,
    Gradient,
    Flat,
}
