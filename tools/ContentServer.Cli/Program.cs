using ContentServing;

// content-server --root DIR [--port N] [--fault [PATH=]KIND[:N]]...
// Serves DIR on 127.0.0.1 until Ctrl+C; prints the base address on the first line.
string? root = null;
int port = 0;
var faults = new List<(string? Path, Fault Fault)>();
for (int i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--root": root = Next(); break;
        case "--port": port = int.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
        case "--fault":
            var fault = Next();
            int eq = fault.IndexOf('=');
            faults.Add(eq < 0 ? (null, Fault.Parse(fault)) : (fault[..eq], Fault.Parse(fault[(eq + 1)..])));
            break;
        default:
            Console.Error.WriteLine("usage: content-server --root DIR [--port N] [--fault [PATH=]KIND[:N]]");
            Console.Error.WriteLine("kinds: reset, stall, status, notfound, ignorerange, truncate, corrupt, slow, nolength, wrongrange, overlong");
            return 2;
    }
}
if (root is null)
{
    Console.Error.WriteLine("content-server: --root is required");
    return 2;
}

await using var server = await ContentServer.StartAsync(root, port);
foreach (var (path, fault) in faults)
{
    if (path is null) server.Faults.SetGlobal(fault);
    else server.Faults.Set(path, fault);
}
Console.WriteLine(server.BaseAddress);

var stop = new TaskCompletionSource();
// Cancelling the default kill lets the await below finish, so the server is disposed.
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
await stop.Task;
return 0;
