using System.Globalization;
using Pelvrin.Platform;
using Quibra.Services;

namespace Quibra.AdsNetwork;

/// <summary>
/// Base of the network adapters: neutral answers for the eight operations and the callback lists of the request in
/// progress. The lists belong to the caller; a show request of the same format replaces them, nothing clears them.
/// </summary>
public abstract class AdsNetworkController : Component, IAdNetwork
{
    public List<Action>? onRewardedComplete;
    public List<Action>? onRewardClose;
    public List<Action>? onIntersitialClose;

    public virtual void RequestBanner() { }
    public virtual bool IsBannerReady() => false;
    public virtual bool ShowBanner() => false;
    public virtual bool IsInterReady() => false;
    public virtual bool ShowIntersitial(List<Action>? onCloseEvent) => false;
    public virtual bool IsRewardedReady() => false;
    public virtual bool ShowRewarded(List<Action>? onCompletedEvent, List<Action>? onCloseEvent) => false;
    public virtual void HideBanner() { }

    /// <summary>
    /// False for an adapter of a duplicate service object (one that is not below the registered controller): it
    /// would only start a second set of loads before its object goes.
    /// </summary>
    protected bool IsRegistered => GameObject.GetComponentInParent<AdsController>() is not { } c || c == AdsController.instance;

    /// <summary>The shared opening of a show request: store the lists, log the network, log the readiness.</summary>
    protected bool BeginShowIntersitial(string network, List<Action>? onCloseEvent)
    {
        onIntersitialClose = onCloseEvent;
        bool ready = IsInterReady();
        GameLog.Info(network + " Show Intersitial");
        GameLog.Info("Inter : " + TrueFalse(ready));
        return ready;
    }

    protected bool BeginShowRewarded(string network, List<Action>? onCompletedEvent, List<Action>? onCloseEvent)
    {
        onRewardedComplete = onCompletedEvent;
        onRewardClose = onCloseEvent;
        bool ready = IsRewardedReady();
        GameLog.Info(network + " Show Rewarded");
        GameLog.Info("Rewward : " + TrueFalse(ready));
        return ready;
    }

    /// <summary>
    /// Hands the reward to the caller: a watched video first postpones the next interstitial. With no completion
    /// list, neither happens.
    /// </summary>
    protected void DeliverReward(float now) => DeliverReward(now, onRewardedComplete);

    protected static void DeliverReward(float now, List<Action>? completed)
    {
        if (completed == null) return;
        if (AdsController.instance is { } ads) ads.lastTimeShowAdsShowAds = now;
        Callbacks.Invoke(completed);
    }

    protected static string TrueFalse(bool b) => b ? "True" : "False";
    protected static string Num(float f) => f.ToString(CultureInfo.InvariantCulture);
}
