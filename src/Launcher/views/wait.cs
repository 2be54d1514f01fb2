using Engine;

namespace Launcher.Views;

/// <summary>A waiting indicator that appears only when the wait has lasted 3 s, or at once when asked to.</summary>
public class wait : Component
{
    public float m_wait;
    public SceneObject? m_effect;
    public bool iswait;

    private const float ShowAfter = 3f;
    private const float ShowUntil = 5f;

    protected override void OnEnable()
    {
        m_wait = 0;
        m_effect!.SetActive(false);
    }

    protected override void OnFrame()
    {
        m_wait += EngineTime.DeltaTime;
        if (m_wait == 0) return;
        if (m_wait >= ShowAfter && m_wait < ShowUntil) m_effect!.SetActive(true);
        if (iswait) m_effect!.SetActive(true);
    }
}
