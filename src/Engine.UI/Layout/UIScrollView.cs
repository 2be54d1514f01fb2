using System.Numerics;

namespace Engine.UI;

public enum ScrollMovement { Horizontal, Vertical, Unrestricted, Custom }

public enum DragEffect { None, MomentumAndSpring }

/// <summary>
/// Scrolls the content of its clipping panel: dragging moves the panel's object and moves the clip region
/// the opposite way, so the window stays put while the content slides. Content pulled past its bounds
/// springs back after release; the scroll bars follow the position.
/// </summary>
public class UIScrollView : Component
{
    public ScrollMovement movement = ScrollMovement.Vertical;
    public Vector2 customMovement = new(1f, 0f);
    public DragEffect dragEffect = DragEffect.MomentumAndSpring;
    public bool restrictWithinPanel = true;
    public bool disableDragIfFits;
    public UISlider? horizontalScrollBar;
    public UISlider? verticalScrollBar;
    /// <summary>Spring strength: the share of the remaining distance closed per second, as an exponent.</summary>
    public float springStrength = 13f;

    /// <summary>Called after a release that leaves the content pulled past its top; set by the application.</summary>
    public Action? SendAction;

    public Action? onDragStarted;
    public Action? onDragFinished;
    public Action? onStoppedMoving;

    private bool _pressed;
    private bool _dragStarted;
    private Vector3? _springTarget;

    public UIPanel? Panel => GetComponent<UIPanel>();

    public bool IsPressed => _pressed;

    public bool IsSpringing => _springTarget != null;

    public bool canMoveHorizontally =>
        movement is ScrollMovement.Horizontal or ScrollMovement.Unrestricted || (movement == ScrollMovement.Custom && customMovement.X != 0f);

    public bool canMoveVertically =>
        movement is ScrollMovement.Vertical or ScrollMovement.Unrestricted || (movement == ScrollMovement.Custom && customMovement.Y != 0f);

    /// <summary>Bounds of the content in the panel's space (min, max), or null when there is no content.</summary>
    public (Vector2 Min, Vector2 Max)? Bounds
    {
        get
        {
            Vector2? min = null, max = null;
            var s = Owner.LossyScale;
            var p = Owner.Position;
            foreach (var child in Owner.Children)
            foreach (var w in child.GetComponentsInChildren<Widget>())
            {
                var r = w.WorldRect;
                var a = new Vector2((r.XMin - p.X) / s.X, (r.YMin - p.Y) / s.Y);
                var b = new Vector2((r.XMax - p.X) / s.X, (r.YMax - p.Y) / s.Y);
                min = min is { } m ? Vector2.Min(m, a) : a;
                max = max is { } n ? Vector2.Max(n, b) : b;
            }
            return min is { } lo && max is { } hi ? (lo, hi) : null;
        }
    }

    /// <summary>Whether the content is larger than the view along a direction the view moves in.</summary>
    public bool shouldMove
    {
        get
        {
            if (!disableDragIfFits) return true;
            if (Panel is not { } panel || Bounds is not { } b) return false;
            var clip = panel.FinalClipRegion;
            var soft = panel.clipping == Clipping.SoftClip ? panel.clipSoftness : Vector2.Zero;
            return (canMoveHorizontally && b.Max.X - b.Min.X > clip.Z - 2 * soft.X)
                || (canMoveVertically && b.Max.Y - b.Min.Y > clip.W - 2 * soft.Y);
        }
    }

    /// <summary>The offset that brings the content back inside the clip region (zero when inside).</summary>
    public Vector3 ConstrainOffset => Panel is { } p && Bounds is { } b ? p.CalculateConstrainOffset(b.Min, b.Max) : Vector3.Zero;

    public void Press(bool pressed)
    {
        if (pressed)
        {
            _pressed = true;
            _dragStarted = false;
            _springTarget = null;
            return;
        }
        if (!_pressed) return;
        _pressed = false;
        if (restrictWithinPanel && Panel?.IsClipping == true) RestrictWithinBounds(instant: dragEffect == DragEffect.None);
        if (_dragStarted) onDragFinished?.Invoke();
        if (_springTarget == null) onStoppedMoving?.Invoke();
        UIHooks.ScrollViewReleased?.Invoke(this);
    }

    public void Drag(Vector2 delta)
    {
        if (!_pressed || !shouldMove) return;
        if (!_dragStarted)
        {
            _dragStarted = true;
            onDragStarted?.Invoke();
        }
        var s = Owner.LossyScale;
        var move = new Vector2(s.X != 0 ? delta.X / s.X : 0f, s.Y != 0 ? delta.Y / s.Y : 0f);
        move = movement switch
        {
            ScrollMovement.Horizontal => move with { Y = 0f },
            ScrollMovement.Vertical => move with { X = 0f },
            ScrollMovement.Custom => move * customMovement,
            _ => move,
        };
        MoveRelative(new Vector3(move, 0f));
        if (restrictWithinPanel && dragEffect == DragEffect.None && Panel?.IsClipping == true) RestrictWithinBounds(instant: true);
    }

