/*
 * Offers banners, interstitials, rewarded videos and offerwall events through an event-based
 * client. Load requests go to the simulation in the shared AdNetworks object, whose callbacks set
 * the ready flags and raise the events; the show methods check those flags and hand the ad to
 * AdNetworks for display. Init has to come first, since banner and interstitial loads before it
 * only report an error. Interstitials must be requested again after each show attempt, while
 * rewarded videos are reloaded by the client itself.
 */
namespace Pelvrin.Platform.Ads;

public sealed record IronSourceError(int Code, string Description)
{
    public int getCode() => Code;
    public string getDescription() => Description;
}

/// <summary>The rewarded placement whose reward was granted.</summary>
public sealed record IronSourcePlacement(string PlacementName, string RewardName, int RewardAmount);

public enum IronSourceBannerSize { Smart, Banner }
public enum IronSourceBannerPosition { Top, Bottom }

/// <summary>
/// Stand-in of the IronSource client: event sets with error codes and descriptions, interstitials loaded on request,
/// rewarded videos that load themselves after <see cref="Init"/> and after every close, banners displayed once
/// loaded, and the offerwall events. Events are raised on the main thread.
/// </summary>
public sealed class IronSourceClient
{
    private const string Net = AdNetworkIds.IronSource;
    private readonly AdNetworks _n;
    /// <summary>
    /// Set by a finished load and spent by the next show attempt, whether that attempt succeeds or
    /// not.
    /// </summary>
    private bool _interReady;
    private bool _rewardedAvailable;
    private bool _bannerLoaded;
    /// <summary>
    /// Holds the caller's last wish, apart from whether a banner is loaded, so that hiding during a
    /// load keeps the banner off the screen when the load completes.
    /// </summary>
    private bool _bannerWanted;
    /// <summary>
    /// Numbers the LoadBanner calls so that a completed load can tell whether a newer request has
    /// replaced it.
    /// </summary>
    private int _bannerGeneration;

    internal IronSourceClient(AdNetworks networks) => _n = networks;

    public bool Initialized { get; private set; }
    public string AppKey { get; private set; } = "";
    public string UserId { get; private set; } = "";
    public bool ClientSideCallbacks { get; private set; }
    public bool Consent { get; private set; }
    public bool TrackNetworkState { get; private set; }
    public bool Paused { get; private set; }

    public event Action? BannerAdLoadedEvent;
    public event Action<IronSourceError>? BannerAdLoadFailedEvent;
    // Clicks, screens and the offerwall's own screens: house ads never cause them, the adapter still listens.
#pragma warning disable CS0067
    public event Action? BannerAdClickedEvent;
    public event Action? BannerAdScreenPresentedEvent;
    public event Action? BannerAdScreenDismissedEvent;
    public event Action? BannerAdLeftApplicationEvent;
    public event Action? InterstitialAdClickedEvent;
    public event Action? InterstitialAdRewardedEvent;
    public event Action<IronSourcePlacement>? RewardedVideoAdClickedEvent;
    public event Action? OfferwallOpenedEvent;
    public event Action? OfferwallClosedEvent;
#pragma warning restore CS0067

    public event Action? InterstitialAdReadyEvent;
    public event Action<IronSourceError>? InterstitialAdLoadFailedEvent;
    public event Action? InterstitialAdShowSucceededEvent;
    public event Action<IronSourceError>? InterstitialAdShowFailedEvent;
    public event Action? InterstitialAdOpenedEvent;
    public event Action? InterstitialAdClosedEvent;

    public event Action<bool>? RewardedVideoAvailabilityChangedEvent;
    public event Action? RewardedVideoAdOpenedEvent;
    public event Action? RewardedVideoAdStartedEvent;
    public event Action? RewardedVideoAdEndedEvent;
    public event Action<IronSourcePlacement>? RewardedVideoAdRewardedEvent;
    public event Action? RewardedVideoAdClosedEvent;
    public event Action<IronSourceError>? RewardedVideoAdShowFailedEvent;

    public event Action<IronSourceError>? OfferwallShowFailedEvent;
    public event Action<Dictionary<string, object>>? OfferwallAdCreditedEvent;
    public event Action<IronSourceError>? GetOfferwallCreditsFailedEvent;
    public event Action<bool>? OfferwallAvailableEvent;

