/*
 * Plays the launcher scene as a player would, by pressing buttons by their scene path, against a
 * demo content server made anew for the test. Requests counted on that server show whether an
 * update run took place and how many there were. Tests about a later start stop the first fixture
 * and build a second on the same root, so what carries over is what was stored on the device.
 * Frames are run by hand, which is why posted actions and screen changes need a RunFrame or a pump
 * before they are checked.
 */
using Engine;

namespace Launcher.Tests.startup;

/// <summary>
/// What a player meets from the launcher scene before the update: the consent prompt on a first start, the display
/// settings behind their button, and one update run however often a run is asked for.
/// </summary>
public sealed class PlayerStartTests : IAsyncLifetime
{
    private DemoServer _server = null!;

    public async Task InitializeAsync() => _server = await DemoServer.StartDemoGameAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// A run counts as started when the update view is active or the launcher already shows text
    /// 20830, so a test need not hit one exact moment of the start.
    /// </summary>
    private static bool RunStarted(LaunchFixture f) =>
        f.Hot.Owner.ActiveSelf || f.Hot.m_desc!.Text == LaunchFixture.Text("20830");

    private static (bool Title, bool Settings) ScreenShows(LaunchFixture f) =>
        (f.Launcher.FindChild("GUI/UICamera/title")!.ActiveSelf, f.Launcher.FindChild("GUI/UICamera/settings")!.ActiveSelf);

    [Fact]
    public void A_first_start_asks_for_consent_before_any_request_and_agreeing_runs_the_update_to_the_game()
    {
        var first = new LaunchFixture(_server.BaseUrl, agreed: false);
        first.Load();
        // Ten frames give a run that wrongly ignored the prompt time to show itself; without them
        // the checks for no run and no request would prove little.
        for (int i = 0; i < 10; i++) EngineRuntime.RunFrame();

        Assert.True(first.Agreement.ActiveSelf);
        Assert.True(first.Agreement.FindChild("usernotice/tishi")!.ActiveSelf);
        Assert.False(RunStarted(first));
        Assert.Empty(_server.Server.Requests);
        // The prompt has the screen to itself: the title and the settings button give way to it.
        Assert.Equal((false, false), ScreenShows(first));

        first.Press("GUI/UICamera/user_agreement/usernotice/agree");
        Assert.Equal(1, Preferences.GetInt(user_agreement.AgreedKey));
        Assert.False(first.Agreement.ActiveSelf);
        // The title and settings button come back on the frame after the prompt closes, not within
        // the press itself.
        EngineRuntime.RunFrame();
        Assert.Equal((true, true), ScreenShows(first));
        first.PumpToGame();
        first.Stop();

        // The next start on the same device goes straight to the update.
        using var second = new LaunchFixture(_server.BaseUrl, root: first.Root, agreed: false);
        // This fixture is also built with agreed: false, so the consent can come from nothing but
        // the preferences the first start stored.
        second.Load();
        Assert.False(second.Agreement.ActiveSelf);
        Assert.True(RunStarted(second));
        second.PumpToGame();
    }

