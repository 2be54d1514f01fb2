using Engine;

namespace Launcher.Views;

/// <summary>Splash settings kept in the scene for the game module; the launcher does nothing with them.</summary>
public class korb_start_ex : Component
{
    public SceneObject? m_oppo;
    public SceneObject? m_girl;
    public bool isoppo;
}
