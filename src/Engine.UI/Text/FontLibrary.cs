namespace Engine.UI;

/// <summary>
/// Fonts by name, each a chain of TTF files of the content folder: a codepoint missing from one file is
/// taken from the next. A label naming an unknown font is logged once and uses the default font.
/// </summary>
public static class FontLibrary
{
    public const string Default = "default";

    /// <summary>Latin first, then Hangul, then the wide CJK fallback.</summary>
    public static readonly IReadOnlyList<string> DefaultChain =
        new[] { "fonts/NotoSans-Regular.ttf", "fonts/NanumGothic.ttf", "fonts/DroidSansFallbackFull.ttf" };

    private static readonly Dictionary<string, IReadOnlyList<string>> Fonts = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);

    /// <summary>Measures text for layout; the window backend puts its glyph metrics here.</summary>
    public static ITextMeasurer Measurer { get; set; } = new EstimatedTextMeasurer();

    [ToolkitReset]
    public static void Reset()
    {
        Fonts.Clear();
        Warned.Clear();
        Measurer = new EstimatedTextMeasurer();
    }

    public static void Register(string name, IReadOnlyList<string> files) => Fonts[name] = files;

    /// <summary>The name a label's font resolves to: itself when known, else the default font.</summary>
    public static string Resolve(string? name)
    {
        if (string.IsNullOrEmpty(name) || name == Default || Fonts.ContainsKey(name)) return string.IsNullOrEmpty(name) ? Default : name;
        if (Warned.Add(name)) EngineLog.Error($"font {name}: not found, using the default font");
        return Default;
    }

    public static IReadOnlyList<string> Files(string name) =>
        Fonts.TryGetValue(name, out var f) ? f : DefaultChain;
}
