using Engine;

namespace Launcher.Tests.startup;

/// <summary>Whole runs of the pipeline from the packaged launcher scene against the content server on 127.0.0.1.</summary>
public sealed class PipelineRunTests
{
    [Theory]
    [InlineData("90", false)]
    [InlineData("91", true)]
    public async Task Only_a_newer_application_version_brings_the_update_question(string highVer, bool asked)
    {
        await using DemoServer server = await DemoServer.StartAsync(versionAttributes: new() { ["high_ver"] = highVer, ["dialog_content"] = "x" });
        using var f = new LaunchFixture(server.BaseUrl);
        f.Load();

        LauncherScene.PumpUntil(() => f.Question != null);

        string update = GameData.Instance.m_current_chanel!.m_dialog_content;
        Assert.Equal(asked, f.Question == update);
        Assert.Equal(asked ? 0 : 1, server.Count("gonggao.txt"));
    }

    [Fact]
    public async Task A_run_that_fails_names_the_failed_step_and_OK_starts_a_new_run()
    {
        // A tree without content: the notice arrives, then the hand-over finds no game scene among the bundles.
        await using DemoServer server = await DemoServer.StartAsync(notice: "{language}{sim}\r\n公告{language}{en}\r\nNews\r\n");
        using var f = new LaunchFixture(server.BaseUrl);
        string? failed = null;
        HotUpdate.RunFailed += OnFailed;
        try
        {
            f.Load();
            LauncherScene.PumpUntil(() => f.Question != null);

            Assert.Equal(HotUpdate.EnterFailed, failed);
            Assert.Equal(LaunchFixture.Text(HotUpdate.EnterFailed), f.Question);
            Assert.False(f.Dialog.tishi_dialog_box!.FindChild("cancle")!.ActiveSelf);
            Assert.Equal(GameData.Instance.m_language == e_language.Simplified ? "公告\r\n" : "News\r\n", GameData.Instance.m_gonggao);
            Assert.True(f.Log.Has("CheckVersion(): " + HotUpdate.EnterFailed));
            Assert.Equal(1, server.Count("serverlist.xml"));

            failed = null;
            f.Click("queding");
            LauncherScene.PumpUntil(() => f.Question != null);
            Assert.Equal(2, server.Count("serverlist.xml"));
            Assert.Equal(HotUpdate.EnterFailed, failed);
        }
        finally
        {
            HotUpdate.RunFailed -= OnFailed;
        }

        void OnFailed(string id) => failed = id;
    }
}
