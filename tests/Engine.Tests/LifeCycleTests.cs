/*
 * Pins down the order of component hooks: wake and enable happen as soon as an object is active,
 * start waits for the next frame, and fixed steps come before the frame hook. Tests change
 * activity, parents or the clock, advance with Step, and compare the Recorder journal that Take
 * returns and clears. Setting Clock.FrameStep to 0 stops time between frames, which keeps fixed
 * steps out of the journal. The last tests cover lookup by type and by name.
 */
namespace Engine.Tests;

public class LifeCycleTests : EngineTest
{
    [Fact]
    public void NewObjectWakesAndEnablesAtOnceAndStartsBeforeItsFirstFrame()
    {
        var o = new SceneObject("a");
        o.AddComponent<Recorder>();
        Assert.Equal(new[] { "a.wake", "a.enable" }, Recorder.Take());

        Step();
        // A frame of 0.1 s holds five fixed steps of 0.02 s, and start comes before the first of
        // them.
        Assert.Equal(new[] { "a.start", "a.fixed", "a.fixed", "a.fixed", "a.fixed", "a.fixed", "a.frame" }, Recorder.Take());
        Step();
        Assert.Equal("a.frame", Recorder.Take().Last());
    }

    [Fact]
    public void InactiveObjectWakesOnlyWhenActivatedAndDeactivationDisablesTheSubtree()
    {
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c", parent);
        parent.AddComponent<Recorder>();
        child.AddComponent<Recorder>();
        Step();
        Assert.Empty(Recorder.Take());

        parent.SetActive(true);
        // Activating the parent also wakes the child, whose own flag was on all along; each object
        // finishes wake and enable before the next begins.
        Assert.Equal(new[] { "p.wake", "p.enable", "c.wake", "c.enable" }, Recorder.Take());
        Clock.FrameStep = 0;
        Step();
        // All starts run before any frame hook, with the parent ahead of the child in both passes.
        Assert.Equal(new[] { "p.start", "c.start", "p.frame", "c.frame" }, Recorder.Take());

        parent.SetActive(false);
        Assert.Equal(new[] { "p.disable", "c.disable" }, Recorder.Take());
        Step();
        Assert.Empty(Recorder.Take());

        // Back on: enable again, but no second wake or start.
        parent.SetActive(true);
        Step();
        Assert.Equal(new[] { "p.enable", "c.enable", "p.frame", "c.frame" }, Recorder.Take());
    }

    [Fact]
    public void DisabledComponentWakesButStartsOnlyOnceEnabled()
    {
        Clock.FrameStep = 0;
        var o = new SceneObject("a");
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        // Switched off while the object is still inactive, so the component hasn't woken or been
        // enabled before.
        r.Enabled = false;
        o.SetActive(true);
        Step();
        // Waking depends on the object being active and not on the component being enabled; enable
        // and start wait for the flag.
        Assert.Equal(new[] { "a.wake" }, Recorder.Take());

        r.Enabled = true;
        Step();
        Assert.Equal(new[] { "a.enable", "a.start", "a.frame" }, Recorder.Take());
        r.Enabled = false;
        r.Enabled = true;
        // Toggling the flag takes effect at once, without a frame, and doesn't cause a second
        // start.
        Assert.Equal(new[] { "a.disable", "a.enable" }, Recorder.Take());
    }

    [Fact]
    public void ReparentingUnderAnInactiveParentDisables()
    {
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        var o = new SceneObject("a");
        o.AddComponent<Recorder>();
        Recorder.Take();
        // The object's own active flag is untouched; it becomes inactive through its new parent.
        o.SetParent(hidden);
        Assert.False(o.ActiveInHierarchy);
        Assert.Equal(new[] { "a.disable" }, Recorder.Take());
        // "hidden" is now the parent of "a", so placing it under "a" would close a loop in the
        // hierarchy.
        Assert.Throws<InvalidOperationException>(() => hidden.SetParent(o));
    }

    [Fact]
    public void FixedStepsFollowTheClockNotTheFrameCount()
    {
        Clock.FrameStep = 0;
        new SceneObject("a").AddComponent<Recorder>();
        Step();
        Recorder.Take();
        // 0.05 s gives two fixed steps of 0.02 s and leaves 0.01 s over. The 0.01 s added below
        // completes a third, so the remainder must be carried from frame to frame.
        Clock.Advance(0.05);
        Step();
        Assert.Equal(2, Recorder.Take().Count(e => e == "a.fixed"));
        Clock.Advance(0.01);
        Step();
        Assert.Equal(1, Recorder.Take().Count(e => e == "a.fixed"));
        // Scaled by 100 so that three decimals compare a delta of 0.01 s closely enough.
        Assert.Equal(1f, EngineTime.DeltaTime * 100f, 3);
        Assert.Equal(3, EngineTime.FrameCount);
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom in frame");
    }

    [Fact]
    public void AFailingComponentIsLoggedAndTheOthersStillRun()
    {
        new SceneObject("bad").AddComponent<Thrower>();
        new SceneObject("good").AddComponent<Recorder>();
        Step(2);
        Assert.Equal(2, Recorder.Journal.Count(e => e == "good.frame"));
        // Two errors from two frames show that a component that throws is logged and called again
        // next frame, not switched off.
        Assert.Equal(2, Errors().Count(m => m.Contains("boom in frame")));
    }

    [Fact]
    public void FindFirstSkipsInactiveAndDisabledComponents()
    {
        var off = new SceneObject("off");
        off.AddComponent<Recorder>().Enabled = false;
        var hidden = new SceneObject("hidden");
        hidden.AddComponent<Recorder>();
        hidden.SetActive(false);
        // One recorder is disabled and the other sits on an inactive object, so neither counts.
        Assert.Null(Component.FindFirst<Recorder>());
        var on = new SceneObject("on").AddComponent<Recorder>();
        Assert.Same(on, Component.FindFirst<Recorder>());
        Assert.Single(Component.FindAll<Recorder>());
    }

    [Fact]
    public void FindByNameSeesOnlyActiveObjectsAndFindChildSeesAll()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root);
        var b = new SceneObject("b", a);
        a.SetActive(false);
        Assert.Null(SceneObject.Find("b"));
        // A path is no way round the rule for inactive objects: "b" is active itself, but its
        // parent isn't.
        Assert.Null(SceneObject.Find("root/a/b"));
        Assert.Same(b, root.FindChild("a/b"));
        Assert.Null(root.FindChild("a/x"));
        a.SetActive(true);
        // A bare name matches at any depth, while a path with a leading slash starts from a root
        // object.
        Assert.Same(b, SceneObject.Find("b"));
        Assert.Same(b, SceneObject.Find("/root/a/b"));
    }
}
