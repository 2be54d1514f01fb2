/*
 * Drives the UI widgets through their public members: a test builds SceneObjects, adds components,
 * sets values or calls event methods such as OnClick and OnInput directly, then reads the
 * resulting state back. Work that belongs to a component's start waits for a call to Step, while
 * wake and enable work has already happened when AddComponent returns. Label layout is driven by
 * reading ProcessedText or PrintedFontSize after a change. The hook tests assign static delegates
 * on UIHooks and count or record the calls.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.UI.Tests;

public class WidgetTests : UITest
{
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void SliderClampsItsValueAndDrivesTheFillAndThumb(float given, float expected)
    {
        var bar = new SceneObject("bar");
        var fgObj = new SceneObject("fg", bar);
        var fg = fgObj.AddComponent<UISprite>();
        fg.type = SpriteType.Filled;
        fg.width = 200;
        fg.height = 20;
        var thumb = new SceneObject("thumb", bar);
        var slider = bar.AddComponent<UISlider>();
        slider.foregroundWidget = fg;
        slider.thumb = thumb;

        // NaN compares false with both bounds, so a plain range check would let it through; the
        // last data row requires it to end as 0.
        slider.Value = given;
        Assert.Equal(expected, slider.Value);
        Assert.Equal(expected, fg.fillAmount);
        // The thumb travels the fill's 200 units centred on zero: 0.25 gives -100 + 50 = -50, and
        // the clamped ends give -100 and 100.
        Assert.Equal(-100 + 200 * expected, thumb.LocalPosition.X, 3);
    }

    [Fact]
    public void ToggleGroupKeepsExactlyOneOn()
    {
        var a = new SceneObject("a").AddComponent<UIToggle>();
        var b = new SceneObject("b").AddComponent<UIToggle>();
        a.group = b.group = 3;
        a.Value = true;
        b.OnClick();
        Assert.False(a.Value);
        Assert.True(b.Value);
        // A second click on the toggle that is already on must leave it on, or the group would end
        // with none selected.
        b.OnClick();
        Assert.True(b.Value);
    }

    [Fact]
    public void InputTakesTypedTextOnlyWhileSelectedAndRespectsTheLimit()
    {
        var o = new SceneObject("in");
        var label = new SceneObject("l", o).AddComponent<UILabel>();
        var input = o.AddComponent<UIInput>();
        input.label = label;
        input.characterLimit = 4;
        input.startingValue = "ab";
        // The starting value is assigned after AddComponent has returned, so it reaches the label
        // only when this step runs the component's start.
        Step();
        Assert.Equal("ab", label.text);

        input.OnInput("x");
        Assert.Equal("ab", input.Value);
        input.OnSelect(true);
        // "ab" plus three syllables would make five characters; the limit of 4 keeps the first two
        // and drops the third.
        input.OnInput("한국어");
        Assert.Equal("ab한국", input.Value);
        input.OnKey("Backspace");
        Assert.Equal("ab한", input.Value);
    }

    [Fact]
    public void ButtonMessageSendsToTheTargetWithItsOwnObjectAndRunsTheHookOnlyForANamedMessage()
    {
        var receiver = new SceneObject("r");
        var child = new SceneObject("c", receiver);
        var got = new List<string>();
        receiver.AddComponent<Receiver>().Got = got;
        child.AddComponent<Receiver>().Got = got;
        var button = new SceneObject("button");
        var msg = button.AddComponent<UIButtonMessage>();
        msg.target = receiver;
        var hooked = 0;
        UIHooks.ButtonMessageSending = _ => hooked++;

        // No function name is set yet, so neither the hook nor a receiver may be reached.
        msg.OnClick();
        Assert.Equal(0, hooked);

        msg.functionName = "Pressed";
        msg.OnClick();
        Assert.Equal(new[] { "r<-button" }, got);
        msg.includeChildren = true;
        msg.OnClick();
        Assert.Equal(new[] { "r<-button", "r<-button", "c<-button" }, got);
        // The hook counts sends and not receivers: the second named click reached two objects but
        // adds only one.
        Assert.Equal(2, hooked);

        msg.OnHover(true);
        Assert.Equal(2, hooked);
    }

    /// <summary>
    /// Target of the message, reached through the method name "Pressed". Each entry reads
    /// receiver&lt;-sender, so one list shared by parent and child shows both who was called and in
    /// what order.
    /// </summary>
    public sealed class Receiver : Component
    {
        public List<string> Got = new();

        public void Pressed(SceneObject from) => Got.Add(Owner.Name + "<-" + from.Name);
    }

    [Fact]
    public void SpriteHooksRunAtWakeAtStartAndAtEveryLaterEnable()
    {
        var calls = new List<string>();
        UIHooks.SpriteWoken = s => calls.Add("woken");
        UIHooks.SpriteInitialising = s => calls.Add("init");
        UIHooks.SpriteEnabled = s => calls.Add("enabled");
        var o = new SceneObject("s");
        o.AddComponent<UISprite>();
        // Initialising belongs to start, so it is still missing here although the sprite is
        // already woken and enabled. After start has run, a later enable initialises first and
        // then reports enabled.
        Assert.Equal(new[] { "woken", "enabled" }, calls);
        Step();
        Assert.Equal(new[] { "woken", "enabled", "init" }, calls);
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(new[] { "woken", "enabled", "init", "init", "enabled" }, calls);
    }

    [Fact]
    public void LabelWakeHookSeesTheLabelAndLayoutHookRunsAtEveryProcessing()
    {
        var prepared = 0;
        UILabel? woken = null;
        UIHooks.LabelWoken = l => woken = l;
        UIHooks.LabelPreparingLayout = _ => prepared++;
        var label = new SceneObject("l").AddComponent<UILabel>();
        Assert.Same(label, woken);
        label.Text = "a";
        _ = label.ProcessedText;
        label.Text = "b";
        _ = label.ProcessedText;
        // Nothing changed since the previous read, so the finished layout is reused and the count
        // stays at 2.
        _ = label.ProcessedText;
        Assert.Equal(2, prepared);
    }

    [Theory]
    [InlineData(Overflow.ClampContent, 20, "aaaa\naaaa")]
    [InlineData(Overflow.ResizeHeight, 20, "aaaa\naaaa\naa")]
    [InlineData(Overflow.ShrinkContent, 16, "aaaa\naaaa\naa")]
    public void LabelOverflowWrapsClampsOrShrinks(Overflow overflow, int printedSize, string processed)
    {
        // Estimated metrics: 20 px text advances 10 per Latin letter, lines are 25 high.
        var label = new SceneObject("l").AddComponent<UILabel>();
        label.width = 40;
        label.height = 55;
        label.fontSize = 20;
        label.overflowMethod = overflow;
        label.Text = "aaaaaaaaaa";
        // Ten letters of 10 units wrap at width 40 into lines of 4, 4 and 2, which need 75 units
        // of height. Clamping keeps the two lines that fit in 55, resizing grows the label to 75,
        // and shrinking lowers the font size until the text fits.
        Assert.Equal(printedSize, label.PrintedFontSize);
        if (overflow != Overflow.ShrinkContent) Assert.Equal(processed, label.ProcessedText);
        Assert.Equal(overflow == Overflow.ResizeHeight ? 75 : 55, label.height);
    }

    [Fact]
    public void LabelIdAndPresetSettersMarkTheLabelOnlyWhenTheValueChanges()
    {
        var label = new SceneObject("l").AddComponent<UILabel>();
        // Lays the label out once so that no processing is pending; otherwise the later check that
        // a new Id requests no layout could not hold.
        _ = label.ProcessedText;
        label.ClearChanged();
        label.Id = "";
        Assert.False(label.IsChanged);
        label.Id = "20903";
        Assert.True(label.IsChanged);
        Assert.False(label.ShouldBeProcessed);
        label.colorChooseMethod = ColorChoose.NegativeValue;
        Assert.True(label.ShouldBeProcessed);
    }
}

public class FontTests : UITest
{
    [Fact]
    public void AnUnknownFontIsLoggedOnceAndTheLabelLaysOutWithTheDefault()
    {
        var label = new SceneObject("l").AddComponent<UILabel>();
        label.font = "nosuch";
        label.Text = "abc";
        _ = label.ProcessedText;
        // The changed text forces a second layout with the same unknown font, which must not log a
        // second error.
        label.Text = "abcd";
        _ = label.ProcessedText;
        Assert.Equal("abcd", label.ProcessedText);
        Assert.Single(Errors(), e => e.Contains("font nosuch"));
        Assert.Equal(FontLibrary.DefaultChain, FontLibrary.Files(FontLibrary.Resolve("nosuch")));
    }
}

public class LabelGlyphTests : UITest
{
    [Theory]
    [InlineData("12:3.2.4 -> 3.2.6\n7", "12:3.2.4 -> 3.2.67")]
    [InlineData("公告\r\nNews\t!", "公告News!")]
    public void Line_ends_and_other_control_characters_need_no_glyph(string text, string drawn)
    {
        var label = new SceneObject("l").AddComponent<UILabel>();
        label.Text = text;

        // Compared as sorted sets of code points, so repeated characters and the order of glyph
        // requests do not matter.
        Assert.Equal(drawn.EnumerateRunes().Select(r => r.Value).Distinct().Order(), label.Codepoints.Distinct().Order());
    }
}
