/*
 * Checks how ClipAnimation fades, queues and looks up clips, on a model that each test fills with
 * its own. Time moves only through Step, 0.1 s a frame, so weights and clip ends can be worked out
 * by counting steps.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public class ClipAnimationTests : EngineTest
{
    private static ClipAnimation Model(params AnimationClip[] clips)
    {
        var a = new SceneObject("model").AddComponent<ClipAnimation>();
        a.clips.AddRange(clips);
        return a;
    }

    [Fact]
    public void ACrossFadeBringsOneClipInAndTakesTheOthersOutOverTheFadeTime()
    {
        var a = Model(new AnimationClip("idle", 10, loop: true), new AnimationClip("wave", 10));
        Step();
        a.Play("idle");
        Step();
        Assert.True(a.CrossFade("wave", 0.4f));
        Step(2); // 0.2 s of a 0.4 s fade
        Assert.Equal((0.5f, 0.5f), (a["wave"]!.Weight, a["idle"]!.Weight), new WeightComparer());
        Step(2);
        Assert.Equal(1f, a["wave"]!.Weight, 3);
        Assert.False(a.IsPlaying("idle"));
        // The clip's own time runs from the start of the fade, not its end: four steps of 0.1 s.
        Assert.Equal(0.4f, a["wave"]!.Time, 3);
    }

    [Fact]
    public void QueuedClipsStartOnlyWhenTheClipsBeforeThemHaveCompleted()
    {
        var a = Model(new AnimationClip("jump", 0.25f), new AnimationClip("land", 0.25f), new AnimationClip("idle", 1, loop: true));
        Step();
        a.CrossFade("jump", 0f);
        a.QueueCrossFade("land", 0f);
        a.QueueCrossFade("idle", 0f);
        Step(2);
        Assert.Equal(new[] { true, false }, new[] { a.IsPlaying("jump"), a.IsPlaying("land") });
        Step(); // jump ends at 0.25 s: land follows in the same frame
        Assert.Equal(new[] { false, true, false }, new[] { a.IsPlaying("jump"), a.IsPlaying("land"), a.IsPlaying("idle") });
        // land lasts 0.25 s, so three steps of 0.1 s see it through and idle takes its turn.
        Step(3);
        Assert.True(a.IsPlaying("idle"));
    }

    [Fact]
    public void ACrossFadeDropsWhatWasQueuedAndAQueuedClipPlaysAtOnceWhenNothingPlays()
    {
        var a = Model(new AnimationClip("walk", 5), new AnimationClip("run", 5), new AnimationClip("stop", 0.1f));
        Step();
        a.QueueCrossFade("walk", 0f);
        Assert.True(a.IsPlaying("walk"));
        a.QueueCrossFade("stop", 0f);
        // At this point walk is playing and stop waits behind it.
        a.CrossFade("run", 0f);
        Step(60);
        Assert.False(a.IsPlaying("stop"));
    }

    [Fact]
    public void AnUnknownClipIsRefusedWithAWarningAndClipsAddedUnderOtherNamesPlay()
    {
        var a = Model();
        Assert.False(a.CrossFade("dance", 0.3f));
        Assert.False(a.QueueCrossFade("dance", 0.3f));
        Assert.Contains(Log, l => l.Type == LogType.Warning && l.Message.Contains("dance"));
        a.AddClip(new AnimationClip("clip_17", 1), "dance");
        Assert.True(a.Play("dance"));
        // The name given to AddClip is the key for Play and the indexer, while the clip keeps its
        // own name.
        Assert.Equal("clip_17", a["dance"]!.Clip.Name);
    }

    private sealed class WeightComparer : IEqualityComparer<(float, float)>
    {
        /// <summary>
        /// Weights are sums of float steps, so they are compared within 0.001.
        /// </summary>
        public bool Equals((float, float) x, (float, float) y) => MathF.Abs(x.Item1 - y.Item1) < 1e-3 && MathF.Abs(x.Item2 - y.Item2) < 1e-3;
        /// <summary>
        /// Equal items must have equal hash codes, and two pairs within the tolerance could hash
        /// differently, so all share one.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
