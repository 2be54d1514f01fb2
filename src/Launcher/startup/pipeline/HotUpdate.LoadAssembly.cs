using Launcher.Manifests;
using Launcher.Logging;
using Launcher.Build;
using Launcher.Modules;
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
    /// The largest module bundle that is read: a module's bytes are held three times over while it loads, so a
    /// bundle of some hundred MiB would cost gigabytes, and no game module comes near this.
    /// </summary>
    internal const long MaxModuleBundleBytes = 256L << 20;

    // A fresh process has no game module: the next load takes it from the content again.
    [LauncherReset]
    private static void ForgetGameModule()
    {
        LoadDll.GameModule = null;
        LoadDll.Configmanager = null;
        LoadDll.sys = null;
    }

    /// <summary>
    /// Hands the library metadata to the loader on every run and, once per process, loads the game module and
    /// keeps it with its types "ConfigManager" and "sys" in <see cref="LoadDll"/>. Runs synchronously on the
    /// main thread; a missing module asset or a rejected module fails the call.
    /// </summary>
    public void LoadAssembly()
    {
        if (PrepareGameModule() is not { } module) return;
        if (module.File != null) CheckDownloadedModule(module.File, FileDigest(module.File));
        LoadGameModule(module.Code);
    }

    /// <summary>
    /// The pipeline's step that loads the modules, as <see cref="LoadAssembly"/> does except that a downloaded game
    /// module is digested on a worker while the frames go on. Installed content that fails here is given up before
    /// the run's end asks the player anything, so a process that ends at that question still installs afresh at
    /// its next start; a module refused by its checks is named to the player by the run's end.
    /// </summary>
    internal async Task LoadAssemblyMeta()
    {
        // From here to the run's end the module's own code may run, and end the process beyond any handler.
        NoteModuleLoading();
        try
        {
            if (PrepareGameModule() is { } module)
            {
                if (module.File != null) CheckDownloadedModule(module.File, await DigestOnWorker(module.File));
                LoadGameModule(module.Code);
            }
        }
        catch (Exception e)
        {
            GiveUpInstalledContent(e);
            throw;
        }
    }

    /// <summary>
    /// All that comes before the game module's check: outside bundle mode the module compiled into the program is
    /// taken (nothing is left); in bundle mode the metadata modules are handed over and, unless the game module is
    /// loaded already, its bytes are read, with the downloaded file they came from when they were downloaded.
    /// </summary>
    private (byte[] Code, string? File)? PrepareGameModule()
    {
        if (!GameData.Instance.IsBundle())
        {
            LoadCompiledModule();
            return null;
        }

        DebugHelperL.Log("load metadata start");
        foreach (string key in MetadataKeys)
        {
            byte[] image = ModuleBytes(key);
            MetadataLoadResult ret = CodeModules.LoadMetadata(image, MetadataCheckMode);
            // A refused check is only reported: the program runs on its own copies of these libraries anyway.
            DebugHelperL.Log("load metadata:" + key + ". mode:" + MetadataCheckMode + " ret:" + ret);
        }

        if (LoadDll.GameModule != null) return null;
        DebugHelperL.Log("load " + GameModuleKey + " start");
        byte[] code = ModuleBytes(GameModuleKey);
        return (code, DownloadedFileOf("dll/" + GameModuleKey));
    }

    private static void LoadGameModule(byte[] code)
    {
        Assembly module = CodeModules.Load(code);
        LoadDll.GameModule = module;
        DebugHelperL.Log("load " + GameModuleKey + " success");
        LoadDll.Configmanager = CodeModules.FindType(module, "ConfigManager");
        LoadDll.sys = CodeModules.FindType(module, "sys");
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
        // Loading the bundle reads only its index; a module is then copied several times over on its way in.
        if (manager.LoadAssetBundle(name.ToLowerInvariant()) is { IsLoaded: true } bundle &&
            new FileInfo(bundle.FilePath).Length is var length and > MaxModuleBundleBytes)
            throw new CodeModuleRejectedException(name + " is " + length + " bytes, more than the " + (MaxModuleBundleBytes >> 20) +
                                                  " MiB a module bundle may have; it is not read");
        TextAsset asset = manager.LoadObject(name, true) as TextAsset
                          ?? throw new NullReferenceException(name + " is no text resource of the content bundles");
        return asset.Bytes;
    }

    /// <summary>
    /// The file of a bundle downloaded into the data directory (or its "Local/" folder), which runs only when it
    /// is the one the installed manifest lists: whatever else wrote that writable folder must not get its code
    /// run. Packaged content came with the application and is trusted like the program itself: none.
    /// </summary>
    private string? DownloadedFileOf(string name)
    {
        AssetBundle? bundle = ResourcesManager!.CachedBundle(name.ToLowerInvariant());
        if (bundle == null) return null;
        string file = bundle.FilePath;
        return IsInside(file, Util.DataPath) && !IsInside(file, Util.StreamingAssets()) ? file : null;
    }

    /// <summary>Refuses a downloaded game module whose digest is not the one the installed manifest lists.</summary>
    private static void CheckDownloadedModule(string file, string actual)
    {
        string bundleName = ("dll/" + GameModuleKey).ToLowerInvariant();
        Md5File? entry = GameData.Instance.localGameConfig?.md5file
            .Find(e => string.Equals(e.name, bundleName, StringComparison.Ordinal));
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
