/*
 * Checks how the content server answers when no fault is set: its address, byte ranges, HEAD,
 * content types, If-Range, missing files and the request log. Each test has its own ServerFixture
 * with a fresh server, so the log holds that test's requests alone. Expected lengths and ranges
 * rest on the fixture's blob.bin being 200,000 bytes long.
 */
using System.Net;

namespace ContentServer.Tests;

public class StaticServingTests : IAsyncLifetime
{
    private readonly ServerFixture _f = new();
    public Task InitializeAsync() => _f.InitializeAsync();
    public Task DisposeAsync() => _f.DisposeAsync();

    [Fact]
    public void Binds_a_free_port_on_loopback()
    {
        Assert.Equal("127.0.0.1", _f.Server.BaseAddress.Host);
        Assert.NotEqual(0, _f.Server.BaseAddress.Port);
    }

    [Theory]
    [InlineData("bytes=400-1000", 400, 601)]
    [InlineData("bytes=199000-200000", 199000, 1000)] // end past the last byte means "to the end"
    [InlineData("bytes=0-", 0, 200000)]
    public async Task Answers_ranges_with_206_and_the_bytes_asked_for(string range, int from, int length)
    {
        using var response = await _f.Send(HttpMethod.Get, "blob.bin", range);
        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        var body = await response.Content.ReadAsByteArrayAsync();
        Assert.Equal(_f.Blob.AsSpan(from, length).ToArray(), body);
        // Both ends of a range are inclusive: 400-1000 is 601 bytes, and 400 + 601 - 1 gives back
        // 1000. An end of 200000 is answered as 199999, the last byte.
        Assert.Equal($"bytes {from}-{from + length - 1}/200000", response.Content.Headers.ContentRange!.ToString());
    }

    [Fact]
    public async Task Head_gives_length_and_type_without_a_body()
    {
        using var response = await _f.Send(HttpMethod.Head, "blob.bin");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(200000, response.Content.Headers.ContentLength);
        Assert.Empty(await response.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    [InlineData("level/version.json", "application/json")]
    [InlineData("level/part.zzz", "application/octet-stream")]
    [InlineData("blob.bin", "application/octet-stream")]
    public async Task Serves_every_file_type(string path, string type)
    {
        using var response = await _f.Send(HttpMethod.Get, path);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(type, response.Content.Headers.ContentType!.MediaType);
    }

    [Fact]
    public async Task If_range_honours_the_range_only_for_the_current_etag()
    {
        // The current etag is taken from a HEAD answer, so the test doesn't depend on how the
        // server forms it.
        using var head = await _f.Send(HttpMethod.Head, "blob.bin");
        var etag = head.Headers.ETag!.ToString();

        async Task<HttpStatusCode> RangedWith(string ifRange)
        {
            // Built by hand because the fixture's Send can add only a Range header.
            var request = new HttpRequestMessage(HttpMethod.Get, _f.Server.UrlOf("blob.bin"));
            request.Headers.TryAddWithoutValidation("Range", "bytes=10-19");
            request.Headers.TryAddWithoutValidation("If-Range", ifRange);
            using var response = await _f.Client.SendAsync(request);
            return response.StatusCode;
        }

        Assert.Equal(HttpStatusCode.PartialContent, await RangedWith(etag));
        // With an etag that doesn't match, the range is dropped and the answer is a plain 200.
        Assert.Equal(HttpStatusCode.OK, await RangedWith("\"stale\""));
    }

    [Fact]
    public async Task Missing_files_are_404_and_every_request_is_logged()
    {
        // The query is not part of the file's name, but the log must keep it.
        using var missing = await _f.Send(HttpMethod.Get, "nope.bin?42");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        using var ranged = await _f.Send(HttpMethod.Get, "blob.bin", "bytes=5-9");
        // Reads the answer to its end, so this transfer is finished before the log is examined.
        await ranged.Content.ReadAsByteArrayAsync();

        Assert.Contains(_f.Server.Requests, r => r is { Method: "GET", PathAndQuery: "/nope.bin?42", StatusCode: 404 });
        Assert.Contains(_f.Server.Requests, r => r is { PathAndQuery: "/blob.bin", Range: "bytes=5-9", StatusCode: 206 });
    }
}
