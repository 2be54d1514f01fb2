using Engine;
using Engine.Desktop;
using Engine.UI;

namespace Screen.Tests;

/// <summary>
/// How well the labels on screen stand out, read from a screenshot's pixels: the contrast ratio (as the web's
/// accessibility guidelines define it) between a label's glyphs and what lies behind them.
/// </summary>
internal static class CaptionContrast
{
    public const double Readable = 4.5;

    /// <summary>
    /// Every shown label below <paramref name="roots"/> stands out at least 4.5:1; the message names those that do
    /// not, with their ratios.
    /// </summary>
    public static void AssertReadable(ScreenshotImage shot, params SceneObject[] roots)
    {
        var measured = roots.SelectMany(r => Of(shot, r)).ToList();
        Assert.NotEmpty(measured);
        var faint = measured.Where(m => m.Ratio < Readable).Select(m => m.Label + " " + m.Ratio.ToString("0.00")).ToList();
        Assert.True(faint.Count == 0, "labels under " + Readable + ":1: " + string.Join(", ", faint));
    }

    /// <summary>Each shown label with text below <paramref name="root"/>, by its path, and its contrast ratio.</summary>
    public static IEnumerable<(string Label, double Ratio)> Of(ScreenshotImage shot, SceneObject root)
    {
        foreach (UILabel label in root.GetComponentsInChildren<UILabel>())
        {
            if (string.IsNullOrWhiteSpace(label.ProcessedText) || label.FinalAlpha <= 0f) continue;
            yield return (PathOf(label.Owner, root), Of(shot, label.WorldRect));
        }
    }

    /// <summary>
    /// The label's box is mostly what lies behind its glyphs: the middle luminance of its pixels is taken for the
    /// background, and the glyphs' colour is that of the pixels that differ from it most. Anti-aliased edges
    /// differ less, so the ratio is read at the tenth-most-differing pixel: a glyph's core, not a stray pixel.
    /// </summary>
    public static double Of(ScreenshotImage shot, Rect ui)
    {
        // UI space has its origin at the screen centre and y up; the picture's pixels start top-left.
        int x0 = Math.Max(0, (int)MathF.Round(shot.Width / 2f + ui.X));
        int x1 = Math.Min(shot.Width, (int)MathF.Round(shot.Width / 2f + ui.X + ui.Width));
        int y0 = Math.Max(0, (int)MathF.Round(shot.Height / 2f - ui.Y - ui.Height));
        int y1 = Math.Min(shot.Height, (int)MathF.Round(shot.Height / 2f - ui.Y));
        var luminances = new List<double>();
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
            luminances.Add(Luminance(shot[x, y]));
        if (luminances.Count == 0) return 0;
        var sorted = luminances.Order().ToList();
        double background = sorted[sorted.Count / 2];
        var ratios = luminances.Select(l => Ratio(l, background)).OrderDescending().ToList();
        return ratios[Math.Min(9, ratios.Count - 1)];
    }

    public static double Ratio(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    public static double Luminance(Engine.Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    private static double Linear(float channel) =>
        channel <= 0.04045 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);

    private static string PathOf(SceneObject o, SceneObject root) =>
        o == root || o.Parent == null ? o.Name : PathOf(o.Parent, root) + "/" + o.Name;
}
