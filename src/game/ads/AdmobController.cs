/*
 * Connects the AdMob client to the game's callbacks across threads. Start sets up the rewarded
 * video and requests the first full-screen ads; the interstitial, banner and native requests
 * create a new object, attach handlers and then load. Handlers leave their outcome in integer
 * flags, which Update takes and turns into callbacks, so code that touches the scene runs in the
 * frame update. The show methods report whether an ad was started, and its closing arrives later
 * through Update. Without a client, the request methods return at once.
 */
using System.Globalization;
using Pelvrin.Platform;
using Pelvrin.Platform.Ads;
using Pelvrin.Platform.Diagnostics;
using Quibra.Services;

namespace Quibra.AdsNetwork;

/// <summary>
/// Adapter of AdMob ("ADMOB"), also the only source of native ads. The network calls back on its own threads, so its
/// handlers only record flags and references (and start the next load); the per-frame update hands the outcomes to
/// the game's callback lists on the main thread. A dismissal reported twice before a frame gives one callback.
/// </summary>
public class AdmobController : AdsNetworkController
{
    private const string Net = "ADMOB";

    public string appID = "";
    public string bannerID = "";
    public string intersitialID = "";
    public string rewardedID = "";
    public string nativeID = "";
    public BannerView? bannerView;
    /// <summary>
    /// Volatile because the close handler replaces the ad on a network thread while the main thread
    /// reads the reference.
    /// </summary>
    private volatile InterstitialAd? _interstitialAd;
    public RewardBasedVideoAd? rewardBasedVideo;
    private volatile UnifiedNativeAd? _nativeAd;

    // Written by the network's threads, read and cleared by the update: one writer, one reader-and-clearer.
    private int _unifiedNativeAdLoaded, _isbannerready, _isinterstitialclosed, _isrewardclose, _isrewardcompleted, _nativeFailed;

    /// <summary>
    /// The receivers and objects of the latest ShowNative call; a further call replaces them, and
    /// an answer still on its way then goes to the new ones.
    /// </summary>
    public Action<NativeAdsModel>? nativeDone;
    public Action? nativeFail;
    public GameObject? registerIconObject;
    public GameObject? registerMainImgObject;
    public GameObject? registerCallActionObject;

    /// <summary>The network's client, chosen by the composition root.</summary>
    public AdMobClient? client;

    // The game log is per thread: the handlers write to the engine's log, captured on the main thread.
    private Log _log = new();

    public InterstitialAd? interstitialAd => _interstitialAd;
    public UnifiedNativeAd? nativeAd => _nativeAd;
    /// <summary>
    /// These properties read a flag without clearing it. The interstitial, close and native flags
    /// last until the next Update, isrewardcompleted lasts until a close is handled, and
    /// isbannerready is not cleared by Update.
    /// </summary>
    public bool unifiedNativeAdLoaded => Volatile.Read(ref _unifiedNativeAdLoaded) == 1;
    public bool isbannerready => Volatile.Read(ref _isbannerready) == 1;
    public bool isinterstitialclosed => Volatile.Read(ref _isinterstitialclosed) == 1;
    public bool isrewardclose => Volatile.Read(ref _isrewardclose) == 1;
    public bool isrewardcompleted => Volatile.Read(ref _isrewardcompleted) == 1;

    protected override void Start()
    {
        _log = Engine.Log;
        // Leaving here keeps rewardBasedVideo and the interstitial null, so both ready checks
        // answer false.
        if (client == null || !IsRegistered) return;
        GameLog.Info(string.Format("Admob: {0}-{1}-{2}-{3}-{4}", appID, bannerID, intersitialID, rewardedID, nativeID));
        client.Initialize(appID);
        RequestInterstitial();
        var video = client.RewardBasedVideo;
        // The client has one rewarded video object that is loaded again and again, so its handlers
        // are attached once, here. Attaching them in RequestRewardBasedVideo would add another set
        // with each reload.
        rewardBasedVideo = video;
        video.OnAdLoaded += () => _log.Info("HandleRewardBasedVideoLoaded event received");
        video.OnAdFailedToLoad += e => _log.Info("HandleRewardBasedVideoFailedToLoad event received with message: " + e.Message);
        video.OnAdOpening += () => _log.Info("HandleRewardBasedVideoOpened event received");
        video.OnAdStarted += () => _log.Info("HandleRewardBasedVideoStarted event received");
        video.OnAdRewarded += r =>
        {
            _log.Info("HandleRewardBasedVideoRewarded event received for " + r.Amount.ToString(CultureInfo.InvariantCulture) + " " + r.Type);
            // Only notes that the reward was earned; Update delivers it once the video has closed.
            Volatile.Write(ref _isrewardcompleted, 1);
        };
        video.OnAdClosed += () =>
        {
            _log.Info("HandleRewardBasedVideoClosed event received");
            Volatile.Write(ref _isrewardclose, 1);
            RequestRewardBasedVideo();
        };
        video.OnAdLeavingApplication += () => _log.Info("HandleRewardBasedVideoLeftApplication event received");
        RequestRewardBasedVideo();
    }

