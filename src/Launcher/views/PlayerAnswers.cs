using System;
using System.IO;
using Engine;

/// <summary>
/// What the player answers on the launcher's screens (the agreement, the display choice) is written to disk as
/// soon as it is given: a process ended by a signal, or by the game module, never reaches the save at the end
/// of the frame loop.
/// </summary>
internal static class PlayerAnswers
{
    public static void Keep(string caller)
    {
        try
        {
            Preferences.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The answer holds for this process all the same, and the save at exit tries again.
            DebugHelperL.Log(caller + "(): the preferences cannot be written now: " + e.Message);
        }
    }
}
