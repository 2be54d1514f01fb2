using Engine;
using Engine.UI;

namespace Launcher.Toolkit;

/// <summary>
/// Tweens the fill amount of whatever basic sprite its object has, sprite or texture widget; reads as full
/// when there is none, so a tween aimed at a missing sprite starts from "done".
/// </summary>
public sealed class FillAmountTween : UITweener
{
    public float from = 1f;
    public float to = 1f;

    public float value
    {
        get => GetComponent<BasicSprite>()?.fillAmount ?? 1f;
        set { if (GetComponent<BasicSprite>() is { } s) s.FillAmount = value; }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = from + (to - from) * factor;

    public static FillAmountTween Begin(SceneObject go, float duration, float fill) =>
        BeginTo<FillAmountTween>(go, duration, t => { t.from = t.value; t.to = fill; });
}