    [Theory]
    [InlineData(user_agreement.AgreedKey, "1", "GUI/UICamera/user_agreement/usernotice/agree")]
    [InlineData("_fenbianlv", "1_3_1280x720_0", "GUI/UICamera/settings", "GUI/UICamera/fbl_gui/okgame")]
    public void The_players_answer_is_on_disk_as_soon_as_given(string key, string value, params string[] presses)
    {
        // The consent row starts without consent so that the prompt is there to press; the display
        // row starts with it, so that the settings button can be reached.
        using var f = new LaunchFixture(_server.BaseUrl, agreed: key != user_agreement.AgreedKey);
        f.Load();
        // No preferences file exists yet, so finding the value in it afterwards proves that the
        // presses wrote it.
        Assert.False(File.Exists(Preferences.FilePath));

        foreach (string press in presses) f.Press(press);

        // Read as the next process would, whatever ends this one.
        var stored = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Preferences.FilePath))!.AsObject();
        // A missing key gives null here and fails the comparison instead of throwing.
        Assert.Equal(value, (string?)stored[key]?["Value"]);
    }

    [Fact]
    public void Refusing_asks_again_and_quitting_there_ends_the_client_without_a_request()
    {
        using var f = new LaunchFixture(_server.BaseUrl, agreed: false);
        f.Load();

        f.Press("GUI/UICamera/user_agreement/usernotice/quit");
        Assert.True(f.Agreement.FindChild("usernotice/tishi2")!.ActiveSelf);
        // After a refusal the second prompt uses the buttons the other way round: pressing "agree"
        // now quits, and no consent is stored.
        f.Press("GUI/UICamera/user_agreement/usernotice/agree");

        Assert.True(Platform.QuitRequested);
        Assert.False(Preferences.HasKey(user_agreement.AgreedKey));
        Assert.False(RunStarted(f));
        Assert.Empty(_server.Server.Requests);
    }

    [Fact]
    public void A_start_asked_for_while_a_run_is_under_way_is_ignored_and_one_asked_for_after_it_runs()
    {
        using var f = new LaunchFixture(_server.BaseUrl);
        f.Load();

        // Posted before any pumping, so the request arrives while the run begun by Load is still
        // going; one fetch of serverlist.xml shows it started no second run.
        EngineRuntime.Post(() => GameManagerL._instance!.checkVersion());
        f.PumpToGame();
        Assert.Equal(1, _server.Count("serverlist.xml"));

        Assert.False(f.Hot.RunUnderWay);

        // The game module asks for a run again once it is in.
        EngineRuntime.Post(() => GameManagerL._instance!.ReBoot());
        // One frame runs the posted ReBoot, and the run is marked as under way by the end of it.
        EngineRuntime.RunFrame();
        Assert.True(f.Hot.RunUnderWay);
        FramePump.UntilOffThread(() => !f.Hot.RunUnderWay);
        Assert.Equal(2, _server.Count("serverlist.xml"));
    }

    [Fact]
    public void A_start_whose_set_up_fails_leaves_no_run_under_way_and_the_next_start_sets_up_again()
    {
        // An update component with no view wired to it cannot set a run up.
        using var f = new UpdateFixture();

        Assert.ThrowsAny<NullReferenceException>(() => f.Hot.startproduce());
        Assert.False(f.Hot.RunUnderWay);
        // The second exception is the real check: had the failed start left its mark behind, this
        // call would be ignored as a repeat and return without throwing.
        Assert.ThrowsAny<NullReferenceException>(() => f.Hot.startproduce());
    }

    [Fact]
    public void The_settings_button_opens_the_display_panel_whose_OK_stores_the_choice_that_the_next_start_applies()
    {
        var first = new LaunchFixture(_server.BaseUrl);
        first.Load();
        Assert.False(first.Settings.ActiveSelf);

        first.Press("GUI/UICamera/settings");
        Assert.True(first.Settings.ActiveSelf);
        first.Press("GUI/UICamera/fbl_gui/huazhi/hz_arrow");
        first.Press("GUI/UICamera/fbl_gui/huazhi/accoutn_list/xhz_1");
        first.Press("GUI/UICamera/fbl_gui/okgame");

        Assert.False(first.Settings.ActiveSelf);
        // The second field is the picture quality. Confirming the panel untouched stores
        // "1_3_1280x720_0", as the on-disk test shows, and picking xhz_1 turns the 3 into 1.
        Assert.Equal("1_1_1280x720_0", Preferences.GetString("_fenbianlv"));
        Assert.Equal(1, Quality.Level);
        // The run that was under way goes on alone.
        first.PumpToGame();
        Assert.Equal(1, _server.Count("serverlist.xml"));
        first.Stop();

        var requested = new List<(int, int, FullScreenMode)>();
        void OnRequest(int w, int h, FullScreenMode m) => requested.Add((w, h, m));
        using var second = new LaunchFixture(_server.BaseUrl, root: first.Root);
        // Subscribed before Load, because the stored display choice is applied while the scene
        // loads. The finally block takes the handler off again so that it does not outlive the
        // test.
        Display.ResolutionRequested += OnRequest;
        try
        {
            second.Load();
        }
        finally
        {
            Display.ResolutionRequested -= OnRequest;
        }
        Assert.Equal(1, Quality.Level);
        // The last request is compared, since that is the one that stays in effect; earlier ones
        // during loading do not matter.
        Assert.Equal((1280, 720, FullScreenMode.Windowed), requested[^1]);
        second.Press("GUI/UICamera/settings");
        EngineRuntime.RunFrame();
        Assert.Equal("Medium", second.Settings.FindChild("huazhi/text")!.GetComponent<Engine.UI.UILabel>()!.Text);
    }
}
