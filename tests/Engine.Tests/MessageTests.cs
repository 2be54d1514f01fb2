/*
 * Tests calling component methods by name, at once through SendMessage and BroadcastMessage and
 * later through CallLater and CallRepeating. Small private components record what reaches them in
 * a list or a counter, which the tests then compare. Immediate calls need no frame, while delayed
 * ones run inside Step, which advances the clock by 0.1 s a frame.
 */
namespace Engine.Tests;

public class MessageTests : EngineTest
{
    private sealed class Hears : Component
    {
        public readonly List<object?> Got = new();
        /// <summary>
        /// Private and without a parameter: it is found all the same, and it also answers a message
        /// that carries an argument, which is dropped.
        /// </summary>
        private void OnPress() => Got.Add("none");
        private void OnValue(string s) => Got.Add(s);
    }

    private sealed class HearsToo : Component
    {
        public readonly List<object?> Got = new();
        /// <summary>
        /// Needs its argument, so a send without one passes it by without an error.
        /// </summary>
        public void OnPress(bool down) => Got.Add(down);
        public void OnValue(string s) => Got.Add("too:" + s);
    }

    private sealed class Deaf : Component;

    [Fact]
    public void SendMessageReachesEveryComponentThatHasTheMethod()
    {
        var o = new SceneObject("o");
        var a = o.AddComponent<Hears>();
        var b = o.AddComponent<HearsToo>();
        o.AddComponent<Deaf>();
        o.SendMessage("OnValue", "x");
        o.SendMessage("OnPress", true);
        o.SendMessage("OnPress");
        Assert.Equal(new object?[] { "x", "none", "none" }, a.Got);
        Assert.Equal(new object?[] { "too:x", true }, b.Got);
        Assert.Empty(Errors());
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void AMissingReceiverIsAnErrorOnlyWhenOneIsRequired(bool require, int errors)
    {
        var o = new SceneObject("o");
        o.AddComponent<Deaf>();
        o.SendMessage("Nope", null, require);
        Assert.Equal(errors, Errors().Length);
    }

    [Fact]
    public void BroadcastReachesActiveDescendantsOnly()
    {
        var root = new SceneObject("root");
        var on = new SceneObject("on", root).AddComponent<Hears>();
        var offObj = new SceneObject("off", root);
        var off = offObj.AddComponent<Hears>();
        offObj.SetActive(false);
        root.BroadcastMessage("OnValue", "b");
        Assert.Equal(new object?[] { "b" }, on.Got);
        Assert.Empty(off.Got);
    }

    private sealed class Timer : Component
    {
        public int Fired;
        public int Ticks;
        private void Fire() => Fired++;
        private void Tick() => Ticks++;
    }

    [Fact]
    public void DelayedCallsRunByNameAtTheirTimeAndCanBeCancelled()
    {
        var t = new SceneObject("t").AddComponent<Timer>();
        // Due at 0.25, between two frames, so it runs in the first frame past that time, at 0.3.
        // By then Tick has run three times.
        t.CallLater("Fire", 0.25f);
        t.CallRepeating("Tick", 0f, 0.1f);
        Assert.True(t.IsCallPending("Fire"));
        Step(2); // time 0.2
        Assert.Equal(0, t.Fired);
        Step(); // 0.3
        Assert.Equal(1, t.Fired);
        Assert.False(t.IsCallPending("Fire"));
        Assert.Equal(3, t.Ticks);
        t.CancelCalls("Tick");
        Step(3);
        Assert.Equal(3, t.Ticks);

        // An unknown name is reported when the call is scheduled, before a frame runs.
        t.CallLater("Missing", 0f);
        Assert.Single(Errors());
        // Destroying the owner drops the pending call, so Fired stays at 1.
        t.CallLater("Fire", 0f);
        SceneObject.DestroyImmediate(t.Owner);
        Step();
        Assert.Equal(1, t.Fired);
    }
}