    public void SetUseClientSideCallbacks(bool on) => ClientSideCallbacks = on;
    /// <summary>A desktop has no advertising identifier.</summary>
    public string GetAdvertiserId() => "";
    public void ValidateIntegration() => _n.Engine?.Log.Info("IronSource integration: house-ad stand-in, banner, interstitial, rewarded video and offerwall present");
    public string GetPluginVersion() => "house-ads 1.0";
    public void SetUserId(string id) => UserId = id;
    public void ShouldTrackNetworkState(bool on) => TrackNetworkState = on;
    public void SetConsent(bool given) => Consent = given;
    public string GetVersion() => "7.2.1-house";
    public void OnApplicationPause(bool paused) => Paused = paused;

    /// <summary>Starts the client; rewarded videos begin loading by themselves and the offerwall reports itself unavailable.</summary>
    public void Init(string appKey)
    {
        // A second call does nothing, so the first app key stays and only one rewarded loading
        // cycle is started.
        if (Initialized) return;
        AppKey = appKey;
        Initialized = true;
        _n.Sim.Record($"{Net} initialised");
        LoadRewarded();
        _n.Sim.After(0, () => OfferwallAvailableEvent?.Invoke(false));
    }

    // ----- banner -----

    /// <summary>Loads a banner and displays it once loaded.</summary>
    public void LoadBanner(IronSourceBannerSize size, IronSourceBannerPosition position)
    {
        _bannerWanted = true;
        // The closure below keeps this request's number. If two loads are started, the first holds
        // 1 while the field is 2, so its success is dropped and only the second raises the loaded
        // event and displays a banner.
        int generation = ++_bannerGeneration;
        if (!Initialized)
        {
            // The error goes through the simulation's scheduler with no delay instead of being
            // raised directly here, as the failures in ShowInterstitial are.
            _n.Sim.After(0, () => BannerAdLoadFailedEvent?.Invoke(new IronSourceError(508, "Init not called")));
            return;
        }
        _n.Sim.RequestLoad(Net, AdFormat.Banner, () =>
        {
            if (generation != _bannerGeneration) return;
            _bannerLoaded = true;
            // Raised before the wish is checked, so a handler that calls HideBanner still prevents
            // the display. A banner hidden earlier is reported as loaded too, and waits for
            // DisplayBanner.
            BannerAdLoadedEvent?.Invoke();
            if (_bannerWanted) _n.ShowBanner(Net, _n.Ads.Next(AdFormat.Banner));
        }, error => BannerAdLoadFailedEvent?.Invoke(new IronSourceError(606, error)));
    }

    public void DisplayBanner()
    {
        // Before a load has completed this only records the wish, and the load's callback then
        // does the display.
        _bannerWanted = true;
        if (_bannerLoaded) _n.ShowBanner(Net, _n.Ads.Next(AdFormat.Banner));
    }

    public void HideBanner()
    {
        // The loaded flag is left alone, so DisplayBanner can bring a banner back without another
        // load.
        _bannerWanted = false;
        _n.HideBanner(Net);
    }

    // ----- interstitial -----

    public void LoadInterstitial()
    {
        if (!Initialized)
        {
            _n.Sim.After(0, () => InterstitialAdLoadFailedEvent?.Invoke(new IronSourceError(508, "Init not called")));
            return;
        }
        _n.Sim.RequestLoad(Net, AdFormat.Interstitial, () =>
        {
            _interReady = true;
            InterstitialAdReadyEvent?.Invoke();
        }, error => InterstitialAdLoadFailedEvent?.Invoke(new IronSourceError(509, error)));
    }

    public bool IsInterstitialReady() => _interReady;

    public void ShowInterstitial()
    {
        // Without a ready ad the failure is raised inside this call, so handlers run before it
        // returns.
        if (!_interReady)
        {
            InterstitialAdShowFailedEvent?.Invoke(new IronSourceError(509, "No interstitial is ready"));
            return;
        }
        // Cleared before the attempt, so a failed show uses up the ad too and the caller has to
        // load again.
        _interReady = false;
        // The simulated failure is asked for first; when there is one, the || stops there and
        // nothing is put on screen. Otherwise the show itself can still refuse by returning false.
        if (_n.Sim.TakeShowFailure(Net, AdFormat.Interstitial) || !_n.ShowInterstitial(Net, () => InterstitialAdClosedEvent?.Invoke()))
        {
            InterstitialAdShowFailedEvent?.Invoke(new IronSourceError(520, "Showing the interstitial failed"));
            return;
        }
        InterstitialAdOpenedEvent?.Invoke();
        InterstitialAdShowSucceededEvent?.Invoke();
    }

