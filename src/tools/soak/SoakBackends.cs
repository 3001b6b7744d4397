using Pelvrin.Platform;
using Pelvrin.Platform.Ads;
using Pelvrin.Platform.Services;
using Pelvrin.Platform.Shell;
using Pelvrin.Platform.Store;

namespace Pelvrin.Tools.Soak;

/// <summary>Serves the two service documents of the content folder from memory, as the embedded local service does.</summary>
public sealed class ContentHttpClient(string servicesFolder) : IHttpClient
{
    public const string Host = "http://services.soak.test";

    private readonly byte[] _geo = File.ReadAllBytes(Path.Combine(servicesFolder, "geo.json"));
    private readonly byte[] _config = File.ReadAllBytes(Path.Combine(servicesFolder, "config.json"));

    public int Requests { get; private set; }

    public Task<HttpResult> Get(string url)
    {
        Requests++;
        string path = url.StartsWith(Host, StringComparison.Ordinal) ? url[Host.Length..] : url;
        return Task.FromResult(path switch
        {
            LocalServices.GeolocationPath => HttpResult.Success(200, _geo),
            LocalServices.ConfigurationPath => HttpResult.Success(200, _config),
            _ => HttpResult.HttpFailure(404, "Not Found", Array.Empty<byte>()),
        });
    }
}

/// <summary>
/// The store's purchase dialog answered by a seeded draw: half the time through the window dialog (whose Buy and
/// Cancel the player presses), otherwise at once, buying or cancelling at random.
/// </summary>
public sealed class RandomPurchaseDialog(Engine engine, Random random) : IPurchaseDialog
{
    private readonly WindowPurchaseDialog _window = new(engine);

    public int Asked { get; private set; }

    public void Ask(Product product, Action<bool> answer)
    {
        Asked++;
        if (random.NextDouble() < 0.5) _window.Ask(product, answer);
        else answer(random.NextDouble() < 0.5);
    }
}

/// <summary>Runs once a frame on a persistent object: counts frames and hands the queued ad-network callbacks over.</summary>
internal sealed class SoakPump(QueuedWorkerDispatch worker) : Component
{
    public long Frames { get; private set; }

    protected override void Update()
    {
        Frames++;
        if (worker.Count > 0) worker.Drain();
    }
}

/// <summary>Takes every program start as done: a headless run opens no browser, yet the link checks before it run.</summary>
public sealed class PretendLauncher : IProcessLauncher
{
    public int Launches { get; private set; }

    public bool Launch(string program, IReadOnlyList<string> arguments)
    {
        Launches++;
        return true;
    }
}
