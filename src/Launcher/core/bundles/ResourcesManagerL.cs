using Launcher.Logging;
using Launcher.Bundles;
using System.Numerics;
using Engine;
using Engine.Bundles;

/// <summary>
/// Loads resource bundles with the bundles they depend on, keeps each in a cache by the name it was asked
/// for until <see cref="Clear"/>, and loads objects, object copies and scenes out of them. Bundles are looked
/// for in the data directory, then its "Local/" folder, then the packaged content.
/// </summary>
public class ResourcesManagerL : Component
{
    private List<BundleManifest>? assetbundleMainfest;
    private Dictionary<string, LoadedAssetBundle> loadedAssetbundles;
    // Kept in its place among the fields for the game module; the manager's own operations do not use it.
#pragma warning disable CS0169
    private SceneLoad? async;
#pragma warning restore CS0169
    private List<AssetBundle>? mainBundle;

    public ResourcesManagerL()
    {
        loadedAssetbundles = new Dictionary<string, LoadedAssetBundle>();
    }

    public void Init()
    {
        if (!GameData.Instance.IsBundle()) return;
        mainBundle = new List<AssetBundle>();
        assetbundleMainfest = new List<BundleManifest>();
        LoadRealBundle(BundleManifest.AssetName);
        if (!loadedAssetbundles.TryGetValue(BundleManifest.AssetName, out LoadedAssetBundle? entry) ||
            entry.AssetBundle is not { IsLoaded: true } bundle) return;

        object? manifest = bundle.LoadAsset(BundleManifest.AssetName);
        mainBundle.Add(bundle);
        if (manifest is BundleManifest m) assetbundleMainfest.Add(m);
    }

    private void LoadRealBundle(string name)
    {
        if (Platform.IsEditor) NoteRequested(name);
        if (loadedAssetbundles.TryGetValue(name, out LoadedAssetBundle? cached))
        {
            cached.ReferencedCount++;
            return;
        }

        try
        {
            string file = name.ToLowerInvariant();
            string data = Util.DataPath;
            AssetBundle? bundle;
            if (File.Exists(data + file))
            {
                bundle = AssetBundle.LoadFromFile(data + file);
                if (bundle == null) return;
            }
            else if (File.Exists(data + "Local/" + file))
            {
                bundle = AssetBundle.LoadFromFile(data + "Local/" + file);
                if (bundle == null) return;
            }
            else
            {
                // Packaged content may lie inside the application package, where no existence test works.
                bundle = AssetBundle.LoadFromFile(Util.StreamingAssets() + file);
                if (bundle == null)
                {
                    DebugHelperL.Log(name);
                    return;
                }
            }
            loadedAssetbundles[name] = new LoadedAssetBundle(bundle);
        }
        catch (Exception e)
        {
            DebugHelperL.Log(Environment.CurrentManagedThreadId + ":" + e);
            loadedAssetbundles.Remove(name);
        }
    }

    /// <summary>In the editor, reports each bundle the first time it is asked for, so the build's bundle list can be checked.</summary>
    private static void NoteRequested(string name)
    {
        List<string> filelists = GameData.Instance.filelists;
        if (filelists.Contains(name)) return;
        EngineLog.Error(name);
        filelists.Add(name);
    }

    /// <summary>All direct and indirect dependencies of a bundle; empty before <see cref="Init"/> and after <see cref="Clear"/>.</summary>
    public string[] GetAllDependencies(string name)
    {
        string[] result = [];
        if (assetbundleMainfest == null) return result;
        foreach (BundleManifest manifest in assetbundleMainfest)
        {
            string[] deps = manifest.GetAllDependencies(name);
            if (deps.Length > 0) result = deps;
        }
        return result;
    }

    /// <summary>Loads a bundle after its dependencies. A bundle found nowhere fails with a missing entry.</summary>
    public AssetBundle? LoadAssetBundle(string name)
    {
        foreach (string dep in GetAllDependencies(name)) LoadRealBundle(dep);
        LoadRealBundle(name);
        return loadedAssetbundles[name].AssetBundle;
    }

    /// <summary>The asset named by the part of <paramref name="name"/> after its last "/", from the bundle of the lower-cased name.</summary>
    public object? LoadObject(string name, bool debugerror)
    {
        if (!GameData.Instance.IsBundle()) return null;
        AssetBundle? bundle = LoadAssetBundle(name.ToLowerInvariant());
        if (bundle is not { IsLoaded: true }) return null;
        return bundle.LoadAsset(LastPart(name));
    }

    /// <summary>The cached bundle of a name exactly as it was asked for, without counting a request; null when none is cached.</summary>
    internal AssetBundle? CachedBundle(string name) =>
        loadedAssetbundles.TryGetValue(name, out LoadedAssetBundle? entry) ? entry.AssetBundle : null;

    /// <summary>A new copy of a template from a bundle; under a live <paramref name="parent"/> it sits at the parent's origin, unscaled and unrotated.</summary>
    public SceneObject? InstanceObject(string name, SceneObject? parent)
    {
        if (LoadObject(name, false) is not SceneObject template) return null;
        SceneObject copy = SceneObject.Instantiate(template);
        if (parent is { IsDestroyed: false })
        {
            copy.SetParent(parent);
            copy.LocalPosition = Vector3.Zero;
            copy.LocalScale = Vector3.One;
            copy.LocalEuler = Vector3.Zero;
        }
        return copy;
    }

    /// <summary>Loads a scene's bundle (by the name unchanged) and asks for the scene; it comes in at the next frame.</summary>
    public void LoadScene(string name, LoadSceneMode loadSceneMode) => RequestScene(name, loadSceneMode);

    /// <summary>Like <see cref="LoadScene"/>, with the engine's load to await; none outside bundle mode, where nothing loads.</summary>
    internal SceneLoad? RequestScene(string name, LoadSceneMode loadSceneMode)
    {
        if (Platform.IsEditor) NoteRequested(name);
        if (!GameData.Instance.IsBundle()) return null;
        LoadAssetBundle(name);
        return Scenes.Load(LastPart(name), additive: loadSceneMode == LoadSceneMode.Additive);
    }

    /// <summary>Unloads every cached bundle, keeping what was loaded from them, and forgets the manifests.</summary>
    public void Clear()
    {
        foreach (LoadedAssetBundle entry in loadedAssetbundles.Values)
        {
            if (entry.AssetBundle is { IsLoaded: true } bundle) bundle.Unload();
        }
        loadedAssetbundles.Clear();
        assetbundleMainfest?.Clear();
    }

    private static string LastPart(string name)
    {
        int slash = name.LastIndexOf('/');
        return slash < 0 ? name : name[(slash + 1)..];
    }
}
