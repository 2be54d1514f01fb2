namespace Engine.UI;

public enum Clipping
{
    /// <summary>Nothing is cut off.</summary>
    None,
    /// <summary>Cut at the clip region with a hard edge.</summary>
    Clip,
    /// <summary>Cut at the clip region, fading out over the softness.</summary>
    SoftClip,
}
