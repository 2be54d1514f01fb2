namespace Engine.UI;

/// <summary>An on/off switch; toggles of the same non-zero group are exclusive, one of them always on.</summary>
public class UIToggle : Component
{
    public bool startsActive;
    public int group;
    /// <summary>Shown while the toggle is on.</summary>
    public Widget? activeSprite;

    private bool _value;

    public Action<bool>? onChange;

    public bool Value
    {
        get => _value;
        set
        {
            if (_value == value) return;
            if (!value && group != 0 && IsActiveAndEnabled) return; // a group keeps one toggle on
            Set(value);
        }
    }

    protected override void OnWake() => _value = startsActive;

    protected override void OnEnable() => Show();

    public void OnClick() => Value = !_value;

    private void Set(bool value)
    {
        _value = value;
        if (value && group != 0)
            foreach (var other in Component.FindAll<UIToggle>())
                if (other != this && other.group == group && other._value) { other._value = false; other.Show(); other.onChange?.Invoke(false); }
        Show();
        onChange?.Invoke(value);
    }

    private void Show()
    {
        if (activeSprite != null) activeSprite.Alpha = _value ? 1f : 0f;
    }
}
