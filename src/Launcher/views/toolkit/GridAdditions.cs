using System.Numerics;
using Engine;
using Engine.UI;

namespace Launcher.Toolkit;


/// <summary>
/// Grid behaviour of this client: extra columns for horizontal grids on screens wider than 16:9, a fixed
/// initial position under the top-left corner of its first cell, and alternating row backgrounds.
/// </summary>
public static class GridAdditions
{
    public const string EvenBackground = "phtyys_004";
    public const string OddBackground = "phtyys_004a";

    /// <summary>Widens <see cref="UIGrid.tempmaxline"/> of an adapting horizontal grid by the columns a wide screen has room for.</summary>
    public static void AddWideScreenColumns(UIGrid grid)
    {
        if (grid.arrangement != GridArrangement.Horizontal || grid.maxPerLine == 0 || !grid.adaptation) return;
        var size = UIScreen.Size;
        var aspect = size.X / size.Y;
        if (aspect <= 1.775f) return;
        // The layout is made for 1136 × 640; what a wider screen adds, less what a narrower camera takes away.
        var w = (int)(aspect * 640f);
        var vw = UIEventDispatcher.Current?.Viewport.Width ?? 1f;
        var e = (int)((w - 1136) - (1f - vw) * w);
        var cell = (int)grid.cellWidth;
        if (grid.cellWidth < e && cell >= 1) grid.tempmaxline += e / cell;
    }

    public static Vector3 InitialPosition(UIGrid grid) => new(
        UIMath.RoundEven(grid.cellWidth / 2f + grid.clipWidth),
        -UIMath.RoundEven(grid.cellHeight / 2f) - grid.clipHeight,
        0f);

    /// <summary>Whether the grid's local position lies within the window around its initial position.</summary>
    public static bool IsInitPos(this UIGrid grid)
    {
        var p = grid.Owner.LocalPosition;
        float cw = grid.cellWidth, ch = grid.cellHeight;
        // Half cells that round away from the centre widen the window by the rounding.
        var tx = 2f * MathF.Abs(UIMath.RoundEven(cw / 2f) - cw / 2f);
        var ty = 2f * MathF.Abs(UIMath.RoundEven(ch / 2f) - ch / 2f);
        return cw / 2f - grid.clipWidth - tx <= p.X && p.X <= cw / 2f + grid.clipWidth + tx
            && -ch / 2f - grid.clipHeight - ty <= p.Y && p.Y <= -ch / 2f + grid.clipHeight + ty;
    }

    /// <summary>Enables a matching grid and moves it to its initial position.</summary>
    public static void GridInitPosChanged(this UIGrid grid)
    {
        if (!grid.isMatch) return;
        grid.Enabled = true;
        grid.Owner.LocalPosition = InitialPosition(grid);
    }

    public static void KeepInitialPosition(UIGrid grid)
    {
        if (grid.isMatch && !grid.IsInitPos()) grid.Owner.LocalPosition = InitialPosition(grid);
    }

    /// <summary>Gives the children's own sprites alternating backgrounds by their place in <paramref name="list"/>.</summary>
    public static void ManageChildBackGround(this UIGrid grid, IReadOnlyList<SceneObject> list)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i].GetComponent<UISprite>() is { } s)
                s.SpriteName = i % 2 == 0 ? EvenBackground : OddBackground;
    }

    public static void AfterReposition(UIGrid grid, IReadOnlyList<SceneObject> list)
    {
        if (grid.isChildBackGround) grid.ManageChildBackGround(list);
    }
}
