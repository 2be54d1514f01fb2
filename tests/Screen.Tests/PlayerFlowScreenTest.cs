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

    /// <summary>
    /// The launcher title's letters in its own region of the window, by the orange of their lower halves: a hue that
    /// the dialogs' gold rims and ornaments lack, and that a dark veil over the letters keeps.
    /// </summary>
    private static int TitlePixels(ScreenshotImage shot)
    {
        Rect r = LauncherWindow.Find("GUI/UICamera/title/logo").GetComponent<UITexture>()!.WorldRect;
        int x = shot.Width / 2 + (int)r.X, y = shot.Height / 2 - (int)r.YMax;
        return Count(shot, x, y, x + (int)r.Width, y + (int)r.Height, c => c.R > 0.2f && c.R > 1.35f * c.G && c.G > 1.5f * c.B);
    }

    /// <summary>
    /// No dialog lies over the title: while one is up the title is not drawn at all. A few pixels of the windowed
    /// tick's edge have the letters' hue; the title's letters, even under a veil, are thousands.
    /// </summary>
    private static void AssertTitleClear(ScreenshotImage shot, string what)
    {
        int title = TitlePixels(shot);
        Assert.True(title < 200, what + ": title pixels under it: " + title);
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
        CaptionContrast.AssertReadable(asked, LauncherWindow.Find(Agreement));
        AssertTitleClear(asked, "agreement");

        // Quit asks once more; the question is drawn as clear of the title, and quit again takes it back.
        Action quit = ClickWhenShown(Agreement + "/usernotice/quit");
        ScreenshotImage confirm = window.RunUntilShot("agreement-confirm-quit", For(5, () => Shown(Agreement + "/usernotice/tishi2")), quit);
        CaptionContrast.AssertReadable(confirm, LauncherWindow.Find(Agreement));
        AssertTitleClear(confirm, "confirm-quit question");
        quit = ClickWhenShown(Agreement + "/usernotice/quit");
        window.RunUntilShot("agreement-asked-again", For(5, () => Shown(Agreement + "/usernotice/tishi")), quit);

        // A document: its first page fills most of the panel's text area and says which page of how many it is.
        Action open = ClickWhenShown(Agreement + "/usernotice/agreement");
        ScreenshotImage document = window.RunUntilShot("agreement-document", For(5, () => Shown(Agreement + "/document")), open);
        CaptionContrast.AssertReadable(document, LauncherWindow.Find(Agreement + "/document"));
        AssertTitleClear(document, "document");
        Assert.Equal("1 / 3", LauncherWindow.Find(Agreement + "/document/pages").GetComponent<UILabel>()!.Text);
        UILabel text = LauncherWindow.Find(Agreement + "/document/scroll/text").GetComponent<UILabel>()!;
        Assert.True(text.PrintedSize.Y > text.height * 0.6f, "the page fills " + text.PrintedSize.Y + " of " + text.height);
        Action back = ClickWhenShown(Agreement + "/document/agree_content_btn");
        window.RunUntilShot("agreement-back", For(5, () => Shown(Agreement + "/usernotice")), back);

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
        Assert.True(ButtonColours.Blue(title), "title bar: " + title);
        CaptionContrast.AssertReadable(hall, SceneObject.Find("game_main")!);

        // The next start of the same installation: the window loop saved the answer, the new process reads it.
        window.Start("Agreement screen test");
        var asksAgain = false;
        ScreenshotImage next = window.RunUntilShot("agreed-next-start", For(3, () => Shown("GUI/UICamera/update")),
            () => asksAgain |= Shown(Agreement));
        Assert.False(asksAgain);
        Assert.True(FramePixels(next, 330, 210) < 50, "an agreement frame on screen");
        Assert.True(TitlePixels(next) > 2000, "title pixels with no dialog up: " + TitlePixels(next));
        CaptionContrast.AssertReadable(next, LauncherWindow.Find("GUI/UICamera/update"), LauncherWindow.Find("GUI/UICamera/settings"));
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
        CaptionContrast.AssertReadable(panel, LauncherWindow.Find(Panel));
        AssertTitleClear(panel, "settings panel");

        // The virtual screen has one mode, 1280 x 800: the list offers it and 1600 x 900, and the larger is chosen.
        Action sizes = ClickWhenShown(Panel + "/fenbianlv/fbl_arrow");
        const string Rows = Panel + "/fenbianlv/accoutn_list/grid";
        ScreenshotImage listed = window.RunUntilShot("settings-sizes", For(5, () => Shown(Rows + "/1600x900xfbl")), sizes);
        Assert.Equal(new[] { "1280x800xfbl", "1600x900xfbl" },
            LauncherWindow.Find(Rows).Children.Where(r => r.ActiveSelf).Select(r => r.Name));
        CaptionContrast.AssertReadable(listed, LauncherWindow.Find(Rows));
        Action larger = ClickWhenShown(Rows + "/1600x900xfbl");
        window.RunUntilShot("settings-size-chosen", For(5, () => !Shown(Rows)), larger);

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
        Assert.Equal("1_1_1600x900_0", Preferences.GetString("_fenbianlv"));
        Assert.Equal(1, Quality.Level);

        window.Start("Settings screen test");
        Action reopen = ClickWhenShown("GUI/UICamera/settings");
        ScreenshotImage again = window.RunUntilShot("settings-next-start", For(5, () => Shown(Panel)), reopen);
        // The stored size is applied though the screen is smaller: the virtual screen lets the window outgrow it.
        Assert.Equal((1600, 900), (again.Width, again.Height));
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
        Assert.True(ButtonColours.Gold(At(125 + 70, -125)), "try again: " + At(195, -125));
        Assert.True(ButtonColours.Blue(At(-125 - 70, -125)), "quit: " + At(-195, -125));
        CaptionContrast.AssertReadable(asked, LauncherWindow.Find(Dialog));
        AssertTitleClear(asked, "failed run");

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