    // ----- rewarded video -----

    public bool IsRewardedVideoAvailable() => _rewardedAvailable;

    public void ShowRewardedVideo()
    {
        if (!_rewardedAvailable)
        {
            RewardedVideoAdShowFailedEvent?.Invoke(new IronSourceError(509, "No rewarded video is available"));
            return;
        }
        // Availability drops before anything is shown, so listeners hear of the change ahead of
        // the opened or failed event, and a second call made meanwhile ends in the error above.
        SetAvailable(false);
        var placement = new IronSourcePlacement("DefaultRewardedVideo", "hints", 2);
        // Read once per show, so a settings change while the video runs does not affect it.
        // Normally the order is ended, rewarded, closed; for a network listed in LateReward it is
        // ended, closed, rewarded, and then only if the reward was earned. Listeners therefore
        // must not take the closed event as proof that no reward follows.
        bool late = _n.Settings.LateReward.Contains(Net);
        bool shown = !_n.Sim.TakeShowFailure(Net, AdFormat.Rewarded) && _n.ShowRewarded(Net,
            () =>
            {
                RewardedVideoAdEndedEvent?.Invoke();
                if (!late) RewardedVideoAdRewardedEvent?.Invoke(placement);
            },
            earned =>
            {
                RewardedVideoAdClosedEvent?.Invoke();
                if (late && earned) RewardedVideoAdRewardedEvent?.Invoke(placement);
                LoadRewarded();
            });
        // A failed show runs neither closing nor reward events here, so the reload that normally
        // follows closing has to be started in this branch.
        if (!shown)
        {
            RewardedVideoAdShowFailedEvent?.Invoke(new IronSourceError(520, "Showing the rewarded video failed"));
            LoadRewarded();
            return;
        }
        RewardedVideoAdOpenedEvent?.Invoke();
        RewardedVideoAdStartedEvent?.Invoke();
    }

    // ----- offerwall -----

    /// <summary>The offerwall server credits the user (the game never shows the offerwall; tests use this).</summary>
    public void ReportOfferwallCredits(int credits, int totalCredits) =>
        OfferwallAdCreditedEvent?.Invoke(new Dictionary<string, object> { ["credits"] = credits, ["totalCredits"] = totalCredits, ["totalCreditsFlag"] = false });

    /// <summary>
    /// Passes the caller's code and text on unchanged, without touching the client's state.
    /// </summary>
    public void ReportOfferwallCreditsFailed(int code, string description) => GetOfferwallCreditsFailedEvent?.Invoke(new IronSourceError(code, description));

    /// <summary>
    /// Fails at once on every call, in keeping with Init, which reports the offerwall as
    /// unavailable.
    /// </summary>
    public void ShowOfferwall() => OfferwallShowFailedEvent?.Invoke(new IronSourceError(1000, "The offerwall is not available"));

    /// <summary>
    /// Runs after Init, after a close and after a failed show. A failed load schedules this method
    /// again with a delay of 10 and no limit on attempts, so rewarded loading needs no call from
    /// outside.
    /// </summary>
    private void LoadRewarded()
    {
        _n.Sim.RequestLoad(Net, AdFormat.Rewarded, () => SetAvailable(true), _ =>
        {
            SetAvailable(false);
            // The client keeps trying by itself.
            _n.Sim.After(10, LoadRewarded);
        });
    }

    private void SetAvailable(bool available)
    {
        // Only a real change raises the event: repeated failed loads set false again and again,
        // yet listeners hear nothing until a load succeeds. The field is written before the event,
        // so a handler that asks IsRewardedVideoAvailable gets the new value.
        if (_rewardedAvailable == available) return;
        _rewardedAvailable = available;
        RewardedVideoAvailabilityChangedEvent?.Invoke(available);
    }
}
