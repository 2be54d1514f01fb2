namespace Engine.Bundles;

/// <summary>
/// Scenes inside loaded bundles. A scene in a bundle can be loaded by its name once its bundle is loaded,
/// and is found before packaged scenes of the same name.
/// </summary>
internal sealed class BundleSceneSource : ISceneSource
{
    private static BundleSceneSource? _registered;

    // A fresh runtime starts with no sources but its own.
    [RuntimeReset]
    private static void Reset() => _registered = null;

    public static void EnsureRegistered()
    {
        if (_registered != null) return;
        _registered = new BundleSceneSource();
        Scenes.AddSource(_registered);
    }

    public SceneFile? Find(string sceneName)
    {
        foreach (AssetBundle bundle in AssetBundle.AllLoaded.OrderBy(b => b.FilePath, StringComparer.Ordinal))
        {
            if (!bundle.SceneNames.Contains(sceneName)) continue;
            BundleAsset? scene = bundle.LoadAssetData(sceneName);
            if (scene != null) return new SceneFile(bundle.FilePath + ":" + sceneName, scene.Data);
        }
        return null;
    }
}
