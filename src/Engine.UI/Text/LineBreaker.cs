using System.Text;

namespace Engine.UI;

/// <summary>
/// Breaks text into lines no wider than a width. Explicit line breaks stay. Words break at spaces, and the spaces
/// at a break are dropped; a word is cut only when it alone is wider than the line. Wide scripts (CJK, Hangul)
/// break between any two characters, except that closing punctuation never begins a line and opening
/// punctuation never ends one.
/// </summary>
public static class LineBreaker
{
    private const string Closing = ")]}.,!?:;、。，．：；！？）］｝〉》」』】〕〗〙〛｣’”…‥";
    private const string Opening = "([{（［｛〈《「『【〔〖〘〚｢‘“";

    /// <summary>The lines of <paramref name="text"/>, each measured by the sum of its characters' advances.</summary>
    public static List<string> Lines(string text, Func<Rune, float> advance, float maxWidth)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
            new Paragraph(advance, maxWidth, lines).Break(paragraph);
        return lines;
    }

    private static bool IsSpace(Rune r) => r.Value is ' ' or '\t';

    private static bool IsClosing(Rune r) => r.IsBmp && Closing.Contains((char)r.Value);

    private static bool IsOpening(Rune r) => r.IsBmp && Opening.Contains((char)r.Value);

    /// <summary>Whether a line may end after <paramref name="a"/> and the next begin with <paramref name="b"/> (neither a space).</summary>
    private static bool MayBreakBetween(Rune a, Rune b) =>
        (EstimatedTextMeasurer.IsWide(a.Value) || EstimatedTextMeasurer.IsWide(b.Value)) && !IsClosing(b) && !IsOpening(a);

    /// <summary>Runs of spaces, and runs of other characters that hold no place to break inside them.</summary>
    private static List<List<Rune>> Pieces(string paragraph)
    {
        var pieces = new List<List<Rune>>();
        List<Rune>? piece = null;
        foreach (var r in paragraph.EnumerateRunes())
        {
            var split = piece == null || IsSpace(piece[^1]) != IsSpace(r) || (!IsSpace(r) && MayBreakBetween(piece[^1], r));
            if (split) pieces.Add(piece = new List<Rune>());
            piece!.Add(r);
        }
        return pieces;
    }

    /// <summary>Fills the lines of one paragraph greedily.</summary>
    private sealed class Paragraph(Func<Rune, float> advance, float maxWidth, List<string> lines)
    {
        private readonly List<Rune> _line = new();
        private float _width;
        private bool _hasWord;
        private bool _wrapped;

        public void Break(string paragraph)
        {
            List<Rune>? spaces = null;
            foreach (var piece in Pieces(paragraph))
            {
                if (IsSpace(piece[0]))
                {
                    if (_hasWord) spaces = piece;
                    // Spaces opening the paragraph are indentation; those after a break go with the break.
                    else if (!_wrapped) Append(piece);
                    continue;
                }
                var spaceWidth = spaces == null ? 0f : Width(spaces);
                var pieceWidth = Width(piece);
                if (_hasWord && _width + spaceWidth + pieceWidth > maxWidth) Wrap();
                else if (spaces != null) Append(spaces);
                spaces = null;
                Place(piece, pieceWidth);
            }
            if (spaces != null && _width + Width(spaces) <= maxWidth) Append(spaces);
            lines.Add(Text());
        }

        private float Width(List<Rune> runes)
        {
            float w = 0f;
            foreach (var r in runes) w += advance(r);
            return w;
        }

        private void Append(List<Rune> runes)
        {
            _line.AddRange(runes);
            _width += Width(runes);
        }

        private void Wrap()
        {
            lines.Add(Text());
            _line.Clear();
            _width = 0f;
            _hasWord = false;
            _wrapped = true;
        }

        /// <summary>Puts a piece on the line, cutting it where it alone is wider than the line.</summary>
        private void Place(List<Rune> piece, float pieceWidth)
        {
            if (_width + pieceWidth <= maxWidth)
            {
                Append(piece);
                _hasWord = true;
                return;
            }
            foreach (var r in piece)
            {
                var a = advance(r);
                if (_hasWord && _width + a > maxWidth)
                {
                    // Closing punctuation takes the character before it along rather than begin a line.
                    Rune? carried = null;
                    if (IsClosing(r) && _line.Count > 1)
                    {
                        carried = _line[^1];
                        _line.RemoveAt(_line.Count - 1);
                    }
                    Wrap();
                    if (carried is { } c)
                    {
                        _line.Add(c);
                        _width = advance(c);
                        _hasWord = true;
                    }
                }
                _line.Add(r);
                _width += a;
                _hasWord = true;
            }
        }

        private string Text()
        {
            var sb = new StringBuilder();
            foreach (var r in _line) sb.Append(r.ToString());
            return sb.ToString();
        }
    }
}
