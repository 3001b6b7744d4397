/*
 * Imitates an ad network's client inside the game. Each ad object sends its load through
 * AdMobClient.Load, which asks the shared simulation, and events leave through Post to a worker. A
 * successful load updates the object's own state before its event is posted. Show then spends that
 * state for interstitials and rewarded videos, so another showing needs another load, while a
 * banner keeps its ad and can be hidden and shown again. Initialize has to come before any load,
 * or that load fails.
 */
using Pelvrin.Platform.Drawing;

namespace Pelvrin.Platform.Ads;

/// <summary>Targeting of a load; the game always sends an empty one.</summary>
public sealed class AdRequest
{
    public static AdRequest Empty => new();
}

public sealed record AdFailedToLoadEventArgs(string Message);
public sealed record Reward(string Type, double Amount);
public enum AdSize { Banner, SmartBanner }
public enum AdPosition { Top, Bottom }

/// <summary>
/// Stand-in of the AdMob client: a banner view, interstitials, the one shared rewarded-video object and native ad
/// loaders. Every callback arrives on a worker thread (the dispatch given to <see cref="AdNetworks"/>), never on
/// the main thread, as the real client's do.
/// </summary>
public sealed class AdMobClient
{
    internal const string Net = AdNetworkIds.AdMob;
    private readonly IWorkerDispatch _worker;

    internal AdMobClient(AdNetworks networks, IWorkerDispatch worker)
    {
        Networks = networks;
        _worker = worker;
        RewardBasedVideo = new RewardBasedVideoAd(this);
    }

    internal AdNetworks Networks { get; }
    public string AppId { get; private set; } = "";
    public bool Initialized { get; private set; }

    /// <summary>Each dismissal is reported twice in a row, as a flaky client may do (tests).</summary>
    public bool ReportDismissalTwice { get; set; }

    /// <summary>The client's single rewarded-video object.</summary>
    public RewardBasedVideoAd RewardBasedVideo { get; }

    /// <summary>
    /// Opens the gate that Load checks at the moment of the call; a load asked for earlier fails
    /// and is not repeated from here.
    /// </summary>
    public void Initialize(string appId)
    {
        AppId = appId;
        Initialized = true;
        Networks.Sim.Record($"{Net} initialised");
    }

    public BannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) => new(this, adUnitId);
    public InterstitialAd CreateInterstitial(string adUnitId) => new(this, adUnitId);
    public AdLoader CreateNativeAdLoader(string adUnitId) => new(this, adUnitId);

    /// <summary>
    /// The one way out for events. The ad objects post lambdas that read the event only when they
    /// run, so a handler added between the post and its run is still called.
    /// </summary>
    internal void Post(Action callback) => _worker.Post(callback);

    /// <summary>
    /// With ReportDismissalTwice set, one dismissal queues the same callback twice, so OnAdClosed
    /// handlers must bear a repeat.
    /// </summary>
    internal void PostDismissal(Action callback)
    {
        Post(callback);
        if (ReportDismissalTwice) Post(callback);
    }

    /// <summary>
    /// The two callbacks have different contracts: loaded is called without Post, so callers set
    /// their state in it and post their own event, while failed is already posted and may raise its
    /// event directly.
    /// </summary>
    internal void Load(AdFormat format, string adUnitId, Action loaded, Action<AdFailedToLoadEventArgs> failed)
    {
        if (!Initialized || adUnitId.Length == 0)
        {
            string why = !Initialized ? "The client is not initialised" : "No ad unit id";
            // A refused load is reported like a failed one, through the simulation and the worker,
            // not by an exception. Initialisation is tested first: an empty id before Initialize
            // gives "The client is not initialised", after it "No ad unit id".
            Networks.Sim.After(0, () => Post(() => failed(new AdFailedToLoadEventArgs(why))));
            return;
        }
        Networks.Sim.RequestLoad(Net, format, () => loaded(), error => Post(() => failed(new AdFailedToLoadEventArgs(error))));
    }
}

