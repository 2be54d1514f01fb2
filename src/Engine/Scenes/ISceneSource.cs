namespace Engine;

/// <summary>
/// Where scenes come from (packaged content, resource bundles). Sources are asked newest first; the first
/// that knows the scene wins.
/// </summary>
public interface ISceneSource
{
    /// <summary>The scene called <paramref name="sceneName"/>, or null when this source does not hold it.</summary>
    SceneFile? Find(string sceneName);
}
