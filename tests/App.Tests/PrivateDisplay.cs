using System.Diagnostics;

namespace App.Tests;

/// <summary>
/// A virtual X display of one run's own. Test projects run side by side on one display, and a window opened by a
/// run here would lie over the screen tests' window at the same place and take the clicks sent to it.
/// </summary>
internal sealed class PrivateDisplay : IDisposable
{
    private readonly Process _server;

    private PrivateDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The value of DISPLAY that reaches it.</summary>
    public string Name { get; }

    /// <summary>Starts one; null where no virtual display server is installed.</summary>
    public static PrivateDisplay? TryStart()
    {
        // The server picks a free display number and writes it to the given descriptor, so two starts never race
        // for one number.
        var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1280x800x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        Process server;
        try
        {
            server = Process.Start(info)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        string? number = server.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number))
        {
            server.WaitForExit();
            server.Dispose();
            return null;
        }
        return new PrivateDisplay(server, ":" + number.Trim());
    }

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit();
        }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
