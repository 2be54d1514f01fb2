using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Launcher.Tests.startup;

/// <summary>
/// A real nginx on 127.0.0.1 running the example configuration of docs/, as an ordinary process of this
/// test: its prefix (configuration, www/, logs/, tmp/) is a fresh temp folder, only the port is changed.
/// </summary>
public sealed partial class NginxServer : IAsyncDisposable
{
    private const string ExampleListen = "listen 127.0.0.1:8080;";

    private readonly Process _process;
    private readonly Task _drain;

    private NginxServer(string prefix, int port, Process process, Task drain)
    {
        Prefix = prefix;
        Port = port;
        _process = process;
        _drain = drain;
    }

    /// <summary>The nginx program, or null when none is installed.</summary>
    public static string? Executable { get; } = Find();

    public string Prefix { get; }

    public int Port { get; }

    /// <summary>The served folder: the root of the base URL.</summary>
    public string Www => Path.Combine(Prefix, "www");

    public string BaseUrl => "http://127.0.0.1:" + Port + "/";

    public string UrlOf(string folder) => BaseUrl + folder;

    /// <summary>Starts nginx and returns once it listens.</summary>
    public static async Task<NginxServer> StartAsync()
    {
        string nginx = Executable ?? throw new InvalidOperationException("nginx is not installed (Debian: apt-get install nginx-light)");
        // Not a 0700 temp folder: started by root, nginx reads the tree in its workers as an unprivileged user.
        string prefix = Path.Combine(Path.GetTempPath(), "nginx-" + Guid.NewGuid().ToString("N"));
        foreach (string dir in new[] { "www", "logs", "tmp" }) Directory.CreateDirectory(Path.Combine(prefix, dir));

        int port = FreePort();
        string example = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "docs", "nginx.conf"));
        Assert.Contains(ExampleListen, example);
        File.WriteAllText(Path.Combine(prefix, "nginx.conf"), example.Replace(ExampleListen, "listen 127.0.0.1:" + port + ";"));

        var start = new ProcessStartInfo(nginx)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // In the foreground, so the test owns the process; the notices on stderr tell when it listens.
        foreach (string arg in new[] { "-p", prefix, "-c", "nginx.conf", "-e", "stderr", "-g", "daemon off; error_log stderr notice;" })
            start.ArgumentList.Add(arg);
        Process process = Process.Start(start)!;

        var seen = new List<string>();
        var listening = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Task drain = Task.Run(async () =>
        {
            // nginx opens its sockets before it starts the workers, so this line means it takes connections.
            while (await process.StandardError.ReadLineAsync() is { } line)
            {
                lock (seen) seen.Add(line);
                if (line.Contains("start worker processes", StringComparison.Ordinal)) listening.TrySetResult();
            }
            listening.TrySetException(new InvalidOperationException("nginx ended: " + string.Join("\n", seen)));
        });
        _ = process.StandardOutput.ReadToEndAsync();
        var server = new NginxServer(prefix, port, process, drain);
        try
        {
            // Only a guard against a hang, never a measure of anything.
            await listening.Task.WaitAsync(TimeSpan.FromSeconds(60));
        }
        catch
        {
            await server.DisposeAsync();
            throw;
        }
        return server;
    }

    /// <summary>The requests nginx answered so far, in order, from its access log.</summary>
    public IReadOnlyList<(string Method, string Path, int Status)> Requests()
    {
        string log = Path.Combine(Prefix, "logs", "access.log");
        if (!File.Exists(log)) return [];
        using var reader = new StreamReader(new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        var result = new List<(string, string, int)>();
        while (reader.ReadLine() is { } line)
        {
            Match m = RequestLine().Match(line);
            if (m.Success) result.Add((m.Groups[1].Value, m.Groups[2].Value.Split('?')[0], int.Parse(m.Groups[3].Value)));
        }
        return result;
    }

    [GeneratedRegex("\"([A-Z]+) (\\S+) HTTP/[0-9.]+\" ([0-9]{3}) ")]
    private static partial Regex RequestLine();

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        await _process.WaitForExitAsync();
        await _drain.ContinueWith(_ => { }, TaskScheduler.Default);
        _process.Dispose();
        try { Directory.Delete(Prefix, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private static string? Find()
    {
        // Debian puts it in /usr/sbin, which an ordinary user's PATH often lacks.
        IEnumerable<string> dirs = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Concat(["/usr/sbin", "/usr/local/sbin", "/usr/local/nginx/sbin"]);
        return dirs.Where(d => d.Length > 0).Select(d => Path.Combine(d, "nginx")).FirstOrDefault(File.Exists);
    }
}
