/*
 * Sets one fault at a time on a running content server and checks what an HTTP client then sees:
 * status, headers, length and exact bytes. Each test gets its own ServerFixture, started by
 * InitializeAsync, so a fault set on a path or globally ends with its test. The fixture's Send
 * returns as soon as the headers are in, which lets a test look at them before the body and meet a
 * body fault while reading. Bodies are compared with the fixture's 200,000-byte Blob.
 */
using System.Net;
using ContentServing;

namespace ContentServer.Tests;

public class FaultTests : IAsyncLifetime
{
    private readonly ServerFixture _f = new();
    public Task InitializeAsync() => _f.InitializeAsync();
    public Task DisposeAsync() => _f.DisposeAsync();

    /// <summary>
    /// The text form of a fault and the status it must give: "status" takes a number after the
    /// colon and gives 503 without one.
    /// </summary>
    public static TheoryData<string, int> StatusFaults => new()
    {
        { "status:500", 500 },
        { "status", 503 },
        { "notfound", 404 },
    };

    [Theory]
    [MemberData(nameof(StatusFaults))]
    public async Task Status_faults_replace_the_file(string fault, int status)
    {
        // The leading slash is optional: other tests set a fault on "blob.bin" and strike the same
        // file.
        _f.Server.Faults.Set("/blob.bin", Fault.Parse(fault));
        using var response = await _f.Send(HttpMethod.Get, "blob.bin");
        Assert.Equal(status, (int)response.StatusCode);
    }

    [Fact]
    public async Task Reset_before_the_answer_is_a_connection_failure()
    {
        _f.Server.Faults.SetGlobal(Fault.Reset());
        // ThrowsAsync accepts this exact exception type only, not one derived from it.
        await Assert.ThrowsAsync<HttpRequestException>(() => _f.Send(HttpMethod.Get, "blob.bin"));
    }

    [Fact]
    public async Task Reset_mid_body_delivers_at_most_the_first_bytes_then_fails()
    {
        _f.Server.Faults.Set("blob.bin", Fault.Reset(afterBytes: 50_000));
        var got = new MemoryStream();
        // Sending and reading are both recorded, because the reset may surface in either; got
        // keeps whatever arrived before it.
        var failure = await Record.ExceptionAsync(async () =>
        {
            using var response = await _f.Send(HttpMethod.Get, "blob.bin");
            await (await response.Content.ReadAsStreamAsync()).CopyToAsync(got);
        });
        Assert.True(failure is HttpRequestException or IOException, failure?.ToString() ?? "no failure");
        // A reset may discard what was still in flight, so the client sees at most the prefix.
        Assert.InRange(got.Length, 0, 50_000);
        // Whatever did arrive must be an unaltered start of the file; with nothing received, two
        // empty arrays are compared.
        Assert.Equal(_f.Blob.AsSpan(0, (int)got.Length).ToArray(), got.ToArray());
    }

