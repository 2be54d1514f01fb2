/*
 * Tests how SkeletalAnimation plays clips on numbered tracks: completion, replacement, time scales
 * and refused arguments. Each test builds a skeleton with two clips of 0.25 s and, where time
 * matters, moves it on with Step, which advances 0.1 s a step.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public class SkeletalAnimationTests : EngineTest
{
    private static SkeletalAnimation Skeleton()
    {
        var s = new SceneObject("skeleton").AddComponent<SkeletalAnimation>();
        s.animations.AddRange(new[] { new AnimationClip("idle", 0.25f), new AnimationClip("walk", 0.25f) });
        return s;
    }

    [Theory]
    [InlineData(false, 1, true)]
    [InlineData(true, 2, false)] // 0.6 s of a 0.25 s loop: two wraps, never complete
    public void AnAnimationOnATrackCompletesOnceOrAtEveryWrapWhenItLoops(bool loop, int completions, bool complete)
    {
        var s = Skeleton();
        Step();
        var track = s.SetAnimation(0, "idle", loop);
        int seen = 0;
        track.Completed += _ => seen++;
        // Six steps make 0.6 s. Looping, the clip wraps at 0.25 and 0.5; without a loop it ends
        // once at 0.25 and stays complete.
        Step(6);
        Assert.Equal((completions, complete), (seen, track.IsComplete));
        Assert.Same(track, s.Current(0));
        Assert.Equal("idle", s.Current(0)!.AnimationName);
    }

    [Fact]
    public void TracksAreIndependentAndSettingATrackReplacesWhatPlayedThere()
    {
        var s = Skeleton();
        var first = s.SetAnimation(0, "idle", true);
        s.SetAnimation(1, "walk", false);
        var second = s.SetAnimation(0, "walk", true);
        Assert.NotSame(first, second);
        Assert.Equal(("walk", true), (s.Current(0)!.AnimationName, s.Current(0)!.Loop));
        // A track that was never set reads as null, the same as a cleared one.
        Assert.Null(s.Current(2));
        s.ClearTrack(1);
        Assert.Null(s.Current(1));
    }

    [Fact]
    public void TimeScalesOfTrackAndSkeletonMultiply()
    {
        var s = Skeleton();
        Step();
        var t = s.SetAnimation(0, "idle", true);
        t.TimeScale = 0.5f;
        s.timeScale = 2f;
        Step(1);
        // One step of 0.1 s times 0.5 times 2 gives 0.1; using only one of the scales would give
        // 0.05 or 0.2.
        Assert.Equal(0.1f, t.Time, 4);
        t.TimeScale = 0f;
        Step(3);
        Assert.Equal(0.1f, t.Time, 4);
    }

    [Fact]
    public void AnUnknownAnimationOrANegativeTrackIsRefused()
    {
        var s = Skeleton();
        Assert.Throws<ArgumentException>(() => s.SetAnimation(0, "fly", true));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.SetAnimation(-1, "idle", true));
        // The refused name must leave track 0 empty, not half set.
        Assert.Null(s.Current(0));
    }
}
