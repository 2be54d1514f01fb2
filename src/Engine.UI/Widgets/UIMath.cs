using System.Numerics;

namespace Engine.UI;

/// <summary>Placement helpers shared by widgets, colliders and panels.</summary>
public static class UIMath
{
    /// <summary>A rectangle in <paramref name="obj"/>'s local space moved into UI space.</summary>
    public static Rect ToWorld(SceneObject obj, Rect local)
    {
        var s = obj.LossyScale;
        var p = obj.Position;
        var x0 = p.X + local.XMin * s.X;
        var x1 = p.X + local.XMax * s.X;
        var y0 = p.Y + local.YMin * s.Y;
        var y1 = p.Y + local.YMax * s.Y;
        return Rect.MinMax(Math.Min(x0, x1), Math.Min(y0, y1), Math.Max(x0, x1), Math.Max(y0, y1));
    }

    /// <summary>Nearest integer, a tie going to the even one.</summary>
    public static int RoundEven(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);
}
