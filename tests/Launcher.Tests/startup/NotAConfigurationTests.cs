/*
 * Installs the demo game, swaps the served serverlist.xml for something else, and compares the
 * installed files and the archive count before and after the next start. A page that is no
 * configuration must end in a question, while a real configuration that lacks this build must
 * still lead into the game. The starts of a test share one device through the fixture's root, and
 * each is stopped before the next begins. InstalledFiles supplies the sorted snapshots, which the
 * nginx tests compare as well.
 */
using System.Security.Cryptography;

namespace Launcher.Tests.startup;

/// <summary>
/// An installed client whose "serverlist.xml" comes back as something else: a hotel network's login page, a
/// proxy's error page, another document. The installed content is never at stake.
/// </summary>
public sealed class NotAConfigurationTests : IAsyncLifetime
{
    private DemoServer _server = null!;

    public async Task InitializeAsync() => _server = await DemoServer.StartDemoGameAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private string ServerList => Path.Combine(_server.Tree, "serverlist.xml");

    /// <summary>Every installed file with its digest: everything in the data directory but the logs.</summary>
    internal static List<(string, string)> InstalledFiles(string dataDir) =>
        Directory.EnumerateFiles(dataDir, "*", SearchOption.AllDirectories)
            .Select(p => (Path.GetRelativePath(dataDir, p), Convert.ToHexString(MD5.HashData(File.ReadAllBytes(p)))))
            .Where(f => !f.Item1.StartsWith("Log/", StringComparison.Ordinal))
            .Order().ToList();

    /// <summary>
    /// The pages fail in different ways: the first two are well-formed HTML, the third is not XML
    /// at all (an unclosed br, an unquoted attribute), the fourth has a version list under the
    /// wrong document element, and the last has the right element but no version list.
    /// </summary>
    public static TheoryData<string, string> Pages => new()
    {
        {
            "a captive portal's login page",
            "<?xml version=\"1.0\"?><!DOCTYPE html><html xmlns=\"http://www.w3.org/1999/xhtml\"><head><title>Hotel Wi-Fi</title></head>" +
            "<body><form action=\"/login\" method=\"post\"><input name=\"room\"/><input type=\"submit\" value=\"Log in\"/></form></body></html>"
        },
        { "a proxy's error page", "<html><head><title>502 Bad Gateway</title></head><body><center><h1>502 Bad Gateway</h1></center><hr/><center>nginx</center></body></html>" },
        { "a login page that is not XML", "<!DOCTYPE html><html><body>Please log in<br><form action=/login></form></body></html>" },
        { "another document element", "<config><versionlist><version ver=\"90\" asset_high_ver=\"0\"/></versionlist></config>" },
        { "no version list", "<root><channellist><channel channelid=\"7\" name=\"demo\"/></channellist></root>" },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void A_page_served_as_the_configuration_is_a_failed_request_and_the_installed_content_stays(string kind, string page)
    {
        var first = new LaunchFixture(_server.BaseUrl);
        string device = first.Root;
        first.RunToGame();
        first.Stop();
        List<(string, string)> installed = InstalledFiles(first.DataDir);
        // Kept so that the third start can be given the real list again.
        string real = File.ReadAllText(ServerList);
        File.WriteAllText(ServerList, page);

        var second = new LaunchFixture(_server.BaseUrl, root: device);
        string question = second.StartUntilAsked();

        // Compared inside Assert.True so that a failure names the kind of page and the question
        // that came instead.
        Assert.True(LaunchFixture.Text("20903") == question, kind + ": " + question);
        Assert.Equal(installed, InstalledFiles(second.DataDir));
        // The process ends at the question; the next start finds the real file again.
        second.Stop();
        File.WriteAllText(ServerList, real);
        // Counted after the failed start, so the equality below speaks for the third start alone:
        // its installed files were still good and no archive was asked for.
        int zips = _server.Zips();

        using var third = new LaunchFixture(_server.BaseUrl, root: device);
        third.RunToGame();

        Assert.Equal(zips, _server.Zips());
        Assert.False(third.Hot.IsDownload);
    }

    /// <summary>
    /// The counterpart of the pages above: this document has the expected shape, so the start does
    /// not stop at a question but runs on to the game with what is installed.
    /// </summary>
    [Fact]
    public void A_configuration_without_this_build_changes_no_installed_content()
    {
        using var f = new LaunchFixture(_server.BaseUrl);
        f.RunToGame();
        f.Stop();
        List<(string, string)> installed = InstalledFiles(f.DataDir);
        // The list is complete in form but offers only version 89, so it has no entry to update
        // this client from.
        File.WriteAllText(ServerList, "<root><channellist><channel channelid=\"7\" name=\"demo\"/></channellist>" +
                                      "<versionlist><version ver=\"89\" asset_high_ver=\"0\"/></versionlist></root>");
        int zips = _server.Zips();

        using var second = new LaunchFixture(_server.BaseUrl, root: f.Root);
        second.RunToGame();

        Assert.Equal(installed, InstalledFiles(second.DataDir));
        Assert.Equal(zips, _server.Zips());
    }
}
