/*
 * Pins how dbcl reads a tab-separated table from bytes, by cell position and by key. Load wraps
 * the text as an asset through the shared fixtures and calls load_txt; the tests then query get,
 * get_index, has_index or the table's fields. The table keeps a flat list of cell offsets, so cell
 * (x, y) is entry x + y * columns. Bad input is logged rather than raised, which is why every test
 * runs with a log capture.
 */
using Launcher.Records;
using Engine;
using static Launcher.Tests.core.TextTableFixtures;

namespace Launcher.Tests.core;

public sealed class dbclTests : IDisposable
{
    private readonly LogCapture _log;

    public dbclTests()
    {
        EngineRuntime.Start(new RuntimeOptions { Platform = PlatformKind.LinuxEditor });
        _log = new LogCapture();
    }

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// The defaults mean no key index and two header lines to skip.
    /// </summary>
    private static dbcl Load(string text, int index = -1, bool yState = false)
    {
        var t = new dbcl();
        t.load_txt(Txt(text), index, yState);
        return t;
    }

    /// <summary>
    /// The column count comes from the first line, and the row count is the number of line feeds
    /// minus the two header lines: "only" with one line feed gives -1, and empty text gives -2. In
    /// the row with "extra" the flat cells are 1, a, extra, 2, b, so (0, 1) is entry 2 and (1, 1)
    /// is entry 3.
    /// </summary>
    [Theory]
    // table, columns, rows, cell x, cell y, expected text
    [InlineData("h1\th2\nh\th\n1\ta\n2\tb\n", 2, 2, 1, 1, "b")]
    [InlineData("h1\th2\nh\th\n1\ta\n2\tb\n", 2, 2, 0, 0, "1")]
    // The last line without LF is no row, though its first cell can still be read.
    [InlineData("h\th\nh\th\n1\ta\n2\tb", 2, 1, 0, 1, "2")]
    // CR LF: the CR belongs to no cell.
    [InlineData("h\th\r\nh\th\r\n1\ta\r\n2\tb\r\n", 2, 2, 1, 0, "a")]
    // One TAB too many shifts every later row: the next row's id is the extra cell.
    [InlineData("h\th\nh\th\n1\ta\textra\n2\tb\n", 2, 2, 0, 1, "extra")]
    [InlineData("h\th\nh\th\n1\ta\textra\n2\tb\n", 2, 2, 1, 1, "2")]
    // Empty cells read as "0".
    [InlineData("h\th\nh\th\n\t\n", 2, 1, 0, 0, "0")]
    [InlineData("h\th\nh\th\n\t\n", 2, 1, 1, 0, "0")]
    [InlineData("h\th\nh\th\n1\tx{nn}y{nn}\n", 2, 1, 1, 0, "x\ny\n")]
    // A column past the row's width reads into the next row.
    [InlineData("h\th\nh\th\n1\ta\n2\tb\n", 2, 2, 2, 0, "2")]
    // Past the last recorded cell: the empty string, not "0".
    [InlineData("h\th\nh\th\n1\ta\n", 2, 1, 0, 5, "")]
    [InlineData("h\th\th\nh\n1\tä日本\t\u00ff\n", 3, 1, 1, 0, "ä日本")]
    [InlineData("only\n", 1, -1, 0, 0, "")]
    [InlineData("", 1, -2, 0, 0, "")]
    public void Cells_are_read_by_position(string table, int columns, int rows, int x, int y, string expected)
    {
        dbcl t = Load(table);
        Assert.Equal(columns, t.get_x());
        Assert.Equal(rows, t.get_y());
        Assert.Equal(expected, t.get(x, y));
    }

    [Fact]
    public void Without_header_lines_every_line_is_a_row()
    {
        dbcl t = Load("a\tb\nc\td\n", yState: true);
        Assert.Equal(2, t.get_y());
        Assert.Equal(["a", "b", "c", "d"], new[] { t.get(0, 0), t.get(1, 0), t.get(0, 1), t.get(1, 1) });
    }

