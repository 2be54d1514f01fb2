/*
 * Plays one clip that exists and one that does not through an AudioSource in a real window, then
 * checks the voice count and the log. The temp folder doubles as content root, so the generated
 * audio/beep.wav is the only clip to be found. The first frame starts both sounds and each frame
 * records the backend's voices. A machine without a sound device is judged by its log message
 * alone.
 */
using Engine;
using Engine.Audio;
using Engine.Desktop;
using Engine.UI;

namespace Screen.Tests;

public class WindowAudioTest : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("screen-audio-").FullName;
    private readonly List<(string Message, LogType Type)> _log = new();

    /// <summary>Half a second of a 440 Hz tone, 16-bit mono PCM.</summary>
    private static byte[] Wav()
    {
        const int rate = 22050;
        var samples = rate / 2;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The RIFF size counts what follows it: 36 header bytes plus two per sample, so 11025
        // samples give 22086.
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        // A 16-byte format block: PCM, one channel, 22050 samples and 44100 bytes a second, 2
        // bytes per sample frame, 16 bits.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2);
        for (var i = 0; i < samples; i++) w.Write((short)(Math.Sin(2 * Math.PI * 440 * i / rate) * 8000));
        w.Flush();
        return ms.ToArray();
    }

    [ScreenFact]
    public void AudioSourcesPlayTheirClipFromTheContentFolderAndAMissingClipIsLogged()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "audio"));
        File.WriteAllBytes(Path.Combine(_dir, "audio", "beep.wav"), Wav());
        EngineRuntime.Start(new RuntimeOptions { Clock = new ManualClock(1.0 / 60), ContentRoot = _dir, PersistentDataPath = _dir });
        EngineLog.MessageReceivedThreaded += (m, _, t) => { lock (_log) _log.Add((m, t)); };
        UIToolkit.Reset();
        Quality.TargetFrameRate = 1000;
        var voices = new List<int>();
        var frame = 0;
        Assert.True(DesktopHost.Run(new DesktopHostOptions { Width = 320, Height = 200, MaxFrames = 4 }, () =>
        {
            if (++frame == 1)
            {
                var source = new SceneObject("speaker").AddComponent<AudioSource>();
                source.clip = new AudioClip("beep", 0.5f);
                source.Play();
                source.PlayOneShot(new AudioClip("silence", 0.1f));
            }
            // Recorded right after the sounds start in the first frame; -1 marks a frame whose
            // backend is not the window's RaylibAudio.
            voices.Add(AudioSystem.Backend is RaylibAudio a ? a.VoiceCount : -1);
        }));

        if (voices[0] == -1)
        {
            // No sound device on this machine: the host said so and the sources stayed silent.
            Assert.Contains(_log, l => l.Message.Contains("no sound device"));
            return;
        }
        // Two sounds were asked for but only beep has a file, so a single voice shows the missing
        // clip took none.
        Assert.Equal(1, voices[0]);
        Assert.Contains(_log, l => l.Type == LogType.Error && l.Message.Contains("audio clip silence"));
        // Once Run has returned, the window's audio backend must have given way to the silent one.
        Assert.IsType<HeadlessAudio>(AudioSystem.Backend);
    }

    public void Dispose()
    {
        UIToolkit.Reset();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
