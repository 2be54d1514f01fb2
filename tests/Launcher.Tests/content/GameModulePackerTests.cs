/*
 * Checks the bundles that GameModulePacker makes from a module, a scene and the runtime's
 * libraries: their names, order, asset kinds and bytes, and the refusal when the libraries are
 * missing.
 */
using BundleBuilder;
using Engine.Bundles;

namespace Launcher.Tests.content;

public class GameModulePackerTests
{
    [Fact]
    public void The_module_libraries_and_scene_sit_where_the_bundle_manager_looks_for_them()
    {
        byte[] module = [1, 2, 3];
        byte[] scene = """{ "objects": [] }"""u8.ToArray();

        List<BundleDefinition> bundles = GameModulePacker.Bundles(module, scene);

        Assert.Equal(["dll/corelib", "dll/baselib", "dll/extlib", "dll/gamecode", "scene/game_main"], bundles.Select(b => b.Name));
        Assert.Equal(["corelib", "baselib", "extlib", "gamecode", "game_main"], bundles.Select(b => Assert.Single(b.Assets).Name));
        Assert.Equal([.. Enumerable.Repeat(BundleAssetKind.Text, 4), BundleAssetKind.Scene], bundles.Select(b => b.Assets[0].Kind));
        // Bundles are addressed by position, so their order is part of the check: index 3 is the
        // module and index 0 the library that defines System.Object, byte for byte as the running
        // runtime loaded it.
        Assert.Equal(module, bundles[3].Assets[0].Data);
        Assert.Equal(File.ReadAllBytes(typeof(object).Assembly.Location), bundles[0].Assets[0].Data);
    }

    [Fact]
    public void A_runtime_folder_without_the_libraries_is_refused()
    {
        string empty = Directory.CreateTempSubdirectory("no-runtime-").FullName;
        try
        {
            // The scene may be null; the error comes from the empty runtime folder and must name
            // the missing library.
            var e = Assert.Throws<FileNotFoundException>(() => GameModulePacker.Bundles([1], null, empty));
            Assert.Contains("System.Private.CoreLib", e.Message);
        }
        finally
        {
            Directory.Delete(empty);
        }
    }
}
