namespace Pelvrin.Platform.Services;

/// <summary>GET requests whose task always completes with a result, never with an exception.</summary>
public interface IHttpClient
{
    Task<HttpResult> Get(string url);
}

/// <summary>A client without a network: every request fails at once. The default where no backend is chosen.</summary>
public sealed class OfflineHttpClient : IHttpClient
{
    public const string ErrorText = "Cannot resolve destination host";

    public Task<HttpResult> Get(string url) => Task.FromResult(HttpResult.NetworkFailure(ErrorText));
}
