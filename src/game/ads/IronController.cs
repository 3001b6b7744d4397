/*
 * Connects the game's ad requests to an IronSourceClient and turns the client's events into runs
 * of the callback lists held by the inherited controller. Start prepares the client, subscribes to
 * its events and asks for the first interstitial; after that, each interstitial close asks for the
 * next one. A show call returns once the client has been told to show, and the outcome arrives
 * later as events. Two flags carry state from events to later calls: one for a loaded banner, one
 * for an earned reward. Events that touch neither a flag nor a callback list are only logged.
 */
using System.Globalization;
using Pelvrin.Platform.Ads;

namespace Quibra.AdsNetwork;

/// <summary>
/// Adapter of the IronSource network ("IRON"). Rewarded videos load themselves; a rewarded video counts as earned
/// only if its reward event came before its close; a declined rewarded request tells the caller's close list at once.
/// </summary>
public class IronController : AdsNetworkController
{
    private const string Net = "IRON";

    public string appKey = "";
    /// <summary>
    /// Set by the reward event and read at the close event. It is cleared before a show and again
    /// after a close, so one reward event pays out at one close only.
    /// </summary>
    public bool isRewardComplete;
    /// <summary>
    /// Turned on when a banner has loaded. Nothing in this class turns it off, so it stays on
    /// through HideBanner and through a later failed load.
    /// </summary>
    public bool ischeckBannerReady;

    /// <summary>The network's client, chosen by the composition root.</summary>
    public IronSourceClient? client;

    /// <summary>
    /// Without a client, or when the controller is not registered, no handler is attached and no
    /// interstitial is requested.
    /// </summary>
    protected override void Start()
    {
        if (client == null || !IsRegistered) return;
        // The log learns the key as a secret before this method writes its first line and before
        // the client receives the key.
        Engine.Log.AddSecret(appKey);
        GameLog.Info("Appkey Iron :  ");
        client.SetUseClientSideCallbacks(true);
        string id = client.GetAdvertiserId();
        GameLog.Info("IronSource.Agent.getAdvertiserId : " + id);
        GameLog.Info("IronSource.Agent.validateIntegration");
        client.ValidateIntegration();
        GameLog.Info("unity version" + client.GetPluginVersion());
        GameLog.Info("IronSource.Agent.init");
        // The advertiser id doubles as the user id, and is set ahead of Init so that the client
        // already has it when it starts.
        client.SetUserId(id);
        client.Init(appKey);
        client.ShouldTrackNetworkState(true);
        client.SetConsent(true);
        GameLog.Info("Iron Version:   " + client.GetVersion());
        // Handlers are attached before the first interstitial request, so its ready or failed
        // event finds a listener.
        Subscribe(client);
        RequestInterstitial();
    }

    /// <summary>
    /// Must run once per client: a second call would attach the handlers again, and a single close
    /// would then be handled twice.
    /// </summary>
    private void Subscribe(IronSourceClient c)
    {
        c.BannerAdLoadedEvent += () => { GameLog.Info("I got BannerAdLoadedEvent"); ischeckBannerReady = true; };
        c.BannerAdLoadFailedEvent += e => GameLog.Info(Failure("BannerAdLoadFailedEvent", e));
        c.BannerAdClickedEvent += () => GameLog.Info("I got BannerAdClickedEvent");
        c.BannerAdScreenPresentedEvent += () => GameLog.Info("I got BannerAdScreenPresentedEvent");
        c.BannerAdScreenDismissedEvent += () => GameLog.Info("I got BannerAdScreenDismissedEvent");
        c.BannerAdLeftApplicationEvent += () => GameLog.Info("I got BannerAdLeftApplicationEvent");

        c.InterstitialAdReadyEvent += () => GameLog.Info("I got InterstitialAdReadyEvent");
        c.InterstitialAdLoadFailedEvent += e => GameLog.Info(Failure("InterstitialAdLoadFailedEvent", e));
        c.InterstitialAdShowSucceededEvent += () => GameLog.Info("I got InterstitialAdShowSucceededEvent");
        c.InterstitialAdShowFailedEvent += e => GameLog.Info(Failure("InterstitialAdShowFailedEvent", e));
        c.InterstitialAdClickedEvent += () => GameLog.Info("I got InterstitialAdClickedEvent");
        c.InterstitialAdOpenedEvent += () => GameLog.Info("I got InterstitialAdOpenedEvent");
        c.InterstitialAdRewardedEvent += () => GameLog.Info("I got InterstitialAdRewardedEvent");
        c.InterstitialAdClosedEvent += InterstitialAdClosedEvent;

        c.RewardedVideoAvailabilityChangedEvent += a => GameLog.Info("I got RewardedVideoAvailabilityChangedEvent, value = " + TrueFalse(a));
        c.RewardedVideoAdOpenedEvent += () => GameLog.Info("I got RewardedVideoAdOpenedEvent");
        c.RewardedVideoAdStartedEvent += () => GameLog.Info("I got RewardedVideoAdStartedEvent");
        c.RewardedVideoAdEndedEvent += () => GameLog.Info("I got RewardedVideoAdEndedEvent");
        c.RewardedVideoAdRewardedEvent += p =>
        {
            GameLog.Info("I got RewardedVideoAdRewardedEvent, amount = " + p.RewardAmount.ToString(CultureInfo.InvariantCulture) + " name = " + p.RewardName);
            isRewardComplete = true;
        };
        c.RewardedVideoAdClosedEvent += RewardedVideoAdClosedEvent;
        c.RewardedVideoAdShowFailedEvent += e => GameLog.Info(Failure("RewardedVideoAdShowFailedEvent", e));
        c.RewardedVideoAdClickedEvent += p => GameLog.Info("I got RewardedVideoAdClickedEvent, name = " + p.RewardName);

        c.OfferwallOpenedEvent += () => GameLog.Info("I got OfferwallOpenedEvent");
        c.OfferwallClosedEvent += () => GameLog.Info("I got OfferwallClosedEvent");
        c.OfferwallShowFailedEvent += e => GameLog.Info("I got OfferwallShowFailedEvent, code :  " + e.getCode() + ", description : " + e.getDescription());
        c.OfferwallAdCreditedEvent += d => GameLog.Info("I got OfferwallAdCreditedEvent, current credits = " + d["credits"] + " totalCredits = " + d["totalCredits"]);
        c.GetOfferwallCreditsFailedEvent += e => GameLog.Info("I got GetOfferwallCreditsFailedEvent, code :  " + e.getCode() + ", description : " + e.getDescription());
        c.OfferwallAvailableEvent += a => GameLog.Info("I got OfferwallAvailableEvent, value = " + TrueFalse(a));
    }

