using System.Collections.Concurrent;
using System.Diagnostics;

namespace Launcher.Tests.startup;

/// <summary>
/// One start of the client in a process of its own (tests/LaunchChild): its output lines are read as they come,
/// each with the moment it arrived, so a test can kill it at a point of its run.
/// </summary>
public sealed class LaunchChildProcess : IDisposable
{
    // Bounds a start that hangs; a whole start takes a few seconds.
    private static readonly TimeSpan Hang = TimeSpan.FromSeconds(120);

    private readonly Process _process;
    private readonly BlockingCollection<(string Line, TimeSpan At)> _incoming = new();
    private readonly ConcurrentQueue<string> _all = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    /// <param name="root">The device: its persistent folder is <paramref name="root"/>/persistent.</param>
    public LaunchChildProcess(string root, string baseUrl, string channelPath)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "LaunchChild.dll"), root, baseUrl, channelPath })
            info.ArgumentList.Add(a);
        // A killed process leaves its runtime's files in the temp folder: here they go with the device.
        info.Environment["TMPDIR"] = Directory.CreateDirectory(Path.Combine(root, "tmp")).FullName;
        _process = new Process { StartInfo = info };
        _process.OutputDataReceived += (_, e) => Received(e.Data, "");
        _process.ErrorDataReceived += (_, e) => Received(e.Data, "stderr ");
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    private void Received(string? line, string prefix)
    {
        if (line == null) return;
        _all.Enqueue(prefix + line);
        if (prefix.Length == 0) _incoming.Add((line, _clock.Elapsed));
    }

    /// <summary>Every line so far, standard error lines marked "stderr".</summary>
    public IReadOnlyList<string> Lines => _all.ToArray();

    /// <summary>
    /// The next line of standard output with the time since the start it arrived at, or null once the child
    /// has ended and everything it wrote was read.
    /// </summary>
    public (string Line, TimeSpan At)? Next()
    {
        while (true)
        {
            if (_incoming.TryTake(out var item, 50)) return item;
            if (_process.HasExited)
            {
                // The end of the output comes after the exit; wait for it, then drain what is left.
                _process.WaitForExit();
                return _incoming.TryTake(out item) ? item : null;
            }
            if (_clock.Elapsed > Hang) throw new TimeoutException("the child hung:\n" + Tail());
        }
    }

    public bool HasExited => _process.HasExited;

    /// <summary>SIGKILL: the child ends at once, wherever it is.</summary>
    public void Kill()
    {
        try { _process.Kill(); }
        catch (InvalidOperationException) { }
    }

    /// <summary>Waits for the end of the child and of its output; returns its exit code.</summary>
    public int WaitForExit()
    {
        if (!_process.WaitForExit(Hang))
        {
            Kill();
            throw new TimeoutException("the child hung:\n" + Tail());
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>The last lines of output, for a failure message.</summary>
    public string Tail(int count = 40) => string.Join("\n", Lines.TakeLast(count));

    public void Dispose()
    {
        Kill();
        // Output the child wrote before it died still reaches the readers; the collection it is added to goes after its end.
        _process.WaitForExit();
        _process.Dispose();
        _incoming.Dispose();
    }
}
