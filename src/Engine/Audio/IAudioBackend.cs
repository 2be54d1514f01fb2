namespace Engine.Audio;

/// <summary>
/// What makes audio sources heard. The engine keeps the state (what plays, since when, how loud) and tells
/// the backend of every change on the main thread.
/// </summary>
public interface IAudioBackend
{
    /// <summary>The source's clip starts from its beginning (it was stopped or playing before).</summary>
    void Play(AudioSource source, AudioClip clip);

    /// <summary>Everything the source plays stops, one-shots included.</summary>
    void Stop(AudioSource source);

    /// <summary>A clip is played once over whatever the source plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);

    /// <summary>The source's volume, mute or loop changed while it plays.</summary>
    void Changed(AudioSource source);
}
