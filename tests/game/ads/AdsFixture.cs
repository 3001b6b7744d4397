using Pelvrin.Platform;
using Pelvrin.Platform.Ads;
using Pelvrin.Platform.Hosting;
using Quibra.AdsNetwork;
using Quibra.Services;

namespace Pelvrin.Tests.Game.Ads;

/// <summary>
/// The ad objects alone in a headless host: the controller with the five real adapters over the stand-in clients,
/// every load scripted by the test (by default every network fills after 0.5 s) and AdMob's callbacks held on a
/// queue that <see cref="Worker"/> drains on a thread of its own.
/// </summary>
internal sealed class AdsFixture : IDisposable
{
    private AdsFixture(HeadlessHost host, AdNetworks networks, QueuedWorkerDispatch worker)
    {
        Host = host;
        Networks = networks;
        Worker = worker;
    }

    public static readonly string TestSdkKey = new string('k', 86);

    public HeadlessHost Host { get; }
    public AdNetworks Networks { get; }
    public QueuedWorkerDispatch Worker { get; }
    public Engine Engine => Host.Engine;
    public AdsController Ads => AdsController.instance!;
    public HouseAdPresenter Presenter => Networks.Presenter!;
    public AdSimulator Sim => Networks.Sim;

    public static AdsFixture Start(AdSimSettings? settings = null, Action<AdsFixture>? beforeStart = null, bool buildAdapters = true,
        Action<Scene>? build = null)
    {
        PelvrinGame.ResetStatics();
        var host = new HeadlessHost();
        Prefs.Store = host.Engine.Settings;
        GameLog.Log = host.Engine.Log;
        var worker = new QueuedWorkerDispatch();
        var networks = new AdNetworks(settings ?? AdSimSettings.AlwaysFill(0.5), new HouseAdCatalog(), worker);
        var fixture = new AdsFixture(host, networks, worker);
        beforeStart?.Invoke(fixture);
        host.Engine.AddScene(new SceneDefinition("ads", (scene, _) =>
        {
            networks.Attach(scene.Engine);
            var root = scene.AddRoot(new GameObject("Services"));
            if (buildAdapters) AdsObjects.Build(root, networks, new BuildSettings());
            else root.AddComponent(new AdsController());
            build?.Invoke(scene);
        }));
        host.Engine.LoadSceneNow(0);
        if (buildAdapters) fixture.Adapter<ApplovinController>().SDK_KEY = TestSdkKey;
        host.Step();
        return fixture;
    }

    public T Adapter<T>() where T : AdsNetworkController => Engine.FindObjectOfType<T>()!;

    /// <summary>Lets game time pass (loads complete, countdowns run).</summary>
    public void Advance(float seconds) => Host.Advance(seconds);

    /// <summary>Runs AdMob's queued callbacks on a worker, then one frame for the adapter to take them.</summary>
    public void DeliverAdMob(bool thenFrame = true)
    {
        Worker.Drain();
        if (thenFrame) Host.Step();
    }

    /// <summary>Waits out the rewarded countdown, then presses the close button through the input layer.</summary>
    public void WatchToEnd()
    {
        Advance(Networks.Settings.RewardedSeconds + 0.1f);
        Host.Press("HouseAds/Rewarded/Close");
    }

    public void Skip() => Host.Press("HouseAds/Rewarded/Skip");

    public void CloseInterstitial()
    {
        Advance(Networks.Settings.InterstitialCloseDelay + 0.1f);
        Host.Press("HouseAds/Interstitial/Close");
    }

    public void Dispose() => Engine.Shutdown();
}

/// <summary>Counts how often each callback list was invoked, and in which order.</summary>
internal sealed class CallbackProbe
{
    public List<string> Calls { get; } = new();
    public List<Action> Completed => new() { () => Calls.Add("completed") };
    public List<Action> Closed => new() { () => Calls.Add("closed") };
    public string Joined => string.Join(",", Calls);
}
