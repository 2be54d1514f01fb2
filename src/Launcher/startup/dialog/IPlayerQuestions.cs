namespace Launcher.Dialog;

/// <summary>
/// Where the launcher's questions to the player go: the tip dialog of the launcher scene (<see cref="root_guil"/>)
/// unless a host asks them some other way.
/// </summary>
public interface IPlayerQuestions
{
    /// <summary>
    /// Asks <paramref name="message"/> and completes with true for OK and false for cancel. Empty button texts
    /// take the default texts; a cancel text "0" leaves OK as the only answer.
    /// </summary>
    Task<bool> show_resource_tishi_dialog_box_async(string message, string? title = "", string? okbutton = "", string? cancelbutton = "");

    /// <summary>
    /// Asks <paramref name="message"/>, the text of <paramref name="textId"/>, with both buttons and their default
    /// texts. The id lets a listener name a question whose text was formatted and so matches no table's text;
    /// a host that asks some other way asks the message alone.
    /// </summary>
    internal Task<bool> AskText(string message, string textId) => show_resource_tishi_dialog_box_async(message, "", "", "");
}
