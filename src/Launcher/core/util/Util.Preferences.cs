using Engine;

public partial class Util
{
    /// <summary>
    /// Writes the preferences now, for what must outlast a process that ends by a signal or by the game module
    /// (a player's answer, a run's marks). A save folder that cannot be written (a full disk, a read-only folder)
    /// fails nothing: the values hold for this process, and the save at exit tries again.
    /// </summary>
    public static void SavePreferences(string caller)
    {
        try
        {
            Preferences.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugHelperL.Log(caller + "(): the preferences cannot be written now: " + e.Message);
        }
    }
}
