namespace Engine.Animation;

/// <summary>A state of an animator's state machine: a name and the clip it plays.</summary>
public sealed class AnimatorState
{
    public string name = "";

    public AnimationClip? clip;
}
