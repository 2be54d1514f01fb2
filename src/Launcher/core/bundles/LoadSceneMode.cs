namespace Launcher.Bundles;

/// <summary>How a scene from a bundle joins the loaded scenes: in place of all of them, or beside them.</summary>
public enum LoadSceneMode
{
    Single = 0,
    Additive = 1,
}
