/*
 * Checks when an Animator changes state, on a small door machine with the states closed, opening
 * and open. Triggers are fired between calls of Step, because FireTrigger only sets them and a
 * frame acts on them. Machine builds a new animator for each test, so no trigger carries over.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public class AnimatorTests : EngineTest
{
    private static Animator Machine()
    {
        var a = new SceneObject("door").AddComponent<Animator>();
        a.states.AddRange(new[]
        {
            new AnimatorState { name = "closed", clip = new AnimationClip("closed", 1, loop: true) },
            new AnimatorState { name = "opening", clip = new AnimationClip("opening", 0.25f) },
            new AnimatorState { name = "open", clip = new AnimationClip("open", 1, loop: true) },
        });
        a.transitions.AddRange(new[]
        {
            new AnimatorTransition { from = "closed", trigger = "open", to = "opening" },
            new AnimatorTransition { from = "opening", trigger = "", to = "open" },
            new AnimatorTransition { from = "", trigger = "slam", to = "closed" },
        });
        return a;
    }

    [Fact]
    public void AFiredTriggerMovesTheMachineAtTheNextFrameAndIsUsedUp()
    {
        var a = Machine();
        Assert.Equal("closed", a.CurrentState);
        Step();
        a.FireTrigger("open");
        Assert.Equal("closed", a.CurrentState);
        Step();
        Assert.Equal("opening", a.CurrentState);
        Assert.False(a.IsTriggerSet("open"));
        Step(3); // the non-looping clip completes after 0.25 s
        Assert.Equal("open", a.CurrentState);
    }

    [Fact]
    public void ATriggerNoTransitionTakesStaysSetUntilOneDoes()
    {
        var a = Machine();
        // Goes straight to open, a state that no transition leaves on the "open" trigger, so the
        // trigger fired next finds no taker.
        a.Enter("open");
        Step();
        a.FireTrigger("open");
        Step(5);
        Assert.Equal("open", a.CurrentState);
        Assert.True(a.IsTriggerSet("open"));
        a.FireTrigger("slam"); // from any state
        // A frame takes one transition: this one goes to closed by slam, and the "open" trigger,
        // still set, leads on to opening only in the next.
        Step();
        Assert.Equal("closed", a.CurrentState);
        Step();
        Assert.Equal("opening", a.CurrentState);
    }
}
