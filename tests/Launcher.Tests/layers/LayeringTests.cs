/*
 * Fails when a source folder names a type that only a folder above it declares. Rules pairs each
 * lower folder with the folders it must not reach, and SourceLayers.Check scans the sources under
 * the repository root and returns the crossings. A second test runs the same check on a tiny
 * made-up tree, to show what counts as a use and what does not.
 */
namespace LauncherTests.Layers;

public class LayeringTests
{
    /// <summary>Which folders each folder must never reach: arrows of the architecture point down only.</summary>
    private static readonly SourceLayers.Rule[] Rules =
    [
        new("src/Launcher/core", ["src/Launcher/startup", "src/Launcher/views"]),
        new("src/Launcher/core/records", ["src/Launcher/core/config", "src/Launcher/core/bundles", "src/Launcher/core/host", "src/Launcher/core/savefile"]),
        new("src/Launcher/core/manifests", ["src/Launcher/core/config", "src/Launcher/core/bundles", "src/Launcher/core/host", "src/Launcher/core/savefile"]),
        // The downloader and the dialog serve the pipeline and know nothing of it.
        new("src/Launcher/startup/download", ["src/Launcher/startup/pipeline", "src/Launcher/views"]),
        new("src/Launcher/startup/dialog", ["src/Launcher/startup/pipeline", "src/Launcher/startup/download", "src/Launcher/views"]),
        new("src/Engine", ["src/Engine.UI", "src/Engine.Desktop", "src/Launcher", "src/LoadDll", "src/Launcher.App"]),
        new("src/Engine.UI", ["src/Engine.Desktop", "src/Launcher", "src/LoadDll", "src/Launcher.App"]),
        new("src/Engine.Desktop", ["src/Launcher", "src/LoadDll", "src/Launcher.App"]),
        new("src/Launcher", ["src/Launcher.App", "src/Engine.Desktop"]),
    ];

    [Fact]
    public void No_folder_uses_a_higher_one()
    {
        // Rule paths are relative to the repository root and have to follow a renamed folder: one
        // that does not exist yields no sources, and so no crossings.
        List<SourceLayers.Crossing> crossings = new SourceLayers(RepositoryRoot()).Check(Rules);
        Assert.True(crossings.Count == 0, "lower folders use higher ones:\n" + string.Join("\n", crossings));
    }

    /// <summary>
    /// The rows cover real uses, then names in strings and comments, a longer identifier that
    /// merely begins with HotUpdate, and a lower folder that declares the name itself, which
    /// removes it from the forbidden set.
    /// </summary>
    [Theory]
    [InlineData("var hot = new HotUpdate();", true)]
    [InlineData("HotUpdate.Run(); // fine", true)]
    [InlineData("Log(\"HotUpdate failed\"); // HotUpdate in a comment", false)]
    [InlineData("/// <see cref=\"HotUpdate\"/>\nint HotUpdater = 0;", false)]
    [InlineData("string s = @\"HotUpdate \"\" HotUpdate\";", false)]
    [InlineData("string s = \"\"\"\n HotUpdate \"\n \"\"\";", false)]
    [InlineData("class HotUpdate { } var h = new HotUpdate();", false)]
    public void A_crossing_is_found_only_in_code(string lowerCode, bool crossed)
    {
        string root = Directory.CreateTempSubdirectory("layers").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "core"));
            // The obj folder stands for build output, which the scan has to leave out.
            Directory.CreateDirectory(Path.Combine(root, "startup", "obj"));
            File.WriteAllText(Path.Combine(root, "startup", "HotUpdate.cs"), "public partial class HotUpdate { }");
            File.WriteAllText(Path.Combine(root, "startup", "obj", "Gen.cs"), "class Generated { }");
            // Each row also names Generated, which only the obj folder declares. If build output
            // were scanned, it would be reported and the rows expecting no crossing would fail.
            File.WriteAllText(Path.Combine(root, "core", "User.cs"), lowerCode + "\nGenerated g;");

            List<SourceLayers.Crossing> found = new SourceLayers(root).Check([new("core", ["startup"])]);

            Assert.Equal(crossed, found.Count > 0);
            // On an empty list this passes at once, so it matters only for rows with a crossing.
            Assert.All(found, c => Assert.Equal("HotUpdate", c.TypeName));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static string RepositoryRoot()
    {
        // Climbs from the folder of the test binaries until one holds Launcher.slnx. Parent is
        // null at the top of the drive, which ends the loop and leads to the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Launcher.slnx"))) return d.FullName;
        }
        throw new DirectoryNotFoundException("no Launcher.slnx above " + AppContext.BaseDirectory);
    }
}
