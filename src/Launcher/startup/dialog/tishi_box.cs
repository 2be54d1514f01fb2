using Launcher.TextTables;
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The tip dialog: a message, an OK and a cancel button and a close button. The awaitable form keeps one
/// pending answer that the next OK or cancel click completes.
/// </summary>
public class tishi_box : Component
{
    public UILabel? text;
    public Action<bool>? action;
    public UILabel? okbutton;
    public UILabel? cancelbutton;
    public SceneObject? m_closebutton;
    public bool ie_flag;
    public TaskCompletionSource<bool>? waitCompleteTaskSource;

    private const string DefaultOkText = "20507";
    private const string DefaultCancelText = "20137";
    private static readonly Vector3 RightPosition = new(125f, -125f, 0f);
    private static readonly Vector3 LeftPosition = new(-125f, -125f, 0f);
    private static readonly Vector3 CentrePosition = new(0f, -125f, 0f);

    /// <summary>Prepares the two-button form; a cancel text of "0" hides the cancel and close buttons.</summary>
    public void Reset(string content, Action<bool>? action, string? ok_button, string? cancel_button, string? title)
    {
        string cancel = SetTexts(content, action, ok_button, cancel_button);
        bool twoButtons = cancel != "0" && cancel.Length != 0;
        m_closebutton?.SetActive(twoButtons);
        ButtonOf(cancelbutton).SetActive(twoButtons);
        ie_flag = false;
    }

    /// <summary>Prepares the single-button form: OK alone, in the middle.</summary>
    public void SingleReset(string content, Action<bool>? action, string? ok_button, string? cancel_button, string? title)
    {
        SetTexts(content, action, ok_button, cancel_button);
        m_closebutton?.SetActive(false);
        ButtonOf(cancelbutton).SetActive(false);
        ButtonOf(okbutton).LocalPosition = CentrePosition;
        ie_flag = false;
    }

    /// <summary>With <paramref name="flag"/> true OK goes right and cancel left; false swaps them.</summary>
    public void set_pos(bool flag)
    {
        ButtonOf(okbutton).LocalPosition = flag ? RightPosition : LeftPosition;
        ButtonOf(cancelbutton).LocalPosition = flag ? LeftPosition : RightPosition;
    }

    /// <summary>Replaces any earlier pending answer with a new one and returns its task.</summary>
    public Task<bool> WaitCompleteAsync()
    {
        // The asking routine resumes from the frame loop, not from inside the click that answered it.
        waitCompleteTaskSource = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        return waitCompleteTaskSource.Task;
    }

    /// <summary>The click handler of the three buttons, told apart by their object names.</summary>
    public void click(SceneObject obj)
    {
        switch (obj.Name)
        {
            case "queding":
                Answer(true);
                break;
            case "cancle":
                Answer(false);
                break;
            case "close":
                // Closing answers nothing: a pending question stays pending.
                Owner.SetActive(false);
                break;
        }
    }

    private void Answer(bool answer)
    {
        Owner.SetActive(false);
        action?.Invoke(answer);
        waitCompleteTaskSource?.TrySetResult(answer);
    }

    /// <summary>Sets the message, the callback and both button texts, and gives the cancel text in use.</summary>
    private string SetTexts(string content, Action<bool>? action, string? ok_button, string? cancel_button)
    {
        string ok = string.IsNullOrEmpty(ok_button) ? LauncherText.Get(DefaultOkText) : ok_button;
        string cancel = string.IsNullOrEmpty(cancel_button) ? LauncherText.Get(DefaultCancelText) : cancel_button;
        LabelOf(text, nameof(text)).Text = content;
        this.action = action;
        LabelOf(okbutton, nameof(okbutton)).Text = ok;
        LabelOf(cancelbutton, nameof(cancelbutton)).Text = cancel;
        return cancel;
    }

    private static UILabel LabelOf(UILabel? label, string field) =>
        label ?? throw new InvalidOperationException("tishi_box: " + field + " is not set");

    /// <summary>The button of a button label: the label's parent object.</summary>
    private static SceneObject ButtonOf(UILabel? label) =>
        LabelOf(label, "button label").Owner.Parent ?? throw new InvalidOperationException("tishi_box: a button label has no button above it");
}
