namespace Engine;

/// <summary>Scenes packaged with the application: "scenes/NAME.scene.json" under the content root.</summary>
public sealed class PackagedSceneSource : ISceneSource
{
    public SceneFile? Find(string sceneName)
    {
        var path = PackagedResources.FullPath(Path.Combine("scenes", sceneName + ".scene.json"));
        return path != null && File.Exists(path) ? new SceneFile(path, File.ReadAllBytes(path)) : null;
    }
}
