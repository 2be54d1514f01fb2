/*
 * Checks the text-file helpers of Util against real files: key-value saving, whole-file reading
 * and writing, and the asynchronous write. xUnit builds a new instance for each test case, so each
 * gets its own temporary folder, a started engine runtime and a log capture, which Dispose
 * releases. Failed writes do not reach the caller as exceptions, so those tests look for the error
 * in the captured log instead. The last test also drives the engine's frame loop by hand.
 */
using System.Text;
using Engine;

namespace Launcher.Tests.core;

public sealed class UtilFilesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "utilfiles-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log;

    public UtilFilesTests()
    {
        EngineRuntime.Start(new RuntimeOptions { Platform = PlatformKind.LinuxEditor });
        _log = new LogCapture();
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_dir, true);
    }

    private string P(string name) => Path.Combine(_dir, name);

    [Fact]
    public void save_file_writes_one_key_value_line_per_entry_with_line_feeds_as_markers()
    {
        // The colon in the key "c:d" is written as it stands, and so is the carriage return in its
        // value. The line feed in "b" becomes {nn}, which keeps that entry on one line.
        Util.save_file(P("kv.txt"), new Dictionary<string, string> { ["a"] = "x", ["b"] = "line1\nline2", ["c:d"] = "r\rs" });

        byte[] bytes = File.ReadAllBytes(P("kv.txt"));
        string nl = Environment.NewLine;
        Assert.Equal("a:x" + nl + "b:line1{nn}line2" + nl + "c:d:r\rs" + nl, Encoding.UTF8.GetString(bytes));
        Assert.NotEqual(0xEF, bytes[0]);
    }

    [Fact]
    public void save_file_stops_at_a_missing_value_keeping_the_lines_before()
    {
        // Entries are written in turn: "a" reaches the file, the null value of "b" ends the loop,
        // and "c" is not written. The exception shows up in the log.
        var dict = new Dictionary<string, string> { ["a"] = "1", ["b"] = null!, ["c"] = "3" };
        Util.save_file(P("kv.txt"), dict);
        Assert.Equal("a:1" + Environment.NewLine, File.ReadAllText(P("kv.txt")));
        Assert.True(_log.Has("NullReferenceException"));
    }

    [Fact]
    public void WriteFile_replaces_the_whole_file_without_a_byte_order_mark_and_ReadFile_reads_it_back()
    {
        File.WriteAllText(P("t.txt"), "a longer old text that must go");
        Util.WriteFile(P("t.txt"), "ünïcode");
        Assert.Equal(Encoding.UTF8.GetBytes("ünïcode"), File.ReadAllBytes(P("t.txt")));
        Assert.Equal("ünïcode", Util.ReadFile(P("t.txt")));
    }

    /// <summary>
    /// The marks EF BB BF and FF FE select UTF-8 and little-endian UTF-16, and neither ends up in
    /// the text. Without a mark, C3 A9 is decoded as UTF-8.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0x61 }, "a")]
    [InlineData(new byte[] { 0xFF, 0xFE, 0x61, 0x00 }, "a")]
    [InlineData(new byte[] { 0xC3, 0xA9 }, "é")]
    public void ReadFile_takes_the_encoding_from_the_byte_order_mark(byte[] bytes, string expected)
    {
        File.WriteAllBytes(P("r.txt"), bytes);
        Assert.Equal(expected, Util.ReadFile(P("r.txt")));
    }

    [Fact]
    public void ReadFile_of_a_missing_file_is_empty() => Assert.Equal("", Util.ReadFile(P("missing.txt")));

    [Fact]
    public void A_failed_write_is_logged_with_the_file_name_and_not_raised()
    {
        // The parent folder does not exist and WriteFile does not create it.
        string bad = P("no-such-dir/x.txt");
        Util.WriteFile(bad, "x");
        Assert.True(_log.Has(bad + ":System.IO.DirectoryNotFoundException"));
    }

    [Fact]
    public async Task WriteFileAsync_writes_and_completes_even_when_the_write_fails()
    {
        await Util.WriteFileAsync(P("a.txt"), "async text");
        Assert.Equal("async text", File.ReadAllText(P("a.txt")));

        await Util.WriteFileAsync(P("none/a.txt"), "x");
        Assert.True(_log.Has(P("none/a.txt") + ":"));
    }

    [Fact]
    public void WriteFileAsync_resumes_on_the_main_thread_of_the_frame_loop()
    {
        bool done = false;
        int main = Environment.CurrentManagedThreadId;
        int resumedOn = 0;
        // The lambda runs inside the frame loop, so its await has a main-thread context to return
        // to. Equal thread ids prove that the continuation came back there.
        EngineRuntime.Post(async () =>
        {
            await Util.WriteFileAsync(P("m.txt"), "m");
            resumedOn = Environment.CurrentManagedThreadId;
            done = true;
        });
        // The write completes on the thread pool; each frame drains what its completion posted back.
        FramePump.UntilOffThread(() => done);
        Assert.Equal(main, resumedOn);
    }
}
