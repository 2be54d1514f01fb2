/*
 * Checks that four writers which replace a whole file fail cleanly when the replacement cannot
 * happen. The theory runs once per name in Writers, and the name picks both the path to block and
 * the action that writes to it. The listing of the surrounding folder is taken after the path is
 * blocked and again after the failed write, and the two must match.
 */
using Engine;
using Engine.Bundles;
using Launcher.Tests.startup;

namespace Launcher.Tests.core;

/// <summary>
/// The files the launcher rewrites whole. A folder in a target's place lets everything before the rename
/// succeed and the rename fail, which is where a writer's clean-up shows.
/// </summary>
public sealed class ReplacedFileTests : IDisposable
{
    private readonly UpdateFixture _f = new();

    public void Dispose() => _f.Dispose();

    public static TheoryData<string> Writers => new() { "preferences", "bundle", "manifest", "save file" };

    [Theory]
    [MemberData(nameof(Writers))]
    public void A_file_that_cannot_be_replaced_fails_keeps_what_is_there_and_leaves_no_temporary(string writer)
    {
        // The default arms of both switches serve "save file", so a name added to Writers without
        // arms of its own would only repeat that case.
        string target = writer switch
        {
            "preferences" => Preferences.FilePath,
            "bundle" => Path.Combine(_f.Root, "levels.bundle"),
            "manifest" => _f.ManifestPath,
            _ => Platform.PersistentDataPath + GameData.m_save_name,
        };
        Action write = writer switch
        {
            "preferences" => () =>
            {
                Preferences.SetInt("debugsaveint", 1);
                Preferences.Save();
            },
            "bundle" => () => BundleWriter.Write(target, "levels", [new BundleAsset("a", BundleAssetKind.Text, [1])]),
            "manifest" => () => _f.Hot.finish_update(),
            _ => () => Util.Serialize(target, new List<save_data> { new() { m_name = "a@x.cn" } }),
        };
        Directory.CreateDirectory(target);
        // Content makes the folder non-empty, and reading it back at the end shows that the writer
        // did not clear the folder away.
        File.WriteAllText(Path.Combine(target, "inside"), "kept");
        string folder = Path.GetDirectoryName(Path.GetFullPath(target))!;
        // Sorted because the file system promises no order. The blocked target is already in this
        // list, so a leftover temporary shows up as an extra entry.
        string[] before = Directory.GetFileSystemEntries(folder).Order(StringComparer.Ordinal).ToArray();

        Exception? e = Record.Exception(write);

        Assert.True(e is IOException or UnauthorizedAccessException, e?.ToString());
        Assert.Equal(before, Directory.GetFileSystemEntries(folder).Order(StringComparer.Ordinal));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(target, "inside")));
    }
}
