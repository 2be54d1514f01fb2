using Launcher.Manifests;
using Launcher.Build;
using BundleBuilder;
using Engine;
using Engine.Bundles;
using Launcher.Tests.core;

namespace Launcher.Tests.startup;

/// <summary>
/// A simulated phone with empty data and packaged-content folders, an update component with its bundle
/// manager, and no game module held. Game module bundles are built with the content tools from the module
/// files that the build copies to modules/.
/// </summary>
public sealed class GameModuleFixture : IDisposable
{
    public GameModuleFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "module-" + Guid.NewGuid().ToString("N"));
        LauncherState.Reset();
        EngineRuntime.Start(new RuntimeOptions
        {
            Platform = PlatformKind.IPhonePlayer,
            PersistentDataPath = Path.Combine(Root, "persistent"),
            DataPath = Path.Combine(Root, "app"),
            Clock = new ManualClock(),
        });
        Log = new LogCapture();
        GameData.Instance.localGameConfig = new GameConfig();
        var update = new SceneObject("update");
        Hot = update.AddComponent<HotUpdate>();
        Hot.ResourcesManager = update.AddComponent<ResourcesManagerL>();
    }

    public string Root { get; }

    public HotUpdate Hot { get; }

    public LogCapture Log { get; }

    /// <summary>The bytes of a module the build copied to modules/ ("gamecode", "gamecode_nosys", ...).</summary>
    public static byte[] Module(string name) =>
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "modules", name + ".dll"));

    /// <summary>The bytes of a game scene the build copied to modules/ ("game_main", "game_main.ThrowingHall", ...).</summary>
    public static byte[] Scene(string name) =>
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "modules", name + ".scene.json"));

    /// <summary>Writes the module's bundles with the library metadata into a folder; returns the folder.</summary>
    public string Pack(string folder, string module)
    {
        Directory.CreateDirectory(folder);
        BundleSetWriter.Build(GameModulePacker.Bundles(Module(module), null), folder);
        return folder;
    }

    public string Packaged => Util.StreamingAssets();

    public string Data => Util.DataPath;

    /// <summary>The launcher's log lines about the modules, in order.</summary>
    public List<string> ModuleLines() =>
        Log.Lines.Where(l => l.StartsWith("load ", StringComparison.Ordinal)).ToList();

    public void Dispose()
    {
        Log.Dispose();
        AssetBundle.UnloadAll();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
