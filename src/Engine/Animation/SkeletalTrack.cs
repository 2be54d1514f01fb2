namespace Engine.Animation;

/// <summary>One animation set on a track of a 2D skeletal animation, and how far it has played.</summary>
public sealed class SkeletalTrack
{
    internal SkeletalTrack(int index, AnimationClip animation, bool loop)
    {
        Index = index;
        Animation = animation;
        Loop = loop;
    }

    public int Index { get; }

    public AnimationClip Animation { get; }

    public string AnimationName => Animation.Name;

    public bool Loop { get; set; }

    /// <summary>Seconds played; keeps counting past the end of a loop.</summary>
    public float Time { get; set; }

    /// <summary>Speed of this track; multiplied with the component's own time scale.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>A non-looping animation that reached its end (it then holds its last pose).</summary>
    public bool IsComplete { get; internal set; }

    /// <summary>Raised at the end of every pass: once for a non-looping animation, at each wrap for a loop.</summary>
    public event Action<SkeletalTrack>? Completed;

    internal void Advance(float dt)
    {
        if (IsComplete) return;
        float before = Time;
        Time += dt;
        float length = Animation.Length;
        if (length <= 0f)
        {
            if (!Loop) IsComplete = true;
            if (dt > 0f) Completed?.Invoke(this);
            return;
        }
        if (!Loop)
        {
            if (Time < length) return;
            IsComplete = true;
            Completed?.Invoke(this);
        }
        else if (Math.Floor(Time / length) > Math.Floor(before / length))
            Completed?.Invoke(this);
    }
}
