using Launcher.Config;
using Engine;
using Engine.Desktop;
using Engine.UI;
using LauncherTestSupport;
using static Screen.Tests.WindowShots;

namespace Screen.Tests;

/// <summary>What the launcher's own screens look like in the real window: backdrop and title, badges and marks.</summary>
public sealed class LauncherLooksScreenTest : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("looks-screen-").FullName;

    private static bool Red(Engine.Color c) => c is { R: > 0.6f, G: < 0.3f, B: < 0.3f };

    private ScreenshotImage Shoot(string name, int width, int height, int frames, Action? perFrame = null) =>
        After(_dir, name, width, height, frames, perFrame);

    /// <summary>A root that answers text lookups from the packaged tables, as the launcher scene's "main" does.</summary>
    private static void TextRoot()
    {
        GameManagerL._instance = null;
        var main = new SceneObject("main");
        var tables = main.AddComponent<ConfigManagerLoadr>();
        tables.init();
        main.AddComponent<LookupRoot>().ConfigManager = tables;
    }

    [ScreenFact]
    public void The_launcher_screen_opens_on_its_backdrop_and_title_with_no_red_badge()
    {
        ScreenContent.StartEngine(_dir, "Launcher looks screen test");
        FreshLauncherProcess.Reset();
        // A start after the player agreed: the prompt would cover the title.
        Preferences.SetInt(user_agreement.AgreedKey, 1);
        Scenes.Load("launcher");

        ScreenshotImage shot = Shoot("first-frames", 1136, 640, 3);

        Assert.Equal(0, Count(shot, 0, 0, shot.Width, shot.Height, Red));
        // The upper three quarters hold the title's gold letters and a sky that is not one flat colour.
        Assert.True(Count(shot, 0, 0, shot.Width, shot.Height / 2, c => c is { R: > 0.8f, G: > 0.5f, B: < 0.4f }) > 3000, "title pixels");
        Engine.Color first = shot[5, 5];
        int differing = Count(shot, 0, 0, shot.Width, shot.Height * 3 / 4,
            c => Math.Abs(c.R - first.R) + Math.Abs(c.G - first.G) + Math.Abs(c.B - first.B) > 0.15f);
        Assert.True(differing > shot.Width * shot.Height / 10, "backdrop pixels unlike the corner: " + differing);
        // The gift button in the top right corner is the blue box with its gold ribbon.
        Assert.True(Count(shot, shot.Width - 100, 20, shot.Width - 20, 100, c => c is { B: > 0.7f, R: < 0.4f }) > 300, "gift box pixels");
    }

    [ScreenFact]
    public void The_full_bar_ends_in_sparkles_not_red_badges()
    {
        ScreenContent.StartEngine(_dir, "Full bar screen test");
        TextRoot();
        HotUpdate hot = SceneObject.Instantiate(PackagedResources.LoadTemplate("templates/update_view")!).GetComponent<HotUpdate>()!;
        hot.Owner.FindChild("Bottom")!.SetActive(true);
        EngineRuntime.Post(() => hot.update_slider(1f));

        ScreenshotImage shot = Shoot("full-bar", 800, 600, 4);

        Assert.Equal(0, Count(shot, 0, 0, shot.Width, shot.Height, Red));
        // "Bottom" lies 130 px above the bottom edge and the bar 8 px below it; its ends are 336 px either side.
        int y = 600 - 130 + 8;
        foreach (int x in new[] { 400 - 336, 400 + 336 })
            Assert.True(Count(shot, x - 8, y - 8, x + 8, y + 8, c => c is { R: > 0.9f, G: > 0.85f }) > 10, "sparkle at x " + x);
    }

    /// <summary>The display settings panel alone, taking the pointer's clicks, in the middle of the window.</summary>
    private SceneObject SettingsPanel(string productName)
    {
        ScreenContent.StartEngine(_dir, productName);
        TextRoot();
        new SceneObject("GUI").AddComponent<UIEventDispatcher>();
        return SceneObject.Instantiate(PackagedResources.LoadTemplate("templates/fbl_gui")!, SceneObject.Find("GUI"));
    }

    [ScreenFact]
    public void The_windowed_check_mark_stays_inside_its_box()
    {
        SceneObject panel = SettingsPanel("Check mark screen test");

        ScreenshotImage shot = Shoot("check-mark", 1136, 640, 4);

        Assert.True(panel.FindChild("quanping")!.GetComponent<UIToggle>()!.Value, "windowed by default");
        Assert.Equal(0, Count(shot, 0, 0, shot.Width, shot.Height, Red));
        // The 40 px box sits at (-180, 140) of the panel, the middle of the window.
        int bx = 568 - 180, by = 320 - 140;
        bool Gold(Engine.Color c) => c is { R: > 0.8f, G: > 0.55f, B: < 0.55f };
        int inside = Count(shot, bx - 20, by - 20, bx + 20, by + 20, Gold);
        int around = Count(shot, bx - 60, by - 50, bx + 50, by + 50, Gold);
        Assert.True(inside > 60, "check mark pixels in the box: " + inside);
        Assert.Equal(inside, around);
    }

    [ScreenFact]
    public void A_quick_click_on_the_middle_of_the_resolution_box_opens_its_list()
    {
        SceneObject panel = SettingsPanel("Drop-down click screen test");
        SceneObject list = panel.FindChild("fenbianlv/accoutn_list")!;
        var frame = 0;

        // Press and release reach the window together, between two frames, away from the arrow at the box's end;
        // they come from the X server, so the frames go on until the list opens or the frame budget ends.
        Until(_dir, "resolution-list", 1136, 640, () => frame > 5 && list.ActiveInHierarchy, () =>
        {
            if (++frame == 5) XDoTool.Click(panel.FindChild("fenbianlv/box")!);
        });

        Assert.True(list.ActiveInHierarchy, "the resolution list stayed shut");
        Assert.Equal(180f, panel.FindChild("fenbianlv/fbl_arrow")!.LocalEuler.Z);
        Assert.Contains(list.FindChild("grid")!.Children, r => r.ActiveSelf);
    }

    [ScreenFact]
    public void The_out_of_space_question_draws_the_space_that_holds_each_number_to_its_unit()
    {
        ScreenContent.StartEngine(_dir, "No-break space screen test");
        var log = new List<string>();
        Engine.LogMessageHandler keep = (m, _, _) => { lock (log) log.Add(m); };
        EngineLog.MessageReceivedThreaded += keep;
        try
        {
            TextRoot();
            var label = new SceneObject("question").AddComponent<UILabel>();
            (label.width, label.height, label.fontSize) = (600, 200, 22);
            label.Text = GameManagerL.Text(HotUpdate.OutOfSpaceText).Replace("{0}", "15", StringComparison.Ordinal).Replace("{1}", "3", StringComparison.Ordinal);

            ScreenshotImage shot = Shoot("no-break-space", 800, 600, 4);

            Assert.Contains('\u00a0', label.Text);
            Assert.True(Count(shot, 100, 200, 700, 400, c => c is { R: > 0.8f, G: > 0.8f, B: > 0.8f }) > 200, "question text pixels");
            lock (log) Assert.DoesNotContain(log, m => m.Contains("no glyph", StringComparison.Ordinal));
        }
        finally
        {
            EngineLog.MessageReceivedThreaded -= keep;
        }
    }

    [ScreenFact]
    public void In_simplified_Chinese_each_document_shows_whole_in_its_view()
    {
        ScreenContent.StartEngine(_dir, "Agreement documents screen test");
        GameData._instance = null;
        GameData.Instance.m_language = e_language.Simplified;
        TextRoot();
        new SceneObject("GUI").AddComponent<UIEventDispatcher>();
        SceneObject prompt = SceneObject.Instantiate(PackagedResources.LoadTemplate("templates/user_agreement")!, SceneObject.Find("GUI"));
        UILabel text = prompt.FindChild("document/scroll/text")!.GetComponent<UILabel>()!;
        float clip = prompt.FindChild("document/scroll")!.GetComponent<UIPanel>()!.baseClipRegion.W;

        foreach (var (link, doc) in new[] { ("agreement", "docs/user_agreement_sim"), ("privacy", "docs/user_privacy_sim") })
        {
            EngineRuntime.Post(() => prompt.FindChild("usernotice/" + link)!.GetComponent<UIButtonMessage>()!.Send());
            ScreenshotImage shot = Shoot("document-" + link, 1136, 640, 4);

            string whole = PackagedResources.LoadText(doc)!.Text;
            Assert.Equal(whole, text.Text);
            Assert.Equal(whole.Replace("\r", "").Replace("\n", ""), text.ProcessedText.Replace("\n", ""));
            // Its last line lies inside the scrolling area, and its glyphs, drawn from the top of the text's box,
            // reach down there.
            Assert.InRange(text.PrintedSize.Y, 1f, clip);
            int bottom = 320 - 2 - 216 + (int)text.PrintedSize.Y;
            Assert.True(Count(shot, 168, bottom - 30, 968, bottom, c => c is { R: > 0.8f, G: > 0.8f, B: > 0.8f }) > 40, "last line of " + link);
            CaptionContrast.AssertReadable(shot, prompt.FindChild("document")!);
            EngineRuntime.Post(() => prompt.FindChild("document/agree_content_btn")!.GetComponent<UIButtonMessage>()!.Send());
        }
    }

    public void Dispose()
    {
        UIToolkit.Reset();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
