/*
 * Drives the DownLoadManager singleton through text, data, length and consent calls and judges it
 * by the server's request log, the dialog and the returned tasks. Each test starts its call with
 * FramePump.OnMain, then pumps frames until the awaited state is reached. Setup points the shared
 * GameData at the loopback server and starts the launcher scene on a manual clock, which the
 * timeout test advances by hand. Files and faults must be in place before the call that meets
 * them.
 */
using System.Net;
using System.Net.Sockets;
using ContentServing;
using Engine;

namespace Launcher.Tests.startup;

/// <summary>
/// Single requests against the content server on loopback. The channel's two base URLs are the folders
/// "a/" and "b/" of the server (channel path "ch"), so the server's request log shows which one each
/// attempt used.
/// </summary>
public sealed class DownLoadManagerTests : IAsyncLifetime
{
    private readonly string _root = Directory.CreateTempSubdirectory("dlm-test-").FullName;
    private readonly ManualClock _clock = new();
    private ContentServer _server = null!;
    private root_guil _gui = null!;

    /// <summary>
    /// The server comes first because the base URLs are built from its address, and the dialog is
    /// added to a scene that has already started.
    /// </summary>
    public async Task InitializeAsync()
    {
        _server = await ContentServer.StartAsync(_root);
        LauncherScene.Start(clock: _clock);
        _gui = LauncherScene.AddDialog();
        UseBaseUrls(_server.UrlOf("a/"), _server.UrlOf("b/"));
    }

