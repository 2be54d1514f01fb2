namespace Engine.UI;

public enum Trigger { OnClick, OnMouseOver, OnMouseOut, OnPress, OnRelease, OnDoubleClick, OnSelect, OnDeselect }

/// <summary>
/// Turns an input message on its object into a named message to a target (its own object when none is
/// set), optionally to the target and every active object below it. The argument is this object.
/// </summary>
public class UIButtonMessage : Component
{
    public SceneObject? target;
    public string functionName = "";
    public Trigger trigger = Trigger.OnClick;
    public bool includeChildren;

    public void OnClick() { if (trigger == Trigger.OnClick) Send(); }

    public void OnDoubleClick() { if (trigger == Trigger.OnDoubleClick) Send(); }

    public void OnHover(bool over)
    {
        if ((over && trigger == Trigger.OnMouseOver) || (!over && trigger == Trigger.OnMouseOut)) Send();
    }

    public void OnPress(bool down)
    {
        if ((down && trigger == Trigger.OnPress) || (!down && trigger == Trigger.OnRelease)) Send();
    }

    public void OnSelect(bool selected)
    {
        if ((selected && trigger == Trigger.OnSelect) || (!selected && trigger == Trigger.OnDeselect)) Send();
    }

    public void Send()
    {
        if (string.IsNullOrEmpty(functionName)) return;
        OnSending();
        var t = target ?? Owner;
        if (includeChildren) t.BroadcastMessage(functionName, Owner, requireReceiver: false);
        else t.SendMessage(functionName, Owner, requireReceiver: false);
    }

    /// <summary>Runs before every named send; by default the <see cref="UIHooks.ButtonMessageSending"/> hook.</summary>
    protected virtual void OnSending() => UIHooks.ButtonMessageSending?.Invoke(this);
}
