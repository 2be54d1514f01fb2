using Engine;

/// <summary>A button of a launcher screen that brings up a panel the scene keeps hidden until it is asked for.</summary>
public class PanelButton : Component
{
    public SceneObject? panel;

    public void click()
    {
        (panel ?? throw new InvalidOperationException("PanelButton: panel is not set")).SetActive(true);
    }
}