    /// <summary>
    /// The server stops before its folder is deleted, and the engine is started again without this
    /// test's manual clock.
    /// </summary>
    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        EngineRuntime.Start();
        Directory.Delete(_root, recursive: true);
    }

    private static DownLoadManager Dl => DownLoadManager.Instance;

    /// <summary>
    /// With these values a request for "notice.txt" goes to "/a/ch/notice.txt" or
    /// "/b/ch/notice.txt", the layout the tests write their files in.
    /// </summary>
    private static void UseBaseUrls(string primary, string secondary)
    {
        GameData.Instance.WebUrl = primary;
        GameData.Instance.WebUrl2 = secondary;
        GameData.Instance.m_chanel = "ch";
    }

    private void AddFile(string path, string text)
    {
        string full = Path.Combine(_root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>
    /// Matches path and query together, and copies the hits so that requests logged later do not
    /// change a list already taken.
    /// </summary>
    private List<ServedRequest> Served(string pathPart) =>
        _server.Requests.Where(r => r.PathAndQuery.Contains(pathPart, StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Port 0 lets the system pick a free port; once the listener stops, nothing listens there and
    /// a connection is refused.
    /// </summary>
    private static string ClosedBaseUrl()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    /// <summary>
    /// Visibility is checked along with the text, so a message left in a hidden box does not count.
    /// </summary>
    private bool DialogShows(string text) =>
        _gui.tishi_dialog_box!.ActiveSelf && _gui.tishi_dialog_box.GetComponent<tishi_box>()!.text!.Text == text;

    [Fact]
    public void RequestText_falls_over_to_the_secondary_base_url_on_the_second_attempt()
    {
        // The refused first attempt never reaches the server, so its log holds just the one
        // request to "b/".
        UseBaseUrls(ClosedBaseUrl(), _server.UrlOf("b/"));
        AddFile("b/ch/serverlist.xml", "<root/>");

        Task<string> text = FramePump.OnMain(() => Dl.RequestText("serverlist.xml"));
        FramePump.UntilOffThread(() => text.IsCompleted && _server.Requests.Count > 0);

        Assert.Equal("<root/>", text.Result);
        ServedRequest served = Assert.Single(_server.Requests);
        Assert.Matches(@"^/b/ch/serverlist\.xml\?\d{1,3}$", served.PathAndQuery);
    }

    [Fact]
    public void A_failed_series_alternates_the_base_urls_then_the_dialog_starts_a_new_series_on_the_primary()
    {
        // The file does not exist yet, so the series runs out: ten attempts, five on each base
        // URL, and then the question.
        Task<string> text = FramePump.OnMain(() => Dl.RequestText("notice.txt"));
        // The server logs a request after answering it, so the last answer can be read before it is logged.
        FramePump.UntilOffThread(() => DialogShows("Network error") && Served("notice.txt").Count == 10);

        // 404 is a failed attempt, not an empty success.
        List<ServedRequest> first = Served("notice.txt");
        Assert.All(first, r => Assert.Equal(404, r.StatusCode));
        // The character after the leading slash names the base URL: "/a/ch/notice.txt" gives "a".
        Assert.Equal(["a", "b", "a", "b", "a", "b", "a", "b", "a", "b"], first.Select(r => r.PathAndQuery[1..2]));
        Assert.All(first, r => Assert.InRange(int.Parse(r.PathAndQuery[(r.PathAndQuery.IndexOf('?') + 1)..]), 0, 999));
        Assert.False(text.IsCompleted);

        // The file is added under "a/" only, and before the click, so the eleventh request
        // succeeds only if the new series begins on the primary.
        AddFile("a/ch/notice.txt", "news");
        LauncherScene.Click(_gui, "cancle");
        FramePump.UntilOffThread(() => text.IsCompleted && Served("notice.txt").Count == 11);

        Assert.Equal("news", text.Result);
        ServedRequest fresh = Served("notice.txt")[^1];
        Assert.Equal((200, "a"), (fresh.StatusCode, fresh.PathAndQuery[1..2]));
        Assert.Equal(11, Served("notice.txt").Count);
    }

    [Fact]
    public void DownloadData_returns_the_body_and_retries_an_error_status()
    {
        AddFile("lvl/version.json", "{\"bigVersion\":2}");
        // Three 503 answers and then the file make four requests, one of them successful.
        _server.Faults.Set("/lvl/version.json", Fault.Status(503), times: 3);
        var progress = new List<float>();

        Task<string> body = FramePump.OnMain(() => Dl.DownloadData(_server.UrlOf("lvl/version.json"), progress.Add));
        FramePump.UntilOffThread(() => body.IsCompleted && _server.Requests.Count == 4);
        int calls = progress.Count;
        // These extra frames would let a late progress call show up as a count above the one just
        // taken.
        for (int i = 0; i < 3; i++) EngineRuntime.RunFrame();

        Assert.Equal("{\"bigVersion\":2}", body.Result);
        Assert.Equal([503, 503, 503, 200], _server.Requests.Select(r => r.StatusCode));
        // Once right after each send, so at least once per attempt, and never after the end.
        Assert.True(calls >= 4, $"progress called {calls} times");
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));
        Assert.Equal(calls, progress.Count);
    }

    [Fact]
    public void A_request_still_running_after_10_seconds_fails_even_while_data_arrives()
    {
        // Only the first request is slowed; the next one gets the whole file normally.
        AddFile("lvl/zipfile.json", new string('z', 200_000));
        _server.Faults.Set("/lvl/zipfile.json", Fault.Trickle(2_000), times: 1);
        var progress = new List<(double Time, float Value)>();

        Task<string> body = FramePump.OnMain(() =>
            Dl.DownloadData(_server.UrlOf("lvl/zipfile.json"), p => progress.Add((EngineTime.TimeAsDouble, p))));
        FramePump.UntilOffThread(() => progress.Any(p => p.Value > 0));
        // Progress is reported right after a send, so the first report's time stands for the send
        // time.
        double sent = progress[0].Time;

        // Just short of the limit, the value must still rise, which shows the first request is
        // alive and receiving. A new attempt would report 0 at this time, and the check below
        // rejects that.
        _clock.Advance(9.9);
        float before = progress[^1].Value;
        FramePump.UntilOffThread(() => progress[^1].Value > before);
        Assert.All(progress, p => Assert.True(p.Value > 0 || p.Time < sent + 9.9, "a new attempt began before 10 s"));

        // This brings the total to 10 s: the first request is given up despite its arriving data,
        // and the task completes through the second.
        _clock.Advance(0.1);
        FramePump.UntilOffThread(() => body.IsCompleted);

        Assert.Equal(200_000, body.Result.Length);
        // The second attempt's first check, right after it was sent at the 10 s mark.
        Assert.Contains(progress, p => p.Value == 0 && p.Time >= sent + 10);
    }

    [Fact]
    public void GetLength_reads_the_length_from_a_HEAD_request()
    {
        // Each "x" is written as one byte, so the file's length equals the string's.
        AddFile("p/patch_3.zip", new string('x', 123_456));

        Task<long> length = FramePump.OnMain(() => Dl.GetLength(_server.UrlOf("p/patch_3.zip")));
        FramePump.UntilOffThread(() => length.IsCompleted && _server.Requests.Count > 0);

        Assert.Equal(123_456, length.Result);
        Assert.Equal("HEAD", Assert.Single(_server.Requests).Method);
    }

    [Fact]
    public void GetLength_without_a_length_fails_at_once_without_another_attempt()
    {
        AddFile("p/patch_3.zip", new string('x', 1000));
        _server.Faults.Set("/p/patch_3.zip", Fault.WithoutLength());

        Task<long> length = FramePump.OnMain(() => Dl.GetLength(_server.UrlOf("p/patch_3.zip")));
        FramePump.UntilOffThread(() => length.IsCompleted && _server.Requests.Count > 0);
        // Gives a retry time to be sent, so the single logged request means that none was.
        for (int i = 0; i < 5; i++) EngineRuntime.RunFrame();

        Assert.IsType<FormatException>(length.Exception!.InnerException);
        Assert.Single(_server.Requests);
        Assert.False(_gui.tishi_dialog_box!.ActiveSelf);
    }

    /// <summary>
    /// Sizes are shown in whole megabytes of 1,048,576 bytes: 1,572,864 is 1.5 and reads 1, while
    /// 1,048,575 is one byte short and reads 0, yet is still asked about.
    /// </summary>
    [Theory]
    // reachability, bytes to download, the consent question shown (null: none)
    [InlineData(NetworkReachability.ViaCarrierDataNetwork, 1_572_864L, "Download 1 MB over mobile data?")]
    [InlineData(NetworkReachability.ViaCarrierDataNetwork, 1_048_575L, "Download 0 MB over mobile data?")]
    [InlineData(NetworkReachability.ViaLocalAreaNetwork, 1_572_864L, null)]
    [InlineData(NetworkReachability.NotReachable, 1_572_864L, null)]
    public void Consent_is_asked_only_on_mobile_data_and_only_until_the_player_agrees(
        NetworkReachability reachability, long size, string? question)
    {
        Platform.Reachability = reachability;

        Task consent = FramePump.OnMain(async () => { await Dl.CheckNetwork(size); return true; });
        if (question is null)
        {
            // With no question to wait for, the check has to finish within a few frames and
            // without a click.
            FramePump.Until(() => consent.IsCompleted, maxFrames: 3);
            Assert.False(_gui.tishi_dialog_box!.ActiveSelf);
            return;
        }

        // Cancel only asks again.
        FramePump.Until(() => DialogShows(question));
        LauncherScene.Click(_gui, "cancle");
        FramePump.Until(() => DialogShows(question));
        Assert.False(consent.IsCompleted);
        LauncherScene.Click(_gui, "queding");
        FramePump.Until(() => consent.IsCompleted);
        Assert.True(Dl.canliuliangdownload);

        // Agreement is remembered in canliuliangdownload, so the same size on the same network now
        // passes without a question.
        Task again = FramePump.OnMain(async () => { await Dl.CheckNetwork(size); return true; });
        FramePump.Until(() => again.IsCompleted, maxFrames: 3);
        Assert.False(_gui.tishi_dialog_box!.ActiveSelf);
    }

    [Fact]
    public void The_consent_question_is_announced_with_its_text_id_though_its_text_is_formatted()
    {
        Platform.Reachability = NetworkReachability.ViaCarrierDataNetwork;
        var asked = new List<(string Text, string? Id)>();
        void Record(string text, string? id) => asked.Add((text, id));
        // The event is static, so the handler is removed in the finally block even when a check
        // fails; otherwise it would go on recording other tests' questions.
        Launcher.Dialog.PlayerQuestions.Asked += Record;
        try
        {
            Task consent = FramePump.OnMain(async () => { await Dl.CheckNetwork(1_572_864L); return true; });
            FramePump.Until(() => DialogShows("Download 1 MB over mobile data?"));
            LauncherScene.Click(_gui, "queding");
            FramePump.Until(() => consent.IsCompleted);
        }
        finally
        {
            Launcher.Dialog.PlayerQuestions.Asked -= Record;
        }

        // Comparing the whole list also proves that the question was announced exactly once.
        Assert.Equal([("Download 1 MB over mobile data?", "21365")], asked);
    }

    /// <summary>
    /// The division drops the fraction toward zero: -1 gives 0, not -1, and 5,000,000,000, which is
    /// beyond the int range, gives 4768 from about 4768.4.
    /// </summary>
    [Theory]
    [InlineData(1_048_575L, 0L)]
    [InlineData(1_048_576L, 1L)]
    [InlineData(-1L, 0L)]
    [InlineData(5_000_000_000L, 4768L)]
    public void GetM_gives_whole_megabytes(long size, long megabytes) => Assert.Equal(megabytes, Dl.GetM(size));

    /// <summary>
    /// These values hold only for a manager no test has used yet, since the consent test leaves
    /// canliuliangdownload true.
    /// </summary>
    [Fact]
    public void The_one_downloader_starts_with_its_defaults()
    {
        DownLoadManager dl = DownLoadManager.Instance;

        Assert.Same(dl, DownLoadManager.Instance);
        Assert.Equal((6, 5.0f, false, 0), (dl._threadcount, dl._timeout, dl.canliuliangdownload, dl._downLoads.Count));
        Assert.Null(dl._streamConfig);
    }
}
