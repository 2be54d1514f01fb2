namespace Engine.Animation;

/// <summary>How one clip of a clip animation is playing: its time, its blend weight and whether it runs.</summary>
public sealed class ClipState
{
    internal ClipState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }

    public AnimationClip Clip { get; internal set; }

    public bool IsPlaying { get; internal set; }

    /// <summary>Seconds into the clip; a loop wraps it.</summary>
    public float Time { get; set; }

    /// <summary>Blend weight, 0 to 1, moved by cross-fades.</summary>
    public float Weight { get; internal set; }

    /// <summary>Playback speed; 1 plays at the engine clock's pace.</summary>
    public float Speed { get; set; } = 1f;

    internal float TargetWeight;
    internal float FadeRate;

    /// <summary>Fading towards 0: on its way out, no longer the clip that plays.</summary>
    internal bool Leaving => IsPlaying && TargetWeight == 0f;
}
