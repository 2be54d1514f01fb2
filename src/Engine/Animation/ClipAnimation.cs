namespace Engine.Animation;

/// <summary>
/// Plays named clips on its object by the engine clock. A cross-fade brings one clip in and takes every other
/// out over the fade time; queued cross-fades wait until the clips before them have completed. Only one
/// layer exists: every clip blends against all the others.
/// </summary>
public sealed class ClipAnimation : Component
{
    /// <summary>The clips, each under its own name; <see cref="AddClip"/> adds more under any name.</summary>
    public List<AnimationClip> clips = new();

    private readonly Dictionary<string, ClipState> _states = new(StringComparer.Ordinal);
    private readonly Queue<(string Name, float Fade)> _queue = new();

    /// <summary>Makes <paramref name="clip"/> playable under <paramref name="name"/>, replacing a clip of that name.</summary>
    public void AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(name);
        if (_states.TryGetValue(name, out var state)) state.Clip = clip;
        else _states[name] = new ClipState(name, clip);
    }

    /// <summary>The state of the clip called <paramref name="name"/>, or null when there is none.</summary>
    public ClipState? this[string name] => State(name);

    public bool IsPlaying(string name) => State(name)?.IsPlaying == true;

    /// <summary>Whether any clip plays.</summary>
    public bool IsPlayingAny => States().Any(s => s.IsPlaying);

    /// <summary>Plays <paramref name="name"/> at full weight from its start, stopping every other clip and the queue.</summary>
    public bool Play(string name) => CrossFade(name, 0f);

    /// <summary>
    /// Fades <paramref name="name"/> in and every other clip out over <paramref name="fadeLength"/> seconds. A clip
    /// already playing goes on from where it is; a stopped one starts from the beginning. Clips still queued are
    /// dropped: this clip plays now. False, with a warning, when no clip has that name.
    /// </summary>
    public bool CrossFade(string name, float fadeLength)
    {
        var target = Find(name);
        if (target == null) return false;
        _queue.Clear();
        Begin(target, fadeLength);
        return true;
    }

    /// <summary>
    /// Cross-fades to <paramref name="name"/> once every clip playing or queued before it has completed; at once
    /// when nothing plays. False, with a warning, when no clip has that name.
    /// </summary>
    public bool QueueCrossFade(string name, float fadeLength)
    {
        if (Find(name) == null) return false;
        _queue.Enqueue((name, fadeLength));
        StartQueuedIfFree();
        return true;
    }

    public void Stop()
    {
        _queue.Clear();
        foreach (var s in States()) Halt(s);
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnFrame()
    {
        float dt = EngineTime.DeltaTime;
        foreach (var s in States())
        {
            if (!s.IsPlaying) continue;
            s.Time += dt * s.Speed;
            if (s.FadeRate > 0)
            {
                s.Weight = s.Weight < s.TargetWeight
                    ? Math.Min(s.TargetWeight, s.Weight + s.FadeRate * dt)
                    : Math.Max(s.TargetWeight, s.Weight - s.FadeRate * dt);
                if (s.Weight == s.TargetWeight) s.FadeRate = 0;
            }
            if (s.Clip.Loop)
            {
                if (s.Clip.Length > 0) s.Time %= s.Clip.Length;
            }
            else if (s.Time >= s.Clip.Length)
            {
                s.Time = s.Clip.Length;
                Halt(s);
            }
            if (s.Leaving && s.Weight <= 0f) Halt(s);
        }
        StartQueuedIfFree();
    }

    private void StartQueuedIfFree()
    {
        if (_queue.Count == 0 || States().Any(s => s.IsPlaying && !s.Leaving)) return;
        var (name, fade) = _queue.Dequeue();
        var target = State(name);
        if (target != null) Begin(target, fade);
    }

    private void Begin(ClipState target, float fadeLength)
    {
        if (!target.IsPlaying)
        {
            target.IsPlaying = true;
            target.Time = 0f;
            target.Weight = 0f;
        }
        foreach (var s in States())
        {
            if (!s.IsPlaying) continue;
            s.TargetWeight = s == target ? 1f : 0f;
            if (fadeLength <= 0f)
            {
                s.Weight = s.TargetWeight;
                s.FadeRate = 0f;
                if (s != target) Halt(s);
            }
            else s.FadeRate = 1f / fadeLength;
        }
    }

    private static void Halt(ClipState s)
    {
        s.IsPlaying = false;
        s.Weight = 0f;
        s.TargetWeight = 0f;
        s.FadeRate = 0f;
    }

    private ClipState? Find(string name)
    {
        var state = State(name);
        if (state == null) EngineLog.Warning($"{this}: no clip named '{name}'.");
        return state;
    }

    private ClipState? State(string name)
    {
        TakeClipsFromField();
        return _states.GetValueOrDefault(name);
    }

    private List<ClipState> States()
    {
        TakeClipsFromField();
        return _states.Values.ToList();
    }

    // Clips placed in the field (scene data, or by code) become playable under their own names.
    private void TakeClipsFromField()
    {
        foreach (var c in clips)
            if (c != null && !_states.ContainsKey(c.Name)) _states[c.Name] = new ClipState(c.Name, c);
    }
}
