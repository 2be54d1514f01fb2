using System.Numerics;

namespace Engine.UI;

public enum GridArrangement { Horizontal, Vertical, CellSnap }

public enum GridSorting { None, Alphabetic }

/// <summary>
/// Places its children in rows and columns of <see cref="cellWidth"/> × <see cref="cellHeight"/>, wrapping
/// after <see cref="tempmaxline"/> items (the items per line, unless a placing hook widens it). The fields
/// after the built-in ones are kept for the grid hooks (<see cref="UIHooks"/>).
/// </summary>
public class UIGrid : Component
{
    public GridArrangement arrangement = GridArrangement.Horizontal;
    public GridSorting sorting = GridSorting.None;
    public Pivot pivot = Pivot.TopLeft;
    public int maxPerLine;
    public float cellWidth = 200f;
    public float cellHeight = 200f;
    public bool hideInactive = true;
    /// <summary>Children glide to their places instead of jumping (while the application runs).</summary>
    public bool animateSmoothly;

    /// <summary>Items per line actually used by the last placement.</summary>
    public int tempmaxline;
    public bool adaptation;
    public bool isMatch;
    public bool isChildBackGround;
    public float clipWidth = 1f;
    public float clipHeight = 1f;

    /// <summary>Told after each reposition.</summary>
    public Action? onReposition;

    private bool _repositionNow = true;

    /// <summary>Asks for a reposition at the next frame.</summary>
    public bool repositionNow
    {
        get => _repositionNow;
        set => _repositionNow = value;
    }

    protected override void OnEnable() => UIHooks.GridEnabled?.Invoke(this);

    protected override void OnStart() => Reposition();

    protected override void OnFrame()
    {
        if (_repositionNow) Reposition();
    }

    /// <summary>The children that take part, in placement order.</summary>
    public List<SceneObject> GetChildList()
    {
        var list = Owner.Children.Where(c => !hideInactive || c.ActiveSelf).ToList();
        if (sorting == GridSorting.Alphabetic) list.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return list;
    }

    /// <summary>Answers the toolkit's layout-refresh message by placing the children again.</summary>
    public void UpdateAnchors() => Reposition();

    public void Reposition()
    {
        _repositionNow = false;
        var list = GetChildList();
        tempmaxline = maxPerLine;
        UIHooks.GridPlacing?.Invoke(this);
        Place(list);
        UIHooks.GridRepositioned?.Invoke(this, list);
        onReposition?.Invoke();
    }

    private void Place(List<SceneObject> list)
    {
        int x = 0, y = 0, maxX = 0, maxY = 0;
        var targets = new List<Vector3>(list.Count);
        foreach (var child in list)
        {
            var z = child.LocalPosition.Z;
            var pos = arrangement switch
            {
                GridArrangement.CellSnap => Snap(child.LocalPosition),
                GridArrangement.Horizontal => new Vector3(cellWidth * x, -cellHeight * y, z),
                _ => new Vector3(cellWidth * y, -cellHeight * x, z),
            };
            targets.Add(pos);
            maxX = Math.Max(maxX, x);
            maxY = Math.Max(maxY, y);
            if (++x >= tempmaxline && tempmaxline >= 1)
            {
                x = 0;
                ++y;
            }
        }
        var shift = Vector3.Zero;
        if (pivot != Pivot.TopLeft) shift = PivotShift(maxX, maxY);
        for (var i = 0; i < list.Count; i++)
        {
            var p = targets[i] - shift;
            if (animateSmoothly && !Platform.IsEditor) SpringPosition.Begin(list[i], p, 15f);
            else list[i].LocalPosition = p;
        }
    }

    private Vector3 PivotShift(int maxX, int maxY)
    {
        var po = pivot.Offset();
        float fx, fy;
        if (arrangement == GridArrangement.Horizontal)
        {
            fx = maxX * cellWidth * po.X;
            fy = -maxY * cellHeight * (1f - po.Y);
        }
        else
        {
            fx = maxY * cellWidth * po.X;
            fy = -maxX * cellHeight * (1f - po.Y);
        }
        return new Vector3(fx, fy, 0f);
    }

    private Vector3 Snap(Vector3 p) => new(
        cellWidth > 0 ? MathF.Round(p.X / cellWidth) * cellWidth : p.X,
        cellHeight > 0 ? MathF.Round(p.Y / cellHeight) * cellHeight : p.Y,
        p.Z);
}
