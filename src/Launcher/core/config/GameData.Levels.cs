using Launcher.Config;
using System.Threading.Tasks;

public partial class GameData
{
    /// <summary>
    /// Lets the game module bring the big and middle levels up to the targets from inside the game: the
    /// update screen under the channel holder runs it, with the launcher root shown. Without an update screen
    /// there is nothing to run it on.
    /// </summary>
    public async Task checkmiddlever()
    {
        IInGameLevelUpdate? hot = Channelselect.Instance?.Owner.GetComponentInChildren<IInGameLevelUpdate>(includeInactive: true);
        if (hot == null) return;
        await hot.UpdateLevelsFromGame();
    }
}
