/*
 * Installs one incompressible level onto a mounted file system too small for it and checks what
 * the player is asked, what is logged and what is fetched. InitializeAsync builds the served tree;
 * the test mounts the device, starts the client until it asks, then answers with a retry. The
 * archive count taken between the two attempts shows whether the retry downloads again.
 */
using ArchiveTestSupport;
using ContentBuilder;

namespace Launcher.Tests.startup;

/// <summary>
/// A fresh install onto a device whose storage is a small file system of its own, mounted for the test: a
/// content level of 600 KiB that cannot be downloaded, or can be downloaded but not unpacked beside itself.
/// </summary>
public sealed class OutOfSpaceTests : IAsyncLifetime
{
    private const int ContentBytes = 600 * 1024;

    private readonly string _source = Path.Combine(Path.GetTempPath(), "space-src-" + Guid.NewGuid().ToString("N"));
    private readonly string _device = Path.Combine(Path.GetTempPath(), "space-dev-" + Guid.NewGuid().ToString("N"));
    private DemoServer _server = null!;

    public async Task InitializeAsync()
    {
        _server = await DemoServer.StartAsync();
        Directory.CreateDirectory(Path.Combine(_source, "big"));
        var bytes = new byte[ContentBytes];
        // Random bytes hardly compress, so the archive is about as large as the 614,400 bytes it
        // holds; the fixed seed gives the same content in each run.
        new Random(7).NextBytes(bytes);
        File.WriteAllBytes(Path.Combine(_source, "big", "data.bin"), bytes);
        var def = new ContentDefinition
        {
            ResourceVersion = DemoContent.ResourceVersion, Kc = DemoContent.ResourceVersion,
            ResUrl = _server.Server.UrlOf(LaunchFixture.ChannelPath),
            Big = new LevelDefinition(DemoContent.ResourceVersion, "big", MiddleVersion: 0, LowVersion: 0),
            Channels = [new() { ["channelid"] = LaunchFixture.ChannelId, ["name"] = "demo" }],
        };
        ContentTreeWriter.Build(def, _source, _server.Tree);
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Directory.Delete(_source, recursive: true);
        // Setup does not create the device folder, so it may be missing here.
        if (Directory.Exists(_device)) Directory.Delete(_device, recursive: true);
    }

    /// <summary>
    /// Only GETs count as fetching; a HEAD for an archive's size is left out.
    /// </summary>
    private int ZipGets() => _server.Server.Requests.Count(r => r.Method == "GET" && r.PathAndQuery.EndsWith(".zip", StringComparison.Ordinal));

    /// <summary>
    /// The level needs 614,400 bytes. With 716,800 of 1,048,576 taken, at most 331,776 are left,
    /// too few for the download. On the empty 1m device the download fits but leaves at most
    /// 434,176, too few to unpack beside it. The 512k device has 524,288 in all.
    /// </summary>
    [RootTheory]
    [InlineData("no room to download", "1m", 700 * 1024)]
    [InlineData("no room to unpack beside the download", "1m", 0)]
    [InlineData("a level larger than the whole device", "512k", 0)]
    public void Out_of_space_is_named_to_the_player_and_in_the_log_and_nothing_is_fetched_again_for_it(string kind, string device, int taken)
    {
        using (new SmallFileSystem(_device, device))
        {
            // What the device's other data takes up.
            File.WriteAllBytes(Path.Combine(_device, "other"), new byte[taken]);
            using var f = new LaunchFixture(_server.BaseUrl, root: _device);
            var ids = new List<string?>();
            void Record(string text, string? id) => ids.Add(id);
            // Subscribed before the start so that no question is missed, and removed in the
            // finally block because the event is static and would outlive the test.
            Launcher.Dialog.PlayerQuestions.Asked += Record;
            string question;
            try
            {
                question = f.StartUntilAsked();
            }
            finally
            {
                Launcher.Dialog.PlayerQuestions.Asked -= Record;
            }
            string text = LaunchFixture.Text(HotUpdate.OutOfSpaceText);

            // The text is a template whose placeholders are filled in when it is shown, so only
            // the part before the first brace can be compared. The template must contain a brace,
            // or the slice throws.
            Assert.True(question.StartsWith(text[..text.IndexOf('{')], StringComparison.Ordinal), kind + ": " + question);
            Assert.Equal([HotUpdate.OutOfSpaceText], ids);
            Assert.Contains(f.Log.Lines, l => l.Contains("bytes are needed and", StringComparison.Ordinal));
            int fetched = ZipGets();

            f.Click("queding");
            // The old question has to be gone first, or the next wait would end at once on it.
            FramePump.Until(() => f.Question == null);
            FramePump.UntilOffThread(() => f.Question != null, seconds: 60);

            // The whole text is compared this time, so the figures filled into it must be the same
            // after the retry.
            Assert.Equal(question, f.Question);
            Assert.Equal(fetched, ZipGets());
        }
    }
}