    /// <summary>
    /// The start of "b" is recorded but no line feed marks its end, so the cell cannot be cut out.
    /// That differs from a position with no recorded start, which gives an empty string.
    /// </summary>
    [Fact]
    public void The_last_cell_of_a_file_without_a_line_end_is_logged_and_reads_as_zero()
    {
        dbcl t = Load("h\th\nh\th\n1\ta\n2\tb");
        Assert.Equal("0", t.get(1, 1));
        Assert.True(_log.Has(":2:1:"), string.Join("\n", _log.Lines));
    }

    [Fact]
    public void Bytes_above_0x7F_belong_to_the_cell()
    {
        var t = new dbcl();
        // C3 A9 is é in UTF-8, while the lone FF is invalid and decodes to the replacement
        // character.
        t.load_txt(Bytes([.. "h\th\nh\th\n1\t"u8, 0xC3, 0xA9, 0xFF, (byte)'\n']), -1, false);
        Assert.Equal("é\uFFFD", t.get(1, 0));
    }

    [Fact]
    public void A_missing_resource_leaves_the_table_as_it_was()
    {
        dbcl t = Load("h\th\nh\th\n1\ta\n");
        t.load_txt(null, -1, false);
        Assert.Equal(1, t.get_y());
        Assert.Equal("a", t.get(1, 0));

        // A table that was never loaded has 0 columns and 0 rows, unlike one loaded from empty
        // text, which has 1 and -2.
        var fresh = new dbcl();
        fresh.load_txt(null, 0, false);
        Assert.Equal((0, 0, null), (fresh.m_x_num, fresh.m_y_num, fresh.m_data));
        Assert.Empty(fresh.m_records);
    }

    [Fact]
    public void Loading_again_replaces_the_whole_table()
    {
        dbcl t = Load("h\th\nh\th\n1\ta\n2\tb\n", index: 0);
        t.load_txt(Txt("h\nh\n7\n"), 0, false);
        Assert.Equal((1, 1), (t.get_x(), t.get_y()));
        Assert.False(t.has_index(1));
        Assert.True(t.has_index(7));
    }

    [Fact]
    public void The_key_index_maps_keys_to_rows_and_logs_what_it_cannot_use()
    {
        // The first of two rows with key 10 wins, so the lookup gives "ten" and the repeat is
        // logged. "x1" is not a number, so that row gets no key. Negative keys work, and an absent
        // key reads as "0" with a log line.
        dbcl t = Load("id\ttext\nh\th\n10\tten\nx1\tbad\n10\tagain\n-5\tminus\n", index: 0);

        Assert.Equal("ten", t.get_index(1, 10));
        Assert.Equal("minus", t.get_index(1, -5));
        Assert.True(t.has_index(10));
        Assert.False(t.has_index(11));
        Assert.True(_log.Has("keyx1"));
        Assert.True(_log.Has("==>>10"));

        Assert.Equal("0", t.get_index(1, 11));
        Assert.True(_log.Has("not find key 11"));
    }

    [Fact]
    public void A_key_column_past_the_recorded_cells_is_logged_per_row()
    {
        // The one data row has a single cell, so column 5 lies beyond the recorded offsets and the
        // row gets no key.
        dbcl t = Load("a\tb\nh\th\n1\n", index: 5);
        Assert.Empty(t.m_index);
        Assert.True(_log.Has("not font id:0 "));
    }

    [Fact]
    public void Only_cell_offsets_are_kept()
    {
        // Each header line takes four bytes, so the first data cell starts at 8 and its neighbour
        // at 10, after the digit and the tab.
        dbcl t = Load("h\th\nh\th\n1\ta\n2\tb\n");
        // Header cells are never recorded; the offset after the last LF is.
        Assert.Equal([8, 10, 12, 14, 16], t.m_records);
    }
}
