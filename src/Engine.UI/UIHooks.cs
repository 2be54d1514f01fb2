namespace Engine.UI;

/// <summary>
/// Named places where an application adds behaviour inside the toolkit, for every widget of a kind in
/// every scene. The toolkit calls each one at its fixed point; unset hooks change nothing.
/// </summary>
public static class UIHooks
{
    /// <summary>After a label's own wake steps.</summary>
    public static Action<UILabel>? LabelWoken { get; set; }

    /// <summary>When an input wakes (inputs have no wake steps of their own).</summary>
    public static Action<UIInput>? InputWoken { get; set; }

    /// <summary>After a sprite's own wake steps.</summary>
    public static Action<UISprite>? SpriteWoken { get; set; }

    /// <summary>
    /// Inside the dispatcher's notify, after its own drops (nesting limit, missing or inactive target):
    /// (target, message name, argument) → whether the message is delivered.
    /// </summary>
    public static Func<SceneObject, string, object?, bool>? NotifyFilter { get; set; }

    /// <summary>When a button-message component sends a message with a name, before the message goes out.</summary>
    public static Action<UIButtonMessage>? ButtonMessageSending { get; set; }

    /// <summary>After a drag-and-drop item's own start conditions passed: whether the drag may start.</summary>
    public static Func<UIDragDropItem, bool>? DragStartAllowed { get; set; }

    /// <summary>
    /// Replaces the release at a drag end, after the item's own conditions passed: (item, hovered object or null).
    /// The hook releases the item itself (<see cref="UIDragDropItem.Release"/>).
    /// </summary>
    public static Action<UIDragDropItem, SceneObject?>? DragEnding { get; set; }

    /// <summary>Each time a label prepares its layout settings: after the font scale is set, before the font is chosen.</summary>
    public static Action<UILabel>? LabelPreparingLayout { get; set; }

    /// <summary>When a sprite initialises: at its start and at every later enable, before its own initialisation.</summary>
    public static Action<UISprite>? SpriteInitialising { get; set; }

    /// <summary>After a sprite's own enable steps, at every enable.</summary>
    public static Action<UISprite>? SpriteEnabled { get; set; }

    /// <summary>At every placement of a grid, after <see cref="UIGrid.tempmaxline"/> was set to the items per line.</summary>
    public static Action<UIGrid>? GridPlacing { get; set; }

    /// <summary>After a grid placed its children (in placement order), before it keeps them within its panel.</summary>
    public static Action<UIGrid, IReadOnlyList<SceneObject>>? GridRepositioned { get; set; }

    /// <summary>After a grid is enabled.</summary>
    public static Action<UIGrid>? GridEnabled { get; set; }

    /// <summary>After a scroll view's own release steps, unless it centres on a child.</summary>
    public static Action<UIScrollView>? ScrollViewReleased { get; set; }

    /// <summary>Clears every hook (tests start from the bare toolkit).</summary>
    [ToolkitReset]
    public static void Reset()
    {
        LabelWoken = null;
        InputWoken = null;
        SpriteWoken = null;
        NotifyFilter = null;
        ButtonMessageSending = null;
        DragStartAllowed = null;
        DragEnding = null;
        LabelPreparingLayout = null;
        SpriteInitialising = null;
        SpriteEnabled = null;
        GridPlacing = null;
        GridRepositioned = null;
        GridEnabled = null;
        ScrollViewReleased = null;
    }
}
