namespace Engine.Animation;

/// <summary>
/// A 2D skeletal animation: named animations of a skeleton, played on numbered tracks by the engine clock.
/// Setting an animation on a track replaces what played there.
/// </summary>
public sealed class SkeletalAnimation : Component
{
    /// <summary>The skeleton's animations, by name and length.</summary>
    public List<AnimationClip> animations = new();

    /// <summary>Speed of every track.</summary>
    public float timeScale = 1f;

    private readonly SortedDictionary<int, SkeletalTrack> _tracks = new();

    /// <summary>Sets <paramref name="animation"/> on <paramref name="track"/> from its start. Throws for a name the skeleton lacks.</summary>
    public SkeletalTrack SetAnimation(int track, string animation, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(track);
        ArgumentNullException.ThrowIfNull(animation);
        var clip = animations.Find(a => a?.Name == animation)
            ?? throw new ArgumentException($"{this}: the skeleton has no animation '{animation}'.", nameof(animation));
        var entry = new SkeletalTrack(track, clip, loop);
        _tracks[track] = entry;
        return entry;
    }

    /// <summary>What plays on <paramref name="track"/>, or null.</summary>
    public SkeletalTrack? Current(int track) => _tracks.GetValueOrDefault(track);

    public void ClearTrack(int track) => _tracks.Remove(track);

    public void ClearTracks() => _tracks.Clear();

    protected internal override void OnFrame()
    {
        float dt = EngineTime.DeltaTime * timeScale;
        // A completion handler may set a new animation; advance what was there when the frame began.
        foreach (var entry in _tracks.Values.ToList()) entry.Advance(dt * entry.TimeScale);
    }
}