    /// <summary>
    /// Runs from Start and again after each closing, then on the network's thread. An interstitial
    /// can be shown once, so the old object is destroyed and a new one made. Handlers are attached
    /// before LoadAd so that a quick answer is not missed.
    /// </summary>
    private void RequestInterstitial()
    {
        if (client == null) return;
        _interstitialAd?.Destroy();
        var ad = client.CreateInterstitial(intersitialID);
        ad.OnAdLoaded += () => _log.Info("HandleInterstitialLoaded event received");
        ad.OnAdFailedToLoad += e => _log.Info("HandleInterstitialFailedToLoad event received with message: " + e.Message);
        ad.OnAdOpening += () => _log.Info("HandleInterstitialOpened event received");
        ad.OnAdClosed += () =>
        {
            _log.Info("HandleInterstitialClosed event received");
            Volatile.Write(ref _isinterstitialclosed, 1);
            RequestInterstitial();
        };
        ad.OnAdLeavingApplication += () => _log.Info("HandleInterstitialLeftApplication event received");
        _interstitialAd = ad;
        ad.LoadAd(AdRequest.Empty);
    }

    private void RequestRewardBasedVideo() => rewardBasedVideo?.LoadAd(AdRequest.Empty, rewardedID);

    /// <summary>
    /// Replaces the current banner: the old view is destroyed before the new one is created, so two
    /// are not held at the same time. ShowBanner does not make this request itself.
    /// </summary>
    public override void RequestBanner()
    {
        if (client == null) return;
        bannerView?.Destroy();
        var view = client.CreateBannerView(bannerID, AdSize.Banner, AdPosition.Top);
        view.OnAdLoaded += () =>
        {
            _log.Info("HandleAdLoaded event received");
            Volatile.Write(ref _isbannerready, 1);
        };
        view.OnAdFailedToLoad += e => _log.Info("HandleFailedToReceiveAd event received with message: " + e.Message);
        view.OnAdOpening += () => _log.Info("HandleAdOpened event received");
        view.OnAdClosed += () => _log.Info("HandleAdClosed event received");
        view.OnAdLeavingApplication += () => _log.Info("HandleAdLeftApplication event received");
        bannerView = view;
        view.LoadAd(AdRequest.Empty);
    }

    /// <summary>Asks for one native ad for the panel whose objects and receivers were handed over.</summary>
    public void InitNative()
    {
        if (client == null) return;
        GameLog.Info("na " + (_nativeAd?.GetHeadlineText() ?? ""));
        var loader = client.CreateNativeAdLoader(nativeID);
        loader.OnUnifiedNativeAdLoaded += ad =>
        {
            _log.Info("Unified Native ad loaded.");
            // The reference is stored before the flag is raised, so an Update that sees the flag
            // also sees the ad. If two ads arrive before a frame, the later one is delivered,
            // once.
            _nativeAd = ad;
            Volatile.Write(ref _unifiedNativeAdLoaded, 1);
        };
        loader.OnAdFailedToLoad += e =>
        {
            _log.Info("Native ad failed to load: " + e.Message);
            _log.Info("Native ad failed to load: " + e.Message);
            // The panel swaps in its fallback, which touches scene objects: that waits for the main thread too.
            Volatile.Write(ref _nativeFailed, 1);
        };
        loader.LoadAd(AdRequest.Empty);
    }

