/*
 * Sends real requests to servers on loopback and checks how SystemHttpClient reports the outcome:
 * status and error flags, or a network error with a fixed text. Most tests share one client with a
 * small body limit; the timeout test builds its own, because it needs a short deadline on a fake
 * clock. Each server or refusing port lives only as long as its test.
 */
using Microsoft.Extensions.Time.Testing;
using Pelvrin.Platform.Services;

namespace Pelvrin.Tests.Platform.Services;

/// <summary>The HTTP client's outcomes against a loopback server: statuses, transport failures and its bounds.</summary>
public sealed class SystemHttpClientTests : IDisposable
{
    /// <summary>
    /// The limit of 1000 bytes is low enough to test both sides of it with tiny bodies.
    /// </summary>
    private readonly SystemHttpClient _client = new(Loopback.Deadline, maxBytes: 1000);

    [Theory]
    [InlineData(200, false, "")]
    [InlineData(204, false, "")]
    [InlineData(404, true, "HTTP/1.1 404 Not Found")]
    [InlineData(500, true, "HTTP/1.1 500 Internal Server Error")]
    [InlineData(503, true, "HTTP/1.1 503 Service Unavailable")]
    public async Task Statuses_map_to_error_flags(int status, bool httpError, string error)
    {
        using var server = new LocalHttpServer(_ => new LocalResponse(status, "body"u8.ToArray()));
        var r = await _client.Get(server.BaseUrl + "/x");
        Assert.False(r.IsNetworkError);
        Assert.Equal(httpError, r.IsHttpError);
        Assert.Equal(status, r.StatusCode);
        Assert.Equal(error, r.Error);
    }

    [Fact]
    public async Task A_body_at_the_limit_passes_and_one_byte_more_is_refused()
    {
        // The path picks the body size: "/at" gets exactly 1000 bytes, any other path 1001.
        using var server = new LocalHttpServer(path => new LocalResponse(200, new byte[path == "/at" ? 1000 : 1001]));
        Assert.False((await _client.Get(server.BaseUrl + "/at")).Failed);
        var over = await _client.Get(server.BaseUrl + "/over");
        Assert.True(over.IsNetworkError);
        Assert.StartsWith("Response body larger than 1000 bytes", over.Error);
    }

    [Fact]
    public async Task A_server_that_never_answers_times_out()
    {
        // The deadline runs on a clock the test moves; only reaching the server takes real time.
        var time = new FakeTimeProvider();
        using var client = new SystemHttpClient(TimeSpan.FromSeconds(1), time: time);
        // With asynchronous continuations, TrySetResult does not run the rest of the test on the
        // server's handler.
        var asked = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = new LocalHttpServer(async (_, token) =>
        {
            asked.TrySetResult();
            await Task.Delay(TimeSpan.FromSeconds(30), token); // ends a stuck test, never the deadline
            return LocalResponse.Json("{}");
        });
        var request = client.Get(server.BaseUrl + "/slow");
        // The clock may move only once the request has reached the server; otherwise the time
        // could pass before the request is under way.
        await asked.Task.WaitAsync(TimeSpan.FromSeconds(10));
        time.Advance(TimeSpan.FromMilliseconds(999));
        // At 999 ms of a 1000 ms deadline the request must still be pending; the next millisecond
        // ends it.
        Assert.False(request.IsCompleted);
        time.Advance(TimeSpan.FromMilliseconds(1));
        var r = await request.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(r.IsNetworkError);
        Assert.Equal("Request timeout", r.Error);
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("file:///etc/hostname")]
    [InlineData("/json/")]
    public async Task Addresses_other_than_http_are_refused(string url)
    {
        // No server is started: the refusal has to come from the address alone.
        var r = await _client.Get(url);
        Assert.True(r.IsNetworkError);
        Assert.Equal("Malformed URL", r.Error);
    }

    [Fact]
    public async Task A_closed_port_is_a_connection_failure()
    {
        // Held until the test ends, so that no other process can start answering on the port.
        using var refusing = new RefusingPort();
        var r = await _client.Get(refusing.Url + "/json/");
        Assert.Equal("Cannot connect to destination host", r.Error);
    }

    [Fact]
    public async Task The_text_drops_a_byte_order_mark()
    {
        // The first three bytes are the UTF-8 byte order mark, so the five-byte body must come
        // back as two characters.
        using var server = new LocalHttpServer(_ => new LocalResponse(200, [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']));
        Assert.Equal("{}", (await _client.Get(server.BaseUrl + "/")).Text);
    }

    public void Dispose() => _client.Dispose();
}
