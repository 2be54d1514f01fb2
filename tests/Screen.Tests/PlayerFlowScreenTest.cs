using Engine;
using Engine.Desktop;
using Engine.UI;
using static Screen.Tests.WindowShots;

namespace Screen.Tests;

/// <summary>
/// What a player meets in the launcher's window, clicked through with the X server's pointer: consent before the
/// first download, the display settings behind their button, and a way out of a failed run.
/// </summary>
public sealed class PlayerFlowScreenTest
{
    private const string Agreement = "GUI/UICamera/user_agreement";
    private const string Panel = "GUI/UICamera/fbl_gui";

    private static bool Shown(string path) => SceneObject.Find("launcher")?.FindChild(path) is { ActiveInHierarchy: true };

    private static bool InGame() => SceneObject.Find("game_main") != null;

    /// <summary>Counts the frames for which <paramref name="holds"/> has held, from the first.</summary>
    private static Func<bool> For(int frames, Func<bool> holds)
    {
        var count = 0;
        return () => (count = holds() ? count + 1 : 0) >= frames;
    }

    /// <summary>Clicks the button at <paramref name="path"/> once it has been on screen for a few frames.</summary>
    private static Action ClickWhenShown(string path)
    {
        Func<bool> ready = For(5, () => Shown(path));
        var done = false;
        return () =>
        {
            if (done || !ready()) return;
            done = true;
            XDoTool.Click(LauncherWindow.Find(path));
        };
    }

    /// <summary>A dark frame with the dialog's gold rim lies in the middle of the window, unlike the bare background.</summary>
    private static int FramePixels(ScreenshotImage shot, int halfWidth, int halfHeight)
    {
        var lit = 0;
        // Only the lower half: the launcher screen's gold title lies above the centre, behind any frame.
        for (int y = shot.Height / 2; y < shot.Height / 2 + halfHeight; y += 2)
        for (int x = shot.Width / 2 - halfWidth; x < shot.Width / 2 + halfWidth; x += 2)
            if (shot[x, y] is { R: > 0.6f, G: > 0.45f, B: < 0.45f }) lit++;
        return lit;
    }

    [ScreenFact]
    public async Task A_first_start_shows_the_agreement_agreeing_downloads_to_the_hall_and_the_next_start_skips_it()
    {
        await using LauncherWindow window = await LauncherWindow.ServeDemoAsync();
        window.Start("Agreement screen test");

        ScreenshotImage asked = window.RunUntilShot("agreement", For(10, () => Shown(Agreement)));
        Assert.Empty(window.Server.Requests);
        Assert.False(Shown("GUI/UICamera/update"));
        Assert.True(FramePixels(asked, 330, 210) > 200, "no agreement frame on screen");
        // The notice's text is drawn in the upper part of the frame, 70 px above its middle.
        int white = Count(asked, asked.Width / 2 - 260, asked.Height / 2 - 100, asked.Width / 2 + 260, asked.Height / 2 - 40,
            c => c is { R: > 0.9f, G: > 0.9f, B: > 0.9f });
        Assert.True(white > 300, "notice text pixels: " + white);

        var sawUpdate = false;
        Action agree = ClickWhenShown(Agreement + "/usernotice/agree");
        ScreenshotImage hall = window.RunUntilShot("agreed-hall", For(10, InGame), () =>
        {
            agree();
            sawUpdate |= Shown("GUI/UICamera/update");
        });
        Assert.True(sawUpdate, "the update view never showed");
        Assert.Equal(1, Preferences.GetInt(user_agreement.AgreedKey));
        Assert.Contains(window.Server.Requests, r => r.PathAndQuery.Contains(".zip", StringComparison.Ordinal));
        // The hall's blue title bar spans the top of the game scene.
        Engine.Color title = hall[hall.Width / 2 - 200, 48];
        Assert.True(title.B > 0.6f && title.B > title.R + 0.3f, "title bar: " + title);

        // The next start of the same installation: the window loop saved the answer, the new process reads it.
        window.Start("Agreement screen test");
        var asksAgain = false;
        ScreenshotImage next = window.RunUntilShot("agreed-next-start", For(3, () => Shown("GUI/UICamera/update")),
            () => asksAgain |= Shown(Agreement));
        Assert.False(asksAgain);
        Assert.True(FramePixels(next, 330, 210) < 50, "an agreement frame on screen");
    }

