/*
 * Scales its owner by the eased factor UITweener hands to OnUpdate, with Begin taking the object's
 * current scale as the start.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Tweens the object's local scale.</summary>
public sealed class TweenScale : UITweener
{
    public Vector3 from = Vector3.One;
    public Vector3 to = Vector3.One;

    public Vector3 value
    {
        get => Owner.LocalScale;
        set => Owner.LocalScale = value;
    }

    /// <summary>
    /// Halfway from scale 1 to 3 gives 2 per axis.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = Vector3.Lerp(from, to, factor);

    public static TweenScale Begin(SceneObject obj, float duration, Vector3 scale)
    =>
        BeginTo<TweenScale>(obj, duration, t => { t.from = t.value; t.to = scale; });
}
