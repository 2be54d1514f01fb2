using Engine;

namespace Launcher.Views;

/// <summary>
/// Lays the splash out once for screens wider than 16:9: the background is stretched by the extra width and
/// the two splash objects move apart by it.
/// </summary>
public class korb_start : Component
{
    public SceneObject? m_back;
    public SceneObject? m_zvk;
    public SceneObject? m_qolb;
    public float m_x = 1;

    private const float SixteenByNine = 1.778f;
    private const float Origin = -11.4f;

    protected override void OnStart()
    {
        float r = (float)Display.Width / Display.Height / SixteenByNine;
        if (!(r > 1)) return;
        m_back!.LocalScale = m_back.LocalScale with { X = r };
        m_zvk!.LocalPosition = m_zvk.LocalPosition with { X = (r - 1) * m_x * -0.5f + Origin };
        m_qolb!.LocalPosition = m_qolb.LocalPosition with { X = (r - 1) * m_x + Origin };
    }
}