    /// <summary>
    /// The code is written with the invariant culture, so the log text does not vary with the
    /// player's locale.
    /// </summary>
    private static string Failure(string ev, IronSourceError e) => "I got " + ev + ", code: " + e.getCode().ToString(CultureInfo.InvariantCulture) + ", description : " + e.getDescription();

    private void InterstitialAdClosedEvent()
    {
        GameLog.Info("I got InterstitialAdClosedEvent");
        // The next load is requested before the callbacks run, so it goes out even if one of them
        // throws.
        RequestInterstitial();
        Callbacks.Invoke(onIntersitialClose);
    }

    private void RewardedVideoAdClosedEvent()
    {
        GameLog.Info("I got RewardedVideoAdClosedEvent");
        // Reward then close: the flag is true and DeliverReward runs with the current engine time.
        // Close alone: the flag is false and the close list runs instead.
        if (isRewardComplete) DeliverReward(Engine.Time.Time);
        else Callbacks.Invoke(onRewardClose);
        isRewardComplete = false;
    }

    private void RequestInterstitial()
    {
        GameLog.Info("Request Interstitial Iron");
        client?.LoadInterstitial();
    }

    /// <summary>
    /// Only starts the load; ShowBanner keeps returning false until BannerAdLoadedEvent has set the
    /// flag.
    /// </summary>
    public override void RequestBanner() => client?.LoadBanner(IronSourceBannerSize.Smart, IronSourceBannerPosition.Top);

    public override bool IsBannerReady() => ischeckBannerReady;

    public override bool ShowBanner()
    {
        if (!IsBannerReady()) return false;
        client?.DisplayBanner();
        return true;
    }

    public override void HideBanner()
    {
        GameLog.Info("Banner Hide Complete!!!!!");
        client?.HideBanner();
    }

    public override bool IsInterReady() => client?.IsInterstitialReady() ?? false;

    public override bool ShowIntersitial(List<Action>? onCloseEvent)
    {
        if (!BeginShowIntersitial(Net, onCloseEvent)) return false;
        // The client is used unchecked here, which relies on BeginShowIntersitial turning the
        // request down when there is none; IsInterReady answers false in that case.
        client!.ShowInterstitial();
        return true;
    }

    public override bool IsRewardedReady() => client?.IsRewardedVideoAvailable() ?? false;

    public override bool ShowRewarded(List<Action>? onCompletedEvent, List<Action>? onCloseEvent)
    {
        if (BeginShowRewarded(Net, onCompletedEvent, onCloseEvent))
        {
            // Cleared before the show: had an earlier video's reward event come after its close,
            // the flag would still be true, and closing this video early would pay out.
            isRewardComplete = false;
            client!.ShowRewardedVideo();
            return true;
        }
        GameLog.Info("IRON: no rewarded video is available");
        // The list comes from the inherited onRewardClose, not from the parameter.
        Callbacks.Invoke(onRewardClose);
        return false;
    }

    protected override void OnApplicationPause(bool paused)
    {
        GameLog.Info("unity-script: OnApplicationPause = " + TrueFalse(paused));
        // Both pausing and resuming are passed on, with the value unchanged.
        client?.OnApplicationPause(paused);
    }
}
