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
        HotUpdate? hot = Channelselect.Instance?.Owner.GetComponentInChildren<HotUpdate>(includeInactive: true);
        if (hot == null) return;
        GameManagerL root = GameManagerL._instance ?? throw new System.NullReferenceException("GameManagerL._instance is not set");
        root.Owner.SetActive(true);
        await hot.CheckAssetBigVer();
    }
}
