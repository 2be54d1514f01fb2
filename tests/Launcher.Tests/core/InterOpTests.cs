/*
 * Tests the two-way text channel between the client and a native host library, using a small C
 * library compiled with gcc during the test. InterOp.Register loads a library and keeps its
 * message function in NativeDelegate, SendMessageToNative calls that function, and the library can
 * call back into the handler set by InterOp.Init. The delegate and handler are static, so the
 * constructor and Dispose reset them around each test. Failures are observed through the engine
 * log, which is collected in _log.
 */
using Launcher.Host;
using System.Diagnostics;
using Engine;

namespace Launcher.Tests.core;

public sealed class InterOpTests : IDisposable
{
    // A stand-in for the store host: it echoes what it is sent, and on id 2 first calls back into the client.
    private const string HostSource = """
        #include <stdio.h>
        #include <stdlib.h>
        #include <string.h>

        typedef char *(*message_fn)(int id, const char *message);
        static message_fn client;

        static char *host_message(int id, const char *message) {
            char buffer[512];
            if (id == 2) {
                char *answer = client(id, message);
                snprintf(buffer, sizeof buffer, "client said %s", answer ? answer : "(null)");
                free(answer);
            } else {
                snprintf(buffer, sizeof buffer, "echo %d %s", id, message ? message : "(null)");
            }
            return strdup(buffer);
        }

        message_fn InterOp_Register(message_fn callback) {
            client = callback;
            return host_message;
        }
        """;

    /// <summary>
    /// The random name gives each test its own folder, so a library still loaded from an earlier
    /// test is not overwritten or picked up again.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "interop-" + Guid.NewGuid().ToString("N"));
    private readonly List<(LogType Type, string Text)> _log = [];

    /// <summary>
    /// Listening begins before the test body so that errors logged by Register are captured.
    /// Init(null) removes a handler left over from elsewhere.
    /// </summary>
    public InterOpTests()
    {
        EngineLog.MessageReceivedThreaded += OnLog;
        InterOp.Init(null);
    }

    public void Dispose()
    {
        EngineLog.MessageReceivedThreaded -= OnLog;
        InterOp.Init(null);
        // Registering the plain name again replaces a delegate that points into the compiled
        // library. The listener is already detached by then, so the message this may log is not
        // collected.
        InterOp.Register("InterOp");
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    private void OnLog(string condition, string stackTrace, LogType type)
    {
        // The event can be raised on threads other than the test's, and List is not made for
        // concurrent writes, hence the lock.
        lock (_log) _log.Add((type, condition));
    }

    /// <summary>
    /// Compiles HostSource into a shared library and returns its full path for InterOp.Register. It
    /// needs gcc on the search path and a system that loads .so files; a compile error fails the
    /// test with gcc's own output.
    /// </summary>
    private string BuildHostLibrary()
    {
        Directory.CreateDirectory(_dir);
        string source = Path.Combine(_dir, "host.c");
        string library = Path.Combine(_dir, "libInterOp.so");
        File.WriteAllText(source, HostSource);
        var gcc = Process.Start(new ProcessStartInfo("gcc", ["-shared", "-fPIC", "-O0", "-o", library, source])
        {
            RedirectStandardError = true,
        })!;
        // Error output is read to its end before waiting. In the opposite order gcc could block on
        // a full pipe while the test waits for it to exit.
        string errors = gcc.StandardError.ReadToEnd();
        gcc.WaitForExit();
        Assert.True(gcc.ExitCode == 0, "gcc failed: " + errors);
        return library;
    }

    [Fact]
    public void Without_the_host_library_a_send_is_logged_and_answered_with_null()
    {
        InterOp.Register("InterOp");
        Assert.Null(InterOp.NativeDelegate);
        Assert.Contains(_log, l => l.Type == LogType.Error && l.Text.Contains("InterOp") && l.Text.Contains("not found"));

        // Sending without a host does not throw: the caller gets null, and a second error is
        // logged that starts with the method's name.
        Assert.Null(InterOp.SendMessageToNative(1, "hello"));
        Assert.Contains(_log, l => l.Type == LogType.Error && l.Text.StartsWith("SendMessageToNative") && l.Text.Contains("not found"));
    }

    [Fact]
    public void A_library_without_the_entry_point_counts_as_absent()
    {
        // The C runtime is a real shared library that does not export the registration function.
        InterOp.Register("libc.so.6");
        Assert.Null(InterOp.NativeDelegate);
        Assert.Contains(_log, l => l.Type == LogType.Error && l.Text.Contains("not found"));
    }

    [Fact]
    public void Messages_travel_both_ways_through_a_real_host_library()
    {
        InterOp.Register(BuildHostLibrary());
        Assert.NotNull(InterOp.NativeDelegate);

        // The C code copies the bytes unchanged, so getting the same umlauts and Japanese
        // characters back shows that the encoding used for sending matches the one used for
        // reading.
        Assert.Equal("echo 7 grüße 日本", InterOp.SendMessageToNative(7, "grüße 日本"));

        // Before the game module's handler is in place the host is answered with null.
        Assert.Equal("client said (null)", InterOp.SendMessageToNative(2, "ping"));

        var received = new List<(int, string?)>();
        // Init takes effect without a second Register. Id 2 makes the host call the client while
        // the outer send is still running, so "ping" reaches the handler, "pong ping" returns to
        // C, and the host's reply wraps it.
        InterOp.Init((id, message) => { received.Add((id, message)); return "pong " + message; });
        Assert.Equal("client said pong ping", InterOp.SendMessageToNative(2, "ping"));
        Assert.Equal([(2, "ping")], received);

        // A later Init replaces the handler instead of adding to it.
        InterOp.Init((_, _) => "second");
        Assert.Equal("client said second", InterOp.SendMessageToNative(2, "x"));
    }

    [Fact]
    public void A_handler_that_throws_answers_the_host_with_null_instead_of_ending_the_process()
    {
        InterOp.Register(BuildHostLibrary());
        InterOp.Init((_, _) => throw new InvalidOperationException("handler broke"));

        // The exception must be caught before it reaches the C frames that called the handler. The
        // host sees a null answer and prints "(null)", and the error survives only as a log entry
        // of type Exception.
        Assert.Equal("client said (null)", InterOp.SendMessageToNative(2, "x"));
        Assert.Contains(_log, l => l.Type == LogType.Exception && l.Text.Contains("handler broke"));
    }

    [Fact]
    public void Fun_CallBack_passes_the_message_to_the_handler_or_answers_null()
    {
        // The constructor has cleared the handler, so this early call finds none. The method is
        // called directly, and no native library is involved.
        Assert.Null(InterOp.Fun_CallBack(3, "early"));
        InterOp.Init((id, m) => $"{id}:{m}");
        Assert.Equal("3:late", InterOp.Fun_CallBack(3, "late"));
    }
}
