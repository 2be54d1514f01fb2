using ContentBuilder;

namespace Launcher.Tests.startup;

/// <summary>
/// A download-server tree made by the content builder in a temp folder, served on 127.0.0.1 under the
/// channel path that <see cref="LaunchFixture"/> gives the launcher.
/// </summary>
public sealed class DemoServer : IAsyncDisposable
{
    private DemoServer(string root, ContentServing.ContentServer server)
    {
        Root = root;
        Server = server;
    }

    public string Root { get; }

    public ContentServing.ContentServer Server { get; }

    /// <summary>The folder the client's base URL plus channel path names.</summary>
    public string Tree => Path.Combine(Root, LaunchFixture.ChannelPath);

    public string BaseUrl => Server.BaseAddress.ToString();

    /// <summary>
    /// Serves the tree of <paramref name="content"/> (a content folder with its "content.json" written by the
    /// caller, or none for a tree with the remote configuration alone) and a notice.
    /// </summary>
    public static async Task<DemoServer> StartAsync(string? content = null, Dictionary<string, string>? versionAttributes = null,
        string notice = "{language}{en}\r\nHello\r\n")
    {
        string root = Path.Combine(Path.GetTempPath(), "served-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, LaunchFixture.ChannelPath));
        var server = await ContentServing.ContentServer.StartAsync(root);
        var demo = new DemoServer(root, server);
        demo.Build(content, versionAttributes ?? []);
        File.WriteAllText(Path.Combine(demo.Tree, "gonggao.txt"), notice);
        return demo;
    }

    /// <summary>Serves the demo content: the sample game module and its scene, a middle level and two patches.</summary>
    public static async Task<DemoServer> StartDemoGameAsync()
    {
        DemoServer demo = await StartAsync();
        DemoContent.Build(demo.Tree, demo.Server.UrlOf(LaunchFixture.ChannelPath), LaunchFixture.ChannelId,
            GameModuleFixture.Module("gamecode"), GameModuleFixture.Scene("game_main"));
        return demo;
    }

    private void Build(string? content, Dictionary<string, string> versionAttributes)
    {
        ContentDefinition def = content == null
            ? new ContentDefinition { ResourceVersion = 90, Kc = 90 }
            : ContentDefinition.Load(Path.Combine(content, "content.json"));
        def = new ContentDefinition
        {
            ResourceVersion = def.ResourceVersion, Kc = def.Kc, ServerList = def.ServerList, PartSize = def.PartSize,
            TargetLow = def.TargetLow, Big = def.Big, Middle = def.Middle, Patches = def.Patches,
            Channels = [new() { ["channelid"] = LaunchFixture.ChannelId, ["name"] = "demo" }],
            VersionAttributes = versionAttributes, Servers = def.Servers,
            ResUrl = Server.UrlOf(LaunchFixture.ChannelPath),
        };
        ContentTreeWriter.Build(def, content ?? Root, Tree);
    }

    /// <summary>How many answered requests asked for an archive part or a patch archive.</summary>
    public int Zips() => Server.Requests.Count(r => r.PathAndQuery.Split('?')[0].EndsWith(".zip", StringComparison.Ordinal));

    /// <summary>How many answered requests asked for a path ending with <paramref name="file"/>.</summary>
    public int Count(string file) =>
        Server.Requests.Count(r => r.PathAndQuery.Split('?')[0].EndsWith("/" + file, StringComparison.Ordinal));

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
