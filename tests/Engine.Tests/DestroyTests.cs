/*
 * Checks how scene objects and components are destroyed, and how SceneObject.Instantiate copies
 * them. Recorder components write entries such as "now.destroy" to a shared journal; Recorder.Take
 * returns the entries since the last call and clears them, so each expected list covers the steps
 * just before it.
 */
namespace Engine.Tests;

public class DestroyTests : EngineTest
{
    [Fact]
    public void DestroyWaitsForTheEndOfTheFrameWhileDestroyImmediateActsAtOnce()
    {
        var root = new SceneObject("root");
        var later = new SceneObject("later", root);
        later.AddComponent<Recorder>();
        var now = new SceneObject("now", root);
        now.AddComponent<Recorder>();
        // Runs a frame so both components are past their start, then empties the journal of those
        // entries.
        Step();
        Recorder.Take();

        SceneObject.Destroy(later);
        SceneObject.DestroyImmediate(now);
        // The entries of "later" are missing although its Destroy call came first: it stays alive
        // and findable until the frame ends.
        Assert.Equal(new[] { "now.disable", "now.destroy" }, Recorder.Take());
        Assert.True(now.IsDestroyed);
        Assert.Null(root.FindChild("now"));
        Assert.False(later.IsDestroyed);
        Assert.Same(later, SceneObject.Find("later"));

        Step();
        var journal = Recorder.Take();
        // The object still gets its last frame, and the hooks come after it. Only the tail is
        // compared because fixed steps may be recorded earlier in the frame.
        Assert.Equal(new[] { "later.disable", "later.destroy" }, journal.TakeLast(2));
        Assert.Contains("later.frame", journal);
        Assert.True(later.IsDestroyed);
        Assert.Null(SceneObject.Find("later"));
        Step();
        Assert.Empty(Recorder.Take());
    }

    [Fact]
    public void DestroyingAParentDestroysItsChildrenAndAComponentAlone()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent);
        child.AddComponent<Recorder>();
        var r = parent.AddComponent<Recorder>();
        // Destroying the component fires its hooks at once and leaves its object alive.
        SceneObject.DestroyImmediate(r);
        Assert.Null(parent.GetComponent<Recorder>());
        Assert.False(parent.IsDestroyed);
        SceneObject.DestroyImmediate(parent);
        Assert.True(child.IsDestroyed);
        // The child's entries lead because its recorder was added first. The parent's destruction
        // adds none of its own, as its recorder was already gone, so the list ends with the
        // child's.
        Assert.Equal(new[] { "c.wake", "c.enable", "p.wake", "p.enable", "p.disable", "p.destroy", "c.disable", "c.destroy" }, Recorder.Take());
    }

    [Fact]
    public void AnObjectThatNeverWasActiveIsDestroyedWithoutHooks()
    {
        var o = new SceneObject("o");
        o.SetActive(false);
        o.AddComponent<Recorder>();
        // The component never woke, so it gets neither disable nor destroy.
        SceneObject.DestroyImmediate(o);
        Assert.Empty(Recorder.Take());
    }

    [Fact]
    public void InstantiateCopiesFieldsAndRemapsInnerReferences()
    {
        var t = new SceneObject("t");
        var child = new SceneObject("child", t);
        var link = t.AddComponent<Linker>();
        link.Target = child;
        link.Other = child.AddComponent<Recorder>();
        link.Outside = t;
        link.Numbers.Add(1);
        link.Outside = new SceneObject("outside");

        var copy = SceneObject.Instantiate(t);
        var cl = copy.GetComponent<Linker>()!;
        // References to objects or components inside the copied tree must point into the copy; the
        // one to an object outside it, checked below, stays shared.
        Assert.Same(copy.FindChild("child"), cl.Target);
        Assert.Same(copy.FindChild("child")!.GetComponent<Recorder>(), cl.Other);
        Assert.Same(link.Outside, cl.Outside);
        // The list itself must be copied: if both components shared it, this would give the
        // original a second number.
        cl.Numbers.Add(2);
        Assert.Single(link.Numbers);
    }

    /// <summary>
    /// Holds one field for each case Instantiate must tell apart: an object and a component inside
    /// the tree, an object outside it, and a list.
    /// </summary>
    private sealed class Linker : Component
    {
        public SceneObject? Target;
        public Recorder? Other;
        public SceneObject? Outside;
        public List<int> Numbers = new();
    }
}
