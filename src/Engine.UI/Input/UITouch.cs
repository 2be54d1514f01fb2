using System.Numerics;

namespace Engine.UI;

/// <summary>One press of the pointer, from going down to coming up.</summary>
public sealed class UITouch
{
    /// <summary>Pointer position in UI space.</summary>
    public Vector2 pos;
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 delta;
    /// <summary>Movement since the press.</summary>
    public Vector2 totalDelta;
    /// <summary>The object the press went down on.</summary>
    public SceneObject? pressed;
    /// <summary>The object under the pointer now.</summary>
    public SceneObject? current;
    public bool dragStarted;
}