    /// <summary>Moves the content by <paramref name="relative"/>, keeping the clip region where it is on screen.</summary>
    public void MoveRelative(Vector3 relative)
    {
        Owner.LocalPosition += relative;
        if (Panel is { } p) p.clipOffset -= new Vector2(relative.X, relative.Y);
        UpdateScrollbars();
    }

    /// <summary>Brings the content back inside the clip region, at once or by a spring over the next frames.</summary>
    /// <returns>Whether the content had to move.</returns>
    public bool RestrictWithinBounds(bool instant)
    {
        var c = ConstrainOffset;
        if (!canMoveHorizontally) c.X = 0f;
        if (!canMoveVertically) c.Y = 0f;
        if (c.LengthSquared() <= 0.1f) return false;
        if (instant) MoveRelative(c);
        else _springTarget = Owner.LocalPosition + c;
        return true;
    }

    protected override void OnFrame()
    {
        if (_springTarget is not { } target || _pressed) return;
        var pos = Owner.LocalPosition;
        var t = 1f - MathF.Exp(-springStrength * EngineTime.DeltaTime);
        var next = Vector3.Lerp(pos, target, t);
        if ((target - next).LengthSquared() < 0.01f) next = target;
        MoveRelative(next - pos);
        if (next == target)
        {
            _springTarget = null;
            onStoppedMoving?.Invoke();
        }
    }

    /// <summary>
    /// Back to the start: the content's top edge (or left edge for sideways movement) lies against the
    /// clip region's, as a freshly filled list is first seen. Any spring under way is dropped.
    /// </summary>
    public void ResetPosition()
    {
        _springTarget = null;
        if (Panel is not { } panel || Bounds is not { } b) return;
        var clip = panel.FinalClipRegion;
        var soft = panel.clipping == Clipping.SoftClip ? panel.clipSoftness : Vector2.Zero;
        float dx = canMoveHorizontally ? clip.X - clip.Z / 2f + soft.X - b.Min.X : 0f;
        float dy = canMoveVertically ? clip.Y + clip.W / 2f - soft.Y - b.Max.Y : 0f;
        MoveRelative(new Vector3(dx, dy, 0f));
    }

    public void OnScroll(float amount)
    {
        if (!shouldMove) return;
        var step = amount * 40f;
        MoveRelative(canMoveVertically ? new Vector3(0f, -step, 0f) : new Vector3(step, 0f, 0f));
        if (restrictWithinPanel && Panel?.IsClipping == true) RestrictWithinBounds(instant: true);
    }

    /// <summary>Gives the scroll bars the position of the content in the view.</summary>
    public void UpdateScrollbars()
    {
        if (horizontalScrollBar == null && verticalScrollBar == null) return;
        if (Panel is not { } panel || Bounds is not { } b) return;
        var clip = panel.FinalClipRegion;
        var soft = panel.clipping == Clipping.SoftClip ? panel.clipSoftness : Vector2.Zero;
        if (horizontalScrollBar != null) horizontalScrollBar.Value = BarValue(b.Min.X, b.Max.X, clip.X, clip.Z, soft.X, false);
        if (verticalScrollBar != null) verticalScrollBar.Value = BarValue(b.Min.Y, b.Max.Y, clip.Y, clip.W, soft.Y, true);
    }

    /// <summary>The value a scroll bar shows for content min..max in a view of the given centre and size.</summary>
    public static float BarValue(float bmin, float bmax, float centre, float size, float softness, bool vertical)
    {
        if (bmax <= bmin) return vertical ? 0f : 1f;
        var viewSize = UIMath.RoundEven(size) & ~1;
        var half = UIMath.RoundEven(viewSize * 0.5f) - softness;
        var content = bmax - bmin;
        var view = half * 2f;
        var cmin = centre - half - bmin;
        var cmax = bmax - (centre + half);
        float a, b;
        if (view < content)
        {
            a = UIMath.Clamp01(cmin / content);
            b = UIMath.Clamp01(cmax / content);
        }
        else
        {
            a = UIMath.Clamp01(-cmin / content);
            b = UIMath.Clamp01(-cmax / content);
        }
        var p = a + b;
        if (vertical) return p > 0.001f ? 1f - a / p : 0f;
        return p > 0.001f ? a / p : 1f;
    }
}
