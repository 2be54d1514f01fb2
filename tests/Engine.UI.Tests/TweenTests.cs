/*
 * Checks tweens of alpha, scale and fill against a clock that moves 0.1 s a frame, so Step(n)
 * advances them by n tenths of a second.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.UI.Tests;

public class TweenTests : UITest
{
    [Fact]
    public void AlphaTweenAdvancesWithTheClockAndDisablesItselfWhenDone()
    {
        var o = new SceneObject("w");
        var w = o.AddComponent<UISprite>();
        w.Alpha = 0f;
        var finished = 0;
        var t = TweenAlpha.Begin(o, 1f, 1f);
        t.onFinished = () => finished++;
        Step(5);
        Assert.Equal(0.5f, w.Alpha, 3);
        // This makes 1.1 s for a tween of 1 s: the value stops at its target and onFinished runs
        // only once.
        Step(6);
        Assert.Equal(1f, w.Alpha);
        Assert.False(t.Enabled);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void ScaleTweenWaitsForItsDelayAndPingPongTurnsAround()
    {
        var o = new SceneObject("w");
        var t = o.AddComponent<TweenScale>();
        t.from = Vector3.One;
        t.to = new Vector3(3, 3, 1);
        t.style = TweenStyle.PingPong;
        t.delay = 0.2f;
        t.Play();
        Step(2);
        Assert.Equal(Vector3.One, o.LocalScale);
        Step(5);
        Assert.Equal(2f, o.LocalScale.X, 3);
        Step(8);
        // After the 0.2 s delay 1.3 s have run: one second up and 0.3 back, so 1 + 2 × 0.7 = 2.4.
        Assert.Equal(2.4f, o.LocalScale.X, 3);
        Assert.False(t.IsForward);
        Assert.True(t.Enabled);
    }

    [Fact]
    public void FillTweenDrivesTheSpritesFillAmount()
    {
        var o = new SceneObject("w");
        var s = o.AddComponent<UISprite>();
        s.type = SpriteType.Filled;
        s.fillAmount = 0f;
        TweenFill.Begin(o, 0.4f, 1f);
        Step(1);
        Assert.Equal(0.25f, s.fillAmount, 3);
        // An object without a sprite is accepted: Begin and the next frame just have to get
        // through without throwing.
        TweenFill.Begin(new SceneObject("none"), 1f, 1f);
        Step();
    }
}