    [ScreenFact]
    public async Task The_settings_button_opens_the_display_panel_and_the_choice_made_there_holds_at_the_next_start()
    {
        await using LauncherWindow window = await LauncherWindow.ServeDemoAsync();
        // Both starts stay on the launcher screen while the panel is used: their remote configuration comes a byte
        // a second. A run that finished meanwhile would hand over, and the game's screen would take the clicks.
        window.Server.Faults.Set("/" + LauncherWindow.ChannelPath + "/serverlist.xml", ContentServing.Fault.Trickle(1));
        window.Start("Settings screen test");
        Preferences.SetInt(user_agreement.AgreedKey, 1);

        Action open = ClickWhenShown("GUI/UICamera/settings");
        ScreenshotImage panel = window.RunUntilShot("settings-panel", For(5, () => Shown(Panel)), open);
        Assert.True(FramePixels(panel, 320, 260) > 200, "no settings frame on screen");

        // Quality: open its list, choose the second level, then OK.
        Action arrow = ClickWhenShown(Panel + "/huazhi/hz_arrow");
        Action medium = ClickWhenShown(Panel + "/huazhi/accoutn_list/xhz_1");
        Action ok = ClickWhenShown(Panel + "/okgame");
        var chosen = false;
        window.RunUntilShot("settings-chosen", For(5, () => !Shown(Panel)), () =>
        {
            arrow();
            if (Shown(Panel + "/huazhi/accoutn_list")) medium();
            chosen |= LauncherWindow.Find(Panel + "/huazhi/text").GetComponent<UILabel>()!.Text == "Medium";
            if (chosen) ok();
        });
        Assert.Equal("1_1_1280x720_0", Preferences.GetString("_fenbianlv"));
        Assert.Equal(1, Quality.Level);

        window.Start("Settings screen test");
        Action reopen = ClickWhenShown("GUI/UICamera/settings");
        ScreenshotImage again = window.RunUntilShot("settings-next-start", For(5, () => Shown(Panel)), reopen);
        Assert.True(FramePixels(again, 320, 260) > 200, "no settings frame on screen");
        Assert.Equal(1, Quality.Level);
        Assert.Equal("Medium", LauncherWindow.Find(Panel + "/huazhi/text").GetComponent<UILabel>()!.Text);
    }

    [ScreenFact]
    public async Task A_failed_run_offers_try_again_and_quit_and_quit_ends_the_client()
    {
        await using LauncherWindow window = await LauncherWindow.ServeAsync();
        // A remote configuration that cannot be read: the run ends at its first step.
        File.WriteAllText(Path.Combine(window.Served, "serverlist.xml"), "<root><versionlist><version ver=\"not a number\"/></versionlist></root>");
        window.Start("Failed run screen test");
        Preferences.SetInt(user_agreement.AgreedKey, 1);

        const string Dialog = "GUI/UICamera/dialog/tishi";
        ScreenshotImage asked = window.RunUntilShot("failed-run", For(5, () => Shown(Dialog)));
        string Caption(string button) => LauncherWindow.Find(Dialog + "/" + button + "/Label").GetComponent<UILabel>()!.Text;
        Assert.Equal(("Try again", "Quit"), (Caption("queding"), Caption("cancle")));
        // Both buttons at (±125, -125) of the dialog: the gold OK on the right, the blue cancel on the left.
        Engine.Color At(int x, int y) => asked[asked.Width / 2 + x, asked.Height / 2 - y];
        Assert.True(At(125 + 70, -125) is { R: > 0.7f, G: > 0.5f, B: < 0.4f }, "try again: " + At(195, -125));
        Assert.True(At(-125 - 70, -125) is { B: > 0.6f } c && c.B > c.R + 0.2f, "quit: " + At(-195, -125));

        var frames = 0;
        Action quit = ClickWhenShown(Dialog + "/cancle");
        // The window's loop ends once the client quits; the frame limit only catches a click that did nothing.
        Assert.True(DesktopHost.Run(new DesktopHostOptions
        {
            Width = LauncherWindow.Width, Height = LauncherWindow.Height, MaxFrames = 2000,
        }, () =>
        {
            frames++;
            quit();
        }));
        Assert.True(Platform.QuitRequested);
        Assert.True(frames < 2000, "the window never closed");
        Assert.Single(window.Server.Requests, r => r.PathAndQuery.Split('?')[0].EndsWith("/serverlist.xml", StringComparison.Ordinal));
    }
}
