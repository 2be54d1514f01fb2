/*
 * Drives the launcher with content that installs but has no game module, so a run that is not
 * stopped earlier ends in the module failure question. The tests answer that question through the
 * dialog's buttons and count the server's requests to tell whether a new run began. The
 * constructor writes the content folder, and each test starts its own server on it with the
 * attributes or notice it needs. HotUpdate's events and GameData are static state that the runs
 * share, so handlers are removed again after use.
 */
using Engine;

namespace Launcher.Tests.startup;

/// <summary>Whole runs of the pipeline from the packaged launcher scene against the content server on 127.0.0.1.</summary>
public sealed class PipelineRunTests : IDisposable
{
    private readonly string _content = Path.Combine(Path.GetTempPath(), "content-" + Guid.NewGuid().ToString("N"));

    /// <summary>A big level of one file and no game module: every run installs it and then fails at the module step.</summary>
    public PipelineRunTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "big"));
        File.WriteAllText(Path.Combine(_content, "big", "readme.txt"), "no game here");
        File.WriteAllText(Path.Combine(_content, "content.json"),
            """{"resourceVersion":90, "big":{"folder":"big","middleVersion":0,"lowVersion":1}}""");
    }

    public void Dispose()
    {
        try { Directory.Delete(_content, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The content has version 90: a high_ver of 90 is not newer and brings no update question, 91
    /// does.
    /// </summary>
    [Theory]
    [InlineData("90", false)]
    [InlineData("91", true)]
    public async Task Only_a_newer_application_version_brings_the_update_question(string highVer, bool asked)
    {
        await using DemoServer server = await DemoServer.StartAsync(_content, versionAttributes: new() { ["high_ver"] = highVer, ["dialog_content"] = "x" });
        using var f = new LaunchFixture(server.BaseUrl);
        f.StartUntilAsked();

        string update = GameData.Instance.m_current_chanel!.m_dialog_content;
        Assert.Equal(asked, f.Question == update);
        // The update question stops the run before the notice is fetched; without it, the run
        // fetches the notice once on its way to the module failure.
        Assert.Equal(asked ? 0 : 1, server.Count("gonggao.txt"));
    }

    [Fact]
    public async Task A_run_that_fails_names_the_failed_step_and_try_again_starts_a_new_run()
    {
        // The notice has one section per language, and the run must keep only the section of the
        // current one, with its closing line break.
        await using DemoServer server = await DemoServer.StartAsync(_content, notice: "{language}{sim}\r\n公告{language}{en}\r\nNews\r\n");
        using var f = new LaunchFixture(server.BaseUrl);
        string? failed = null;
        HotUpdate.RunFailed += OnFailed;
        try
        {
            f.StartUntilAsked();

            Assert.Equal(HotUpdate.ModuleFailed, failed);
            Assert.Equal(LaunchFixture.Text(HotUpdate.ModuleFailed), f.Question);
            Assert.Equal((LaunchFixture.Text(HotUpdate.TryAgainText), LaunchFixture.Text(HotUpdate.QuitText)), Buttons(f));
            Assert.Equal(GameData.Instance.m_language == e_language.Simplified ? "公告\r\n" : "News\r\n", GameData.Instance.m_gonggao);
            Assert.True(f.Log.Has("CheckVersion(): " + HotUpdate.ModuleFailed));
            int configs = server.Count("serverlist.xml");

            // Cleared so that the check below can only be met by a failure reported by the second
            // run.
            failed = null;
            f.Click("queding");
            FramePump.UntilOffThread(() => f.Question != null);
            // A new run starts over from the configuration, so the list must have been requested
            // again.
            Assert.True(server.Count("serverlist.xml") > configs);
            Assert.Equal(HotUpdate.ModuleFailed, failed);
        }
        finally
        {
            HotUpdate.RunFailed -= OnFailed;
        }

        void OnFailed(string id) => failed = id;
    }

    /// <summary>The captions of the dialog's OK and cancel buttons, null for a hidden one.</summary>
    private static (string?, string?) Buttons(LaunchFixture f)
    {
        SceneObject box = f.Dialog.tishi_dialog_box!;
        // A button that is missing or inactive gives null, so the comparison of captions also
        // proves that both buttons are visible.
        string? Caption(string button) =>
            box.FindChild(button) is { ActiveSelf: true } b ? b.FindChild("Label")!.GetComponent<Engine.UI.UILabel>()!.Text : null;
        return (Caption("queding"), Caption("cancle"));
    }

    [Fact]
    public async Task Quit_on_a_failed_run_ends_the_client_and_starts_no_new_run()
    {
        await using DemoServer server = await DemoServer.StartAsync(_content);
        using var f = new LaunchFixture(server.BaseUrl);
        f.StartUntilAsked();
        int configs = server.Count("serverlist.xml");

        f.Click("cancle");
        // A run started by mistake would need frames to get going, so a few are pumped before the
        // checks that nothing happened.
        for (int i = 0; i < 10; i++) EngineRuntime.RunFrame();

        Assert.True(Platform.QuitRequested);
        Assert.False(f.Hot.RunUnderWay);
        Assert.Null(f.Question);
        Assert.Equal(configs, server.Count("serverlist.xml"));
    }

    /// <summary>
    /// Five runs in one client, then a sixth in a new start on the same device: giving the content
    /// up must happen once over all of them, not once per start.
    /// </summary>
    [Fact]
    public async Task Content_that_fails_to_load_again_after_it_was_installed_afresh_is_not_installed_a_third_time()
    {
        await using DemoServer server = await DemoServer.StartAsync(_content);
        var first = new LaunchFixture(server.BaseUrl);
        first.Load();
        // Runs one and three install the level, run two finds it installed and gives it up; each OK starts the next run.
        for (int run = 1; run <= 5; run++)
        {
            FramePump.UntilOffThread(() => first.Question != null, seconds: 60);
            Assert.Equal(LaunchFixture.Text(HotUpdate.ModuleFailed), first.Question);
            // The fifth question is left unanswered, so exactly five runs take place before the
            // client is stopped.
            if (run < 5) first.Click("queding");
        }
        Assert.Single(first.Log.Lines, l => l.Contains("is installed afresh", StringComparison.Ordinal));
        first.Stop();

        using var second = new LaunchFixture(server.BaseUrl, root: first.Root);
        second.StartUntilAsked();

        Assert.Equal(LaunchFixture.Text(HotUpdate.ModuleFailed), second.Question);
        Assert.DoesNotContain(second.Log.Lines, l => l.Contains("is installed afresh", StringComparison.Ordinal));
        // Six runs, two downloads: the first install and the one afresh in run three.
        Assert.Equal(2, server.Count("big.90.0.zip"));
    }
}
