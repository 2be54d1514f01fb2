using Launcher.Dialog;
using Engine;

/// <summary>
/// The dialog root of the launcher scene: asks the player through its one tip dialog, either awaited with an
/// OK and a cancel button or with a single OK button that answers through a callback.
/// </summary>
public class root_guil : Component, IPlayerQuestions
{
    public static root_guil? _instance;
    public ResourcesManagerL? ResManager;
    public SceneObject? tishi_dialog_box;

    protected override void OnWake()
    {
        _instance = this;
    }

    /// <summary>Called by the start-up driver, whose call fails when the scene has no dialog root.</summary>
    public void init()
    {
    }

    /// <summary>
    /// Shows the two-button dialog and completes with true for OK and false for cancel. Empty button texts
    /// take the default texts; a cancel text "0" leaves OK as the only answer. The title is not shown.
    /// </summary>
    public Task<bool> show_resource_tishi_dialog_box_async(string message, string? title = "", string? okbutton = "", string? cancelbutton = "") =>
        ShowAsync(message, title, okbutton, cancelbutton, null);

    Task<bool> IPlayerQuestions.AskText(string message, string textId) => ShowAsync(message, "", "", "", textId);

    /// <summary>The dialog of <see cref="show_resource_tishi_dialog_box_async"/> for a message whose text id the caller knows, as a worded text does not tell it.</summary>
    internal async Task<bool> ShowAsync(string message, string? title, string? okbutton, string? cancelbutton, string? textId)
    {
        tishi_box box = Box();
        // There is one dialog: a question asked while another waits for its answer is shown after that
        // answer, so that neither caller is left without one.
        while (box.waitCompleteTaskSource is { Task.IsCompleted: false } pending)
        {
            await pending.Task;
        }

        box.Owner.SetActive(true);
        box.Reset(message, null, okbutton, cancelbutton, title);
        box.set_pos(true);
        box.m_closebutton?.SetActive(false);
        Task<bool> answer = box.WaitCompleteAsync();
        PlayerQuestions.Ask(message, textId);
        return await answer;
    }

    /// <summary>Shows the dialog with its OK button alone; the click reaches <paramref name="action"/> with true.</summary>
    public void show_resource_single_dialog_box(string message, Action<bool>? action, string? title = "", string? okbutton = "", string? cancelbutton = "")
    {
        tishi_box box = Box();
        box.Owner.SetActive(true);
        box.SingleReset(message, action, okbutton, cancelbutton, title);
        box.m_closebutton?.SetActive(false);
        PlayerQuestions.Ask(message);
    }

    private tishi_box Box()
    {
        SceneObject dialog = tishi_dialog_box ?? throw new InvalidOperationException("root_guil: tishi_dialog_box is not set");
        return dialog.GetComponent<tishi_box>() ?? throw new InvalidOperationException("root_guil: the dialog has no tishi_box");
    }
}
