namespace Engine.UI;

/// <summary>Glyph metrics for laying text out; the window backend measures with its real glyph atlas.</summary>
public interface ITextMeasurer
{
    /// <summary>Horizontal advance of one codepoint at a font size, in UI units.</summary>
    float Advance(string font, int codepoint, int fontSize);

    /// <summary>Distance between two lines at a font size.</summary>
    float LineHeight(string font, int fontSize);
}

/// <summary>
/// Metrics without a font file: half an em for Latin and symbols, a full em for wide scripts (Hangul,
/// CJK, full-width forms). Headless runs lay out with it, so wrapping is deterministic in tests.
/// </summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public float Advance(string font, int codepoint, int fontSize) => IsWide(codepoint) ? fontSize : fontSize * 0.5f;

    public float LineHeight(string font, int fontSize) => fontSize * 1.25f;

    public static bool IsWide(int cp) =>
        cp is >= 0x1100 and <= 0x11FF or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3
            or >= 0xF900 and <= 0xFAFF or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60 or >= 0x20000 and <= 0x2FFFD;
}
