/*
 * Places a hand-written preferences file where the engine will look, restarts the engine so that
 * it is read, and checks what Preferences then answers. A single bad value costs only itself, a
 * file of the wrong overall shape counts as empty, and an oversized file is moved aside. In these
 * cases a warning must reach the log, and the damage must not stop the engine from starting.
 */
namespace Engine.Tests;

/// <summary>What a preferences file left by an older build, another tool or a damaged disk reads as.</summary>
public class PreferencesFileTests : EngineTest
{
    private string FilePath => Path.Combine(TempDir, Preferences.FileName);

    /// <summary>
    /// The file has to be in place before the restart, because that is when the new run picks it up
    /// from TempDir.
    /// </summary>
    private void StartWith(string json)
    {
        File.WriteAllText(FilePath, json);
        Restart(new RuntimeOptions { PersistentDataPath = TempDir });
    }

    /// <summary>
    /// A bare table member without braces, so a test can join it to a bad one with a comma.
    /// </summary>
    private const string Good = "\"kept\": {\"Type\": \"int\", \"Value\": \"5\"}";

    /// <summary>
    /// The rows go from entries that are not tables at all, through null, missing or non-string
    /// fields, to values that do not parse as their type and a type name that is not accepted.
    /// </summary>
    [Theory]
    [InlineData("\"bad\": null")]
    [InlineData("\"bad\": 3")]
    [InlineData("\"bad\": \"text\"")]
    [InlineData("\"bad\": [1]")]
    [InlineData("\"bad\": {\"Type\": \"int\", \"Value\": null}")]
    [InlineData("\"bad\": {\"Type\": \"string\", \"Value\": null}")]
    [InlineData("\"bad\": {\"Type\": null, \"Value\": \"1\"}")]
    [InlineData("\"bad\": {\"Type\": \"int\"}")]
    [InlineData("\"bad\": {\"Type\": \"int\", \"Value\": 1}")]
    [InlineData("\"bad\": {}")]
    [InlineData("\"bad\": {\"Type\": \"int\", \"Value\": \"abc\"}")]
    [InlineData("\"bad\": {\"Type\": \"float\", \"Value\": \"\"}")]
    [InlineData("\"bad\": {\"Type\": \"bool\", \"Value\": \"true\"}")]
    public void A_value_of_the_wrong_shape_reads_as_absent_the_others_stay_and_it_is_not_written_back(string bad)
    {
        // The bad entry precedes the good one, so a reader that gave up at the first problem would
        // lose "kept" and fail below.
        StartWith("{" + bad + ", " + Good + "}");

        Assert.False(Preferences.HasKey("bad"));
        // Absent means the caller's fallback is returned, or 0 when none is given, whichever type
        // is asked for.
        Assert.Equal(0, Preferences.GetInt("bad"));
        Assert.Equal("none", Preferences.GetString("bad", "none"));
        Assert.Equal(1.5f, Preferences.GetFloat("bad", 1.5f));
        Assert.Equal(5, Preferences.GetInt("kept"));
        Assert.Contains(Log, l => l.Type == LogType.Warning && l.Message.Contains("bad", StringComparison.Ordinal));

        // A change followed by a save makes the file be written anew, which shows whether the bad
        // entry was dropped or carried along.
        Preferences.SetInt("other", 1);
        Preferences.Save();
        string written = File.ReadAllText(FilePath);
        Assert.DoesNotContain("\"bad\"", written, StringComparison.Ordinal);
        Assert.Contains("\"kept\"", written, StringComparison.Ordinal);
    }

    /// <summary>
    /// Valid JSON, but its root is not an object, so there are no entries to rescue one by one.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("7")]
    public void A_file_that_is_not_a_table_starts_empty(string json)
    {
        StartWith(json);

        Assert.False(Preferences.HasKey("kept"));
        Assert.Contains(Log, l => l.Type == LogType.Warning && l.Message.Contains(Preferences.FileName, StringComparison.Ordinal));
    }

    [Fact]
    public void An_oversized_file_is_set_aside_unread_and_a_fresh_one_started()
    {
        using (var file = File.Create(FilePath))
        {
            // Spaces are legal JSON padding, so the file is well formed and contains "kept". Not
            // finding that key shows that size alone kept the file from being read.
            var pad = new byte[1 << 20];
            pad.AsSpan().Fill((byte)' ');
            file.Write("{"u8);
            file.Write(System.Text.Encoding.UTF8.GetBytes(Good));
            // The <= adds one pad more than the limit holds: a limit of n MiB gets n + 1 pads of 1
            // MiB, which is certainly over it.
            for (int i = 0; i <= Preferences.MaxFileBytes / pad.Length; i++) file.Write(pad);
            file.Write("}"u8);
        }
        // Measured before the restart, since the file is no longer at this path afterwards.
        long size = new FileInfo(FilePath).Length;
        Restart(new RuntimeOptions { PersistentDataPath = TempDir });

        Assert.False(Preferences.HasKey("kept"));
        string aside = FilePath + Preferences.SetAsideSuffix;
        // The same length shows the user's old data was moved whole, not cut down or deleted.
        Assert.Equal(size, new FileInfo(aside).Length);
        Assert.False(File.Exists(FilePath));
        Assert.Contains(Log, l => l.Type == LogType.Warning && l.Message.Contains(aside, StringComparison.Ordinal));

        Preferences.SetInt("fresh", 1);
        Preferences.Save();
        Restart(new RuntimeOptions { PersistentDataPath = TempDir });
        Assert.Equal(1, Preferences.GetInt("fresh"));
        // The new file holds only what was set since, with none of the padding carried over.
        Assert.True(new FileInfo(FilePath).Length < 1024);
    }
}
