using System;
using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>
/// The loading screen: each enable loads the game scene through the engine's scene loader and shows the
/// progress. The bar never runs ahead of the load and rises by at most the frame time per frame, so it takes
/// at least a second to fill; once the load is done and the bar full, the completion action runs once.
/// </summary>
public class LoadingL : Component
{
    public SceneObject? m_progress_bar;
    public UILabel? m_flag;
    public UILabel? m_discrible;
    public bool m_add;
    public float m_progress;
    public SceneLoad? m_async;
    public Action? m_action;
    public UITexture? m_texture;
    public int m_index;
    public ResourcesManagerL? ResManager;

    private const string GameScene = "game_main";

    protected override void OnEnable()
    {
        m_progress = 0;
        m_async = null;
        Bar().Value = 0;
        (m_discrible ?? throw new InvalidOperationException($"{this}: no description label set.")).Text = "";
        m_index += 1;
        start_load_scene();
    }

    protected override void OnFrame()
    {
        if (m_async == null) return;
        if (m_async.IsDone && m_async.Scene == null)
        {
            // A scene the engine could not load is no load at all: the bar stays where it is and the
            // completion action does not run as if the game had arrived.
            m_async = null;
            return;
        }
        m_progress = Math.Min(m_async.Progress, m_progress + EngineTime.DeltaTime);
        Bar().Value = m_progress;
        ValueLabel().Text = string.Format(CultureInfo.InvariantCulture, "{0:f2}%", m_progress * 100);
        if (m_async.IsDone && m_progress >= 1 && m_action != null)
        {
            // Cleared first: a failing action is not run again every frame, and one that sets a new action keeps it.
            Action done = m_action;
            m_action = null;
            done();
        }
    }

    /// <summary>Loads the game scene again from an empty bar.</summary>
    public void load() => start_load_scene();

    private void start_load_scene()
    {
        Bar().Value = 0;
        m_progress = 0;
        loadScene(GameScene);
    }

    private void loadScene(string name)
    {
        m_async = Scenes.LoadAsync(name, m_add);
    }

    private SceneObject BarObject() => m_progress_bar ?? throw new InvalidOperationException($"{this}: no progress bar set.");

    private UISlider Bar() =>
        BarObject().GetComponent<UISlider>() ?? throw new InvalidOperationException($"{this}: the progress bar object has no bar.");

    private UILabel ValueLabel() =>
        BarObject().FindChild("value")?.GetComponent<UILabel>() ?? throw new InvalidOperationException($"{this}: the progress bar has no 'value' label.");
}
