/*
 * Checks how SystemHttpClient treats redirects, against a LocalHttpServer running in the same
 * process. The server answers each request through a function of the path and counts requests, so
 * the tests can tell a refused redirect from one that was followed. Failures come back as a result
 * carrying an error text, not as exceptions.
 */
using Pelvrin.Platform.Services;

namespace Pelvrin.Tests.Platform.Services;

/// <summary>Redirects are followed only to http and https, a bounded number of times; any other is a failed request.</summary>
public sealed class HttpRedirectTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each has its own client,
    /// released by Dispose.
    /// </summary>
    private readonly SystemHttpClient _client = new(Loopback.Deadline);

    public void Dispose() => _client.Dispose();

    [Theory]
    [InlineData("file:///etc/passwd", "Redirect to a file: address refused")]
    [InlineData("ftp://127.0.0.1/x", "Redirect to a ftp: address refused")]
    [InlineData("data:text/plain,hello", "Redirect to a data: address refused")]
    [InlineData("javascript:alert(1)", "Redirect to a javascript: address refused")]
    [InlineData("http://[not a host", "Redirect to an address that is not a link")]
    public async Task A_redirect_to_anything_but_http_is_a_failed_request(string location, string error)
    {
        using var server = new LocalHttpServer(_ => LocalResponse.Redirect(location));
        var r = await _client.Get(server.BaseUrl + "/json/");
        Assert.True(r.IsNetworkError);
        Assert.Equal(error, r.Error);
        // One request means the client stopped at the redirect answer itself.
        Assert.Equal(1, server.Requests);
    }

    [Theory]
    [InlineData(301)]
    [InlineData(302)]
    [InlineData(303)]
    [InlineData(307)]
    [InlineData(308)]
    public async Task A_redirect_within_http_is_followed_relative_or_absolute(int status)
    {
        // Declared before it is created because the handler below reads its BaseUrl; by the time a
        // request arrives the variable is set.
        LocalHttpServer? server = null;
        server = new LocalHttpServer(path => path switch
        {
            "/a" => LocalResponse.Redirect("/b", status),
            "/b" => LocalResponse.Redirect(server!.BaseUrl + "/c", status),
            _ => LocalResponse.Json("{\"at\":\"" + path + "\"}"),
        });
        using (server)
        {
            var r = await _client.Get(server.BaseUrl + "/a");
            Assert.False(r.Failed, r.Error);
            // The path goes from /a by a relative address to /b, then by an absolute one to /c,
            // which echoes its path and so proves that both hops were made.
            Assert.Equal("{\"at\":\"/c\"}", r.Text);
        }
    }

    [Fact]
    public async Task A_redirect_loop_ends_after_five_hops()
    {
        using var server = new LocalHttpServer(_ => LocalResponse.Redirect("/again"));
        var r = await _client.Get(server.BaseUrl + "/again");
        Assert.Equal("Too many redirects (more than 5)", r.Error);
        // The first request plus five followed redirects make six; the sixth redirect answer is
        // the one refused.
        Assert.Equal(1 + SystemHttpClient.MaxRedirects, server.Requests);
    }
}