/// <summary>A banner at the top of the screen, displayed as soon as it has loaded.</summary>
public sealed class BannerView
{
    private readonly AdMobClient _client;
    private volatile bool _destroyed;
    /// <summary>
    /// Null until the first load succeeds, then kept through Hide so that Show can bring the same
    /// ad back; a later load replaces it.
    /// </summary>
    private HouseAd? _ad;

    internal BannerView(AdMobClient client, string adUnitId)
    {
        _client = client;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }
    public bool IsDestroyed => _destroyed;
    public event Action? OnAdLoaded;
    public event Action<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
#pragma warning disable CS0067 // a player's tap on a house ad opens nothing
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;
#pragma warning restore CS0067

    public void LoadAd(AdRequest request) => _client.Load(AdFormat.Banner, AdUnitId, () =>
    {
        // The view may be destroyed while its load is pending; without this test the late answer
        // would put a banner back on the screen. No event is raised then.
        if (_destroyed) return;
        _ad = _client.Networks.Ads.Next(AdFormat.Banner);
        _client.Networks.ShowBanner(AdMobClient.Net, _ad);
        _client.Post(() => OnAdLoaded?.Invoke());
    }, e => OnAdFailedToLoad?.Invoke(e));

    public void Show()
    {
        if (!_destroyed && _ad != null) _client.Networks.ShowBanner(AdMobClient.Net, _ad);
    }

    public void Hide()
    {
        if (!_destroyed) _client.Networks.HideBanner(AdMobClient.Net);
    }

    public void Destroy()
    {
        // Hide must come first, because it does nothing once _destroyed is set and the banner
        // would stay up.
        Hide();
        _destroyed = true;
    }
}

public sealed class InterstitialAd
{
    private readonly AdMobClient _client;
    /// <summary>
    /// Volatile because event handlers run on a worker and may ask IsLoaded there while another
    /// thread changes the flag.
    /// </summary>
    private volatile bool _loaded;
    private volatile bool _destroyed;

    internal InterstitialAd(AdMobClient client, string adUnitId)
    {
        _client = client;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }
    public event Action? OnAdLoaded;
    public event Action<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
#pragma warning disable CS0067 // a player's tap on a house ad opens nothing
    public event Action? OnAdLeavingApplication;
#pragma warning restore CS0067

    public void LoadAd(AdRequest request) => _client.Load(AdFormat.Interstitial, AdUnitId, () =>
    {
        if (_destroyed) return;
        _loaded = true;
        _client.Post(() => OnAdLoaded?.Invoke());
    }, e => OnAdFailedToLoad?.Invoke(e));

    public bool IsLoaded() => _loaded && !_destroyed;

    public void Show()
    {
        if (!IsLoaded()) return;
        // The ad is spent before the outcome is known: after a simulated show failure IsLoaded is
        // false, no event follows, and only a new LoadAd makes the object ready again.
        _loaded = false;
        if (_client.Networks.Sim.TakeShowFailure(AdMobClient.Net, AdFormat.Interstitial)) return;
        // OnAdOpening is posted only when the network accepts the show; the dismissal callback is
        // handed over beforehand and raises OnAdClosed later.
        if (_client.Networks.ShowInterstitial(AdMobClient.Net, () => _client.PostDismissal(() => OnAdClosed?.Invoke())))
            _client.Post(() => OnAdOpening?.Invoke());
    }

    public void Destroy() => _destroyed = true;
}

/// <summary>The shared rewarded-video object: one load for an ad unit at a time, reward and close as separate events.</summary>
public sealed class RewardBasedVideoAd
{
    private readonly AdMobClient _client;
    private volatile bool _loaded;

    internal RewardBasedVideoAd(AdMobClient client) => _client = client;

    public event Action? OnAdLoaded;
    public event Action<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdStarted;
    public event Action<Reward>? OnAdRewarded;
    public event Action? OnAdClosed;
#pragma warning disable CS0067 // a player's tap on a house ad opens nothing
    public event Action? OnAdLeavingApplication;
#pragma warning restore CS0067

