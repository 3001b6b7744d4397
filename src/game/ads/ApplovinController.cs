/*
 * Connects the ad waterfall to the AppLovin client. Start must get past its checks and clear the
 * inert flag before the adapter asks the client for an ad. A show call stores the caller's lists
 * in the base class and returns at once; the outcome comes later as an event string, which runs
 * the stored callbacks and asks for the next ad.
 */
using Pelvrin.Platform.Ads;

namespace Quibra.AdsNetwork;

/// <summary>
/// Adapter of the AppLovin network ("APPLOVIN"). The client's events arrive as strings on this object, which must
/// be named "ApplovinControll"; every dismissed rewarded video counts as earned.
/// </summary>
public class ApplovinController : AdsNetworkController, IAppLovinEventReceiver
{
    public const string ObjectName = "ApplovinControll";
    public const string PlaceholderKey = "YOUR_SDK_KEY_HERE";
    private const string Net = "APPLOVIN";

    public string SDK_KEY = PlaceholderKey;
    public bool isRewardComplete;
    public bool ischeckBannerReady;
    /// <summary>
    /// True until Start has initialised the client. While it holds, both readiness checks answer
    /// false and banner calls do nothing, so the controller's loop moves on to the next adapter.
    /// </summary>
    private bool _inert = true;

    /// <summary>The network's client, chosen by the composition root.</summary>
    public AppLovinClient? client;

    protected override void Start()
    {
        if (client == null || !IsRegistered) return;
        // AdsObjects passes this placeholder when the build settings hold no key, so an
        // unconfigured build stops here and the adapter stays inert.
        if (SDK_KEY == PlaceholderKey)
        {
            GameLog.Error("Please set your AppLovin SDK key on the ApplovinControll object.");
            return;
        }
        Engine.Log.AddSecret(SDK_KEY);
        GameLog.Info("Applovin :");
        client.SetSdkKey(SDK_KEY);
        client.InitializeSdk();
        // The listener is named before the first loads are requested, so their events have a
        // receiver.
        client.SetUnityAdListener(ObjectName);
        _inert = false;
        client.PreloadInterstitial();
        client.LoadRewardedInterstitial();
    }

    public void onAppLovinEventReceived(string ev)
    {
        GameLog.Info(ev);
        if (ev.Contains("BANNER", StringComparison.Ordinal) && ev.Contains("LOADEDBANNER", StringComparison.Ordinal))
            ischeckBannerReady = true;
        // The "HIDDENINTER" test decides: "HIDDENINTER" passes, while "LOADEDINTER" does nothing
        // here.
        if (ev.Contains("INTER", StringComparison.Ordinal) && !ev.Contains("DISPLAYEDINTER", StringComparison.Ordinal)
            && ev.Contains("HIDDENINTER", StringComparison.Ordinal))
        {
            // The next load is requested before the callbacks run, so it is already asked for if
            // one of them wants another ad.
            client?.PreloadInterstitial();
            Callbacks.Invoke(onIntersitialClose);
        }
        if (ev.Contains("REWARD", StringComparison.Ordinal) && ev != "LOADEDREWARDED" && !ev.Contains("REWARDAPPROVEDINFO", StringComparison.Ordinal)
            && ev.Contains("HIDDENREWARDED", StringComparison.Ordinal))
        {
            isRewardComplete = true;
            GameLog.Info("dã xem thanh cong");
            // Sets the controller's last-ad time to now and then runs the completion list; the
            // flag above is true only during this step.
            DeliverReward(Engine.Time.Time);
            GameLog.Info("onRewardedComplete   :" + (onRewardedComplete == null ? "" : onRewardedComplete.Count + " handlers"));
            isRewardComplete = false;
            client?.LoadRewardedInterstitial();
        }
    }

    public override void RequestBanner()
    {
        if (_inert) return;
        GameLog.Info("Showing banner ad");
        client?.ShowAd(AppLovinBannerPosition.Top);
    }

    public override bool IsBannerReady() => ischeckBannerReady;

    /// <summary>The banner is already up from <see cref="RequestBanner"/>.</summary>
    public override bool ShowBanner() => IsBannerReady();

    public override void HideBanner()
    {
        if (!_inert) client?.HideAd();
    }

    /// <summary>
    /// True implies a non-null client, which is what permits the client! in ShowIntersitial.
    /// </summary>
    public override bool IsInterReady() => !_inert && (client?.HasPreloadedInterstitial() ?? false);

    public override bool ShowIntersitial(List<Action>? onCloseEvent)
    {
        if (!BeginShowIntersitial(Net, onCloseEvent)) return false;
        client!.ShowInterstitial();
        return true;
    }

    public override bool IsRewardedReady() => !_inert && (client?.IsIncentInterstitialReady() ?? false);

    public override bool ShowRewarded(List<Action>? onCompletedEvent, List<Action>? onCloseEvent)
    {
        // The lists are stored even when the answer is false. Loads are requested in Start and
        // after a hidden video, not here.
        if (!BeginShowRewarded(Net, onCompletedEvent, onCloseEvent))
        {
            GameLog.Info("Preloading rewarded ad...");
            return false;
        }
        GameLog.Info("Showing rewarded ad...");
        client!.ShowRewardedInterstitial();
        return true;
    }
}
