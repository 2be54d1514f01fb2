/*
 * Checks how ConfigManagerLoadr turns tab-separated tables into one map from id to text, and how
 * get_t_language looks texts up in it. A parse takes the column of the language that GameData
 * holds at that moment, so the language is set first and a change needs another init. Loaded
 * passes tables in as strings, in order of precedence. The init tests use a content root on disk
 * instead, one with the packaged tables and one that does not exist.
 */
using Launcher.Config;
using System.Globalization;
using Engine;
using static Launcher.Tests.core.TextTableFixtures;

namespace Launcher.Tests.core;

public sealed class ConfigManagerLoadrTests
{
    // Header lines, then id and the seven languages: Simplified, Traditional, English, Japanese, Korean, French, German.
    private const string Soft =
        "id\tzh\ttw\ten\tja\tko\tfr\tde\n" +
        "h\th\th\th\th\th\th\th\n" +
        "20903\t开始\t開始\tStart\tスタート\t시작\tDébut\tStart DE\n" +
        "20507\t确定\t確定\tOK\tOK\t확인\tOK\tOK\n";

    /// <summary>
    /// Meant to be parsed after Soft. It defines 20903 again, has 30001 twice, leaves the texts of
    /// 30002 empty and uses the {nn} marker in 30003, one case for each lookup rule.
    /// </summary>
    private const string Lang =
        "id\tzh\ttw\ten\tja\tko\tfr\tde\n" +
        "h\th\th\th\th\th\th\th\n" +
        "20903\tfrom t_lang\t\tfrom t_lang\t\t\t\t\n" +
        "30001\t第一\t\tfirst\t\t\t\t\n" +
        "30001\t第二\t\tsecond\t\t\t\t\n" +
        "30002\t\t\t\t\t\t\t\n" +
        "30003\tline1{nn}line2\t\tline1{nn}line2\t\t\t\t\n";

    public ConfigManagerLoadrTests()
    {
        EngineRuntime.Start(new RuntimeOptions { Platform = PlatformKind.LinuxEditor });
        // Drops the shared GameData, so that a language set by an earlier test does not carry
        // over.
        GameData._instance = null;
    }

    /// <summary>
    /// The order of the tables matters: an id that is already in the map keeps its first text. With
    /// no tables the map stays empty.
    /// </summary>
    private static ConfigManagerLoadr Loaded(e_language language, params string[] tables)
    {
        GameData.Instance.m_language = language;
        var c = new SceneObject("main").AddComponent<ConfigManagerLoadr>();
        foreach (string t in tables) c.parse_t_language(Txt(t));
        return c;
    }

    [Theory]
    [InlineData(e_language.Simplified, "20903", "开始")]
    [InlineData(e_language.English, "20903", "Start")]
    [InlineData(e_language.German, "20903", "Start DE")]
    [InlineData(e_language.Korean, "20507", "확인")]
    // The first table that defines an id wins; within a table the first row does.
    [InlineData(e_language.English, "30001", "first")]
    // An empty text cell shows "0", not the id.
    [InlineData(e_language.English, "30002", "0")]
    [InlineData(e_language.English, "30003", "line1\nline2")]
    // Quotes around an id are dropped for the lookup.
    [InlineData(e_language.English, "\"20903\"", "Start")]
    [InlineData(e_language.English, "\"\"30001\"", "first")]
    // An id that no table holds comes back itself, with line breaks for the markers and without its quotes.
    [InlineData(e_language.English, "99999", "99999")]
    [InlineData(e_language.English, "\"a{nn}b\"", "a\nb")]
    [InlineData(e_language.English, "", "")]
    public void Texts_are_looked_up_in_the_current_language(e_language language, string id, string expected)
    {
        ConfigManagerLoadr c = Loaded(language, Soft, Lang);
        Assert.Equal(expected, c.get_t_language(id));
    }

