namespace Launcher.Pipeline;

/// <summary>
/// The screen where the player chooses the display. At a start the start-up finds it on the launcher scene's
/// settings panel and has it apply the choice an earlier visit stored, in place of the record's resolution and
/// quality.
/// </summary>
public interface IStoredDisplayChoice
{
    /// <summary>Applies the stored choice; false when none is stored or it cannot be read.</summary>
    bool ApplyStoredChoice();
}
