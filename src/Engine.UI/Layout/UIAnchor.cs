using System.Numerics;

namespace Engine.UI;

/// <summary>Keeps its object at a side or corner of the screen (plus an offset), following resizes.</summary>
public sealed class UIAnchor : Component
{
    public Pivot side = Pivot.Center;
    /// <summary>Offset as a fraction of the screen size.</summary>
    public Vector2 relativeOffset;
    public Vector2 pixelOffset;
    public bool runOnlyOnce;

    protected override void OnStart() => Place();

    protected override void OnFrame()
    {
        if (!runOnlyOnce) Place();
    }

    public void Place()
    {
        var size = UIScreen.Size;
        var o = side.Offset();
        var x = (o.X - 0.5f + relativeOffset.X) * size.X + pixelOffset.X;
        var y = (o.Y - 0.5f + relativeOffset.Y) * size.Y + pixelOffset.Y;
        Owner.Position = new Vector3(x, y, Owner.Position.Z);
    }
}