    /// <summary>
    /// German is the eighth column, seven cells after the id, but these rows have just seven cells.
    /// Counting on from "101" therefore lands on the first cell of the next row, "102".
    /// </summary>
    [Fact]
    public void With_German_and_a_table_of_seven_columns_a_row_shows_the_next_rows_id()
    {
        const string sevenColumns =
            "id\tzh\ttw\ten\tja\tko\tfr\n" +
            "h\th\th\th\th\th\th\n" +
            "101\ta\tb\tc\td\te\tf\n" +
            "102\ta\tb\tc\td\te\tf\n";
        ConfigManagerLoadr c = Loaded(e_language.German, sevenColumns);
        Assert.Equal("102", c.get_t_language("101"));
        // The last row reads the cell after the final line end, which is empty.
        Assert.Equal("0", c.get_t_language("102"));
    }

    [Fact]
    public void No_text_ends_with_a_carriage_return()
    {
        // With \r\n line ends, a split at the line feed alone would leave the carriage return on
        // the last cell of a row. The whole map is checked, not just the one text.
        ConfigManagerLoadr c = Loaded(e_language.English, Soft.Replace("\n", "\r\n"));
        Assert.Equal("Start", c.get_t_language("20903"));
        Assert.DoesNotContain(c.m_languages_s, kv => kv.Key.Contains('\r') || kv.Value.Contains('\r'));
    }

    [Fact]
    public void init_reads_the_three_packaged_tables_in_order_of_precedence_and_sets_en_US()
    {
        string content = Path.Combine(Path.GetTempPath(), "tables-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "config"));
        try
        {
            File.WriteAllText(Path.Combine(content, "config", "t_lang_soft.txt"), Soft);
            File.WriteAllText(Path.Combine(content, "config", "t_lang.txt"), Lang);
            // Four columns are enough for English, the fourth. 30001 is also in t_lang, which must
            // win; 40000 is found here alone.
            File.WriteAllText(Path.Combine(content, "config", "t_lang_prefab.txt"),
                "h\th\th\th\nh\th\th\th\n30001\tp\tp\tprefab\n40000\tp\tp\tonly in prefab\n");
            // The engine started by the constructor has no content root, so it is started again
            // with one before init reads the tables.
            EngineRuntime.Start(new RuntimeOptions { Platform = PlatformKind.LinuxEditor, ContentRoot = content });
            // German writes 1.5 as "1,5", so the number check below passes only if init has
            // changed the culture.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            GameData.Instance.m_language = e_language.English;
            var c = new SceneObject("main").AddComponent<ConfigManagerLoadr>();
            // init must empty the map first. Afterwards "stale" is an unknown id and comes back as
            // itself instead of as "gone".
            c.m_languages_s["stale"] = "gone";

            c.init();

            Assert.Equal("Start", c.get_t_language("20903"));
            Assert.Equal("first", c.get_t_language("30001"));
            Assert.Equal("only in prefab", c.get_t_language("40000"));
            Assert.Equal("stale", c.get_t_language("stale"));
            Assert.Equal("1.5", 1.5.ToString());
            Assert.Equal("en-US", CultureInfo.CurrentCulture.Name);

            // A later language change shows once init runs again.
            GameData.Instance.m_language = e_language.Simplified;
            c.init();
            Assert.Equal("开始", c.get_t_language("20903"));
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }

    [Fact]
    public void init_without_tables_leaves_an_empty_map()
    {
        // The folder does not exist: init has to get through without an exception.
        EngineRuntime.Start(new RuntimeOptions { Platform = PlatformKind.LinuxEditor, ContentRoot = Path.Combine(Path.GetTempPath(), "no-such-content") });
        var c = new SceneObject("main").AddComponent<ConfigManagerLoadr>();
        c.init();
        Assert.Empty(c.m_languages_s);
        Assert.Equal("20903", c.get_t_language("20903"));
    }

    [Fact]
    public void A_missing_table_adds_nothing()
    {
        ConfigManagerLoadr c = Loaded(e_language.English);
        // A null table is skipped and does not throw.
        c.parse_t_language(null);
        Assert.Empty(c.m_languages_s);
    }

    /// <summary>
    /// An empty cell is read as "0", for ids just as for texts. The row's cells are "", "x", "y"
    /// and "z", and English takes the fourth.
    /// </summary>
    [Fact]
    public void An_empty_id_cell_registers_the_id_zero()
    {
        ConfigManagerLoadr c = Loaded(e_language.English, "h\th\th\th\nh\th\th\th\n\tx\ty\tz\n");
        Assert.Equal("z", c.get_t_language("0"));
    }
}
