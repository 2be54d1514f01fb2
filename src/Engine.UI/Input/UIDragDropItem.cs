namespace Engine.UI;

public enum DragRestriction { None, Horizontal, Vertical, PressAndHold }

/// <summary>
/// An object the player drags with the pointer and drops onto another. While it is dragged its collider is
/// off, so the pointer hovers (and drops onto) what lies below it.
/// </summary>
public class UIDragDropItem : Component
{
    public DragRestriction restriction = DragRestriction.None;
    public bool interactable = true;
    /// <summary>Seconds a press must be held before a press-and-hold item starts dragging.</summary>
    public float pressAndHoldDelay = 1f;

    private float _pressTime = -1f;
    private UITouch? _touch;

    public bool IsDragging { get; private set; }

    /// <summary>Where the last release dropped the item: the surface, or null for nothing.</summary>
    public SceneObject? LastSurface { get; private set; }

    public void OnPress(bool down)
    {
        if (!interactable) return;
        _pressTime = down ? EngineTime.UnscaledTime : -1f;
        _touch = down ? UIEventDispatcher.CurrentTouch : null;
    }

    protected override void OnFrame()
    {
        if (restriction != DragRestriction.PressAndHold || IsDragging || _pressTime < 0f || _touch == null) return;
        if (UIEventDispatcher.CurrentTouch != _touch) { _pressTime = -1f; return; }
        if (EngineTime.UnscaledTime - _pressTime >= pressAndHoldDelay && (UIHooks.DragStartAllowed?.Invoke(this) ?? true))
            StartDragging();
    }

    public void OnDragStart()
    {
        if (!interactable || !IsActiveAndEnabled) return;
        var touch = UIEventDispatcher.CurrentTouch;
        if (touch == null || touch.pressed != Owner) return;
        var d = touch.totalDelta;
        switch (restriction)
        {
            case DragRestriction.Horizontal when MathF.Abs(d.X) < MathF.Abs(d.Y):
            case DragRestriction.Vertical when MathF.Abs(d.X) > MathF.Abs(d.Y):
            case DragRestriction.PressAndHold:
                return;
        }
        if (UIHooks.DragStartAllowed is { } allowed && !allowed(this)) return;
        StartDragging();
    }

    public void OnDrag(System.Numerics.Vector2 delta)
    {
        if (!IsDragging || !interactable) return;
        var s = Owner.Parent?.LossyScale ?? System.Numerics.Vector3.One;
        Owner.LocalPosition += new System.Numerics.Vector3(s.X != 0 ? delta.X / s.X : 0f, s.Y != 0 ? delta.Y / s.Y : 0f, 0f);
    }

    public void OnDragEnd()
    {
        if (!interactable || !IsActiveAndEnabled) return;
        var touch = UIEventDispatcher.CurrentTouch;
        if (touch == null || touch.pressed != Owner) return;
        var hovered = UIEventDispatcher.HoveredObject;
        if (UIHooks.DragEnding is { } hook) hook(this, hovered);
        else Release(hovered);
    }

    /// <summary>Stops dragging (when dragging) and drops the item onto <paramref name="surface"/> or onto nothing.</summary>
    public void Release(SceneObject? surface)
    {
        if (!IsDragging) return;
        IsDragging = false;
        if (GetComponent<BoxCollider>() is { } c) c.Enabled = true;
        LastSurface = surface;
        OnDragDropRelease(surface);
    }

    public void StartDragging()
    {
        if (IsDragging) return;
        IsDragging = true;
        LastSurface = null;
        if (GetComponent<BoxCollider>() is { } c) c.Enabled = false;
        OnDragDropStart();
    }

    protected virtual void OnDragDropStart() { }

    protected virtual void OnDragDropRelease(SceneObject? surface) { }
}
