using System.Text;
using System.Text.RegularExpressions;

namespace LauncherTests.Layers;

/// <summary>
/// Reads C# sources folder by folder and finds where a folder names a type that only a folder it may not use
/// declares, by a table of allowed directions: each row a folder and the folders it may use, where a row covers
/// the folders inside it that have no row of their own and a folder may also use what the rows enclosing it
/// allow. Names are matched as whole identifiers after comments and string literals are removed, so a type
/// mentioned in a doc comment or a log text is no use; a name declared in the folder itself or in a folder it
/// may use is never counted, which keeps same-named types of two layers apart. A part of a partial type counts
/// as the code of the folder it lies in: declaring part of a type that a folder it may not use also declares
/// is a crossing too.
/// </summary>
public sealed partial class SourceLayers
{
    private static readonly HashSet<string> Keywords = new(StringComparer.Ordinal)
    {
        "in", "is", "as", "switch", "when", "and", "or", "not", "with", "where", "new", "null", "out", "ref",
    };

    private readonly string _root;

    public SourceLayers(string root) => _root = root;

    /// <summary>A folder and the folders it may use, paths relative to the root.</summary>
    public sealed record Layer(string Folder, string[] MayUse);

    /// <summary>A name that a folder uses as something else than the type of that name elsewhere.</summary>
    public sealed record FixedName(string Folder, string Name, string Why);

    public sealed record Crossing(string File, string TypeName, string DeclaredIn)
    {
        public override string ToString() => $"{File} uses {TypeName} of {DeclaredIn}";
    }

    public List<Crossing> Check(IReadOnlyList<Layer> table, IReadOnlyList<FixedName>? fixedNames = null)
    {
        var files = new Dictionary<string, List<string>>();
        foreach (Layer layer in table) files[layer.Folder] = [];
        foreach (string file in table.SelectMany(l => Sources(l.Folder)).Distinct())
        {
            string? unit = UnitOf(table, Path.GetRelativePath(_root, file).Replace('\\', '/'));
            if (unit != null) files[unit].Add(file);
        }
        var declared = files.ToDictionary(f => f.Key, f => Declared(f.Value, partialOnly: false));

        var crossings = new List<Crossing>();
        foreach (Layer lower in table)
        {
            List<string> allowed = Allowed(table, lower);
            var known = new HashSet<string>(declared[lower.Folder], StringComparer.Ordinal);
            foreach (string folder in allowed) known.UnionWith(declared[folder]);
            known.UnionWith((fixedNames ?? []).Where(n => n.Folder == lower.Folder).Select(n => n.Name));
            foreach (Layer higher in table.Where(h => h.Folder != lower.Folder && !allowed.Contains(h.Folder)))
            {
                HashSet<string> theirs = new(declared[higher.Folder].Where(n => !known.Contains(n)), StringComparer.Ordinal);
                foreach (string file in files[lower.Folder])
                {
                    string code = StripNonCode(File.ReadAllText(file));
                    // An attribute is named without its "Attribute" ending.
                    var names = Identifiers(code).SelectMany(n => new[] { n, n + "Attribute" }).Where(theirs.Contains)
                        .Concat(Declared([file], partialOnly: true).Where(declared[higher.Folder].Contains));
                    foreach (string name in names.Distinct())
                        crossings.Add(new Crossing(Path.GetRelativePath(_root, file), name, higher.Folder));
                }
            }
        }
        return crossings;
    }

    /// <summary>The folders of the table that <paramref name="layer"/> may use: its row's and its enclosing rows'.</summary>
    public static List<string> Allowed(IReadOnlyList<Layer> table, Layer layer)
    {
        var entries = new List<string>();
        for (Layer? l = layer; l != null; l = Enclosing(table, l)) entries.AddRange(l.MayUse);
        return table.Select(t => t.Folder)
            .Where(f => f != layer.Folder && entries.Any(e => f == e || f.StartsWith(e + "/", StringComparison.Ordinal)))
            .ToList();
    }

    private static Layer? Enclosing(IReadOnlyList<Layer> table, Layer layer) =>
        table.Where(t => layer.Folder.StartsWith(t.Folder + "/", StringComparison.Ordinal)).MaxBy(t => t.Folder.Length);

    private static string? UnitOf(IReadOnlyList<Layer> table, string relativeFile) =>
        table.Where(t => relativeFile.StartsWith(t.Folder + "/", StringComparison.Ordinal)).MaxBy(t => t.Folder.Length)?.Folder;

    private static HashSet<string> Declared(IEnumerable<string> files, bool partialOnly)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (string file in files)
        {
            foreach (Match m in Declaration().Matches(StripNonCode(File.ReadAllText(file))))
            {
                if (partialOnly && !m.Groups["partial"].Success) continue;
                // "record" is also a common variable name: "record is null" declares nothing.
                if (!Keywords.Contains(m.Groups["name"].Value)) names.Add(m.Groups["name"].Value);
            }
        }
        return names;
    }

    /// <summary>
    /// The two tables of a document: rows of "folder | may use", and rows of "folder | name | why" for names
    /// that look like a crossing and are none; paths and names in backticks.
    /// </summary>
    public static (List<Layer> Layers, List<FixedName> FixedNames) ReadTables(string markdown)
    {
        var layers = new List<Layer>();
        var fixedNames = new List<FixedName>();
        string? kind = null;
        foreach (string raw in markdown.Split('\n'))
        {
            string line = raw.Trim();
            if (!line.StartsWith('|'))
            {
                kind = null;
                continue;
            }
            string[] cells = line.Trim('|').Split('|').Select(c => c.Trim()).ToArray();
            if (cells is ["folder", "may use"] or ["folder", "name", "why"])
            {
                kind = cells[1];
                continue;
            }
            if (kind == null || cells[0].StartsWith('-')) continue;
            string[] ticked = [.. Ticked().Matches(cells[0] + " " + cells[1]).Select(m => m.Groups[1].Value)];
            if (kind == "may use") layers.Add(new Layer(ticked[0], ticked[1..]));
            else fixedNames.Add(new FixedName(ticked[0], ticked[1], cells[2]));
        }
        return (layers, fixedNames);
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

    [GeneratedRegex(@"(?<partial>\bpartial\s+)?\b(?:class|struct|interface|enum|record)\s+(?<name>[A-Za-z_]\w*)|\bdelegate\s+[\w.<>\[\]?]+\s+(?<name>[A-Za-z_]\w*)\s*[<(]")]
    private static partial Regex Declaration();

    [GeneratedRegex(@"\b[A-Za-z_]\w*")]
    private static partial Regex Identifier();

    [GeneratedRegex("`([^`]+)`")]
    private static partial Regex Ticked();
}
