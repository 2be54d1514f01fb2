using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Makes an object receive input: the dispatcher hit-tests the box <see cref="center"/> ± <see cref="size"/>/2
/// in the object's space. A zero size takes the rectangle of the object's widget.
/// </summary>
public sealed class BoxCollider : Component
{
    public Vector3 center;
    public Vector3 size;

    /// <summary>The hit rectangle in UI space.</summary>
    public Rect WorldRect
    {
        get
        {
            if (size.X == 0f && size.Y == 0f && GetComponent<Widget>() is { } w) return w.WorldRect;
            return UIMath.ToWorld(Owner, new Rect(center.X - size.X / 2f, center.Y - size.Y / 2f, size.X, size.Y));
        }
    }

    /// <summary>Depth used to pick between overlapping colliders: the object's widget, else the highest below it.</summary>
    public (int Panel, int Widget) HitDepth
    {
        get
        {
            if (GetComponent<Widget>() is { } own) return own.DrawOrder;
            var best = (Panel: Owner.GetComponentInParent<UIPanel>()?.depth ?? 0, Widget: int.MinValue);
            foreach (var w in Owner.GetComponentsInChildren<Widget>())
                if (w.DrawOrder.CompareTo(best) > 0) best = w.DrawOrder;
            return best.Widget == int.MinValue ? (best.Panel, 0) : best;
        }
    }
}