    /// <summary>The same five values the mediation controller hands over, then a request.</summary>
    public void ShowNative(GameObject? registerIconObject, GameObject? registerMainImgObject, GameObject? registerCallActionObject,
        Action<NativeAdsModel>? nativeDone, Action? nativeFail)
    {
        // Everything is stored before the request goes out, because the answer may come on another
        // thread as soon as loading starts.
        this.registerIconObject = registerIconObject;
        this.registerMainImgObject = registerMainImgObject;
        this.registerCallActionObject = registerCallActionObject;
        this.nativeDone = nativeDone;
        this.nativeFail = nativeFail;
        InitNative();
    }

    protected override void Update()
    {
        if (Take(ref _isinterstitialclosed)) Callbacks.Invoke(onIntersitialClose);
        // The close decides when, the completed flag decides what. Reward and then close leads to
        // DeliverReward; a close without a reward runs onRewardClose instead. A reward whose video
        // is still open stays flagged for a later frame.
        if (Take(ref _isrewardclose))
        {
            if (Take(ref _isrewardcompleted)) DeliverReward(Engine.Time.Time);
            else Callbacks.Invoke(onRewardClose);
        }
        if (Take(ref _unifiedNativeAdLoaded) && _nativeAd is { } ad) DeliverNative(ad);
        if (Take(ref _nativeFailed)) nativeFail?.Invoke();
    }

    /// <summary>
    /// Reads and clears in one atomic step. With a separate read and write, an event arriving
    /// between the two would be wiped out unseen.
    /// </summary>
    private static bool Take(ref int flag) => Interlocked.Exchange(ref flag, 0) == 1;

    private void DeliverNative(UnifiedNativeAd ad)
    {
        // The list may be empty, in which case the model's mainImg is null. The receiver gets the
        // model before the icon object is registered with the ad.
        var images = ad.GetImageTextures();
        var model = new NativeAdsModel
        {
            title = ad.GetHeadlineText(),
            body = ad.GetBodyText(),
            advertiserName = ad.GetAdvertiserText(),
            mainImg = images.Count > 0 ? images[0] : null,
            iconAds = ad.GetIconTexture(),
            price = ad.GetPrice(),
            star = ad.GetStarRating(),
            storeName = ad.GetStore(),
            callToActionText = ad.GetCallToActionText(),
            adChoice = ad.GetAdChoicesLogoTexture(),
        };
        if (nativeDone != null)
        {
            nativeDone(model);
            GameLog.Info("Success native callback");
        }
        GameLog.Info(ad.RegisterIconImageGameObject(registerIconObject) ? "Success to register icon image ad asset" : "Handle failure to register ad asset");
        if (registerMainImgObject != null)
            GameLog.Info(ad.RegisterCallToActionGameObject(registerCallActionObject) ? "Success to register action ad asset" : "Handle failure to register ad asset");
    }

    public override bool IsBannerReady() => bannerView != null && isbannerready;

    public override bool ShowBanner()
    {
        // Returns false, leaving the screen as it is, until a banner has been requested and one
        // has loaded.
        if (!IsBannerReady()) return false;
        bannerView!.Show();
        return true;
    }

    public override void HideBanner() => bannerView?.Hide();

    /// <summary>
    /// The pattern copies the field once, so the null test and IsLoaded use the same ad even if a
    /// close handler swaps it in between.
    /// </summary>
    public override bool IsInterReady() => _interstitialAd is { } ad && ad.IsLoaded();

    public override bool ShowIntersitial(List<Action>? onCloseEvent)
    {
        // A refusal shows nothing and returns false. True means that Show was called, not that the
        // player has finished with the ad.
        if (!BeginShowIntersitial(Net, onCloseEvent)) return false;
        _interstitialAd!.Show();
        return true;
    }

    public override bool IsRewardedReady() => rewardBasedVideo != null && rewardBasedVideo.IsLoaded();

    public override bool ShowRewarded(List<Action>? onCompletedEvent, List<Action>? onCloseEvent)
    {
        // Works like ShowIntersitial; whether the reward or the plain close callback follows is
        // settled in Update.
        if (!BeginShowRewarded(Net, onCompletedEvent, onCloseEvent))
        {
            GameLog.Info("Reward based video ad is not ready yet");
            return false;
        }
        rewardBasedVideo!.Show();
        return true;
    }
}
