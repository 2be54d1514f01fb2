namespace Engine.Rendering;

/// <summary>
/// A camera of the scene. The desktop backend draws what it sees; headless it is a model that the client
/// reads and changes (viewport, layers, stack).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Part of the screen drawn to: x, y, width and height as fractions of the screen.</summary>
    public Rect viewport = new(0f, 0f, 1f, 1f);

    /// <summary>Base cameras draw in ascending depth; the deeper one ends up on top.</summary>
    public float depth;

    /// <summary>The layers drawn: bit n stands for layer n. All layers by default.</summary>
    public int cullingMask = Layers.All;

    public Color clearColor = Color.Black;

    public CameraKind kind = CameraKind.Base;

    /// <summary>Overlay cameras drawn on top of this base camera, first to last.</summary>
    public List<Camera> stack = new();

    /// <summary>Whether objects on <paramref name="layer"/> are drawn by this camera.</summary>
    public bool Draws(int layer) => Layers.Contains(cullingMask, layer);

    /// <summary>
    /// The enabled base cameras of the loaded scenes in drawing order (ascending depth, equal depths in scene
    /// order), each followed by the overlays of its stack that are enabled and really are overlays.
    /// </summary>
    public static IReadOnlyList<Camera> DrawingOrder()
    {
        var order = new List<Camera>();
        var bases = FindAll<Camera>().Where(c => c.kind == CameraKind.Base)
            .Select((c, i) => (c, i)).OrderBy(p => p.c.depth).ThenBy(p => p.i).Select(p => p.c);
        foreach (var b in bases)
        {
            order.Add(b);
            foreach (var o in b.stack)
                if (o != null && !o.IsDestroyed && o.IsActiveAndEnabled && o.kind == CameraKind.Overlay && !order.Contains(o))
                    order.Add(o);
        }
        return order;
    }
}
