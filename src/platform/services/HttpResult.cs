namespace Pelvrin.Platform.Services;

/// <summary>
/// A finished GET: either a transport failure (<see cref="IsNetworkError"/>), an HTTP error status
/// (<see cref="IsHttpError"/>), or a body. <see cref="Error"/> holds the text a failure is logged with.
/// </summary>
public sealed class HttpResult
{
    private HttpResult(bool networkError, int status, string error, byte[] body)
    {
        IsNetworkError = networkError;
        StatusCode = status;
        Error = error;
        Bytes = body;
    }

    public bool IsNetworkError { get; }
    public bool IsHttpError => !IsNetworkError && (StatusCode < 200 || StatusCode >= 300);
    /// <summary>True when either kind of failure happened.</summary>
    public bool Failed => IsNetworkError || IsHttpError;
    /// <summary>The response status; 0 when no response arrived.</summary>
    public int StatusCode { get; }
    /// <summary>Empty for a success.</summary>
    public string Error { get; }
    public byte[] Bytes { get; }

    /// <summary>The body decoded as UTF-8, a leading byte-order mark dropped.</summary>
    public string Text
    {
        get
        {
            ReadOnlySpan<byte> span = Bytes;
            if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
            return System.Text.Encoding.UTF8.GetString(span);
        }
    }

    /// <summary>
    /// The body as a log line shows it: the text, or for a body that is not UTF-8 text (or holds NUL bytes) only its
    /// size, so a binary answer never makes the log binary.
    /// </summary>
    public string ForLog => IsText(Bytes) ? Text : $"(a binary body of {Bytes.Length} bytes)";

    private static bool IsText(byte[] bytes)
    {
        if (Array.IndexOf(bytes, (byte)0) >= 0) return false;
        try
        {
            _ = Strict.GetCharCount(bytes);
            return true;
        }
        catch (System.Text.DecoderFallbackException)
        {
            return false;
        }
    }

    private static readonly System.Text.Encoding Strict = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true);

    public static HttpResult Success(int status, byte[] body) => new(false, status, "", body);

    public static HttpResult HttpFailure(int status, string reason, byte[] body) =>
        new(false, status, $"HTTP/1.1 {status} {reason}".TrimEnd(), body);

    public static HttpResult NetworkFailure(string error) => new(true, 0, error, Array.Empty<byte>());

    /// <summary>The result of a finished request; a client whose task failed or was cancelled counts as a transport failure.</summary>
    public static HttpResult Of(Task<HttpResult> request) => request.Status switch
    {
        TaskStatus.RanToCompletion => request.Result,
        TaskStatus.Faulted => NetworkFailure("Network error: " + (request.Exception!.InnerException ?? request.Exception).Message),
        TaskStatus.Canceled => NetworkFailure("Request timeout"),
        _ => NetworkFailure("Network error: the request has not finished"),
    };
}
