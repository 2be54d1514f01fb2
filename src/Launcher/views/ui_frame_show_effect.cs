using System.Numerics;
using Engine;
using Engine.UI;

namespace Launcher.Views;

/// <summary>
/// Pops a panel in on every enable: it lands at a fixed offset from its first resting place and, after a
/// delay, grows from 90 % and fades in. Disabling leaves it transparent so the next pop-in starts unseen.
/// </summary>
public class ui_frame_show_effect : Component
{
    public Vector3 m_add_position;
    public Vector3 m_end_position;
    public bool m_first = true;
    public float m_delay;

    private const float PopSeconds = 0.2f;

    protected override void OnEnable()
    {
        if (m_first)
        {
            m_first = false;
            m_end_position = Owner.LocalPosition;
        }
        Owner.LocalPosition = m_end_position + m_add_position;
        Delay(add_scale_anim(Owner, PopSeconds, 0.9f, 1f, 0f), m_delay);
        Delay(add_alpha_anim(Owner, PopSeconds, 0f, 1f, 0f), m_delay);
    }

    protected override void OnDisable()
    {
        if (GetComponent<UIPanel>() is { } panel) panel.alpha = 0f;
        else if (GetComponent<UISprite>() is { } sprite) sprite.Alpha = 0f;
    }

    /// <summary>Scales <paramref name="obj"/> from <paramref name="from"/> to <paramref name="to"/> over <paramref name="speed"/> seconds after <paramref name="delay"/>.</summary>
    public TweenScale add_scale_anim(SceneObject obj, float speed, float from, float to, float delay)
    {
        obj.LocalScale = new Vector3(from);
        var tween = TweenScale.Begin(obj, speed, new Vector3(to));
        tween.from = new Vector3(from);
        tween.to = new Vector3(to);
        tween.method = TweenMethod.EaseInOut;
        Delay(tween, delay);
        return tween;
    }

    /// <summary>Fades <paramref name="obj"/> from <paramref name="from"/> to <paramref name="to"/> over <paramref name="speed"/> seconds after <paramref name="delay"/>.</summary>
    public TweenAlpha add_alpha_anim(SceneObject obj, float speed, float from, float to, float delay)
    {
        if (obj.GetComponent<UISprite>() is { } sprite) sprite.Alpha = from;
        if (obj.GetComponent<UILabel>() is { } label) label.Alpha = from;
        else if (obj.GetComponent<UIPanel>() is { } panel) panel.alpha = from;
        else if (obj.GetComponent<UITexture>() is { } texture) texture.Alpha = from;
        var tween = TweenAlpha.Begin(obj, speed, to);
        tween.from = from;
        tween.to = to;
        tween.method = TweenMethod.EaseInOut;
        Delay(tween, delay);
        return tween;
    }

    private static void Delay(UITweener tween, float seconds)
    {
        tween.delay = seconds;
        // A tween counts its delay from when it is played; play it again from its start with the new delay.
        if (tween.Enabled) tween.Play(true);
    }
}
