using System.Runtime.InteropServices;
using Engine.Bundles;

namespace BundleBuilder;

/// <summary>
/// The bundles of a downloadable game module: the module itself as "dll/gamecode", the metadata of three
/// base libraries the program is compiled with as "dll/corelib", "dll/baselib" and "dll/extlib", and the
/// game's main scene as "scene/game_main". Each asset is named by the part of its bundle name after the "/",
/// which is where the bundle manager looks for it.
/// </summary>
public static class GameModulePacker
{
    /// <summary>Library of each metadata key, in the order the launcher hands them to its loader.</summary>
    public static readonly IReadOnlyList<(string Key, string Library)> MetadataLibraries =
    [
        ("corelib", "System.Private.CoreLib"),
        ("baselib", "System.Runtime"),
        ("extlib", "System.Collections"),
    ];

    public const string ModuleKey = "gamecode";
    public const string SceneBundle = "scene/game_main";

    /// <summary>The runtime folder this builder runs on, which holds the libraries the program is compiled against.</summary>
    public static string RuntimeDirectory => RuntimeEnvironment.GetRuntimeDirectory();

    /// <summary>Bundles for a built module file and a scene file; the libraries are read from <paramref name="runtimeDir"/>.</summary>
    public static List<BundleDefinition> Bundles(string modulePath, string scenePath, string? runtimeDir = null) =>
        Bundles(File.ReadAllBytes(modulePath), File.ReadAllBytes(scenePath), runtimeDir);

    public static List<BundleDefinition> Bundles(byte[] module, byte[]? scene, string? runtimeDir = null)
    {
        string dir = runtimeDir ?? RuntimeDirectory;
        return Bundles(module, scene, library =>
        {
            string file = Path.Combine(dir, library + ".dll");
            if (!File.Exists(file)) throw new FileNotFoundException($"base library {library} is not in {dir}", file);
            return File.ReadAllBytes(file);
        });
    }

    /// <summary>
    /// Bundles for the launcher build <paramref name="build"/>, whose runtime's libraries the metadata is taken from,
    /// once <see cref="GameModuleCheck"/> has found that the module fits that build.
    /// </summary>
    public static List<BundleDefinition> Bundles(string moduleName, byte[] module, byte[] scene, LauncherBuild build)
    {
        GameModuleCheck.Check(moduleName, module, build);
        return Bundles(module, scene, library => build.Library(library)
            ?? throw new FileNotFoundException($"base library {library} is in neither the launcher build in {build.Folder} nor its runtime"));
    }

    private static List<BundleDefinition> Bundles(byte[] module, byte[]? scene, Func<string, byte[]> library)
    {
        var result = new List<BundleDefinition>();
        foreach ((string key, string name) in MetadataLibraries) result.Add(Single("dll/" + key, BundleAssetKind.Text, library(name)));
        result.Add(Single("dll/" + ModuleKey, BundleAssetKind.Text, module));
        if (scene != null) result.Add(Single(SceneBundle, BundleAssetKind.Scene, scene));
        return result;
    }

    private static BundleDefinition Single(string bundleName, BundleAssetKind kind, byte[] data)
    {
        var def = new BundleDefinition(bundleName);
        def.Assets.Add(new BundleAsset(bundleName[(bundleName.LastIndexOf('/') + 1)..], kind, data));
        return def;
    }
}
