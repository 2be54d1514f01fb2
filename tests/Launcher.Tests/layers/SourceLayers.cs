using System.Text;
using System.Text.RegularExpressions;

namespace LauncherTests.Layers;

/// <summary>
/// Reads C# sources folder by folder and finds where a lower folder names a type that only a higher folder
/// declares. Names are matched as whole identifiers after comments and string literals are removed, so a
/// type mentioned in a doc comment or a log text is no use; a name declared in the lower folder itself or in
/// a folder it may use is never counted, which keeps same-named types of two layers apart.
/// </summary>
public sealed partial class SourceLayers
{
    private static readonly HashSet<string> Keywords = new(StringComparer.Ordinal)
    {
        "in", "is", "as", "switch", "when", "and", "or", "not", "with", "where", "new", "null", "out", "ref",
    };

    private readonly string _root;

    public SourceLayers(string root) => _root = root;

    /// <summary>One folder that must not use any of <paramref name="Forbidden"/>; paths relative to the root.</summary>
    public sealed record Rule(string Lower, string[] Forbidden);

    public sealed record Crossing(string File, string TypeName, string DeclaredIn)
    {
        public override string ToString() => $"{File} uses {TypeName} of {DeclaredIn}";
    }

    public List<Crossing> Check(IEnumerable<Rule> rules)
    {
        var crossings = new List<Crossing>();
        foreach (Rule rule in rules)
        {
            HashSet<string> own = DeclaredIn(rule.Lower);
            foreach (string higher in rule.Forbidden)
            {
                HashSet<string> theirs = DeclaredIn(higher);
                theirs.ExceptWith(own);
                if (theirs.Count == 0) continue;
                foreach (string file in Sources(rule.Lower))
                {
                    foreach (string name in Identifiers(StripNonCode(File.ReadAllText(file))))
                    {
                        if (theirs.Contains(name))
                            crossings.Add(new Crossing(Path.GetRelativePath(_root, file), name, higher));
                    }
                }
            }
        }
        return crossings;
    }

    private HashSet<string> DeclaredIn(string folder)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (string file in Sources(folder))
        {
            foreach (Match m in Declaration().Matches(StripNonCode(File.ReadAllText(file))))
            {
                // "record" is also a common variable name: "record is null" declares nothing.
                if (!Keywords.Contains(m.Groups["name"].Value)) names.Add(m.Groups["name"].Value);
            }
        }
        return names;
    }

    private IEnumerable<string> Sources(string folder)
    {
        string dir = Path.Combine(_root, folder);
        if (!Directory.Exists(dir)) return [];
        return Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories)
            .Where(f => !IsBuildOutput(Path.GetRelativePath(dir, f)))
            .Order(StringComparer.Ordinal);
    }

    private static bool IsBuildOutput(string relative)
    {
        string[] parts = relative.Split(Path.DirectorySeparatorChar);
        return parts.Any(p => p is "obj" or "bin");
    }

    private static HashSet<string> Identifiers(string code)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (Match m in Identifier().Matches(code)) names.Add(m.Value);
        return names;
    }

    /// <summary>The source with comments, strings and character literals blanked out.</summary>
    internal static string StripNonCode(string source)
    {
        var code = new StringBuilder(source.Length);
        int i = 0;
        while (i < source.Length)
        {
            char c = source[i];
            char next = i + 1 < source.Length ? source[i + 1] : '\0';
            if (c == '/' && next == '/')
            {
                while (i < source.Length && source[i] != '\n') i++;
            }
            else if (c == '/' && next == '*')
            {
                int end = source.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = end < 0 ? source.Length : end + 2;
            }
            else if (c == '"' && next == '"' && i + 2 < source.Length && source[i + 2] == '"')
            {
                int start = i;
                while (i < source.Length && source[i] == '"') i++;
                string quotes = source[start..i];
                int end = source.IndexOf(quotes, i, StringComparison.Ordinal);
                i = end < 0 ? source.Length : end + quotes.Length;
            }
            else if (c == '@' && next == '"')
            {
                i += 2;
                while (i < source.Length && !(source[i] == '"' && (i + 1 >= source.Length || source[i + 1] != '"')))
                    i += source[i] == '"' ? 2 : 1;
                i++;
            }
            else if (c is '"' or '\'')
            {
                i++;
                while (i < source.Length && source[i] != c && source[i] != '\n') i += source[i] == '\\' ? 2 : 1;
                i++;
            }
            else
            {
                code.Append(c);
                i++;
                continue;
            }
            code.Append(' ');
        }
        return code.ToString();
    }

    [GeneratedRegex(@"\b(?:class|struct|interface|enum|record)\s+(?<name>[A-Za-z_]\w*)|\bdelegate\s+[\w.<>\[\]?]+\s+(?<name>[A-Za-z_]\w*)\s*[<(]")]
    private static partial Regex Declaration();

    [GeneratedRegex(@"\b[A-Za-z_]\w*")]
    private static partial Regex Identifier();
}
