using System.Reflection;
using Engine;
using Engine.Bundles;
using Engine.Modules;

public partial class HotUpdate
{
    /// <summary>Keys of the library metadata handed to the loader, in this order, before the game module.</summary>
    private static readonly string[] MetadataKeys = ["corelib", "baselib", "extlib"];
    private const string GameModuleKey = "gamecode";
    private const MetadataMode MetadataCheckMode = MetadataMode.SuperSet;
    /// <summary>Text id of the dialog shown when a downloaded game module fails its check.</summary>
    internal const string ModuleRejectedTextId = "21601";

    /// <summary>
    /// Hands the library metadata to the loader on every run and, once per process, loads the game module and
    /// keeps it with its types "ConfigManager" and "sys" in <see cref="LoadDll"/>. Runs synchronously on the
    /// main thread; a missing module asset or a rejected module fails the call.
    /// </summary>
    public void LoadAssembly()
    {
        if (!GameData.Instance.IsBundle())
        {
            LoadCompiledModule();
            return;
        }

        DebugHelperL.Log("load metadata start");
        foreach (string key in MetadataKeys)
        {
            byte[] image = ModuleBytes(key);
            MetadataLoadResult ret = CodeModules.LoadMetadata(image, MetadataCheckMode);
            // A refused check is only reported: the program runs on its own copies of these libraries anyway.
            DebugHelperL.Log("load metadata:" + key + ". mode:" + MetadataCheckMode + " ret:" + ret);
        }

        if (LoadDll.GameModule != null) return;
        DebugHelperL.Log("load " + GameModuleKey + " start");
        byte[] code = ModuleBytes(GameModuleKey);
        CheckDownloadedModule("dll/" + GameModuleKey);
        Assembly module = CodeModules.Load(code);
        LoadDll.GameModule = module;
        DebugHelperL.Log("load " + GameModuleKey + " success");
        LoadDll.Configmanager = CodeModules.FindType(module, "ConfigManager");
        LoadDll.sys = CodeModules.FindType(module, "sys");
    }

    /// <summary>
    /// The pipeline's step that loads the modules. Installed content that fails here is given up before the run's
    /// end asks the player anything, so a process that ends at that question still installs afresh at its next
    /// start; a module refused by its checks is named to the player by the run's end.
    /// </summary>
    internal Task LoadAssemblyMeta()
    {
        try
        {
            LoadAssembly();
        }
        catch (Exception e)
        {
            GiveUpInstalledContent(e);
            return Task.FromException(e);
        }
        return Task.CompletedTask;
    }

    /// <summary>In the editor the game code is part of the running program: take the module named "gamecode".</summary>
    private static void LoadCompiledModule()
    {
        LoadedModule? found = CodeModules.Loaded().FirstOrDefault(m => m.ShortName == GameModuleKey);
        Assembly module = found?.Assembly
                          ?? throw new InvalidOperationException("LoadAssembly(): no loaded code module is named " + GameModuleKey);
        LoadDll.GameModule = module;
        LoadDll.Configmanager = CodeModules.FindType(module, "ConfigManager");
        LoadDll.sys = CodeModules.FindType(module, "sys");
    }

    private byte[] ModuleBytes(string key)
    {
        string name = "dll/" + key;
        ResourcesManagerL manager = ResourcesManager ?? throw new NullReferenceException("HotUpdate.ResourcesManager is not set");
        TextAsset asset = manager.LoadObject(name, true) as TextAsset
                          ?? throw new NullReferenceException(name + " is no text resource of the content bundles");
        return asset.Bytes;
    }

    /// <summary>
    /// A bundle downloaded into the data directory (or its "Local/" folder) runs only when its file is the one
    /// the installed manifest lists: whatever else wrote that writable folder must not get its code run.
    /// Packaged content came with the application and is trusted like the program itself.
    /// </summary>
    private void CheckDownloadedModule(string name)
    {
        string bundleName = name.ToLowerInvariant();
        AssetBundle? bundle = ResourcesManager!.CachedBundle(bundleName);
        if (bundle == null) return;
        string file = bundle.FilePath;
        if (!IsInside(file, Util.DataPath) || IsInside(file, Util.StreamingAssets())) return;

        Md5File? entry = GameData.Instance.localGameConfig?.md5file
            .Find(e => string.Equals(e.name, bundleName, StringComparison.Ordinal));
        string actual = Util.md5file(file);
        if (entry != null && string.Equals(entry.md5, actual, StringComparison.OrdinalIgnoreCase)) return;

        string reason = entry == null ? "the installed manifest lists no " + bundleName : "its md5 is " + actual + ", the installed manifest says " + entry.md5;
        DebugHelperL.LogError("LoadAssembly(): " + file + " is not loaded: " + reason);
        throw new CodeModuleRejectedException(bundleName + " failed its check: " + reason);
    }

    private static bool IsInside(string file, string folder)
    {
        // Packaged content on a phone is an archive URL, never a folder a bundle file was read from.
        if (folder.Contains("://", StringComparison.Ordinal)) return false;
        string root = Path.GetFullPath(folder);
        if (!root.EndsWith(Path.DirectorySeparatorChar)) root += Path.DirectorySeparatorChar;
        return Path.GetFullPath(file).StartsWith(root, StringComparison.Ordinal);
    }
}
