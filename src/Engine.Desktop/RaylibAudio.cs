using Engine.Audio;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Makes audio sources heard through the window library. A clip named N plays the content file
/// "audio/N" with the first extension found (.wav, .ogg, .mp3, .flac); a missing file is logged once and
/// the clip stays silent. Each playing sound is an alias of the loaded clip, so one clip can sound many times.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private static readonly string[] Extensions = { ".wav", ".ogg", ".mp3", ".flac" };

    private readonly Dictionary<string, Sound?> _clips = new(StringComparer.Ordinal);
    private readonly List<(AudioSource Source, Sound Voice, bool Main, float Scale)> _voices = new();

    public void Play(AudioSource source, AudioClip clip)
    {
        StopVoices(source, mainOnly: true);
        Start(source, clip, main: true, 1f);
    }

    public void Stop(AudioSource source) => StopVoices(source, mainOnly: false);

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) => Start(source, clip, main: false, volumeScale);

    public void Changed(AudioSource source)
    {
        foreach (var v in _voices)
            if (v.Source == source) Raylib.SetSoundVolume(v.Voice, source.EffectiveVolume * v.Scale);
    }

    /// <summary>Once per frame: restarts looping sources that came to the end and frees finished voices.</summary>
    public void Update()
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (Raylib.IsSoundPlaying(v.Voice)) continue;
            if (v.Main && v.Source.loop && !v.Source.IsDestroyed && v.Source.IsPlaying)
            {
                Raylib.PlaySound(v.Voice);
                continue;
            }
            Raylib.UnloadSoundAlias(v.Voice);
            _voices.RemoveAt(i);
        }
    }

    /// <summary>Voices sounding now, for tests.</summary>
    public int VoiceCount => _voices.Count;

    private void Start(AudioSource source, AudioClip clip, bool main, float scale)
    {
        if (Load(clip.Name) is not { } sound) return;
        var voice = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(voice, source.EffectiveVolume * scale);
        Raylib.PlaySound(voice);
        _voices.Add((source, voice, main, scale));
    }

    private void StopVoices(AudioSource source, bool mainOnly)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Source != source || (mainOnly && !v.Main)) continue;
            Raylib.StopSound(v.Voice);
            Raylib.UnloadSoundAlias(v.Voice);
            _voices.RemoveAt(i);
        }
    }

    private Sound? Load(string name)
    {
        if (_clips.TryGetValue(name, out var known)) return known;
        Sound? sound = null;
        var root = Path.GetFullPath(Platform.ContentRoot);
        foreach (var ext in Extensions)
        {
            var path = Path.GetFullPath(Path.Combine(root, "audio", name + ext));
            if (!path.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(path)) continue;
            var s = Raylib.LoadSound(path);
            if (Raylib.IsSoundValid(s)) sound = s;
            else EngineLog.Error($"audio clip {name}: {path} cannot be decoded");
            break;
        }
        if (sound == null && !_clips.ContainsKey(name)) EngineLog.Error($"audio clip {name}: no file audio/{name}.* in the content folder");
        _clips[name] = sound;
        return sound;
    }

    public void Dispose()
    {
        foreach (var v in _voices) Raylib.UnloadSoundAlias(v.Voice);
        _voices.Clear();
        foreach (var s in _clips.Values)
            if (s is { } sound) Raylib.UnloadSound(sound);
        _clips.Clear();
    }
}
