using System.Diagnostics;

namespace StartupBench;

/// <summary>
/// One run of a process, timed from just before it is started: when each awaited line arrived on its standard
/// output and when it exited. With a stop line the process is killed once that line arrives (its exit code is
/// then meaningless).
/// </summary>
internal sealed class AppRun
{
    private readonly Dictionary<string, double> _marks = [];
    private readonly List<string> _lines = [];
    private readonly List<(double Ms, string Line)> _timeline = [];

    public double ExitMs { get; private set; }

    public int ExitCode { get; private set; }

    /// <summary>The first line starting with <paramref name="prefix"/>, or null.</summary>
    public string? Line(string prefix)
    {
        lock (_lines) return _lines.FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
    }

    /// <summary>Milliseconds from the start to the first line starting with <paramref name="prefix"/>.</summary>
    public double At(string prefix)
    {
        lock (_lines)
            return _marks.TryGetValue(prefix, out double ms)
                ? ms
                : throw new InvalidOperationException($"no line '{prefix}…' in the output:\n" + string.Join("\n", _lines));
    }

    public static AppRun Start(string file, IEnumerable<string> args, string workingDir, IReadOnlyList<string> awaited,
        string? stopAt = null)
    {
        var info = new ProcessStartInfo(file, args)
        {
            WorkingDirectory = workingDir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };

        var run = new AppRun();
        var clock = Stopwatch.StartNew();
        using var p = new Process { StartInfo = info };
        p.OutputDataReceived += (_, e) =>
        {
            run.Received(e.Data, clock.Elapsed.TotalMilliseconds, awaited);
            if (stopAt != null && e.Data?.StartsWith(stopAt, StringComparison.Ordinal) == true) p.Kill(entireProcessTree: true);
        };
        p.ErrorDataReceived += (_, e) => run.Received(e.Data, double.NaN, []);
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', info.ArgumentList)} did not finish");
        }
        run.ExitMs = clock.Elapsed.TotalMilliseconds;
        p.WaitForExit(); // drains the redirected streams
        run.ExitCode = p.ExitCode;
        return run;
    }

    private void Received(string? line, double ms, IReadOnlyList<string> awaited)
    {
        if (line == null) return;
        lock (_lines)
        {
            _lines.Add(line);
            if (!double.IsNaN(ms)) _timeline.Add((ms, line));
            foreach (string prefix in awaited)
                if (line.StartsWith(prefix, StringComparison.Ordinal)) _marks.TryAdd(prefix, ms);
        }
    }

    /// <summary>Every line of the standard output with its arrival time.</summary>
    public IReadOnlyList<(double Ms, string Line)> Timeline
    {
        get
        {
            lock (_lines) return _timeline.ToArray();
        }
    }

    public override string ToString()
    {
        lock (_lines) return string.Join("\n", _lines);
    }
}
