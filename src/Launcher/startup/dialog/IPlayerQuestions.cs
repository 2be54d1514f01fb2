namespace Launcher.Dialog;

/// <summary>
/// Where the launcher's questions to the player go: the tip dialog of the launcher scene (<see cref="root_guil"/>)
/// unless a host asks them some other way.
/// </summary>
public interface IPlayerQuestions
{
    /// <summary>
    /// Asks <paramref name="message"/> and completes with true for OK and false for cancel. Empty button texts
    /// take the default texts; a cancel text "0" leaves OK as the only answer. <paramref name="textId"/>, the id
    /// of the text the message was made from, lets a listener name the question whatever its wording.
    /// </summary>
    Task<bool> show_resource_tishi_dialog_box_async(string message, string? title = "", string? okbutton = "", string? cancelbutton = "", string? textId = null);
}
