/*
 * Exercises two steps of the update component directly: picking the notice text for a language,
 * and the dialog that demands a new application version. The dialog tests share one path: load the
 * fixture, put a channel record into GameData with Channel, start the step with StartUpdate, then
 * press buttons through Answer and look at the question, the opened pages and the quit flag.
 * GameData, Platform and HostActivity are reached through statics, so the values a test depends on
 * are set after its fixture is built.
 */
using Launcher.Build;
using Launcher.Config;
using Engine;

namespace Launcher.Tests.startup;

/// <summary>The update pipeline's own steps: the notice, the forced application update and a run that ends with an error.</summary>
public sealed class PipelineTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the store page test swaps in a fixture for another platform; Dispose
    /// then releases whichever one is current.
    /// </summary>
    private LaunchFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A notice without a {language} mark is kept whole, even with {en} in it. Otherwise the
    /// section whose tag matches the language is taken: French and German get the {ko} one, and the
    /// first of two {en} sections wins. A tag followed by CRLF is also cut out of the middle of a
    /// section, so "after {en}\r\n end" leaves two spaces. A language with no section, or a tag
    /// ended by a bare LF, gives "Check.".
    /// </summary>
    [Theory]
    [InlineData("plain notice {en}\r\nkeys stay", e_language.English, "plain notice {en}\r\nkeys stay")]
    [InlineData("{language}{sim}\r\n中文\r\n{language}{en}\r\nEnglish text\r\n", e_language.English, "English text\r\n")]
    [InlineData("{language}{sim}\r\n中文\r\n{language}{en}\r\nEnglish text\r\n", e_language.Simplified, "中文\r\n")]
    [InlineData("{language}{sim}\r\n中文\r\n{language}{en}\r\nEnglish text\r\n", e_language.Japanese, "Check.")]
    [InlineData("{language}{en}\nLF only", e_language.English, "Check.")]
    [InlineData("{language}{ko}\r\n공지{language}{en}\r\nx", e_language.French, "공지")]
    [InlineData("{language}{ko}\r\n공지{language}{en}\r\nx", e_language.German, "공지")]
    [InlineData("{language}{tran}\r\n繁體{language}{jp}\r\n日本", e_language.Tranditional, "繁體")]
    [InlineData("{language}{tran}\r\n繁體{language}{jp}\r\n日本", e_language.Japanese, "日本")]
    [InlineData("{en}\r\nbefore{language}{en}\r\nlater", e_language.English, "before")]
    [InlineData("{language}{en}\r\nafter {en}\r\n end", e_language.English, "after  end")]
    public void gonggaoDeal_keeps_the_section_of_the_players_language(string notice, e_language language, string expected)
    {
        _f.Load();
        GameData.Instance.m_language = language;

        _f.Hot.gonggaoDeal(notice);

        Assert.Equal(expected, GameData.Instance.m_gonggao);
    }

    private const string OtherPage = "https://example.org/update";

    /// <summary>
    /// Call it after Load, as the tests here do. The returned record is the same object GameData
    /// holds, so a test can still change a field, such as channelid, before the step starts.
    /// </summary>
    private channel Channel(string openUrl, string apkUrl = "", string apkMd5 = "")
    {
        GameData data = GameData.Instance;
        data.m_load_apk_url = apkUrl;
        data.m_current_chanel = new channel
        {
            m_dialog_content = "Please update", m_open_url = openUrl, m_load_apk_md5 = apkMd5, m_zbopen_url = "https://pay.example.org/?c=",
        };
        return data.m_current_chanel;
    }

    private Task StartUpdate()
    {
        Task? task = null;
        // The step is started from a posted action, so task stays null until a pumped frame has
        // run it; the wait below checks for null first for that reason.
        EngineRuntime.Post(() => task = _f.Hot.update_ver_tip());
        // A pending question leaves the task unfinished, so waiting for completion alone would
        // hang here.
        FramePump.Until(() => task != null && (task.IsCompleted || _f.Question != null));
        return task!;
    }

    /// <summary>
    /// Presses a dialog button and pumps until the step has either ended or is showing a question,
    /// which lets a caller tell the two outcomes apart by task.IsCompleted.
    /// </summary>
    private void Answer(string button, Task task)
    {
        _f.Click(button);
        FramePump.Until(() => task.IsCompleted || _f.Question != null);
    }

    [Fact]
    public void Refusing_the_application_update_quits()
    {
        _f.Load();
        Channel(OtherPage);

        Task task = StartUpdate();
        Assert.Equal("Please update", _f.Question);
        Answer("cancle", task);

        Assert.True(task.IsCompletedSuccessfully);
        Assert.True(Platform.QuitRequested);
        Assert.Empty(Platform.OpenedUrls);
    }

    /// <summary>
    /// The step completes on acceptance when both the package address and its checksum are given.
    /// With either one empty it opens the page and stays pending on the same question.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/app.apk", "0123456789abcdef", true)]
    [InlineData("https://example.org/app.apk", "", false)]
    [InlineData("", "0123456789abcdef", false)]
    public void Accepting_goes_on_with_a_package_and_its_checksum_and_otherwise_opens_the_page_and_asks_again(
        string apkUrl, string apkMd5, bool goesOn)
    {
        _f.Load();
        Channel(OtherPage, apkUrl, apkMd5);

        Task task = StartUpdate();
        Answer("queding", task);

        Assert.Equal(goesOn, task.IsCompleted);
        Assert.Equal(goesOn ? [] : new[] { OtherPage }, Platform.OpenedUrls);
        Assert.False(Platform.QuitRequested);
        if (goesOn) return;
        Assert.Equal("Please update", _f.Question);
        // A second acceptance opens the page again, which gives two entries in the list; refusing
        // is what finally ends the step.
        Answer("queding", task);
        Assert.Equal(new[] { OtherPage, OtherPage }, Platform.OpenedUrls);
        Answer("cancle", task);
        Assert.True(task.IsCompleted);
    }

    [Theory]
    [InlineData(PlatformKind.Android, true)]
    [InlineData(PlatformKind.IPhonePlayer, false)]
    public void The_store_page_asks_the_android_host_and_opens_the_page_where_there_is_none(PlatformKind platform, bool host)
    {
        // The field initializer has already built a fixture for the default platform, so it is
        // released before the replacement is made.
        _f.Dispose();
        _f = new LaunchFixture(platform: platform);
        if (!host) HostActivity.Current = null;
        _f.Load();
        string store = LauncherSettings.Current.TapStorePage;
        // Using the configured store page as the open address is what leads to the host call; with
        // OtherPage the page itself is opened.
        Channel(store);

        Task task = StartUpdate();
        Answer("queding", task);

        // With a host there is one "tapupdate" call and no opened page; without one the counts are
        // reversed. The question returns in both cases.
        Assert.Equal(host ? 1 : 0, _f.Host.CallsOf("tapupdate").Count());
        Assert.Equal(host ? [] : new[] { store }, Platform.OpenedUrls);
        Assert.Equal("Please update", _f.Question);
    }

    [Theory]
    [InlineData("", null)]
    [InlineData("room42", "https://pay.example.org/?c=room42")]
    public void The_streamer_channel_opens_its_page_with_the_hosts_answer_and_nothing_without_one(string answer, string? opened)
    {
        _f.Load();
        _f.Host.Answer("getzbchannel", answer);
        channel channel = Channel(OtherPage);
        // The channel id has to be the one the settings map ZHUBO to, or the step would treat the
        // record as an ordinary channel and open OtherPage.
        channel.channelid = LauncherSettings.Current.ChannelId(ChannelTable.Find(global::Channel.ZHUBO)!.ChannelId);

        Task task = StartUpdate();
        Answer("queding", task);

        // The host's answer is appended to m_zbopen_url, so "room42" gives the address ending in
        // "?c=room42". An empty answer opens nothing, not even OtherPage.
        Assert.Equal(opened == null ? [] : new[] { opened }, Platform.OpenedUrls);
        Assert.Equal("Please update", _f.Question);
    }

    [Fact]
    public void Without_a_channel_record_there_is_no_question()
    {
        _f.Load();
        GameData.Instance.m_current_chanel = null;

        Assert.True(StartUpdate().IsCompletedSuccessfully);
        Assert.Null(_f.Question);
    }
}
