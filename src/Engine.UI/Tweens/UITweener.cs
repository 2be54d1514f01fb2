namespace Engine.UI;

public enum TweenStyle { Once, Loop, PingPong }

public enum TweenMethod { Linear, EaseIn, EaseOut, EaseInOut }

/// <summary>
/// Moves a value from its start to its end over <see cref="duration"/> seconds of frame time (after
/// <see cref="delay"/>), once, looping or back and forth. A finished one-shot tween disables itself.
/// </summary>
public abstract class UITweener : Component
{
    public float duration = 1f;
    public float delay;
    public TweenStyle style = TweenStyle.Once;
    public TweenMethod method = TweenMethod.Linear;

    /// <summary>Told when a one-shot tween reaches its end.</summary>
    public Action? onFinished;

    private float _factor;
    private float _direction = 1f;
    private float _delayLeft;

    /// <summary>Progress from 0 (start) to 1 (end).</summary>
    public float tweenFactor
    {
        get => _factor;
        set => _factor = UIMath.Clamp01(value);
    }

    public bool IsForward => _direction > 0f;

    protected override void OnEnable() => _delayLeft = delay;

    protected override void OnFrame() => Advance(EngineTime.DeltaTime);

    /// <summary>Moves the tween on by <paramref name="seconds"/>.</summary>
    public void Advance(float seconds)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= seconds;
            if (_delayLeft > 0f) return;
            seconds = -_delayLeft;
        }
        var step = duration > 0f ? seconds / duration : 1f;
        _factor += step * _direction;
        var finished = false;
        switch (style)
        {
            case TweenStyle.Loop:
                if (_factor > 1f) _factor -= MathF.Floor(_factor);
                if (_factor < 0f) _factor += MathF.Ceiling(-_factor);
                break;
            case TweenStyle.PingPong:
                if (_factor > 1f) { _factor = 2f - _factor; _direction = -1f; }
                if (_factor < 0f) { _factor = -_factor; _direction = 1f; }
                _factor = UIMath.Clamp01(_factor);
                break;
            default:
                if (_factor >= 1f && _direction > 0f) { _factor = 1f; finished = true; }
                if (_factor <= 0f && _direction < 0f) { _factor = 0f; finished = true; }
                break;
        }
        Sample(_factor, finished);
        if (!finished) return;
        Enabled = false;
        onFinished?.Invoke();
    }

    public void Sample(float factor, bool isFinished)
    {
        var f = UIMath.Clamp01(factor);
        var eased = method switch
        {
            TweenMethod.EaseIn => f * f,
            TweenMethod.EaseOut => 1f - (1f - f) * (1f - f),
            TweenMethod.EaseInOut => f < 0.5f ? 2f * f * f : 1f - 2f * (1f - f) * (1f - f),
            _ => f,
        };
        OnUpdate(eased, isFinished);
    }

    /// <summary>Applies the value at the (eased) factor.</summary>
    protected abstract void OnUpdate(float factor, bool isFinished);

    public void Play(bool forward = true)
    {
        _direction = forward ? 1f : -1f;
        _delayLeft = delay;
        Enabled = true;
    }

    public void PlayForward() => Play(true);

    public void PlayReverse() => Play(false);

    /// <summary>Back to the start of the current direction, showing the start value.</summary>
    public void ResetToBeginning()
    {
        _factor = _direction > 0f ? 0f : 1f;
        Sample(_factor, false);
    }

    /// <summary>Like <see cref="Begin{T}"/>, with <paramref name="aim"/> setting start and end; a zero duration jumps to the end.</summary>
    protected static T BeginTo<T>(SceneObject obj, float duration, Action<T> aim) where T : UITweener
    {
        var t = Begin<T>(obj, duration);
        aim(t);
        if (duration > 0f) return t;
        t.Sample(1f, true);
        t.Enabled = false;
        return t;
    }

    /// <summary>Gets or adds a tween of type <typeparamref name="T"/> on <paramref name="obj"/>, reset and playing.</summary>
    public static T Begin<T>(SceneObject obj, float duration) where T : UITweener
    {
        var t = obj.GetComponent<T>() ?? obj.AddComponent<T>();
        t.duration = duration;
        t.style = TweenStyle.Once;
        t._direction = 1f;
        t._factor = 0f;
        t._delayLeft = t.delay;
        t.Enabled = true;
        return t;
    }
}
