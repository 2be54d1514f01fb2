namespace Engine.Animation;

/// <summary>
/// A move of an animator from one state to another. <see cref="from"/> "" leaves any state; <see cref="trigger"/>
/// "" fires when the state's clip completes (never for a looping clip).
/// </summary>
public sealed class AnimatorTransition
{
    public string from = "";

    public string trigger = "";

    public string to = "";
}
