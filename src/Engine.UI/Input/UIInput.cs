namespace Engine.UI;

/// <summary>
/// A text field: starts with <see cref="startingValue"/>, takes typed text while selected and shows it
/// through its <see cref="label"/>.
/// </summary>
public class UIInput : Component
{
    public UILabel? label;
    /// <summary>The value the input shows when it starts.</summary>
    public string? startingValue = "";
    /// <summary>Shown greyed while the value is empty.</summary>
    public string defaultText = "";
    public int characterLimit;

    private string _value = "";

    /// <summary>Told the value when the player submits it (enter).</summary>
    public Action<string>? onSubmit;

    public bool IsSelected { get; private set; }

    public string Value
    {
        get => _value;
        set
        {
            var v = value ?? "";
            if (characterLimit > 0 && v.Length > characterLimit) v = v[..characterLimit];
            _value = v;
            if (label != null) label.Text = v.Length > 0 ? v : defaultText;
        }
    }

    protected override void OnWake() => UIHooks.InputWoken?.Invoke(this);

    protected override void OnStart() => Value = startingValue ?? "";

    public void OnSelect(bool selected) => IsSelected = selected;

    public void OnInput(string typed)
    {
        if (IsSelected) Value = _value + typed;
    }

    public void OnKey(string key)
    {
        if (!IsSelected) return;
        if (key == "Backspace" && _value.Length > 0)
        {
            // Remove a whole character, not half of a surrogate pair.
            var runes = _value.EnumerateRunes().ToList();
            runes.RemoveAt(runes.Count - 1);
            Value = string.Concat(runes.Select(r => r.ToString()));
        }
        else if (key == "Enter")
        {
            onSubmit?.Invoke(_value);
            Owner.SendMessage("OnSubmit", _value, requireReceiver: false);
        }
    }
}
