using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The glyph atlases of the fonts in use, holding only the codepoints the labels show. When a label shows a
/// codepoint not seen before, that font's atlas is built again with it, and the labels are laid out anew.
/// Also measures text for layout with the real glyph metrics.
/// </summary>
public sealed class FontCache : ITextMeasurer, IDisposable
{
    private sealed class Entry
    {
        public Font Font;
        public bool Owned;
        public readonly HashSet<int> Codepoints = new();
        public readonly HashSet<int> Missing = new();
    }

    private readonly Dictionary<string, Entry> _fonts = new(StringComparer.Ordinal);

    /// <summary>Makes sure every font used by <paramref name="labels"/> covers their text; true when an atlas was rebuilt.</summary>
    public bool Update(IEnumerable<UILabel> labels)
    {
        var wanted = new Dictionary<string, HashSet<int>>(StringComparer.Ordinal);
        foreach (var l in labels)
        {
            var name = FontLibrary.Resolve(l.font);
            if (!wanted.TryGetValue(name, out var set)) wanted[name] = set = new HashSet<int>();
            set.UnionWith(l.Codepoints);
        }
        var rebuilt = false;
        foreach (var (name, cps) in wanted)
        {
            _fonts.TryGetValue(name, out var e);
            if (e != null && cps.All(c => e.Codepoints.Contains(c) || e.Missing.Contains(c))) continue;
            var all = new HashSet<int>(cps);
            if (e != null) all.UnionWith(e.Codepoints);
            Build(name, all, e);
            rebuilt = true;
        }
        return rebuilt;
    }

    private void Build(string name, HashSet<int> codepoints, Entry? old)
    {
        var files = new List<byte[]>();
        foreach (var rel in FontLibrary.Files(name))
        {
            var path = Path.Combine(Platform.ContentRoot, rel);
            if (File.Exists(path)) files.Add(File.ReadAllBytes(path));
            else EngineLog.Error($"font {name}: file '{rel}' not found in the content folder");
        }
        var e = new Entry();
        if (files.Count == 0)
        {
            e.Font = Raylib.GetFontDefault();
        }
        else
        {
            e.Font = FontChain.Build(files, codepoints, out var missing);
            e.Owned = e.Font.Texture.Id != Raylib.GetFontDefault().Texture.Id;
            e.Missing.UnionWith(missing);
            if (missing.Count > 0)
                EngineLog.Warning($"font {name}: no glyph for {string.Join(" ", missing.Take(8).Select(c => "U+" + c.ToString("X4")))}");
        }
        e.Codepoints.UnionWith(codepoints);
        if (old is { Owned: true }) Raylib.UnloadFont(old.Font);
        _fonts[name] = e;
    }

    public Font Get(string name) => _fonts.TryGetValue(FontLibrary.Resolve(name), out var e) ? e.Font : Raylib.GetFontDefault();

    public unsafe float Advance(string font, int codepoint, int fontSize)
    {
        var f = Get(font);
        var i = Raylib.GetGlyphIndex(f, codepoint);
        var scale = fontSize / (float)Math.Max(1, f.BaseSize);
        var adv = f.Glyphs[i].AdvanceX;
        return (adv != 0 ? adv : f.Recs[i].Width) * scale;
    }

    public float LineHeight(string font, int fontSize) => fontSize * 1.25f;

    public void Dispose()
    {
        foreach (var e in _fonts.Values)
            if (e.Owned) Raylib.UnloadFont(e.Font);
        _fonts.Clear();
    }
}
