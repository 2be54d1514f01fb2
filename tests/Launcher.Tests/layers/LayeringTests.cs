/*
 * Holds the repository's source folders to the table of allowed directions in
 * docs/ARCHITECTURE.md, and tests the checker, SourceLayers, that does so. The first two tests run
 * on the real tree: one looks for forbidden uses, the other for folders without a row. The rest
 * write small source trees into temporary folders, run Check on them and delete them afterwards,
 * even when an assertion fails.
 */
namespace LauncherTests.Layers;

public class LayeringTests
{
    /// <summary>
    /// Read once and shared by the tests on the real tree and by the rows of EveryDirection; if the
    /// document cannot be found or read, they all fail.
    /// </summary>
    private static readonly (List<SourceLayers.Layer> Layers, List<SourceLayers.FixedName> FixedNames) Table =
        SourceLayers.ReadTables(File.ReadAllText(Path.Combine(RepositoryRoot(), "docs", "ARCHITECTURE.md")));

    [Fact]
    public void No_folder_uses_one_its_row_does_not_allow()
    {
        List<SourceLayers.Crossing> crossings = new SourceLayers(RepositoryRoot()).Check(Table.Layers, Table.FixedNames);
        Assert.True(crossings.Count == 0, "folders use folders they may not:\n" + string.Join("\n", crossings));
    }

    [Fact]
    public void Every_folder_of_the_launcher_has_a_row_of_its_own_or_lies_in_one()
    {
        string launcher = Path.Combine(RepositoryRoot(), "src", "Launcher");
        // The trailing slash leaves out a row for src/Launcher itself, so such a row cannot cover
        // everything below it, and a source file lying directly in that folder is reported.
        var rows = Table.Layers.Select(l => l.Folder).Where(f => f.StartsWith("src/Launcher/", StringComparison.Ordinal)).ToList();
        // A folder is placed if it equals a row or lies below one: a row src/Launcher/core covers
        // src/Launcher/core/savefile but not src/Launcher/core2.
        var unplaced = Directory.EnumerateFiles(launcher, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(RepositoryRoot(), Path.GetDirectoryName(f)!).Replace('\\', '/'))
            .Where(d => !d.Split('/').Any(p => p is "obj" or "bin"))
            .Distinct()
            .Where(d => !rows.Any(r => d == r || d.StartsWith(r + "/", StringComparison.Ordinal)))
            .ToList();
        Assert.Empty(unplaced);
    }

    /// <summary>
    /// Gives each ordered pair of different rows, so two folders A and B are tried as A using B and
    /// as B using A. Whether a pair is forbidden comes from Allowed, which also counts what
    /// enclosing rows permit.
    /// </summary>
    public static TheoryData<string, string, bool> EveryDirection()
    {
        var data = new TheoryData<string, string, bool>();
        foreach (var lower in Table.Layers)
        {
            List<string> allowed = SourceLayers.Allowed(Table.Layers, lower);
            foreach (var higher in Table.Layers.Where(h => h != lower))
                data.Add(lower.Folder, higher.Folder, !allowed.Contains(higher.Folder));
        }
        return data;
    }

    /// <summary>
    /// In a tree of the table's folders, a folder names a type of another and declares a part of another's
    /// partial type: each is found exactly where the table forbids the direction.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryDirection))]
    public void A_use_or_a_partial_part_is_a_crossing_exactly_where_the_table_forbids_it(string lower, string higher, bool forbidden)
    {
        string root = Directory.CreateTempSubdirectory("layers").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, higher));
            Directory.CreateDirectory(Path.Combine(root, lower));
            File.WriteAllText(Path.Combine(root, higher, "Higher.cs"), "class HigherType { } partial class SplitType { }");
            File.WriteAllText(Path.Combine(root, lower, "Uses.cs"), "class LowerType { HigherType h; }");
            // The lower folder declares SplitType itself, so the name counts as known there; only
            // the separate check of partial declarations can report it.
            File.WriteAllText(Path.Combine(root, lower, "Part.cs"), "partial class SplitType { }");

            List<SourceLayers.Crossing> found = new SourceLayers(root).Check(Table.Layers);

            string[] expected = forbidden ? ["HigherType", "SplitType"] : [];
            // The filter is needed because Higher.cs also holds a part of SplitType, which is a
            // crossing the other way round when the higher folder may not use the lower one.
            // Sorting makes the order of discovery irrelevant.
            Assert.Equal(expected, found.Where(c => c.DeclaredIn == higher).Select(c => c.TypeName).Order());
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Theory]
    [InlineData("var hot = new HotUpdate();", true)]
    [InlineData("HotUpdate.Run(); // fine", true)]
    [InlineData("partial class HotUpdate { void Run() { } }", true)]
    [InlineData("Log(\"HotUpdate failed\"); // HotUpdate in a comment", false)]
    [InlineData("/// <see cref=\"HotUpdate\"/>\nint HotUpdater = 0;", false)]
    [InlineData("string s = @\"HotUpdate \"\" HotUpdate\";", false)]
    [InlineData("string s = \"\"\"\n HotUpdate \"\n \"\"\";", false)]
    [InlineData("class HotUpdate { } var h = new HotUpdate();", false)]
    [InlineData("[Step] void Run() { }", true)]
    public void A_crossing_is_found_only_in_code(string lowerCode, bool crossed)
    {
        string root = Directory.CreateTempSubdirectory("layers").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "core"));
            Directory.CreateDirectory(Path.Combine(root, "startup", "obj"));
            File.WriteAllText(Path.Combine(root, "startup", "HotUpdate.cs"), "public partial class HotUpdate { } class StepAttribute : Attribute { }");
            // A type declared in build output must not count, though the code in core names it in
            // every row.
            File.WriteAllText(Path.Combine(root, "startup", "obj", "Gen.cs"), "class Generated { }");
            // The line break keeps a comment at the end of a row's code from swallowing the use of
            // Generated.
            File.WriteAllText(Path.Combine(root, "core", "User.cs"), lowerCode + "\nGenerated g;");

            List<SourceLayers.Crossing> found = new SourceLayers(root).Check([new("core", []), new("startup", ["core"])]);

            Assert.Equal(crossed, found.Count > 0);
            // Had the obj folder been read, Generated would turn up here as a crossing. With no
            // crossings this passes trivially.
            Assert.All(found, c => Assert.Contains(c.TypeName, new[] { "HotUpdate", "StepAttribute" }));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_fixed_name_listed_for_a_folder_is_no_crossing_there()
    {
        string root = Directory.CreateTempSubdirectory("layers").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "core"));
            Directory.CreateDirectory(Path.Combine(root, "startup"));
            File.WriteAllText(Path.Combine(root, "startup", "channel.cs"), "class channel { }");
            File.WriteAllText(Path.Combine(root, "core", "Logger.cs"), "class Logger { int channel; }");
            SourceLayers.Layer[] table = [new("core", []), new("startup", ["core"])];

            // Names are matched without regard to their role, so the field called channel counts
            // as a use of the class. This check shows that it is the fixed name below that removes
            // the crossing.
            Assert.Single(new SourceLayers(root).Check(table));
            Assert.Empty(new SourceLayers(root).Check(table, [new("core", "channel", "a field of that name")]));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static string RepositoryRoot()
    {
        // Climbs from the folder of the test binaries to the nearest one that holds Launcher.slnx,
        // so the tests do not depend on the current directory.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Launcher.slnx"))) return d.FullName;
        }
        throw new DirectoryNotFoundException("no Launcher.slnx above " + AppContext.BaseDirectory);
    }
}
