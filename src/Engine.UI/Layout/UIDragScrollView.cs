namespace Engine.UI;

/// <summary>Makes presses and drags on its object scroll a scroll view (the nearest above it when none is set).</summary>
public sealed class UIDragScrollView : Component
{
    public UIScrollView? scrollView;

    private UIScrollView? View => scrollView ??= Owner.GetComponentInParent<UIScrollView>();

    public void OnPress(bool down) => View?.Press(down);

    public void OnDrag(System.Numerics.Vector2 delta) => View?.Drag(delta);

    public void OnScroll(float amount) => View?.OnScroll(amount);
}
