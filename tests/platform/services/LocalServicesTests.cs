/*
 * Starts the embedded service on a temporary folder that holds two small JSON documents and asks
 * it over real HTTP. The constructor writes the documents, each test opens its own service on that
 * folder, and Dispose removes the folder again. xUnit builds a new instance for every test case,
 * so one test may edit or delete a document without spoiling another.
 */
using Pelvrin.Platform.Services;

namespace Pelvrin.Tests.Platform.Services;

/// <summary>The embedded service answers the two exact paths from its folder, read afresh each time.</summary>
public sealed class LocalServicesTests : IDisposable
{
    /// <summary>
    /// Ten digits of a fresh GUID keep instances that run at the same time out of each other's
    /// folders.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pelvrin-local-" + Guid.NewGuid().ToString("N")[..10]);
    private readonly SystemHttpClient _client = new(Loopback.Deadline);

    public LocalServicesTests()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "geo.json"), """{"countryCode":"VN"}""");
        File.WriteAllText(Path.Combine(_dir, "config.json"), """{"firstTime":1}""");
    }

    /// <summary>
    /// A query does not hinder the match, while "/json" without its last slash gives 404.
    /// </summary>
    [Theory]
    [InlineData(LocalServices.GeolocationPath, 200, """{"countryCode":"VN"}""")]
    [InlineData(LocalServices.ConfigurationPath, 200, """{"firstTime":1}""")]
    [InlineData("/json/?fields=countryCode", 200, """{"countryCode":"VN"}""")]
    [InlineData("/json", 404, "Not Found")]
    [InlineData("/waterfall+android/android.com.orrinvale.puzzles.Pelvrin.txt", 404, "Not Found")]
    [InlineData("/WaterFall%20Android/android.com.orrinvale.puzzles.Pelvrin.txt", 404, "Not Found")]
    [InlineData("/geo.json", 404, "Not Found")]
    public async Task Paths_are_matched_exactly(string path, int status, string body)
    {
        using var local = new LocalServices(_dir);
        var r = await _client.Get(local.BaseUrl + path);
        Assert.Equal(status, r.StatusCode);
        Assert.Equal(body, r.Text);
    }

    [Fact]
    public async Task An_edited_document_is_served_on_the_next_request_and_a_missing_one_is_404()
    {
        using var local = new LocalServices(_dir);
        // Written after the service was started, so a copy loaded at construction would fail the
        // next assertion.
        File.WriteAllText(Path.Combine(_dir, "config.json"), """{"firstTime":0}""");
        Assert.Equal("""{"firstTime":0}""", (await _client.Get(local.BaseUrl + LocalServices.ConfigurationPath)).Text);
        File.Delete(Path.Combine(_dir, "geo.json"));
        Assert.Equal(404, (await _client.Get(local.BaseUrl + LocalServices.GeolocationPath)).StatusCode);
    }

    public void Dispose()
    {
        _client.Dispose();
        Directory.Delete(_dir, recursive: true);
    }
}
