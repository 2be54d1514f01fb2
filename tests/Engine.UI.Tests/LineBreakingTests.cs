/*
 * Checks line breaking and the four overflow methods through a label's ProcessedText,
 * PrintedFontSize and height. A measurer of fixed widths replaces the font, so widths can be
 * counted in characters and the results depend on no font file.
 */
using Engine.UI;

namespace Engine.UI.Tests;

/// <summary>How labels break their text into lines; every character is half an em wide, lines one em high.</summary>
public class LineBreakingTests : UITest
{
    private sealed class FixedWidthMeasurer : ITextMeasurer
    {
        public float Advance(string font, int codepoint, int fontSize) => fontSize * 0.5f;

        public float LineHeight(string font, int fontSize) => fontSize;
    }

    /// <summary>
    /// The base constructor runs first and resets the toolkit, so the measurer is put in place
    /// after that reset and before any label exists.
    /// </summary>
    public LineBreakingTests() => FontLibrary.Measurer = new FixedWidthMeasurer();

    /// <summary>A label at font size 20, so each character is 10 wide.</summary>
    private static UILabel Label(string text, int widthInCharacters, Overflow overflow = Overflow.ResizeHeight, int height = 100)
    {
        var label = new SceneObject("l").AddComponent<UILabel>();
        label.fontSize = 20;
        label.width = widthInCharacters * 10;
        label.height = height;
        label.overflowMethod = overflow;
        label.Text = text;
        return label;
    }

    // Expected lines are separated by "|".
    [Theory]
    [InlineData("Check your network and try again.", 14, "Check your|network and|try again.")]
    [InlineData("Read the privacy policy", 14, "Read the|privacy policy")]
    [InlineData("Die Netzwerkverbindung", 8, "Die|Netzwerk|verbindu|ng")]
    [InlineData("one   two", 5, "one|two")]
    [InlineData("  two  words ", 20, "  two  words ")]
    [InlineData("first line\nsecond\n\nlast", 20, "first line|second||last")]
    [InlineData("Netzwerk.", 4, "Netz|wer|k.")]
    [InlineData("网络连接失败，请检查网络后重试。", 5, "网络连接失|败，请检查|网络后重|试。")]
    [InlineData("下载失败!请重试.", 4, "下载失|败!请重|试.")]
    [InlineData("「OK」を押してください。", 4, "「OK」|を押して|くださ|い。")]
    [InlineData("（测试）完成", 3, "（测|试）完|成")]
    [InlineData("点击OK继续", 4, "点击OK|继续")]
    public void Text_breaks_at_spaces_and_between_wide_characters_but_never_before_closing_punctuation(
        string text, int widthInCharacters, string lines)
    {
        // A mark that may not start a line takes the character before it along: "Netzwerk." at 4
        // could hold "werk", but the full stop would then stand alone, so the line ends at "wer"
        // and "k." follows. Spaces at a break are dropped; those inside a line stay.
        Assert.Equal(lines.Replace('|', '\n'), Label(text, widthInCharacters).ProcessedText);
    }

    [Theory]
    [InlineData(Overflow.ClampContent, 20, "one two\nthree", 40)]
    [InlineData(Overflow.ResizeHeight, 20, "one two\nthree\nfour", 60)]
    [InlineData(Overflow.ShrinkContent, 18, "one two\nthree four", 40)]
    [InlineData(Overflow.ResizeFreely, 20, "one two three four", 20)]
    public void Each_overflow_lays_out_with_the_word_breaking(Overflow overflow, int printedSize, string processed, int height)
    {
        // The box holds 9 characters by 2 lines at size 20. Clamping drops the third line.
        // Shrinking stops at 18, where a character is 9 wide and the 10 of "three four" just fill
        // 90; at 19 they need 95.
        var label = Label("one two three four", 9, overflow, height: 40);
        Assert.Equal(processed, label.ProcessedText);
        Assert.Equal(printedSize, label.PrintedFontSize);
        Assert.Equal(height, label.height);
    }
}
