/*
 * Creates a temp folder of known files, starts a content server on it and sends requests to it.
 * InitializeAsync must finish before Server or Send is used, and DisposeAsync stops the server
 * before deleting the folder it serves.
 */
using ContentServing;

namespace ContentServer.Tests;

/// <summary>A temp folder with a few files and a server on it; one per test, so faults never leak.</summary>
public sealed class ServerFixture : IAsyncLifetime
{
    public string Root { get; } = Directory.CreateTempSubdirectory("content-server-").FullName;
    public byte[] Blob { get; } = new byte[200_000];
    public ContentServing.ContentServer Server { get; private set; } = null!;
    public HttpClient Client { get; } = new();

    public async Task InitializeAsync()
    {
        // The fixed seed gives the same bytes in each run, so a failure can be repeated.
        new Random(7).NextBytes(Blob);
        await File.WriteAllBytesAsync(Path.Combine(Root, "blob.bin"), Blob);
        Directory.CreateDirectory(Path.Combine(Root, "level"));
        await File.WriteAllTextAsync(Path.Combine(Root, "level", "version.json"), "{\"v\":1}");
        await File.WriteAllBytesAsync(Path.Combine(Root, "level", "part.zzz"), [1, 2, 3]);
        Server = await ContentServing.ContentServer.StartAsync(Root);
    }

    public async Task DisposeAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
        Directory.Delete(Root, recursive: true);
    }

    public Task<HttpResponseMessage> Send(HttpMethod method, string path, string? range = null)
    {
        var request = new HttpRequestMessage(method, Server.UrlOf(path));
        if (range is not null) request.Headers.TryAddWithoutValidation("Range", range);
        // Completes at the headers, leaving the body unread, so body faults surface in the test's
        // own read.
        return Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
    }
}
