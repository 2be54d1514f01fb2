using System.Text;
using BundleBuilder;

namespace ContentBuilder;

/// <summary>
/// Writes the notice in the one form the launcher reads: each section is "{language}", the key "{" + code + "}"
/// with CR LF after it, and the section's text. The launcher matches the key with its CR LF exactly, so every
/// line end of the sources becomes CR LF, whatever the editor they were written with saved.
/// </summary>
public static class NoticeWriter
{
    /// <summary>The language codes the launcher chooses a section by.</summary>
    public static readonly IReadOnlyList<string> LanguageCodes = ["sim", "tran", "en", "jp", "ko"];

    private const string Separator = "{language}";
    private const string CrLf = "\r\n";

    /// <summary>Writes the notice into <paramref name="outputDir"/>; returns whether its bytes changed.</summary>
    public static bool Write(NoticeDefinition notice, string contentDir, string outputDir, out string path)
    {
        var text = new StringBuilder();
        foreach ((string code, string source) in notice.Sections)
        {
            if (!LanguageCodes.Contains(code))
                throw new FormatException($"notice section \"{code}\" ({source}): the launcher knows only the language codes {string.Join(", ", LanguageCodes)}");
            string body = CrLfLines(File.ReadAllText(Path.Combine(contentDir, source)));
            text.Append(Separator).Append('{').Append(code).Append('}').Append(CrLf).Append(body);
            if (!body.EndsWith(CrLf, StringComparison.Ordinal)) text.Append(CrLf);
        }
        path = Path.Combine(outputDir, notice.File);
        return QuietFile.WriteBytes(path, new UTF8Encoding(false).GetBytes(text.ToString()));
    }

    private static string CrLfLines(string text) =>
        text.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n').Replace("\n", CrLf, StringComparison.Ordinal);
}
