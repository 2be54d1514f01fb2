using Launcher.Download;
using Launcher.Dialog;
using Launcher.Config;
using ContentServing;
using Engine;
using LauncherTestSupport;

namespace Launcher.Tests.startup;

/// <summary>
/// A downloader given its questions, texts, base URLs and folder, run by the engine's own frame loop with no
/// launcher scene at all: no dialog root, no text tables, no host bridge, as a benchmark or a headless host
/// drives it.
/// </summary>
public sealed class DownloaderWithoutSceneTests : IAsyncLifetime
{
    private readonly string _root = Directory.CreateTempSubdirectory("dl-alone-").FullName;
    private readonly Answers _answers = new();
    private ContentServer _server = null!;

    private string Served => Path.Combine(_root, "served");

    private string Folder => Path.Combine(_root, "got") + "/";

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Served);
        _server = await ContentServer.StartAsync(Served);
        FreshLauncherProcess.Reset();
        EngineRuntime.Start(new RuntimeOptions
        {
            PersistentDataPath = Path.Combine(_root, "data"),
            Reachability = NetworkReachability.ViaCarrierDataNetwork,
        });
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        EngineRuntime.Start();
        Directory.Delete(_root, recursive: true);
    }

    private sealed class Answers : IPlayerQuestions
    {
        public readonly List<string> Asked = new();

        public Task<bool> show_resource_tishi_dialog_box_async(string message, string? title = "", string? okbutton = "", string? cancelbutton = "", string? textId = null)
        {
            Asked.Add(message);
            // Cancel the first question, agree to the rest: a refused consent is asked again.
            return Task.FromResult(Asked.Count > 1);
        }
    }

    private sealed class Urls(string primary, string secondary) : IBaseUrls
    {
        public string get_url() => primary;

        public string get_url2() => secondary;
    }

    private sealed class At(string directory) : IDownloadFolder
    {
        public string Directory => directory;
    }

    private static string Text(string id) => "text " + id;

    [Fact]
    public void Requests_and_batches_use_what_the_downloader_was_given()
    {
        Directory.CreateDirectory(Path.Combine(Served, "b", "ch"));
        File.WriteAllText(Path.Combine(Served, "b", "ch", "serverlist.xml"), "<root/>");
        byte[] part = new byte[5000];
        new Random(3).NextBytes(part);
        File.WriteAllBytes(Path.Combine(Served, "part.bin"), part);
        // The first series fails whole; the second begins after the network-error question.
        _server.Faults.Set("part.bin", Fault.Missing(), times: 10);
        string closed = "http://127.0.0.1:1/";
        var downloader = new DownLoadManager(_answers, new Urls(closed + "ch", _server.UrlOf("b/") + "ch"), new At(Folder), Text);

        string list = FramePump.RunLoop(() => downloader.RequestText("serverlist.xml"));
        FramePump.RunLoop(async () =>
        {
            await downloader.DownLoad(_server.BaseAddress.ToString().TrimEnd('/'), ["part.bin"], [part.Length], (_, _, _) => { });
            return 0;
        });

        Assert.Equal("<root/>", list);
        Assert.Equal(["text 21365", "text 21365", "text 20903"], _answers.Asked);
        Assert.Equal(Folder + "part.bin", downloader.FileOf("part.bin"));
        Assert.Equal(part, File.ReadAllBytes(downloader.FileOf("part.bin")));
        Assert.False(File.Exists(Util.DownLoadPath + "/part.bin"));
    }
}
