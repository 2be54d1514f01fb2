/*
 * Tests the colour presets of labels. A preset is applied while the label is processed or its
 * geometry is built, so a colour set by code holds only until then. Label writes the preset field
 * directly, without the change notice that the colorChooseMethod setter gives, and each test
 * triggers the rebuild itself.
 */
using Engine;
using Engine.UI;

namespace Launcher.Tests.views.toolkit;

public sealed class LabelColorPresetTests : ToolkitTest
{
    private static UILabel Label(ColorChoose preset)
    {
        var l = new SceneObject("l").AddComponent<UILabel>();
        l.text = "x";
        l.mColorChoose = preset;
        return l;
    }

    [Theory]
    [InlineData(ColorChoose.White, "#ffffff")]
    [InlineData(ColorChoose.ThirdLevelTitle, "#0bdefd")]
    [InlineData(ColorChoose.SecondLevelTitle, "#a4deff")]
    [InlineData(ColorChoose.PositiveValue, "#78ff00")]
    [InlineData(ColorChoose.NegativeValue, "#fe0101")]
    [InlineData(ColorChoose.CombatPower, "#ffd200")]
    [InlineData(ColorChoose.PanelText, "#6fd1ff")]
    [InlineData(ColorChoose.TabTitleSelected, "#98dcff")]
    [InlineData(ColorChoose.ExplanatoryText, "#387db0")]
    public void A_preset_wins_over_colours_set_by_code_at_the_next_rebuild(ColorChoose preset, string hex)
    {
        var l = Label(preset);
        l.Color = new Color(0f, 1f, 0f, 0.3f);
        l.MarkAsChangedAndProcess();
        l.ProcessIfNeeded();
        Assert.Equal(Hex(hex), l.color);
        // The 0.3 set above is lost as well: a preset replaces the alpha, not just the three
        // colour channels.
        Assert.Equal(1f, l.color.A);
    }

    // Code changes the colour through the ordinary setters, which ask only for the geometry to be built again.
    [Theory]
    [InlineData(ColorChoose.NegativeValue, false, "#fe0101", 1f)]
    [InlineData(ColorChoose.NegativeValue, true, "#fe0101", 1f)]
    [InlineData(ColorChoose.PanelText, true, "#6fd1ff", 1f)]
    [InlineData(ColorChoose.Initail, false, "#00ff00", 0.3f)]
    [InlineData(ColorChoose.Initail, true, "#ffffff", 0.3f)]
    public void The_next_geometry_build_puts_the_preset_back_over_a_colour_or_alpha_set_by_code(
        ColorChoose preset, bool alphaOnly, string hex, float alpha)
    {
        var l = Label(preset);
        // Building once and clearing the change flag leaves the setter below as the only reason
        // for the second build.
        UIDrawCalls.Rebuild();
        l.ClearChanged();
        if (alphaOnly) l.Alpha = 0.3f;
        else l.Color = new Color(0f, 1f, 0f, 0.3f);
        UIDrawCalls.Rebuild();
        Assert.Equal(Hex(hex) with { A = alpha }, l.color);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(13)]
    [InlineData(-1)]
    public void No_preset_or_an_unknown_one_keeps_the_colour_and_alpha(int preset)
    {
        // The cast lets in numbers that name no preset; they must fall through without an
        // exception.
        var l = Label((ColorChoose)preset);
        var set = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        l.Color = set;
        l.ProcessText();
        Assert.Equal(set, l.color);
    }

    [Fact]
    public void Choosing_a_preset_asks_for_a_new_layout_and_the_colour_follows_it()
    {
        var l = Label(ColorChoose.Initail);
        l.ProcessText();
        // Settles the label first, so the two flags checked below can only come from choosing the
        // preset.
        l.ClearChanged();
        l.colorChooseMethod = ColorChoose.CombatPower;
        Assert.True(l.ShouldBeProcessed);
        Assert.True(l.IsChanged);
        // Read for its effect: fetching the processed text runs the pending layout, and that
        // applies the colour.
        _ = l.ProcessedText;
        Assert.Equal(Hex("#ffd200"), l.color);
    }

    [Fact]
    public void Hex_colours_parse_each_pair_over_255()
    {
        // The other tests take their expected colours from Hex, so its parsing is checked against
        // plain arithmetic here.
        Assert.Equal(new Color(0x0b / 255f, 0xde / 255f, 0xfd / 255f, 1f), Hex("#0bdefd"));
    }
}
