/*
 * Drives the display settings panel through clicks and checks what it shows, stores and asks of
 * the screen. Panel writes the stored choice and the display facts first and only then places the
 * template and runs a frame, because the panel reads both when it starts. Clicks on arrows and
 * rows change only the panel's own fields, m_qp, m_hz, m_width, m_height and m_xsq; the okgame
 * button applies them, stores them under "_fenbianlv" and starts the update run. The stored text
 * has the form mode_quality_WIDTHxHEIGHT_monitor.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using static Launcher.Tests.views.LauncherViews;

namespace Launcher.Tests.views;

/// <summary>The display settings panel as the launcher packages it, driven through its buttons and lists.</summary>
public sealed class FblGuiTests
{
    /// <summary>
    /// The captions of the quality levels 0 to 3, in this order.
    /// </summary>
    private static readonly Dictionary<string, string> Texts = new()
    {
        ["21638"] = "Low", ["21639"] = "Medium", ["21640"] = "High", ["11656"] = "Ultra",
    };

    private static readonly Resolution Hd = new(1280, 720, 60);
    private static readonly Resolution FullHd = new(1920, 1080, 60);

    /// <summary>
    /// Created anew for each test case; it supplies the text table and records logged errors and
    /// whether an update run was started.
    /// </summary>
    private readonly LauncherViews _views = new(Texts);

    /// <summary>The panel after its start, on a screen with these resolutions and displays.</summary>
    private static SceneObject Panel(string? stored = null, Resolution[]? resolutions = null, int displays = 1, Resolution? monitor = null)
    {
        // With no stored text the key stays absent, which is how a first start looks.
        if (stored != null) Preferences.SetString("_fenbianlv", stored);
        Resolution m = monitor ?? FullHd;
        // A count of 0 gives an empty list, which the okgame test uses for a machine that reports
        // no display.
        var screens = Enumerable.Range(0, displays).Select(i => new DisplayInfo("Display " + (i + 1), m.Width, m.Height, 60));
        // The window starts at 1136x640, a size that is not offered in any test, so any change of
        // the screen is noticeable.
        Display.SetFacts(1136, 640, m, resolutions ?? new[] { Hd, FullHd }, screens);
        SceneObject p = Place("templates/fbl_gui");
        EngineRuntime.RunFrame();
        return p;
    }

    private static fbl_gui Gui(SceneObject p) => p.GetComponent<fbl_gui>()!;

    /// <summary>
    /// The toggle is on for windowed mode, so a stored mode of 0 reads as false here.
    /// </summary>
    private static (bool Windowed, string Size, string Quality, string Monitor) Shown(SceneObject p) =>
        (p.FindChild("quanping")!.GetComponent<UIToggle>()!.Value, Text(p, "fenbianlv/text"), Text(p, "huazhi/text"), Text(p, "display/text"));

    private static float ArrowZ(SceneObject p, string path) => p.FindChild(path)!.LocalEuler.Z;

    private static bool ListOpen(SceneObject p, string group) => p.FindChild(group + "/accoutn_list")!.ActiveSelf;

    /// <summary>The rows of a drop-down list that take part in it: name and caption.</summary>
    private static (string Name, string Caption)[] Rows(SceneObject p, string group) =>
        p.FindChild(group + "/accoutn_list/grid")!.Children.Where(r => r.ActiveSelf)
            .Select(r => (r.Name, r.FindChild("Label")!.GetComponent<UILabel>()!.Text)).ToArray();

    /// <summary>
    /// The last row has mode 7, a size that is not offered and monitor 2 although there is a single
    /// display. The panel shows it all the same: at this stage the choice is not checked against
    /// the screen.
    /// </summary>
    [Theory]
    // stored choice (none: never stored), what the panel shows
    [InlineData(null, true, "1280x720", "Ultra", "Display0")]
    [InlineData("0_2_1920x1080_1", false, "1920x1080", "High", "Display1")]
    [InlineData("1_0_1600x900_0", true, "1600x900", "Low", "Display0")]
    [InlineData("7_1_800x600_2", true, "800x600", "Medium", "Display2")]
    public void The_panel_shows_the_stored_choice(string? stored, bool windowed, string size, string quality, string monitor)
    {
        SceneObject p = Panel(stored);

        Assert.True(_views.Errors.Count == 0, string.Join("\n", _views.Errors));
        Assert.Equal((windowed, size, quality, monitor), Shown(p));
    }

    /// <summary>
    /// One bad part discards the whole choice, good parts included. The rows cover a text without
    /// parts, a missing monitor, a quality that is no number or lies outside 0 to 3, a size without
    /// numbers and a width of 0 beside a real height.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("1_3_1280x720")]
    [InlineData("1_x_1280x720_0")]
    [InlineData("1_2_wide_0")]
    [InlineData("1_4_1280x720_0")]
    [InlineData("1_-1_1280x720_0")]
    [InlineData("0_2_0x1080_0")]
    public void A_stored_choice_the_panel_cannot_show_counts_as_never_made(string stored)
    {
        SceneObject p = Panel(stored);

        Assert.Equal((true, "1280x720", "Ultra", "Display0"), Shown(p));
        // The defaults are windowed, the highest quality, 1280x720 and the first monitor.
        Assert.Equal((1, 3, 1280, 720, 0), (Gui(p).m_qp, Gui(p).m_hz, Gui(p).m_width, Gui(p).m_height, Gui(p).m_xsq));
        // Nothing is written back until the player confirms.
        Assert.Equal(stored, Preferences.GetString("_fenbianlv"));
    }

    /// <summary>
    /// Sizes are compared without their refresh rate, and only with the one before. When a single
    /// size is left after that, 1600x900 is added: 1920x1080 at 60 and 144 Hz collapses to one
    /// entry and so gains the second. The last row keeps 1920x1080 twice because another size
    /// stands between.
    /// </summary>
    public static TheoryData<Resolution[], string[]> Offered => new()
    {
        { new[] { Hd, FullHd, FullHd with { RefreshRate = 144 } }, new[] { "1280x720", "1920x1080" } },
        { new[] { FullHd }, new[] { "1920x1080", "1600x900" } },
        { new[] { FullHd, FullHd with { RefreshRate = 144 } }, new[] { "1920x1080", "1600x900" } },
        // the engine's order, never sorted; only neighbours collapse
        { new[] { FullHd, Hd, FullHd with { RefreshRate = 30 } }, new[] { "1920x1080", "1280x720", "1920x1080" } },
    };

    [Theory]
    [MemberData(nameof(Offered))]
    public void The_resolution_list_offers_each_size_once_in_the_engines_order(Resolution[] supported, string[] sizes)
    {
        SceneObject p = Panel(resolutions: supported);

        Click(p, "fenbianlv/fbl_arrow");

        // A row is named after its size with "xfbl" appended; the tests click rows by that name.
        Assert.Equal(sizes.Select(s => (s + "xfbl", s)), Rows(p, "fenbianlv"));
        Assert.True(ListOpen(p, "fenbianlv"));
        Assert.Equal(180f, ArrowZ(p, "fenbianlv/fbl_arrow"));
    }

    /// <summary>
    /// Narrower than the added 1600x900, so that entry is sure to exceed this monitor.
    /// </summary>
    private static readonly Resolution Laptop = new(1280, 800, 60);

    public static TheoryData<Resolution[], string[]> OfferedOnASmallMonitor => new()
    {
        // sizes larger than the monitor are offered as well: the window library makes of them what it can
        { new[] { Laptop }, new[] { "1280x800", "1600x900" } },
        { new[] { Hd, FullHd, Laptop }, new[] { "1280x720", "1920x1080", "1280x800" } },
    };

    [Theory]
    [MemberData(nameof(OfferedOnASmallMonitor))]
    public void A_monitor_smaller_than_a_size_still_offers_it(Resolution[] supported, string[] sizes)
    {
        SceneObject p = Panel(resolutions: supported, monitor: Laptop);

        Click(p, "fenbianlv/fbl_arrow");

        Assert.Equal(sizes.Select(s => (s + "xfbl", s)), Rows(p, "fenbianlv"));
    }

    [Fact]
    public void A_size_larger_than_the_monitor_is_asked_of_the_window_and_stored()
    {
        SceneObject p = Panel(resolutions: new[] { Laptop }, monitor: Laptop);
        // Subscribed before the row is clicked, so the single request found at the end also proves
        // that choosing the row asked for nothing.
        var asked = new List<(int, int, FullScreenMode)>();
        Display.ResolutionRequested += (w, h, mode) => asked.Add((w, h, mode));
        Click(p, "fenbianlv/fbl_arrow");
        Click(p, "fenbianlv/accoutn_list/grid/1600x900xfbl");

        Click(p, "okgame");

        Assert.Equal(new[] { (1600, 900, FullScreenMode.Windowed) }, asked);
        Assert.Equal("1_3_1600x900_0", Preferences.GetString("_fenbianlv"));
    }

    [Fact]
    public void Opening_a_list_closes_the_others_and_turns_their_arrows_back()
    {
        // Two displays, so that the monitor list has more than one row to offer.
        SceneObject p = Panel(displays: 2);
        Click(p, "huazhi/hz_arrow");
        Assert.True(ListOpen(p, "huazhi"));

        Click(p, "display/xsq_arrow");
        Assert.Equal((false, 0f, true, 180f), (ListOpen(p, "huazhi"), ArrowZ(p, "huazhi/hz_arrow"), ListOpen(p, "display"), ArrowZ(p, "display/xsq_arrow")));

        Click(p, "fenbianlv/fbl_arrow");
        Assert.Equal((false, 0f, true), (ListOpen(p, "display"), ArrowZ(p, "display/xsq_arrow"), ListOpen(p, "fenbianlv")));

        // The open list's arrow closes it again.
        Click(p, "fenbianlv/fbl_arrow");
        Assert.Equal((false, 0f), (ListOpen(p, "fenbianlv"), ArrowZ(p, "fenbianlv/fbl_arrow")));
    }

    [Fact]
    public void A_list_opened_again_holds_each_row_once()
    {
        SceneObject p = Panel();
        // Opens, closes and opens again. Each opening fills the list, so rows left from the first
        // would give four instead of two.
        Click(p, "fenbianlv/fbl_arrow");
        Click(p, "fenbianlv/fbl_arrow");
        Click(p, "fenbianlv/fbl_arrow");

        Assert.Equal(new[] { "1280x720xfbl", "1920x1080xfbl" }, Rows(p, "fenbianlv").Select(r => r.Name));
        // Laid out from the top, one row under the other, in this very frame.
        var grid = p.FindChild("fenbianlv/accoutn_list/grid")!.Children.Where(r => r.ActiveSelf).Select(r => r.LocalPosition.Y).ToArray();
        Assert.Equal(new[] { 0f, -44f }, grid);

        EngineRuntime.RunFrame();
        // Rows skips children that are switched off, but ChildCount includes them, so this shows
        // that a frame later no old row is left behind.
        Assert.Equal(2, p.FindChild("fenbianlv/accoutn_list/grid")!.ChildCount);
    }

    [Fact]
    public void Choosing_a_resolution_row_only_changes_the_choice()
    {
        SceneObject p = Panel();
        Click(p, "fenbianlv/fbl_arrow");

        Click(p, "fenbianlv/accoutn_list/grid/1920x1080xfbl");

        Assert.Equal((1920, 1080), (Gui(p).m_width, Gui(p).m_height));
        Assert.Equal("1920x1080", Text(p, "fenbianlv/text"));
        Assert.Equal((false, 0f), (ListOpen(p, "fenbianlv"), ArrowZ(p, "fenbianlv/fbl_arrow")));
        // The screen, the stored choice and the update run must all be untouched, because they
        // belong to the okgame button.
        Assert.Equal((1136, 640), (Display.Width, Display.Height));
        Assert.False(Preferences.HasKey("_fenbianlv"));
        Assert.False(_views.RunStarted);
    }

    [Fact]
    public void Choosing_a_quality_shows_its_caption_and_closes_its_list()
    {
        SceneObject p = Panel();
        Click(p, "huazhi/hz_arrow");
        p.FindChild("huazhi/accoutn_list/xhz_1/Label")!.GetComponent<UILabel>()!.Text = "Medium";

        Click(p, "huazhi/accoutn_list/xhz_1");

        // The level is the number at the end of the row's name, "xhz_1".
        Assert.Equal(1, Gui(p).m_hz);
        Assert.Equal("Medium", Text(p, "huazhi/text"));
        Assert.Equal((false, 0f), (ListOpen(p, "huazhi"), ArrowZ(p, "huazhi/hz_arrow")));
    }

    [Fact]
    public void Choosing_a_monitor_hides_its_rows_until_the_list_is_opened_again()
    {
        SceneObject p = Panel(displays: 3);
        Click(p, "display/xsq_arrow");
        Assert.Equal(new[] { ("xxsq_0", "Display0"), ("xxsq_1", "Display1"), ("xxsq_2", "Display2") }, Rows(p, "display"));

        Click(p, "display/accoutn_list/grid/xxsq_2");
        Assert.Equal(2, Gui(p).m_xsq);
        Assert.Equal("Display2", Text(p, "display/text"));
        // Choosing a monitor switches off the grid itself, so opening the list must switch it on
        // again or the list would come up empty.
        Assert.False(p.FindChild("display/accoutn_list/grid")!.ActiveSelf);
        Assert.Equal(0f, ArrowZ(p, "display/xsq_arrow"));

        Click(p, "display/xsq_arrow");
        Assert.True(p.FindChild("display/accoutn_list/grid")!.ActiveSelf);
        Assert.Equal(3, Rows(p, "display").Length);
    }

    [Fact]
    public void An_item_without_a_number_leaves_the_choice_as_it_was()
    {
        SceneObject p = Panel("1_2_1280x720_0");

        // There are no digits after the underscore, so reading the number raises FormatException
        // before m_hz is written, and the stored 2 survives.
        Assert.Throws<FormatException>(() => Gui(p).click(new SceneObject("xhz_")));

        Assert.Equal(2, Gui(p).m_hz);
    }

    /// <summary>
    /// Mode 1 starts with the toggle on, so one click turns it off and yields 0; mode 0 goes the
    /// other way. The panel reads the toggle after it has flipped, so with the order reversed the
    /// modes would come out swapped.
    /// </summary>
    [Theory]
    // the toggle's state after the click, the screen mode chosen
    [InlineData("1_3_0x0_0", false, 0)]
    [InlineData("0_3_0x0_0", true, 1)]
    public void The_window_toggle_sets_the_screen_mode(string stored, bool windowed, int mode)
    {
        SceneObject p = Panel(stored);

        // A click reaches the toggle first, then the panel.
        p.FindChild("quanping")!.SendMessage("OnClick");

        Assert.Equal(windowed, p.FindChild("quanping")!.GetComponent<UIToggle>()!.Value);
        Assert.Equal(mode, Gui(p).m_qp);
    }

    /// <summary>
    /// A size of 0x0 is accepted, unlike 0x1080: it stands for the default 1280x720 while the
    /// quality beside it is kept. A monitor number with no display behind it becomes 0, not the
    /// last one, so 3 with two displays is stored as 0.
    /// </summary>
    [Theory]
    // stored choice, displays, what the screen becomes, what is stored
    [InlineData("0_2_1920x1080_1", 2, true, 1, "0_2_1920x1080_1")]
    [InlineData("1_1_0x0_0", 1, false, 0, "1_1_1280x720_0")]
    [InlineData("0_0_1600x900_3", 2, true, 0, "0_0_1600x900_0")]
    [InlineData("1_3_1280x720_1", 0, false, 0, "1_3_1280x720_0")]
    public void Okgame_applies_stores_and_starts_an_update_run(string stored, int displays, bool fullScreen, int monitor, string kept)
    {
        SceneObject p = Panel(stored, displays: displays);
        // Works out the expected size from the stored text, with 0x0 replaced by the default.
        var size = stored.Split('_')[2] == "0x0" ? (1280, 720) : (int.Parse(stored.Split('_')[2].Split('x')[0]), int.Parse(stored.Split('_')[2].Split('x')[1]));
        var moves = new List<int>();
        Display.MoveRequested += moves.Add;
        int hz = int.Parse(stored.Split('_')[1]);

        Click(p, "okgame");

        Assert.Equal(size, (Display.Width, Display.Height));
        Assert.Equal(fullScreen, Display.FullScreen);
        // Without a display there is nowhere to move the window, so no move may be requested at
        // all.
        Assert.Equal(displays == 0 ? Array.Empty<int>() : new[] { monitor }, moves);
        // The quality goes both to the engine and into the save data, and the two must agree.
        Assert.Equal((hz, hz), (Quality.Level, GameData.Instance.m_save_data.m_quality));
        Assert.Equal(kept, Preferences.GetString("_fenbianlv"));
        Assert.True(_views.RunStarted);
        Assert.False(p.ActiveSelf);
    }

    [Fact]
    public void A_new_start_reads_the_choice_that_okgame_stored()
    {
        SceneObject p = Panel(displays: 2);
        Click(p, "fenbianlv/fbl_arrow");
        Click(p, "fenbianlv/accoutn_list/grid/1920x1080xfbl");
        Click(p, "display/xsq_arrow");
        Click(p, "display/accoutn_list/grid/xxsq_1");
        Click(p, "okgame");

        // A second panel shares nothing with the first but what was stored, so the values it shows
        // must have come from there.
        SceneObject again = Place("templates/fbl_gui");
        EngineRuntime.RunFrame();

        Assert.Equal((true, "1920x1080", "Ultra", "Display1"), Shown(again));
        // The arrow was turned while the first panel was in use; a new one has to start with its
        // lists closed and its arrow at rest.
        Assert.Equal(new Vector3(0, 0, 0), again.FindChild("fenbianlv/fbl_arrow")!.LocalEuler);
    }
}
