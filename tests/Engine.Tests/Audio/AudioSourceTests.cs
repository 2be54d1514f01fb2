/*
 * Checks when an audio source sounds, how long, how loud, and what it reports to the backend.
 * Source builds a speaker object, Step moves the engine clock by 0.1 s a frame, and Heard gives
 * the headless backend's list of events to compare with. Playing time comes from that clock, so no
 * real sound or waiting is involved.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioSourceTests : EngineTest
{
    /// <summary>
    /// Reads the backend anew at each use, because a restart replaces it and a stored reference
    /// would show the old events.
    /// </summary>
    private static HeadlessAudio Heard => (HeadlessAudio)AudioSystem.Backend;

    private static AudioSource Source(AudioClip? clip, bool playOnEnable = false, bool loop = false)
    {
        var o = new SceneObject("speaker");
        // The object is inactive while the fields are set. On an active object the component would
        // be enabled before clip and playOnEnable had their values.
        o.SetActive(false);
        var s = o.AddComponent<AudioSource>();
        (s.clip, s.playOnEnable, s.loop) = (clip, playOnEnable, loop);
        o.SetActive(true);
        return s;
    }

    [Fact]
    public void AClipPlaysFromItsStartUntilItsLengthHasPassedByTheEngineClock()
    {
        var s = Source(new AudioClip("bell", 0.25f));
        Step();
        s.Play();
        Assert.True(s.IsPlaying);
        Step(2); // 0.2 s
        Assert.True(s.IsPlaying);
        Assert.Equal(0.2f, s.Time, 3);
        Step(); // 0.3 s
        Assert.False(s.IsPlaying);
        // A clip that runs out by itself reports no "stop"; that event belongs to a source being
        // stopped.
        Assert.Equal(new[] { "play" }, Heard.Events.Select(e => e.Kind));
    }

    [Fact]
    public void ALoopGoesOnAndItsTimeWraps()
    {
        var s = Source(new AudioClip("hum", 0.25f), loop: true);
        Step();
        s.Play();
        Step(3);
        Assert.True(s.IsPlaying);
        // 0.3 s into a 0.25 s loop is one wrap plus 0.05 s.
        Assert.Equal(0.05f, s.Time, 3);
    }

    [Fact]
    public void EnablingPlaysOnlyWithPlayOnEnableAndAClipAndDisablingStops()
    {
        var music = Source(new AudioClip("theme", 60), playOnEnable: true);
        var silent = Source(null, playOnEnable: true);
        var manual = Source(new AudioClip("voice", 60));
        Assert.True(music.IsPlaying);
        Assert.False(silent.IsPlaying);
        Assert.False(manual.IsPlaying);

        music.Enabled = false;
        Assert.False(music.IsPlaying);
        // One pair of events in all: neither the source without a clip nor the one without
        // playOnEnable reached the backend.
        Assert.Equal(new[] { "play", "stop" }, Heard.Events.Select(e => e.Kind));
        music.Enabled = true;
        Assert.True(music.IsPlaying);
        // Enabling again starts the clip from the beginning and does not resume it.
        Assert.Equal(0f, music.Time);
    }

    [Fact]
    public void ASourceThatIsNotActiveAndEnabledCannotPlay()
    {
        var s = Source(new AudioClip("bell", 1));
        s.Owner.SetActive(false);
        s.Play();
        s.PlayOneShot(new AudioClip("tick", 1));
        Assert.False(s.IsPlaying);
        // Both calls are turned away before the backend hears of them, leaving only a warning in
        // the log.
        Assert.Empty(Heard.Events);
        Assert.Contains(Log, l => l.Type == LogType.Warning && l.Message.Contains("not active and enabled"));
    }

    [Theory]
    [InlineData(0.6f, false, 0.6f)]
    [InlineData(0.6f, true, 0f)]
    [InlineData(1.5f, false, 1f)]
    [InlineData(-0.2f, false, 0f)]
    public void TheHeardVolumeIsClampedAndSilencedByMute(float volume, bool mute, float heard)
    {
        // The effective volume is computed from the fields alone, so no clip is needed.
        var s = Source(null);
        (s.volume, s.mute) = (volume, mute);
        Assert.Equal(heard, s.EffectiveVolume);
    }

    [Fact]
    public void VolumeChangesWhilePlayingReachTheBackendOnceAtTheNextFrame()
    {
        var s = Source(new AudioClip("theme", 60), playOnEnable: true);
        Step();
        s.volume = 0.6f;
        // Two frames pass but only one "changed" event follows, so a volume is sent when it
        // differs from the last one and not on each frame.
        Step(2);
        s.mute = true;
        Step();
        Assert.Equal(new[] { ("play", 1f), ("changed", 0.6f), ("changed", 0f) }, Heard.Events.Select(e => (e.Kind, e.Volume)));
    }

    [Fact]
    public void AOneShotSoundsOverTheSourceWithoutTakingItsClip()
    {
        var theme = new AudioClip("theme", 60);
        var s = Source(theme);
        s.volume = 0.5f;
        // The volume of the shot is multiplied by that of the source: 0.5 × 0.5 = 0.25.
        s.PlayOneShot(new AudioClip("click", 0.15f), 0.5f);
        Assert.Same(theme, s.clip);
        // The theme was never started, so it is the one-shot that counts as playing here; its 0.15
        // s are over after two frames.
        Assert.True(s.IsPlaying);
        Assert.Equal(("oneshot", "click", 0.25f), (Heard.Events[0].Kind, Heard.Events[0].Clip!.Name, Heard.Events[0].Volume));
        Step(2);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void DestroyingASoundingSourceStopsItAndEveryStartGetsAFreshBackend()
    {
        var s = Source(new AudioClip("theme", 60), playOnEnable: true);
        // Destroying only the component, with its object still there, is enough to stop the sound.
        SceneObject.DestroyImmediate(s);
        Assert.Equal(new[] { "play", "stop" }, Heard.Events.Select(e => e.Kind));
        var before = AudioSystem.Backend;
        Restart();
        Assert.NotSame(before, AudioSystem.Backend);
        Assert.Empty(Heard.Events);
    }
}
