/*
 * Makes the picture loader fail on purpose and checks that the library's complaint arrives in the
 * engine's log as a warning. It opens no window, hence a plain Fact.
 */
using Engine;
using Engine.Desktop;

namespace Screen.Tests;

/// <summary>What the window library says reaches the engine's log, as one line with its values filled in.</summary>
public sealed class WindowLibraryLogTest : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("window-log-").FullName;

    [Fact]
    public void A_warning_of_the_window_library_is_a_warning_of_the_engines_log()
    {
        ScreenContent.StartEngine(_dir, "Window library log test");
        var log = new List<(string Message, LogType Type)>();
        EngineLog.MessageReceivedThreaded += (m, _, t) => { lock (log) log.Add((m, t)); };
        string png = Path.Combine(_dir, "not-a-picture.png");
        // Sixty-four zero bytes match no picture format, so loading must give null.
        File.WriteAllBytes(png, new byte[64]);

        Assert.Null(ScreenshotImage.Load(png));

        // A percent sign left in the message would mean a format placeholder was not filled in.
        lock (log) Assert.Contains(log, l => l.Type == LogType.Warning && l.Message.StartsWith("IMAGE: ", StringComparison.Ordinal) && !l.Message.Contains('%'));
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
