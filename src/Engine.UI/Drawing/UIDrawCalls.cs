namespace Engine.UI;

/// <summary>
/// Cuts the widgets of the loaded scenes, in drawing order, into draw calls: a new one starts wherever the panel
/// or the material changes. Queues rise by one per draw call from the first panel's starting queue; a panel whose
/// starting queue lies higher starts there, so a designer can leave room for effects between panels.
/// </summary>
public static class UIDrawCalls
{
    private static List<UIDrawCall> _current = new();

    /// <summary>The draw calls of the last build, in drawing order.</summary>
    public static IReadOnlyList<UIDrawCall> Current => _current;

    /// <summary>All active, enabled widgets of the loaded scenes and of the objects kept across loads, in drawing order (panel depth, then widget depth).</summary>
    public static List<Widget> CollectWidgets()
    {
        var list = new List<Widget>();
        foreach (var scene in Scenes.Live)
        foreach (var root in scene.GetRootObjects())
            list.AddRange(root.GetComponentsInChildren<Widget>().Where(w => w.IsActiveAndEnabled));
        // Stable: widgets of equal depth keep their hierarchy order.
        return list.Select((w, i) => (w, i)).OrderBy(p => p.w.DrawOrder).ThenBy(p => p.i).Select(p => p.w).ToList();
    }

    /// <summary>
    /// Builds the draw calls afresh and tells every widget its own; widgets that draw nothing get none. Changed
    /// widgets bring their geometry up to date first.
    /// </summary>
    public static IReadOnlyList<UIDrawCall> Rebuild()
    {
        Forget();
        var calls = new List<UIDrawCall>();
        UIDrawCall? last = null;
        foreach (var widget in CollectWidgets())
        {
            if (widget.IsChanged) widget.UpdateGeometry();
            if (widget.MaterialKey is not { } material) continue;
            var panel = widget.Panel;
            if (last == null || !ReferenceEquals(last.Panel, panel) || !Equals(last.Material, material))
            {
                var start = panel?.startingRenderQueue ?? UIPanel.DefaultRenderQueue;
                last = new UIDrawCall(panel, material, last == null ? start : Math.Max(last.RenderQueue + 1, start));
                calls.Add(last);
            }
            last.Add(widget);
            widget.DrawCall = last;
        }
        _current = calls;
        return calls;
    }

    [ToolkitReset]
    internal static void Reset()
    {
        Forget();
        _current = new List<UIDrawCall>();
    }

    private static void Forget()
    {
        foreach (var call in _current)
        foreach (var widget in call.Widgets)
            if (ReferenceEquals(widget.DrawCall, call)) widget.DrawCall = null;
    }
}
