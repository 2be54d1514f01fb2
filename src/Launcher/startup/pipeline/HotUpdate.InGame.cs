using Launcher.Config;
using System.Threading.Tasks;

public partial class HotUpdate : IInGameLevelUpdate
{
    /// <summary>The big level, and the middle level after it, run from the game with the launcher root shown.</summary>
    public async Task UpdateLevelsFromGame()
    {
        GameManagerL root = GameManagerL._instance ?? throw new System.NullReferenceException("GameManagerL._instance is not set");
        root.Owner.SetActive(true);
        await CheckAssetBigVer();
    }
}
