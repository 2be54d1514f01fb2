using Launcher.Build;
using Launcher.Config;
using System.Text.Json.Nodes;
using ContentBuilder;
using ContentServing;

namespace DemoHost;

/// <summary>
/// The demo content, built once into a cache and copied into a temp folder at each start, served on 127.0.0.1 by the content server in this process, and
/// every endpoint of the launcher settings pointed at it (in memory; the packaged file stays).
/// </summary>
internal sealed class DemoMode : IAsyncDisposable
{
    // The channel the packaged launcher scene is built for; its row names the folder the client asks in.
    private const Channel SceneChannel = Channel.INNERWEB;

    private readonly string _root;
    private readonly ContentServer _server;

    private DemoMode(string root, ContentServer server)
    {
        _root = root;
        _server = server;
    }

    /// <summary>The demo's requests, for a look at what a start downloaded.</summary>
    public IReadOnlyList<ServedRequest> Requests => _server.Requests;

    public static async Task<DemoMode> StartAsync(string appDir, string contentRoot)
    {
        string modules = Path.Combine(appDir, "demo");
        byte[] module = await File.ReadAllBytesAsync(Path.Combine(modules, "gamecode.dll"));
        byte[] scene = await File.ReadAllBytesAsync(Path.Combine(modules, "game_main.scene.json"));

        string root = Path.Combine(Path.GetTempPath(), "launcher-demo-" + Environment.ProcessId);
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        Directory.CreateDirectory(root);
        ContentServer server = await ContentServer.StartAsync(root);

        string settingsPath = Path.Combine(contentRoot, LauncherSettings.RelativePath);
        JsonNode settings = JsonNode.Parse(await File.ReadAllTextAsync(settingsPath))!;
        foreach (string name in LauncherSettings.EndpointNames) settings["endpoints"]![name] = server.BaseAddress.ToString();
        LauncherSettings.Current = LauncherSettings.Parse(settingsPath + " (demo endpoints)", settings.ToJsonString());

        ChannelTable.Row row = ChannelTable.Find(SceneChannel)!;
        // Built once for the module, scene and builder at hand; later starts copy what was built.
        string cache = DemoContent.DefaultCacheDirectory;
        bool built = DemoContent.BuildCached(cache, Path.Combine(root, row.ChannelPath), server.UrlOf(row.ChannelPath),
            LauncherSettings.Current.ChannelId(row.ChannelId), module, scene);
        Console.WriteLine((built ? "demo content built into the cache " : "demo content taken from the cache ") + cache);
        Console.WriteLine("demo content served from " + root + " at " + server.BaseAddress);
        return new DemoMode(root, server);
    }

    public async ValueTask DisposeAsync()
    {
        await _server.DisposeAsync();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
