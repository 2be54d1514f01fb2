using Engine;

/// <summary>
/// The hall's start button: the stage's scene bundle takes the place of the hall's, so that the game's main
/// scene the loading view asks for is the stage; the view then loads it beside the hall, and once its bar is
/// full the hall goes.
/// </summary>
public class hall_start : Component
{
    public const string StageBundle = "stage/game_main";

    /// <summary>The loading view, hidden until the button is pressed.</summary>
    public SceneObject? loading;

    public void click(SceneObject button)
    {
        if (loading == null || loading.ActiveSelf) return;
        ResourcesManagerL bundles = GameManagerL._instance!.ResourcesManager!;
        bundles.Clear();
        bundles.LoadAssetBundle(StageBundle);
        Scene? hall = Owner.Scene;
        loading.SetActive(true);
        loading.GetComponent<LoadingL>()!.m_action = () =>
        {
            if (hall is { IsLoaded: true }) Scenes.Unload(hall);
        };
    }
}
