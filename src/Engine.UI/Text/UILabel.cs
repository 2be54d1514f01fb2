using System.Text;
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A text widget. Changing what affects layout marks it to be processed again; processing wraps, clamps
/// or shrinks the text by <see cref="overflowMethod"/> and gives <see cref="ProcessedText"/> and
/// <see cref="PrintedFontSize"/>, which the backend draws. The fields after the built-in ones are kept
/// for the translation and colour-preset hooks (<see cref="UIHooks"/>).
/// </summary>
public class UILabel : Widget
{
    public string text = "";
    public string font = FontLibrary.Default;
    public int fontSize = 20;
    public EffectStyle effectStyle = EffectStyle.None;
    public Color effectColor = Color.Black;
    public Vector2 effectDistance = new(1f, 1f);
    public bool applyGradient;
    public Color gradientTop = Color.White;
    public Color gradientBottom = new(0.7f, 0.7f, 0.7f);
    public Overflow overflowMethod = Overflow.ShrinkContent;
    public TextAlignment alignment = TextAlignment.Center;
    public int spacingX;
    public int spacingY;
    public int maxLineCount;

    /// <summary>Text id of the label, translated when it wakes.</summary>
    public string mId = "";
    /// <summary>Whether the label is translated when it wakes.</summary>
    public bool mLanguage;
    public ColorChoose mColorChoose = ColorChoose.Initail;
    public float mOffset = 0.5f;

    private bool _shouldBeProcessed = true;
    private string _processed = "";
    private int _printedSize;
    private Vector2 _printedExtent;

    public bool ShouldBeProcessed => _shouldBeProcessed;

    /// <summary>Marks the label to be laid out again.</summary>
    public void MarkAsChangedAndProcess()
    {
        _shouldBeProcessed = true;
        MarkAsChanged();
    }

    public string Text
    {
        get => text;
        set { var v = value ?? ""; if (text != v) { text = v; MarkAsChangedAndProcess(); } }
    }

    public int FontSize
    {
        get => fontSize;
        set { var v = Math.Max(1, value); if (fontSize != v) { fontSize = v; MarkAsChangedAndProcess(); } }
    }

    public string Font
    {
        get => font;
        set { if (font != value) { font = value; MarkAsChangedAndProcess(); } }
    }

    public EffectStyle EffectStyle
    {
        get => effectStyle;
        set { if (effectStyle != value) { effectStyle = value; MarkAsChangedAndProcess(); } }
    }

    public Color EffectColor
    {
        get => effectColor;
        set { if (effectColor != value) { effectColor = value; MarkAsChanged(); } }
    }

    public bool ApplyGradient
    {
        get => applyGradient;
        set { if (applyGradient != value) { applyGradient = value; MarkAsChanged(); } }
    }

    public Overflow OverflowMethod
    {
        get => overflowMethod;
        set { if (overflowMethod != value) { overflowMethod = value; MarkAsChangedAndProcess(); } }
    }

    public string Id
    {
        get => mId;
        set { var v = value ?? ""; if (mId != v) { mId = v; MarkAsChanged(); } }
    }

    public bool Language
    {
        get => mLanguage;
        set { if (mLanguage != value) { mLanguage = value; MarkAsChanged(); } }
    }

    public ColorChoose colorChooseMethod
    {
        get => mColorChoose;
        set { if (mColorChoose != value) { mColorChoose = value; MarkAsChangedAndProcess(); } }
    }

    public float Offset
    {
        get => mOffset;
        set { if (mOffset != value) { mOffset = value; MarkAsChanged(); } }
    }

    /// <summary>Labels of one font draw from one glyph atlas.</summary>
    public override object? MaterialKey => ("font", font);

    /// <summary>The text as laid out: wrapped with '\n' (see <see cref="LineBreaker"/>), clamped lines dropped.</summary>
    public string ProcessedText { get { ProcessIfNeeded(); return _processed; } }

    /// <summary>The font size the text is printed at (smaller than <see cref="fontSize"/> when shrunk).</summary>
    public int PrintedFontSize { get { ProcessIfNeeded(); return _printedSize; } }

    /// <summary>Width and height the processed text takes.</summary>
    public Vector2 PrintedSize { get { ProcessIfNeeded(); return _printedExtent; } }

    /// <summary>
    /// Every codepoint the label shows, for loading only the glyphs that are used. Line ends and other control
    /// characters lay the text out but are not drawn, so they need no glyph.
    /// </summary>
    public IEnumerable<int> Codepoints => text.EnumerateRunes().Where(r => !Rune.IsControl(r)).Select(r => r.Value);

    protected override void OnWake()
    {
        base.OnWake();
        UIHooks.LabelWoken?.Invoke(this);
    }

    public void ProcessIfNeeded()
    {
        if (_shouldBeProcessed) ProcessText();
    }

    /// <summary>Lays the text out for the current size and overflow method.</summary>
    public void ProcessText()
    {
        _shouldBeProcessed = false;
        PrepareLayout();
        var measure = FontLibrary.Measurer;
        var f = FontLibrary.Resolve(font);
        switch (overflowMethod)
        {
            case Overflow.ResizeFreely:
                Layout(measure, f, fontSize, float.MaxValue, float.MaxValue);
                width = (int)MathF.Ceiling(_printedExtent.X);
                height = (int)MathF.Ceiling(_printedExtent.Y);
                break;
            case Overflow.ResizeHeight:
                Layout(measure, f, fontSize, width, float.MaxValue);
                height = (int)MathF.Ceiling(_printedExtent.Y);
                break;
            case Overflow.ClampContent:
                Layout(measure, f, fontSize, width, height);
                break;
            default:
                for (var size = fontSize; size >= 1; size--)
                    if (Layout(measure, f, size, width, height) || size == 1) break;
                break;
        }
    }

    /// <summary>
    /// Lays the text out when asked to, and otherwise still runs the layout-settings step: what that step sets
    /// (through its hook) is set again at every rebuild, over whatever was changed since.
    /// </summary>
    public override void UpdateGeometry()
    {
        if (_shouldBeProcessed) ProcessText();
        else PrepareLayout();
    }

    /// <summary>Runs the layout-settings step (with its hook) without laying out.</summary>
    public void PrepareLayout() => UIHooks.LabelPreparingLayout?.Invoke(this);

    /// <returns>Whether every line fitted.</returns>
    private bool Layout(ITextMeasurer m, string f, int size, float maxWidth, float maxHeight)
    {
        var lineHeight = m.LineHeight(f, size) + spacingY;
        var lines = LineBreaker.Lines(text, r => m.Advance(f, r.Value, size) + spacingX, maxWidth);
        var fitted = true;
        var allowed = maxHeight >= float.MaxValue ? int.MaxValue : Math.Max(1, (int)((maxHeight + spacingY) / lineHeight));
        if (maxLineCount > 0) allowed = Math.Min(allowed, maxLineCount);
        if (lines.Count > allowed)
        {
            fitted = false;
            lines.RemoveRange(allowed, lines.Count - allowed);
        }
        float widest = 0f;
        foreach (var l in lines)
        {
            float w = 0f;
            foreach (var r in l.EnumerateRunes()) w += m.Advance(f, r.Value, size) + spacingX;
            widest = Math.Max(widest, w);
            if (w > maxWidth) fitted = false;
        }
        _processed = string.Join('\n', lines);
        _printedSize = size;
        _printedExtent = new Vector2(widest, lines.Count * lineHeight - spacingY);
        return fitted;
    }
}
