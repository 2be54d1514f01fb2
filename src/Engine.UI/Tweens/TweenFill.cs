namespace Engine.UI;

/// <summary>Tweens the fill amount of the object's sprite; reads 0 when the object has none.</summary>
public sealed class TweenFill : UITweener
{
    public float from = 1f;
    public float to = 1f;

    public float value
    {
        get => GetComponent<UISprite>()?.fillAmount ?? 0f;
        set { if (GetComponent<UISprite>() is { } s) s.FillAmount = value; }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = from + (to - from) * factor;

    public static TweenFill Begin(SceneObject obj, float duration, float fill)
    =>
        BeginTo<TweenFill>(obj, duration, t => { t.from = t.value; t.to = fill; });
}
