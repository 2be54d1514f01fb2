using System.IO.Compression;
using Engine;

namespace Launcher.Tests.startup;

/// <summary>
/// An engine on a simulated phone whose data directory lies in a fresh temp folder, and an update component
/// on a scene object, with its manifest shared with <see cref="GameData"/> as a run sets it up.
/// </summary>
public sealed class UpdateFixture : IDisposable
{
    public UpdateFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "update-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Channelselect._instance = null;
        GameData._instance = null;
        EngineRuntime.Start(new RuntimeOptions
        {
            Platform = PlatformKind.Android,
            PersistentDataPath = Root,
            Clock = new ManualClock(),
        });
        Directory.CreateDirectory(Util.DataPath);
        Hot = new SceneObject("update").AddComponent<HotUpdate>();
        Hot.localGameConfig = GameData.Instance.localGameConfig = new GameConfig { lowVersion = 1 };
        Hot.remoteGameConfig = new GameConfig();
    }

    public string Root { get; }

    public HotUpdate Hot { get; }

    public string ManifestPath => Util.DataPath + "version.json";

    /// <summary>Writes a ZIP of the given text files into the temp folder and returns its path.</summary>
    public string Zip(string name, params (string Entry, string Text)[] files)
    {
        string path = Path.Combine(Root, name);
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (entry, text) in files)
        {
            using var w = new StreamWriter(zip.CreateEntry(entry).Open());
            w.Write(text);
        }
        return path;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
