using Pelvrin.Platform.Ads;

namespace Quibra.AdsNetwork;

/// <summary>
/// Adapter of the Audience Network ("FAN"): a new ad object per load, readiness from its own flags. A watched
/// rewarded video reports twice: completion, then close.
/// </summary>
public class FanController : AdsNetworkController
{
    private const string Net = "FAN";

    public FanAdView? bannerAd;
    public FanInterstitialAd? interstitialAd;
    public FanRewardedVideoAd? rewardedVideoAd;
    public bool isFANInterLoaded;
    public bool isFANRewardLoaded;
    public bool isFANBannerLoaded;
    public string intersitialID = "";
    public string rewardedID = "";
    public string bannerID = "";

    /// <summary>The network's client, chosen by the composition root.</summary>
    public AudienceNetworkClient? client;

    protected override void Start()
    {
        if (client == null || !IsRegistered) return;
        GameLog.Info(string.Format("Fan : {0}-{1}-{2}-{3}-{4}", "", bannerID, intersitialID, rewardedID, ""));
        RequestInterstitial();
        RequestRewardedVideo();
    }

    private void RequestInterstitial()
    {
        var ad = client!.CreateInterstitial(intersitialID);
        interstitialAd = ad;
        ad.Register(GameObject);
        ad.InterstitialAdDidLoad = () => isFANInterLoaded = true;
        ad.InterstitialAdDidClose = () =>
        {
            isFANInterLoaded = false;
            RequestInterstitial();
            Callbacks.Invoke(onIntersitialClose);
        };
        ad.InterstitialAdDidFailWithError = e => GameLog.Info("Interstitial ad failed to load with error: " + e);
        ad.LoadAd();
    }

    private void RequestRewardedVideo()
    {
        var ad = client!.CreateRewardedVideo(rewardedID);
        rewardedVideoAd = ad;
        ad.Register(GameObject);
        ad.RewardedVideoAdDidLoad = () => isFANRewardLoaded = true;
        ad.RewardedVideoAdDidClose = () =>
        {
            isFANRewardLoaded = false;
            RequestRewardedVideo();
            Callbacks.Invoke(onRewardClose);
        };
        ad.RewardedVideoAdComplete = () => DeliverReward(Engine.Time.Time);
        ad.RewardedVideoAdDidFailWithError = e => GameLog.Info("RewardedVideo ad failed to load with error: " + e);
        ad.LoadAd();
    }

    /// <summary>Loads a new banner view in place of the old one; loading does not show it.</summary>
    public override void RequestBanner()
    {
        if (client == null) return;
        bannerAd?.Dispose();
        var view = client.CreateAdView(bannerID, FanAdSize.BannerHeight50);
        bannerAd = view;
        view.Register(GameObject);
        view.AdViewDidLoad = () =>
        {
            GameLog.Info("Load banner FAN thanh cong");
            isFANBannerLoaded = true;
        };
        view.LoadAd();
    }

    public override bool IsBannerReady() => isFANBannerLoaded;

    /// <summary>
    /// The ready flag outlives <see cref="HideBanner"/>, which disposes the view: a disposed or missing view is not
    /// shown, and the answer is false until the next <see cref="RequestBanner"/>.
    /// </summary>
    public override bool ShowBanner()
    {
        if (!IsBannerReady() || bannerAd is not { IsDisposed: false } view) return false;
        return view.Show(FanAdPosition.Top);
    }

    public override void HideBanner()
    {
        bannerAd?.Dispose();
    }

    public override bool IsInterReady() => isFANInterLoaded;

    public override bool ShowIntersitial(List<Action>? onCloseEvent)
    {
        if (!BeginShowIntersitial(Net, onCloseEvent)) return false;
        if (interstitialAd == null || !interstitialAd.Show()) GameLog.Info("FAN: showing the interstitial failed");
        return true;
    }

    public override bool IsRewardedReady() => isFANRewardLoaded;

    public override bool ShowRewarded(List<Action>? onCompletedEvent, List<Action>? onCloseEvent)
    {
        if (!BeginShowRewarded(Net, onCompletedEvent, onCloseEvent)) return false;
        if (rewardedVideoAd == null || !rewardedVideoAd.Show()) GameLog.Info("FAN: showing the rewarded video failed");
        return true;
    }
}
