namespace Engine.Audio;

/// <summary>The audio backend in use. Every runtime start installs a fresh headless one; a window host replaces it.</summary>
public static class AudioSystem
{
    private static IAudioBackend _backend = new HeadlessAudio();

    public static IAudioBackend Backend
    {
        get => _backend;
        set => _backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    [RuntimeReset]
    internal static void Reset() => _backend = new HeadlessAudio();
}
