namespace Engine.Rendering;

/// <summary>A light of the scene; it lights the objects on the layers of its culling mask.</summary>
public sealed class Light : Component
{
    public LightType type = LightType.Directional;

    public Color color = Color.White;

    public float intensity = 1f;

    /// <summary>The layers lit: bit n stands for layer n. All layers by default.</summary>
    public int cullingMask = Layers.All;

    public bool Lights(int layer) => Layers.Contains(cullingMask, layer);

    /// <summary>The active, enabled lights of <paramref name="type"/> in the loaded scenes that light <paramref name="layer"/>.</summary>
    public static IReadOnlyList<Light> Find(LightType type, int layer) =>
        FindAll<Light>().Where(l => l.type == type && l.Lights(layer)).ToList();
}
