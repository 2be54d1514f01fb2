using Microsoft.Extensions.Hosting;
using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;

namespace ContentServing;

/// <summary>
/// Serves one folder over HTTP on 127.0.0.1 as a CDN or object store would: GET and HEAD, Range, If-Range and
/// ETags, every file type (unknown ones as application/octet-stream). <see cref="Faults"/> lets tests make it
/// misbehave per path or globally.
/// </summary>
public sealed class ContentServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ConcurrentQueue<ServedRequest> _log;

    private ContentServer(WebApplication app, ConcurrentQueue<ServedRequest> log, FaultPlan faults, string root, Uri baseAddress)
    {
        _app = app;
        _log = log;
        Faults = faults;
        Root = root;
        BaseAddress = baseAddress;
    }

    /// <summary>The served folder.</summary>
    public string Root { get; }

    /// <summary>"http://127.0.0.1:{port}/", with the port actually bound.</summary>
    public Uri BaseAddress { get; }

    public FaultPlan Faults { get; }

    /// <summary>Every answered request so far, in the order they finished.</summary>
    public IReadOnlyList<ServedRequest> Requests => _log.ToArray();

    /// <summary>The URL of a file of the served folder ("dir/file").</summary>
    public string UrlOf(string relativePath) => new Uri(BaseAddress, relativePath.TrimStart('/')).ToString();

    /// <summary>Starts serving <paramref name="root"/>; port 0 picks a free one.</summary>
    public static async Task<ContentServer> StartAsync(string root, int port = 0, CancellationToken cancellationToken = default)
    {
        root = Path.GetFullPath(root);
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"content folder not found: {root}");

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = root, Args = [] });
        builder.Logging.ClearProviders();
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        builder.WebHost.UseKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, port);
            k.Limits.MinResponseDataRate = null; // a stalled or slow answer is what some tests want
        });
        var faults = new FaultPlan();
        var log = new ConcurrentQueue<ServedRequest>();
        var app = builder.Build();
        app.UseMiddleware<FaultMiddleware>(faults, log);
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(root),
            ContentTypeProvider = new FileExtensionContentTypeProvider(),
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
        });
        await app.StartAsync(cancellationToken);

        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!
            .Addresses.First();
        var bound = new Uri(address);
        return new ContentServer(app, log, faults, root, new Uri($"http://127.0.0.1:{bound.Port}/"));
    }

    public async ValueTask DisposeAsync()
    {
        // Stalled answers would otherwise hold the stop up for their whole stall.
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        await _app.StopAsync(cts.Token);
        await _app.DisposeAsync();
    }
}
