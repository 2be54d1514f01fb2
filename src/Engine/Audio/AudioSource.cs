namespace Engine.Audio;

/// <summary>
/// Plays a clip on its object. Playing follows the engine clock: a clip that does not loop has finished once
/// its length has passed. Disabling or destroying the source stops it. Changes of volume, mute or loop reach
/// the backend at the next frame.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;

    /// <summary>0 to 1; values outside are heard as the nearest end.</summary>
    public float volume = 1f;

    public bool loop;

    /// <summary>A muted source goes on playing, unheard.</summary>
    public bool mute;

    /// <summary>Whether each enable starts the clip from its beginning.</summary>
    public bool playOnEnable = true;

    private bool _playing;
    private double _startedAt;
    private AudioClip? _playingClip;
    private readonly List<double> _oneShotEnds = new();
    private (float Volume, bool Mute, bool Loop) _told;

    /// <summary>The volume heard: 0 when muted.</summary>
    public float EffectiveVolume => mute ? 0f : Math.Clamp(volume, 0f, 1f);

    /// <summary>Whether the clip, or a one-shot, is still sounding.</summary>
    public bool IsPlaying
    {
        get
        {
            double now = EngineTime.TimeAsDouble;
            return ClipPlaying(now) || _oneShotEnds.Exists(end => end > now);
        }
    }

    /// <summary>Seconds into the playing clip (wrapped for a loop), 0 when it does not play.</summary>
    public float Time
    {
        get
        {
            double now = EngineTime.TimeAsDouble;
            if (!ClipPlaying(now)) return 0f;
            double t = now - _startedAt;
            float length = _playingClip!.Length;
            return (float)(loop && length > 0 ? t % length : t);
        }
    }

    /// <summary>Starts <see cref="clip"/> from its beginning; a source that is not active and enabled cannot play.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            EngineLog.Warning($"{this}: cannot play an audio source that is not active and enabled.");
            return;
        }
        if (clip == null)
        {
            EngineLog.Warning($"{this}: no clip to play.");
            return;
        }
        _playing = true;
        _playingClip = clip;
        _startedAt = EngineTime.TimeAsDouble;
        _told = Snapshot();
        AudioSystem.Backend.Play(this, clip);
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever the source plays, without changing <see cref="clip"/>.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        if (!IsActiveAndEnabled)
        {
            EngineLog.Warning($"{this}: cannot play an audio source that is not active and enabled.");
            return;
        }
        _oneShotEnds.Add(EngineTime.TimeAsDouble + oneShot.Length);
        AudioSystem.Backend.PlayOneShot(this, oneShot, volumeScale);
    }

    public void Stop()
    {
        bool sounding = IsPlaying;
        _playing = false;
        _playingClip = null;
        _oneShotEnds.Clear();
        if (sounding) AudioSystem.Backend.Stop(this);
    }

    protected internal override void OnEnable()
    {
        if (playOnEnable && clip != null) Play();
    }

    protected internal override void OnFrame()
    {
        double now = EngineTime.TimeAsDouble;
        _oneShotEnds.RemoveAll(end => end <= now);
        if (_playing && !ClipPlaying(now))
        {
            _playing = false;
            _playingClip = null;
        }
        if (!_playing) return;
        var state = Snapshot();
        if (state == _told) return;
        _told = state;
        AudioSystem.Backend.Changed(this);
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    private bool ClipPlaying(double now) =>
        _playing && (loop || now - _startedAt < _playingClip!.Length);

    private (float, bool, bool) Snapshot() => (volume, mute, loop);
}
