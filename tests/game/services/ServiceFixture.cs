using System.Diagnostics;
using Pelvrin.Platform;
using Pelvrin.Platform.Diagnostics;
using Pelvrin.Platform.Hosting;
using Pelvrin.Platform.Services;
using Pelvrin.Platform.Storage;
using Quibra.Services;

namespace Pelvrin.Tests.Game.Services;

/// <summary>
/// A fresh game in a headless host whose service clients are chosen by the test: statics reset, the clients set,
/// the game (or loading) scene loaded. Requests go to real servers on loopback, so waiting is bounded in real time.
/// </summary>
internal sealed class ServiceFixture : IDisposable
{
    private ServiceFixture(HeadlessHost host, MemorySettings store)
    {
        Host = host;
        Store = store;
    }

    public HeadlessHost Host { get; }
    public MemorySettings Store { get; }
    public Engine Engine => Host.Engine;
    public MemoryLogSink Log => Host.LogSink;
    public ServiceController Root => ServiceController.instance ?? throw new InvalidOperationException("No service root.");

    public static ServiceFixture Start(ServiceClients clients, Action<MemorySettings>? seed = null, int scene = GameSceneInfo.BuildIndex, Action<HeadlessHost>? beforeLoad = null)
    {
        PelvrinGame.ResetStatics();
        ServiceClients.Current = clients;
        var store = new MemorySettings();
        seed?.Invoke(store);
        var host = new HeadlessHost(new EngineServices { Settings = store });
        beforeLoad?.Invoke(host);
        PelvrinGame.Install(host.Engine);
        host.Engine.LoadSceneNow(scene);
        host.Step();
        return new ServiceFixture(host, store);
    }

    /// <summary>Clients that reach the given hosts over real HTTP.</summary>
    public static ServiceClients Clients(string geoHost, string configHost, TimeSpan? timeout = null, IAnalyticsClient? analytics = null, IMessagingClient? messaging = null,
        TimeProvider? time = null) => new()
    {
        Http = new SystemHttpClient(timeout ?? Pelvrin.Tests.Platform.Services.Loopback.Deadline, time: time),
        Settings = BuildSettings.From(new Dictionary<string, string> { ["geolocationHost"] = geoHost, ["configurationHost"] = configHost }),
        Analytics = analytics ?? new MemoryAnalytics(),
        Messaging = messaging ?? new PushInbox(""),
    };

    /// <summary>
    /// Steps frames until the chain has applied a document or failed; false after the real-time limit. Only for waits
    /// on the servers, which take real time: what the game times itself, wait for with the host's game-time RunUntil.
    /// </summary>
    public bool WaitForChain(double seconds = 60) =>
        StepUntil(() => Root.State is ServiceController.ChainState.Applied or ServiceController.ChainState.Failed, seconds);

    public bool StepUntil(Func<bool> done, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (done()) return true;
            Host.Step();
            Thread.Sleep(1);
        }
        return done();
    }

    public string[] Lines => Log.Lines.Select(l => l.Line).ToArray();

    public void Dispose()
    {
        Engine.Shutdown();
        ServiceClients.Reset();
    }
}

/// <summary>A loopback server that answers per path from a table; unknown paths get 404.</summary>
public sealed class ScriptedServer : IDisposable
{
    private readonly LocalHttpServer _server;
    private readonly Dictionary<string, Func<CancellationToken, Task<LocalResponse>>> _routes = new();
    private readonly Dictionary<string, int> _hits = new();

    public ScriptedServer() => _server = new LocalHttpServer(Answer);

    public string BaseUrl => _server.BaseUrl;
    public int Hits(string path) { lock (_hits) return _hits.GetValueOrDefault(path); }

    public ScriptedServer On(string path, LocalResponse response) => On(path, _ => Task.FromResult(response));

    public ScriptedServer On(string path, Func<CancellationToken, Task<LocalResponse>> answer)
    {
        _routes[path] = answer;
        return this;
    }

    public ScriptedServer Geo(string countryCode) => On(LocalServices.GeolocationPath, LocalResponse.Json($$"""{"status":"success","countryCode":"{{countryCode}}","lat":1.5,"lon":2.5}"""));
    public ScriptedServer Config(string json) => On(LocalServices.ConfigurationPath, LocalResponse.Json(json));

    private Task<LocalResponse> Answer(string path, CancellationToken token)
    {
        lock (_hits) _hits[path] = _hits.GetValueOrDefault(path) + 1;
        return _routes.TryGetValue(path, out var answer) ? answer(token) : Task.FromResult(LocalResponse.NotFound());
    }

    public void Dispose() => _server.Dispose();
}
