using System.Threading.Tasks;

namespace Launcher.Config;


/// <summary>
/// What the configuration needs of the update screen when the game asks for the big and middle levels from
/// inside the game. The update screen implements it; core only finds it under the channel holder, so core
/// never depends on the start-up code.
/// </summary>
public interface IInGameLevelUpdate
{
    /// <summary>Shows the launcher root and brings the big and middle levels up to the targets.</summary>
    Task UpdateLevelsFromGame();
}
