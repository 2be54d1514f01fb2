namespace Engine.UI;

/// <summary>
/// One batch of drawing: consecutive widgets of one panel (in drawing order) that use the same material, drawn
/// together at one render queue. Things that must show between two widgets follow the draw call's queue.
/// </summary>
public sealed class UIDrawCall
{
    private readonly List<Widget> _widgets = new();

    internal UIDrawCall(UIPanel? panel, object material, int renderQueue)
    {
        Panel = panel;
        Material = material;
        RenderQueue = renderQueue;
    }

    /// <summary>The panel whose widgets these are; none for widgets outside every panel.</summary>
    public UIPanel? Panel { get; }

    /// <summary>What the widgets draw with (see <see cref="Widget.MaterialKey"/>).</summary>
    public object Material { get; }

    /// <summary>Drawing order among draw calls and other renderers: lower queues are drawn first.</summary>
    public int RenderQueue { get; }

    /// <summary>The widgets in drawing order, as of the build that made this draw call.</summary>
    public IReadOnlyList<Widget> Widgets => _widgets;

    internal void Add(Widget widget) => _widgets.Add(widget);

    public override string ToString() => $"{Material} @{RenderQueue} ({_widgets.Count} widgets)";
}
