namespace Engine.Rendering;

/// <summary>The look of the scene shared by every camera: ambient light, fog and skybox. Reset with the runtime.</summary>
public static class RenderSettings
{
    public static Color AmbientColor { get; set; }
    public static AmbientMode AmbientMode { get; set; }
    public static bool Fog { get; set; }
    public static Color FogColor { get; set; }
    public static FogMode FogMode { get; set; }
    public static float FogDensity { get; set; }
    public static float FogStartDistance { get; set; }
    public static float FogEndDistance { get; set; }

    /// <summary>The material drawn behind everything; none for a plain clear colour.</summary>
    public static Material? Skybox { get; set; }

    [RuntimeReset]
    internal static void Reset()
    {
        AmbientColor = new Color(0.2f, 0.2f, 0.2f);
        AmbientMode = AmbientMode.Skybox;
        Fog = false;
        FogColor = Color.Gray;
        FogMode = FogMode.ExponentialSquared;
        FogDensity = 0.01f;
        FogStartDistance = 0f;
        FogEndDistance = 300f;
        Skybox = null;
    }
}