    /// <summary>
    /// The unit id comes with each load because the object is shared. The flag does not remember
    /// which unit filled it, so IsLoaded answers for the object, not for a unit.
    /// </summary>
    public void LoadAd(AdRequest request, string adUnitId) => _client.Load(AdFormat.Rewarded, adUnitId, () =>
    {
        _loaded = true;
        _client.Post(() => OnAdLoaded?.Invoke());
    }, e => OnAdFailedToLoad?.Invoke(e));

    public bool IsLoaded() => _loaded;

    public void Show()
    {
        if (!_loaded) return;
        _loaded = false;
        if (_client.Networks.Sim.TakeShowFailure(AdMobClient.Net, AdFormat.Rewarded)) return;
        // Read once per showing, so both callbacks below agree and a showing cannot pay its reward
        // twice by a change of the setting midway.
        bool late = _client.Networks.Settings.LateReward.Contains(AdMobClient.Net);
        var reward = new Reward("hints", 2);
        bool shown = _client.Networks.ShowRewarded(AdMobClient.Net,
            () => { if (!late) _client.Post(() => OnAdRewarded?.Invoke(reward)); },
            earned =>
            {
                // In late mode the close is queued before the reward: an earned video gives
                // OnAdClosed, then OnAdRewarded. With doubled dismissals that is closed, closed,
                // rewarded, so a handler must not take the close as proof that no reward is
                // coming.
                _client.PostDismissal(() => OnAdClosed?.Invoke());
                if (late && earned) _client.Post(() => OnAdRewarded?.Invoke(reward));
            });
        if (!shown) return;
        // Both events share one posted callback, so no other event of this object can be queued
        // between opening and started.
        _client.Post(() =>
        {
            OnAdOpening?.Invoke();
            OnAdStarted?.Invoke();
        });
    }
}

/// <summary>Loads unified native ads for an ad unit.</summary>
public sealed class AdLoader
{
    private readonly AdMobClient _client;

    internal AdLoader(AdMobClient client, string adUnitId)
    {
        _client = client;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }
    public event Action<UnifiedNativeAd>? OnUnifiedNativeAdLoaded;
    public event Action<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public void LoadAd(AdRequest request) => _client.Load(AdFormat.Native, AdUnitId, () =>
    {
        // Each successful load takes the next house ad and wraps it in a new object, so registered
        // objects are not carried over from an earlier ad.
        var ad = new UnifiedNativeAd(_client.Networks.Ads.Next(AdFormat.Native));
        _client.Networks.Sim.Record($"{AdMobClient.Net} native loaded: {ad.GetHeadlineText()}");
        _client.Post(() => OnUnifiedNativeAdLoaded?.Invoke(ad));
    }, e => OnAdFailedToLoad?.Invoke(e));
}

/// <summary>The content of one native ad and the objects registered as its clickable parts.</summary>
public sealed class UnifiedNativeAd
{
    private readonly HouseAd _ad;

    internal UnifiedNativeAd(HouseAd ad) => _ad = ad;

    public GameObject? IconObject { get; private set; }
    public GameObject? CallToActionObject { get; private set; }

    /// <summary>
    /// Holds one picture or none; an ad without a picture gives an empty list, not null.
    /// </summary>
    public List<Image> GetImageTextures() => _ad.Picture is { } p ? new List<Image> { p } : new List<Image>();
    public string GetHeadlineText() => _ad.Title;
    public string GetBodyText() => _ad.Body;
    public string GetAdvertiserText() => _ad.Advertiser;
    public Image? GetIconTexture() => _ad.Icon;
    public string GetPrice() => _ad.Price;
    public double GetStarRating() => _ad.StarRating;
    public string GetStore() => _ad.Store;
    public string GetCallToActionText() => _ad.CallToAction;
    public Image? GetAdChoicesLogoTexture() => _ad.AdChoices;

    /// <summary>False when there is no object to register.</summary>
    public bool RegisterIconImageGameObject(GameObject? go)
    {
        // A refused object leaves the earlier registration in place.
        if (go == null || !go.IsAlive) return false;
        IconObject = go;
        return true;
    }

    public bool RegisterCallToActionGameObject(GameObject? go)
    {
        if (go == null || !go.IsAlive) return false;
        CallToActionObject = go;
        return true;
    }
}
