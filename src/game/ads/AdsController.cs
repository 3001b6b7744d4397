using System.Globalization;
using Pelvrin.Platform;
using Quibra.AdsNetwork;
using Quibra.Bridge;

namespace Quibra.Services;

/// <summary>
/// The one mediation point between the game and the five ad networks: a waterfall of adapters per format, built
/// from the configuration's strings; an arming rule and a time gate for interstitials, lengthened for buyers; native
/// ads forwarded to AdMob. Reached through the facade, never by gameplay directly.
/// </summary>
public class AdsController : Component, IAdvertisement
{
    [ThreadStatic] public static AdsController? instance;

    public float lastTimeShowAdsShowAds;
    public float isCountNext;
    public float TimeShowAdFinal;
    public float timeShowAdsPurchase2 = 120;
    public float timeShowAdsPurchase10 = 150;
    public float timeShowAdsPurchase50 = 200;
    public bool isCheckCountShowAds;
    public List<AdsNetworkController> bannerAds = new();
    public List<AdsNetworkController> intersitialAds = new();
    public List<AdsNetworkController> rewardedAds = new();
    public bool startShow;

    /// <summary>Rises with every <see cref="SetAdsData"/>: screens that asked for a banner before the configuration came ask again.</summary>
    public int DataVersion { get; private set; }

    public static float moneyToalBought { get => Prefs.GetFloat(Keys.MoneyTotalBought, 0f); set => Prefs.SetFloat(Keys.MoneyTotalBought, value); }
    public static int OpenAdsOnAwake { get => Prefs.GetInt(Keys.OpenAdsOnAwake, 0); set => Prefs.SetInt(Keys.OpenAdsOnAwake, value); }
    public static float TimeShowAdNext { get => Prefs.GetFloat(Keys.TimeShowAdNext, 90f); set => Prefs.SetFloat(Keys.TimeShowAdNext, value); }
    public static float TimeShowAdReplay { get => Prefs.GetFloat(Keys.TimeShowAdReplay, 90f); set => Prefs.SetFloat(Keys.TimeShowAdReplay, value); }

    public AdmobController? Admob => GameObject.GetComponentInChildren<AdmobController>();
    public ApplovinController? appLovin => GameObject.GetComponentInChildren<ApplovinController>();
    public FanController? FacebookAudienceNetwork => GameObject.GetComponentInChildren<FanController>();
    public IronController? IronSource => GameObject.GetComponentInChildren<IronController>();
    public UnityAdsController? UnityAds => GameObject.GetComponentInChildren<UnityAdsController>();

    private float Now => Engine.Time.Time;

    protected override void Awake()
    {
        // A controller of a duplicate service object (which destroys itself) must not take over from the live one.
        if (instance is not { IsAlive: true } || instance == this) instance = this;
        bannerAds = new List<AdsNetworkController>();
        intersitialAds = new List<AdsNetworkController>();
        rewardedAds = new List<AdsNetworkController>();
    }

    /// <summary>Takes a configuration record: gaps, bonuses, the early-interstitial switch and the three waterfalls.</summary>
    public void SetAdsData(string bannerValue, string interValue, string rewardValue, float _timeShowAdsNext, float _timeShowAdsReplay,
        int openAdsOnAwake, float _timeShowAdsPurchase2, float _timeShowAdsPurchase10, float _timeShowAdsPurchase50)
    {
        TimeShowAdNext = _timeShowAdsNext;
        TimeShowAdReplay = _timeShowAdsReplay;
        timeShowAdsPurchase2 = _timeShowAdsPurchase2;
        timeShowAdsPurchase10 = _timeShowAdsPurchase10;
        timeShowAdsPurchase50 = _timeShowAdsPurchase50;
        OpenAdsOnAwake = openAdsOnAwake;
        lastTimeShowAdsShowAds = Now;
        SetTimePurchase();
        bannerAds.Clear();
        intersitialAds.Clear();
        rewardedAds.Clear();
        GameLog.Info("Banner all Networks :" + bannerValue);
        GameLog.Info("Inter all Networks :" + interValue);
        GameLog.Info("Reward all Networks :" + rewardValue);
        Parse(bannerValue, bannerAds);
        Parse(interValue, intersitialAds);
        Parse(rewardValue, rewardedAds);
        DataVersion++;
    }

    private void Parse(string? value, List<AdsNetworkController> into)
    {
        foreach (var piece in (value ?? "").Split('-'))
        {
            AdsNetworkController? adapter = GetType(piece) switch
            {
                AdType.Admob => Admob,
                AdType.Applovin => appLovin,
                AdType.AudienceNetwork => FacebookAudienceNetwork,
                AdType.Iron => IronSource,
                AdType.UnityAds => UnityAds,
                _ => null,
            };
            if (adapter != null) into.Add(adapter);
        }
    }

    /// <summary>The network a configuration name stands for; anything else, the empty text included, is <see cref="AdType.Off"/>.</summary>
    public AdType GetType(string input) => input switch
    {
        "ADMOB" => AdType.Admob,
        "APPLOVIN" => AdType.Applovin,
        "IRON" => AdType.Iron,
        "FAN" => AdType.AudienceNetwork,
        "UNITY" => AdType.UnityAds,
        "VUNGLE" => AdType.Vungle,
        "HVUNGLE" => AdType.HVungle,
        _ => AdType.Off,
    };

