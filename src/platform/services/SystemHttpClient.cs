using System.Net;
using System.Net.Sockets;

namespace Pelvrin.Platform.Services;

/// <summary>
/// GET over the system's HTTP stack, bounded so a bad server cannot hold the game: a request gives up after
/// <see cref="Timeout"/>, and a body longer than <see cref="MaxBytes"/> is refused. Redirects are followed here, at
/// most <see cref="MaxRedirects"/>, and only to http and https (never from https down to http): a redirect anywhere
/// else is a failed request like any other, never an exception.
/// </summary>
public sealed class SystemHttpClient : IHttpClient, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);
    public const int DefaultMaxBytes = 1 << 20;
    public const int MaxRedirects = 5;

    private readonly HttpClient _client;
    private readonly TimeProvider _time;

    /// <param name="time">The clock of the deadline (tests move one by hand); the system's by default.</param>
    public SystemHttpClient(TimeSpan? timeout = null, int maxBytes = DefaultMaxBytes, TimeProvider? time = null)
    {
        Timeout = timeout ?? DefaultTimeout;
        MaxBytes = maxBytes;
        _time = time ?? TimeProvider.System;
        var handler = new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false };
        // Our own deadline covers the whole request, body included.
        _client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        _client.DefaultRequestHeaders.ExpectContinue = false;
    }

    public TimeSpan Timeout { get; }
    public int MaxBytes { get; }

    public Task<HttpResult> Get(string url) => Task.Run(() => Fetch(url));

    private async Task<HttpResult> Fetch(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return HttpResult.NetworkFailure("Malformed URL");
        using var cts = new CancellationTokenSource(Timeout, _time);
        try
        {
            for (int redirects = 0; ; redirects++)
            {
                using var response = await _client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                if (!IsRedirect(response)) return await Finish(response, cts.Token).ConfigureAwait(false);
                if (redirects == MaxRedirects) return HttpResult.NetworkFailure($"Too many redirects (more than {MaxRedirects})");
                if (RedirectTarget(uri, response) is not { } next) return HttpResult.NetworkFailure("Redirect to an address that is not a link");
                if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                    return HttpResult.NetworkFailure($"Redirect to a {next.Scheme}: address refused");
                if (uri.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
                    return HttpResult.NetworkFailure("Redirect from https to http refused");
                uri = next;
            }
        }
        catch (OperationCanceledException)
        {
            return HttpResult.NetworkFailure("Request timeout");
        }
        catch (HttpRequestException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.ConnectionRefused })
        {
            return HttpResult.NetworkFailure("Cannot connect to destination host");
        }
        catch (HttpRequestException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.HostNotFound or SocketError.NoData })
        {
            return HttpResult.NetworkFailure("Cannot resolve destination host");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or WebException or UriFormatException or InvalidOperationException or NotSupportedException)
        {
            return HttpResult.NetworkFailure("Network error: " + e.Message);
        }
    }

    private async Task<HttpResult> Finish(HttpResponseMessage response, CancellationToken token)
    {
        if (response.Content.Headers.ContentLength is long declared && declared > MaxBytes)
            return TooLarge();
        var body = await ReadBounded(response.Content, token).ConfigureAwait(false);
        if (body == null) return TooLarge();
        int status = (int)response.StatusCode;
        if (status < 200 || status >= 300) return HttpResult.HttpFailure(status, response.ReasonPhrase ?? "", body);
        return HttpResult.Success(status, body);
    }

    private static bool IsRedirect(HttpResponseMessage response) =>
        (int)response.StatusCode is 301 or 302 or 303 or 307 or 308 && response.Headers.NonValidated.Contains("Location");

    /// <summary>The Location header as given (not as the typed header reads it), against the address it came from.</summary>
    private static Uri? RedirectTarget(Uri from, HttpResponseMessage response)
    {
        if (!response.Headers.NonValidated.TryGetValues("Location", out var values)) return null;
        string? location = values.FirstOrDefault()?.Trim();
        if (string.IsNullOrEmpty(location) || !Uri.TryCreate(location, UriKind.RelativeOrAbsolute, out var target)) return null;
        if (target.IsAbsoluteUri) return target;
        return Uri.TryCreate(from, target, out var resolved) ? resolved : null;
    }

    private HttpResult TooLarge() => HttpResult.NetworkFailure($"Response body larger than {MaxBytes} bytes");

    /// <summary>The body, or null when it runs past the limit.</summary>
    private async Task<byte[]?> ReadBounded(HttpContent content, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16384];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) return buffer.ToArray();
            if (buffer.Length + n > MaxBytes) return null;
            buffer.Write(chunk, 0, n);
        }
    }

    public void Dispose() => _client.Dispose();
}
