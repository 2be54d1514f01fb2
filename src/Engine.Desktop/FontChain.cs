using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Builds one raylib font from a chain of TTF files: each file contributes the codepoints that the
/// files before it lack, and all kept glyphs go into one atlas. No single font here covers Latin,
/// Hangul and CJK, and raylib cannot pick a face out of a collection, so the chain is the way.
/// </summary>
public static unsafe class FontChain
{
    /// <summary>Glyph images packed into the atlas are rendered at this size; labels scale from it.</summary>
    public const int BaseSize = 32;

    private const int NoBreakSpace = 0xA0;

    /// <param name="files">TTF contents in fallback order.</param>
    /// <param name="codepoints">Every codepoint that the texts use.</param>
    /// <param name="missing">Codepoints no file of the chain could draw.</param>
    public static Font Build(IReadOnlyList<byte[]> files, IReadOnlyCollection<int> codepoints, out List<int> missing)
    {
        var wanted = new SortedSet<int>(codepoints) { ' ', '?' };
        var kept = new List<GlyphInfo>();
        foreach (var file in files)
        {
            if (wanted.Count == 0) break;
            var ask = wanted.ToArray();
            GlyphInfo* glyphs;
            fixed (byte* data = file)
            fixed (int* cps = ask)
                glyphs = Raylib.LoadFontData(data, file.Length, BaseSize, cps, ask.Length, FontType.Default);
            if (glyphs == null) continue;
            var spaceAdvance = 0;
            for (var i = 0; i < ask.Length; i++)
                if (glyphs[i].Value == ' ') spaceAdvance = glyphs[i].AdvanceX;
            for (var i = 0; i < ask.Length; i++)
            {
                var g = glyphs[i];
                var drawable = g.Image.Data != null && g.Image.Width > 0 && g.Image.Height > 0;
                // The window library measures only the plain space among the glyphs without a picture; the
                // no-break space that holds a number to its unit is as wide.
                if (g.Value == NoBreakSpace && !drawable && g.AdvanceX == 0) g.AdvanceX = spaceAdvance;
                if (drawable || (g.Value is ' ' or NoBreakSpace && g.AdvanceX > 0))
                {
                    kept.Add(g);
                    wanted.Remove(g.Value);
                }
                else if (g.Image.Data != null)
                {
                    Raylib.UnloadImage(g.Image);
                }
            }
            // The kept images now belong to the merged list; only the array itself is freed here.
            Raylib.MemFree(glyphs);
        }
        missing = wanted.ToList();
        if (kept.Count == 0) return Raylib.GetFontDefault();

        var count = kept.Count;
        var merged = (GlyphInfo*)Raylib.MemAlloc((uint)(sizeof(GlyphInfo) * count));
        for (var i = 0; i < count; i++)
        {
            var g = kept[i];
            if (g.Image.Data == null)
            {
                // A space has no picture; the atlas packer still wants an image to place.
                g.Image = Raylib.GenImageColor(1, 1, new Raylib_cs.Color(0, 0, 0, 0));
                Raylib.ImageFormat(&g.Image, PixelFormat.UncompressedGrayscale);
            }
            merged[i] = g;
        }
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(merged, &recs, count, BaseSize, 4, 0);
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = count,
            GlyphPadding = 4,
            Glyphs = merged,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }
}
