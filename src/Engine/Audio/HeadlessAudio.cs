/*
 * Appends one event per backend call to a list, in call order, with the volume worked out at that
 * moment, so later volume changes leave earlier events alone.
 */
namespace Engine.Audio;

/// <summary>The audio backend without sound: it records what would have been heard.</summary>
public sealed class HeadlessAudio : IAudioBackend
{
    public List<AudioEvent> Events { get; } = new();

    public void Play(AudioSource source, AudioClip clip) => Events.Add(new("play", source, clip, source.EffectiveVolume));

    public void Stop(AudioSource source) => Events.Add(new("stop", source, null, 0f));

    /// <summary>
    /// The scale applies after the source's volume is clamped: volume 2 at scale 0.5 records 0.5.
    /// </summary>
    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) =>
        Events.Add(new("oneshot", source, clip, source.EffectiveVolume * volumeScale));

    public void Changed(AudioSource source) => Events.Add(new("changed", source, source.clip, source.EffectiveVolume));
}
