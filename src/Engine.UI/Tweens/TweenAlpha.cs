namespace Engine.UI;

/// <summary>Tweens the alpha of the object's widget, or of its panel when it has no widget.</summary>
public sealed class TweenAlpha : UITweener
{
    public float from = 1f;
    public float to = 1f;

    public float value
    {
        get => GetComponent<Widget>()?.Alpha ?? GetComponent<UIPanel>()?.alpha ?? 1f;
        set
        {
            if (GetComponent<Widget>() is { } w) w.Alpha = value;
            else if (GetComponent<UIPanel>() is { } p) p.alpha = value;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = from + (to - from) * factor;

    public static TweenAlpha Begin(SceneObject obj, float duration, float alpha)
    =>
        BeginTo<TweenAlpha>(obj, duration, t => { t.from = t.value; t.to = alpha; });
}
