using Engine;

/// <summary>
/// The launcher screen's own title and settings button give way while a view lies over the screen (the agreement,
/// the display settings, a question): a view drawn over the title would cut it in half, and a button under a
/// view's dark veil could neither be read nor clicked.
/// </summary>
public class ScreenUnderViews : Component
{
    /// <summary>What of the screen is hidden while a view shows.</summary>
    public List<SceneObject> screen = new();

    /// <summary>The views that lie over the screen when they show.</summary>
    public List<SceneObject> views = new();

    protected override void OnFrame()
    {
        bool covered = views.Exists(v => v.ActiveInHierarchy);
        foreach (SceneObject item in screen)
            if (item.ActiveSelf == covered) item.SetActive(!covered);
    }
}
