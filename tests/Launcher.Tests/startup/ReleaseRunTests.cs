/*
 * Releases demo content into a temporary folder, serves it locally and runs the launcher against
 * it. InitializeAsync starts the server and writes the content definition; a test then edits the
 * sources, calls Release to build them into the served tree, and starts a launcher. Release has to
 * come after the edits, since the launcher sees the built tree and not the sources. A later start
 * on the same device is a new fixture on the first one's root.
 */
using ContentBuilder;
using Launcher.Manifests;

namespace Launcher.Tests.startup;

/// <summary>
/// The demo content released as an operator releases it, with the builder's content definition and the content
/// server on 127.0.0.1, and the launcher scene run against it on one device start after start.
/// </summary>
public sealed class ReleaseRunTests : IAsyncLifetime
{
    /// <summary>
    /// The random name keeps tests that run at the same time out of each other's folders.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "release-" + Guid.NewGuid().ToString("N"));
    private ContentServing.ContentServer _server = null!;

    private string Content => Path.Combine(_root, "content");

    private string Tree => Path.Combine(_root, "served", LaunchFixture.ChannelPath);

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Tree);
        // The server starts before the content is written because the definition needs the
        // server's address, which is known once it is running.
        _server = await ContentServing.ContentServer.StartAsync(Path.Combine(_root, "served"));
        DemoContent.WriteContent(Content, _server.UrlOf(LaunchFixture.ChannelPath), LaunchFixture.ChannelId,
            GameModuleFixture.Module("gamecode"), GameModuleFixture.Scene("game_main"));
    }

    public async Task DisposeAsync()
    {
        // The server goes first so that it no longer uses the folder being deleted; a folder that
        // still cannot be removed does not fail the test.
        await _server.DisposeAsync();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    private void Release() => DemoContent.Release(Content, Tree);

    private void EditDefinition(Func<string, string> edit)
    {
        string file = Path.Combine(Content, "content.json");
        File.WriteAllText(file, edit(File.ReadAllText(file)));
    }

    [Fact]
    public void A_notice_written_with_unix_line_ends_shows_its_section()
    {
        // Writing a notice for each language code makes the test independent of the language the
        // launcher picks.
        foreach (string code in NoticeWriter.LanguageCodes)
            File.WriteAllText(Path.Combine(Content, "notice", code + ".txt"), $"Notice {code}\nline two\n");
        Release();
        using var f = new LaunchFixture(_server.BaseAddress.ToString());

        f.RunToGame();

        // The sources end lines with LF and the shown text has CRLF, so the release converts them.
        // The anchors also rule out text from a second language's section.
        Assert.Matches("^Notice (sim|tran|en|jp|ko)\r\nline two\r\n$", GameData.Instance.m_gonggao);
    }

    [Fact]
    public void A_launcher_of_the_previous_build_is_asked_to_update_and_keeps_its_content()
    {
        Release();
        var first = new LaunchFixture(_server.BaseAddress.ToString());
        string device = first.Root;
        first.RunToGame();
        string installed = File.ReadAllText(Path.Combine(first.DataDir, "version.json"));
        first.Stop();

        // The next big version comes with the next launcher build; players still on this one are sent to its page.
        int next = DemoContent.ResourceVersion + 1;
        // Each Replace matches exact text, spacing included, and changes nothing when it finds no
        // match, so a new layout of content.json must be followed here. The result raises both
        // version numbers by one, adds a page to open and lists the present version as an earlier
        // build.
        EditDefinition(json => json
            .Replace($"\"resourceVersion\": {DemoContent.ResourceVersion}", $"\"resourceVersion\": {next}", StringComparison.Ordinal)
            .Replace($"\"kc\": {DemoContent.ResourceVersion}", $"\"kc\": {next}", StringComparison.Ordinal)
            .Replace("\"name\": \"demo\"", "\"name\": \"demo\", \"open_url\": \"https://example.com/launcher\"", StringComparison.Ordinal)
            .Replace("\"servers\": []", $"\"servers\": [], \"earlierBuilds\": [{{\"ver\": {DemoContent.ResourceVersion}}}]", StringComparison.Ordinal));
        Release();

        using var second = new LaunchFixture(_server.BaseAddress.ToString(), root: device);
        string question = second.StartUntilAsked();

        Assert.Equal(GameData.Instance.m_current_chanel!.m_dialog_content, question);
        Assert.Equal(next, GameData.Instance.aotBigver);
        // Being asked to update must not cost the player the installed content: no deletion is
        // logged, the manifest text is unchanged, and its listed files still exist in the data
        // directory or its Local folder.
        Assert.False(second.Log.Has("Delete hot file done"), string.Join("\n", second.Log.Lines));
        Assert.Equal(installed, File.ReadAllText(Path.Combine(second.DataDir, "version.json")));
        GameConfig kept = second.Installed();
        Assert.All(kept.md5file, e => Assert.True(
            File.Exists(Path.Combine(second.DataDir, e.name!)) || File.Exists(Path.Combine(second.DataDir, "Local", e.name!)), e.name));
    }
}