    /// <summary>Adds the buyer's bonus to both stored gaps; every call adds it again.</summary>
    public void SetTimePurchase()
    {
        if (!BridgeController.IsBuyProduct) return;
        float m = moneyToalBought;
        float b = m >= 49.99f ? timeShowAdsPurchase50 : m >= 9.99f ? timeShowAdsPurchase10 : timeShowAdsPurchase2;
        TimeShowAdNext = TimeShowAdNext + b;
        TimeShowAdReplay = TimeShowAdReplay + b;
        GameLog.Info(TimeShowAdNext.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Adds a completed purchase's price to the total and grants the bonus of the tier reached.</summary>
    public void SetMoney(float value)
    {
        moneyToalBought = moneyToalBought + value;
        SetTimePurchase();
    }

    /// <summary>Open when the gap has passed, or early in a run after three next-level requests when "OpenAdsOnAwake" is 1.</summary>
    public bool isCheckTimeShowInter() =>
        Now - lastTimeShowAdsShowAds >= TimeShowAdFinal
        || (!startShow && OpenAdsOnAwake == 1 && isCountNext >= 3);

    public bool ShowIntersitial(bool isNext, List<Action>? onClosed)
    {
        GameLog.Info("Time quang cao tiep theo : " + (Now - lastTimeShowAdsShowAds).ToString(CultureInfo.InvariantCulture));
        if (isNext) isCountNext += 1;
        if (!isCheckCountShowAds)
        {
            GameLog.Info(isNext ? " Khong chạy quảng cao Next Đâu     " : " Khong chạy quảng cao Replay Đâu     ");
            isCheckCountShowAds = true;
            lastTimeShowAdsShowAds = Now;
            TimeShowAdFinal = isNext ? TimeShowAdNext : TimeShowAdReplay;
            Callbacks.Invoke(onClosed);
            return false;
        }
        if (!isCheckTimeShowInter())
        {
            Callbacks.Invoke(onClosed);
            return false;
        }
        startShow = true;
        foreach (var adapter in intersitialAds.ToArray())
        {
            if (!adapter.ShowIntersitial(onClosed)) continue;
            GameLog.Info(" CHay quang cao duoc roi nek ");
            lastTimeShowAdsShowAds = Now;
            isCheckCountShowAds = false;
            isCountNext = 0;
            return true;
        }
        Callbacks.Invoke(onClosed);
        return false;
    }

    public bool ShowRewarded(List<Action>? onCompletedEvent, List<Action>? onClosed)
    {
        GameLog.Info("rewardedAds List  :" + rewardedAds.Count.ToString(CultureInfo.InvariantCulture));
        foreach (var adapter in rewardedAds.ToArray())
            if (adapter.ShowRewarded(onCompletedEvent, onClosed)) return true;
        return false;
    }

    public void LoadBanner()
    {
        foreach (var adapter in bannerAds.ToArray()) adapter.RequestBanner();
    }

    /// <summary>Shows the first ready banner, takes its adapter out of the banner list and hides the others.</summary>
    public void ShowBanner()
    {
        if (FirstReadyBanner() is not { } adapter) return;
        adapter.ShowBanner();
        bannerAds.Remove(adapter);
        foreach (var other in bannerAds.ToArray()) other.HideBanner();
    }

    public void CallShowBanner()
    {
        ShowBanner();
        GameLog.Info("Call show banner");
    }

    public void IsBannerShowComplete()
    {
        GameLog.Info("Show bannerr len de");
        FirstReadyBanner()?.ShowBanner();
    }

    /// <summary>Asks the banner adapters in order, logging each answer, up to the first that is ready.</summary>
    private AdsNetworkController? FirstReadyBanner()
    {
        foreach (var adapter in bannerAds.ToArray())
        {
            bool ready = adapter.IsBannerReady();
            GameLog.Info("Banner da san sang chua :   " + (ready ? "True" : "False"));
            if (ready) return adapter;
        }
        return null;
    }

    public void HideBanner()
    {
        foreach (var adapter in bannerAds.ToArray()) adapter.HideBanner();
    }

    /// <summary>Native ads come from AdMob alone. Without its adapter the panel is told at once that none came.</summary>
    public void ShowNative(GameObject? registerIconObject, GameObject? registerMainImgObject, GameObject? registerCallActionObject,
        Action<NativeAdsModel>? nativeDone, Action? nativeFail)
    {
        var admob = Admob;
        if (admob == null)
        {
            GameLog.Error("Native ad asked for, but there is no AdMob adapter below the ad controller.");
            nativeFail?.Invoke();
            return;
        }
        admob.registerIconObject = registerIconObject;
        admob.registerMainImgObject = registerMainImgObject;
        admob.registerCallActionObject = registerCallActionObject;
        admob.nativeDone = nativeDone;
        admob.nativeFail = nativeFail;
        admob.InitNative();
    }
}
