using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Launcher.Views;

/// <summary>
/// Keeps an effect drawn just above a widget: before each camera draws the effect, its renderer's own materials
/// take the render queue of the widget's draw call plus a fixed step. Only this renderer's copies change, so other
/// effects that share the material keep their order.
/// </summary>
public class effect_render_queuel : Component
{
    public Widget? bindTarget;
    public int renderQueue_ReadOnly;
    private Renderer? _renderer;

    protected override void OnStart() => _renderer = GetComponent<Renderer>();

    protected override void OnWillRender()
    {
        // The widget may not be drawn yet (or any more) and the renderer may lack materials: wait for them.
        if (bindTarget == null || bindTarget.IsDestroyed || bindTarget.DrawCall is not { } drawCall) return;
        if (_renderer == null || _renderer.IsDestroyed || _renderer.SharedMaterial == null) return;
        var queue = drawCall.RenderQueue + renderQueue_ReadOnly;
        foreach (var material in _renderer.Materials) material.RenderQueue = queue;
    }
}