    [Fact]
    public async Task Ignoring_the_range_answers_200_with_the_whole_file()
    {
        _f.Server.Faults.Set("blob.bin", Fault.WholeFile());
        using var response = await _f.Send(HttpMethod.Get, "blob.bin", "bytes=400-1000");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(_f.Blob, await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_wrong_range_answers_206_from_the_start_of_the_file()
    {
        _f.Server.Faults.Set("blob.bin", Fault.WrongRange());
        using var response = await _f.Send(HttpMethod.Get, "blob.bin", "bytes=400-1000");
        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        // The answer claims to be partial but starts at 0 instead of 400, and its body is the
        // whole file.
        Assert.Equal(0, response.Content.Headers.ContentRange!.From);
        Assert.Equal(_f.Blob, await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Truncate_ends_cleanly_with_the_first_bytes_of_the_range()
    {
        _f.Server.Faults.Set("blob.bin", Fault.TruncateAfter(300));
        using var response = await _f.Send(HttpMethod.Get, "blob.bin", "bytes=1000-");
        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        // The range asks for 199,000 bytes and only bytes 1000 to 1299 come. The read must still
        // succeed, and HttpClient would throw if the body fell short of a declared length.
        Assert.Equal(_f.Blob.AsSpan(1000, 300).ToArray(), await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Corrupt_flips_exactly_one_byte()
    {
        _f.Server.Faults.Set("blob.bin", Fault.CorruptAt(123_456));
        using var response = await _f.Send(HttpMethod.Get, "blob.bin");
        var body = await response.Content.ReadAsByteArrayAsync();
        Assert.Equal(_f.Blob.Length, body.Length);
        // Collects the index of each byte that differs; the length check above keeps the indexing
        // inside both arrays.
        var differing = Enumerable.Range(0, body.Length).Where(i => body[i] != _f.Blob[i]).ToArray();
        Assert.Equal([123_456], differing);
    }

    /// <summary>
    /// The same range is sent in both cases: the first body has 1,000 + 500 bytes, the second
    /// ignores the range and has 200,000 + 500.
    /// </summary>
    [Theory]
    [InlineData("bytes=1000-1999", false, 206)]
    [InlineData("bytes=1000-1999", true, 200)]
    public async Task An_overlong_body_carries_extra_bytes_after_the_answer_and_no_length(string range, bool wholeFile, int status)
    {
        _f.Server.Faults.Set("blob.bin", Fault.Overlong(500, wholeFile));
        using var response = await _f.Send(HttpMethod.Get, "blob.bin", range);
        Assert.Equal(status, (int)response.StatusCode);
        // Checked before the body is read, because HttpClient reports the buffer's size as the
        // length once the content is buffered.
        Assert.Null(response.Content.Headers.ContentLength);
        byte[] body = await response.Content.ReadAsByteArrayAsync();

        byte[] answer = wholeFile ? _f.Blob : _f.Blob.AsSpan(1000, 1000).ToArray();
        Assert.Equal(answer.Length + 500, body.Length);
        Assert.Equal(answer, body.AsSpan(0, answer.Length).ToArray());
    }

    [Fact]
    public async Task An_overlong_fault_leaves_the_length_of_a_HEAD_answer_alone()
    {
        // The same kind of fault takes the length away from a GET answer, but a HEAD answer must
        // keep the file's 200,000.
        _f.Server.Faults.Set("blob.bin", Fault.Parse("overlong:500"));
        using var response = await _f.Send(HttpMethod.Head, "blob.bin");
        Assert.Equal(_f.Blob.Length, response.Content.Headers.ContentLength);
    }

    [Theory]
    [InlineData(FaultKind.Stall)]
    [InlineData(FaultKind.Slow)]
    [InlineData(FaultKind.NoContentLength)]
    public async Task Delaying_faults_still_deliver_the_exact_bytes(FaultKind kind)
    {
        // The stall falls inside the 1,000 bytes requested, after the first 100. At 20,000 bytes a
        // second the slow case needs only about 50 ms.
        var fault = kind switch
        {
            FaultKind.Stall => Fault.StallFor(TimeSpan.FromMilliseconds(200), afterBytes: 100),
            FaultKind.Slow => Fault.Trickle(20_000),
            _ => Fault.WithoutLength(),
        };
        _f.Server.Faults.Set("blob.bin", fault);
        using var response = await _f.Send(HttpMethod.Get, "blob.bin", "bytes=0-999");
        if (kind == FaultKind.NoContentLength) Assert.Null(response.Content.Headers.ContentLength);
        Assert.Equal(_f.Blob.AsSpan(0, 1000).ToArray(), await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_fast_trickle_delivers_the_exact_bytes_across_many_writes()
    {
        // At 1 MiB a second the 200,000 bytes take about a fifth of a second, so the whole file
        // can be checked quickly.
        _f.Server.Faults.Set("blob.bin", Fault.Trickle(1024 * 1024));
        using var response = await _f.Send(HttpMethod.Get, "blob.bin");
        Assert.Equal(_f.Blob, await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Limited_faults_strike_only_their_first_requests_and_paths_beat_the_global_one()
    {
        _f.Server.Faults.SetGlobal(Fault.Missing());
        _f.Server.Faults.Set("/level/version.json", Fault.Status(502), times: 2);

        async Task<int> Status(string path)
        {
            using var r = await _f.Send(HttpMethod.Get, path);
            return (int)r.StatusCode;
        }

        // The order of these requests matters: two use up the path's fault, the third falls
        // through to the global 404, and blob.bin, with no fault of its own, gets the 404 at once.
        Assert.Equal(502, await Status("level/version.json"));
        Assert.Equal(502, await Status("level/version.json"));
        Assert.Equal(404, await Status("level/version.json"));
        Assert.Equal(404, await Status("blob.bin"));
        _f.Server.Faults.Clear();
        Assert.Equal(200, await Status("blob.bin"));
        // The log keeps the fault that struck each request, even after Clear; the first was the
        // 502.
        Assert.Equal(FaultKind.ServerError, _f.Server.Requests[0].Fault);
    }
}
