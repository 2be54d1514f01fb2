using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace App.Tests;

/// <summary>
/// One run of a built executable as a user starts it, in a fresh working folder (its data directory) with a
/// per-user data folder of its own (its save directory and preferences), so runs never share state.
/// </summary>
internal sealed class AppRun : IDisposable
{
    // Only a guard against a run that never ends; nothing is measured against it.
    private static readonly TimeSpan Hang = TimeSpan.FromMinutes(5);

    private readonly StringBuilder _output = new();

    public AppRun() => Directory.CreateDirectory(UserData);

    public string Folder { get; } = Directory.CreateTempSubdirectory("app-run-").FullName;

    public string UserData => Path.Combine(Folder, "user-data");

    public int ExitCode { get; private set; }

    public string Output
    {
        get
        {
            lock (_output) return _output.ToString();
        }
    }

    /// <summary>The preferences file the launcher's product leaves behind, or null.</summary>
    public string? Preferences
    {
        get
        {
            string file = Path.Combine(UserData, "Launcher", Engine.Preferences.FileName);
            return File.Exists(file) ? File.ReadAllText(file) : null;
        }
    }

    public AppRun Start(string dll, params string[] args) => Run("dotnet", [dll, .. args], Folder, null);

    /// <summary>Starts <paramref name="program"/> itself, as a player's shortcut does, from <paramref name="workingDirectory"/>.</summary>
    public AppRun StartProgram(string program, string workingDirectory, params string[] args) => Run(program, args, workingDirectory, null);

    /// <summary>A copy of the build of <paramref name="dll"/> inside the run's folder, to change before it runs; the copy's path.</summary>
    public string CopyOf(string dll)
    {
        string built = Path.GetDirectoryName(dll)!;
        string copy = Path.Combine(Folder, "app-" + Path.GetFileNameWithoutExtension(dll));
        foreach (string file in Directory.EnumerateFiles(built, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(copy, Path.GetRelativePath(built, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return Path.Combine(copy, Path.GetFileName(dll));
    }

    /// <summary>Like <see cref="Start"/>, sending the signal numbered <paramref name="signal"/> once a line holding <paramref name="line"/> is out.</summary>
    public AppRun StartAndSignal(string dll, int signal, string line, params string[] args) => Run("dotnet", [dll, .. args], Folder, null, p =>
    {
        lock (_output)
            while (!_output.ToString().Contains(line, StringComparison.Ordinal))
                if (!Monitor.Wait(_output, Hang)) throw new TimeoutException($"no line \"{line}\" came:\n{_output}");
        Assert.Equal(0, kill(p.Id, signal));
    });

    /// <summary>Like <see cref="Start"/> for a run that opens a window: it gets a display of its own where one can be had.</summary>
    public AppRun StartInWindow(string dll, params string[] args)
    {
        using PrivateDisplay? display = PrivateDisplay.TryStart();
        return Run("dotnet", [dll, .. args], Folder, display?.Name);
    }

    private AppRun Run(string program, string[] args, string workingDirectory, string? display,
        Action<Process>? whileRunning = null)
    {
        var info = new ProcessStartInfo(program)
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in args) info.ArgumentList.Add(a);
        info.Environment["XDG_DATA_HOME"] = UserData;
        // Whatever the run keeps in the temp folder (the demo's content cache, the runtime's files of a process
        // that does not end cleanly) goes with the run's folder.
        info.Environment["TMPDIR"] = Directory.CreateDirectory(Path.Combine(Folder, "tmp")).FullName;
        if (display != null) info.Environment["DISPLAY"] = display;
        using var p = new Process { StartInfo = info };
        p.OutputDataReceived += (_, e) => Add(e.Data);
        p.ErrorDataReceived += (_, e) => Add(e.Data);
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        whileRunning?.Invoke(p);
        if (!p.WaitForExit(Hang))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(program)} {string.Join(' ', args)} never ended:\n{Output}");
        }
        p.WaitForExit(); // drains the redirected streams
        ExitCode = p.ExitCode;
        return this;
    }

    private void Add(string? line)
    {
        if (line == null) return;
        lock (_output)
        {
            _output.AppendLine(line);
            Monitor.PulseAll(_output);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
