using Engine.UI;

namespace Launcher.Toolkit;


/// <summary>
/// Scroll-view behaviour of this client: a callback when content pulled down past its top is released
/// (pull to refresh), and the scroll-bar values for views that have no bars.
/// </summary>
public static class ScrollViewAdditions
{
    public static void AfterRelease(UIScrollView view)
    {
        var c = view.ConstrainOffset;
        if (!view.canMoveHorizontally) c.X = 0f;
        if (!view.canMoveVertically) c.Y = 0f;
        // Content above its top must move up to come back: a positive offset.
        if (c.Y > 0f && c.LengthSquared() > 0.1f) view.SendAction?.Invoke();
    }

    /// <summary>The value a vertical scroll bar would show; 0 without content.</summary>
    public static float GetVerSliderValue(this UIScrollView view) => SliderValue(view, vertical: true);

    /// <summary>The value a horizontal scroll bar would show; 1 without content.</summary>
    public static float GetHorSliderValue(this UIScrollView view) => SliderValue(view, vertical: false);

    private static float SliderValue(UIScrollView view, bool vertical)
    {
        // Bounds are measured afresh on every read, so the values always follow the current content.
        if (view.Panel is not { } panel || view.Bounds is not { } b) return vertical ? 0f : 1f;
        var clip = panel.FinalClipRegion;
        var soft = panel.clipping == Clipping.SoftClip ? panel.clipSoftness : System.Numerics.Vector2.Zero;
        return vertical
            ? UIScrollView.BarValue(b.Min.Y, b.Max.Y, clip.Y, clip.W, soft.Y, true)
            : UIScrollView.BarValue(b.Min.X, b.Max.X, clip.X, clip.Z, soft.X, false);
    }
}
