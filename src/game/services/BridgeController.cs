using Pelvrin.Platform;
using Quibra.Services;

namespace Quibra.Bridge;

/// <summary>What the facade needs of the ad mediation controller.</summary>
public interface IAdvertisement
{
    bool ShowIntersitial(bool isNext, List<Action>? onClosed);
    bool ShowRewarded(List<Action>? onRewarded, List<Action>? onClosed);
    void LoadBanner();
    void HideBanner();
}

/// <summary>
/// The game's one door to advertising, purchases, rating and sharing. Lives on an object that survives scene loads;
/// a later duplicate destroys its own object. Every operation writes its fixed log line first.
/// </summary>
public class BridgeController : Component
{
    [ThreadStatic] public static BridgeController? instance;

    public List<Action>? ACTION_SHOW_NATIVE;
    public List<Action>? ACTION_HIDE_NATIVE;
    public List<Action<int>>? ACTION_LOAD_NATIVE;
    /// <summary>Owned non-consumables reported in this run, each once, in the order first reported.</summary>
    public List<string> NonConsumableList = new();

    /// <summary>
    /// Stands in for the service root's ad controller when set (tests script the ads through it); when null the
    /// facade forwards to <c>ServiceController.instance.Advertisement</c>.
    /// </summary>
    public IAdvertisement? Advertisement { get; set; }

    private static bool Switch(string key, int defaultValue) => Prefs.GetInt(key, defaultValue) == 1;
    private static void SetSwitch(string key, bool value) => Prefs.SetInt(key, value ? 1 : 0);

    public static bool IsRewardRateGame { get => Switch(Keys.IsRewardRateGame, 0); set => SetSwitch(Keys.IsRewardRateGame, value); }
    public static bool CanShowAds { get => Switch(Keys.CanShowAds, 1); set => SetSwitch(Keys.CanShowAds, value); }
    public static bool IsFreeContinue { get => Switch(Keys.IsFreeContinue, 0); set => SetSwitch(Keys.IsFreeContinue, value); }
    public static bool IsShowVipAtStart { get => Switch(Keys.IsShowVipAtStart, 0); set => SetSwitch(Keys.IsShowVipAtStart, value); }
    public static bool IsBuyProduct { get => Switch(Keys.IsBuyProduct, 0); set => SetSwitch(Keys.IsBuyProduct, value); }
    public static bool IsShowAdsLevel { get => Switch(Keys.IsShowAdsLevel, 0); set => SetSwitch(Keys.IsShowAdsLevel, value); }

    protected override void Awake()
    {
        if (instance != null && instance.IsAlive && instance != this)
        {
            Engine.Destroy(GameObject);
            return;
        }
        instance = this;
        Engine.DontDestroyOnLoad(GameObject);
    }

    private IAdvertisement? Ads
    {
        get
        {
            var ads = Advertisement ?? ServiceController.instance?.Advertisement;
            if (ads == null) GameLog.Error("BridgeController: no ad controller on the service root.");
            return ads;
        }
    }

    private static ServiceController? Root
    {
        get
        {
            var root = ServiceController.instance;
            if (root == null || !root.IsAlive) { GameLog.Error("BridgeController: no service root."); return null; }
            return root;
        }
    }

    public void ShowBannerAd()
    {
        bool can = CanShowAds;
        GameLog.Info("=====Banner Show success!=====");
        GameLog.Info("hien quang cao banner khong  " + (can ? "True" : "False"));
        if (can) Ads?.LoadBanner();
    }

    public void HideBannerAD()
    {
        GameLog.Info("=====Banner Hide success!=====");
        Ads?.HideBanner();
    }

    /// <summary>
    /// Asks for an interstitial before the next level (isNext) or a replay. Levels 1 to 4 of "map1" never get one;
    /// the first request past them ends that block for good.
    /// </summary>
    public bool ShowIntersitialAd(bool isNext, List<Action>? onClosed)
    {
        if (!IsShowAdsLevel)
        {
            string topic = Prefs.GetString(Keys.NameTopic, "map1");
            if (topic == "map1" && Prefs.GetInt(Keys.CurrentLevel, 0) <= 4)
            {
                Callbacks.Invoke(onClosed);
                return false;
            }
            IsShowAdsLevel = true;
        }
        GameLog.Info("=====Intersitial Show success!=====");
        if (!CanShowAds)
        {
            Callbacks.Invoke(onClosed);
            return false;
        }
        var ads = Ads;
        if (ads == null)
        {
            Callbacks.Invoke(onClosed);
            return false;
        }
        return ads.ShowIntersitial(isNext, onClosed);
    }

    /// <summary>Rewarded videos are offered whatever <see cref="CanShowAds"/> says.</summary>
    public bool ShowRewardedAd(List<Action>? onRewarded, List<Action>? onClosed)
    {
        GameLog.Info("=====Rewarded Show success!=====");
        return Ads?.ShowRewarded(onRewarded, onClosed) ?? false;
    }

    /// <summary>
    /// Ad removal bought (or taken for free): ads are off for good from now on, and the banner and native panels on
    /// view go at once, not at the next creation of the shop's items. Rewarded videos stay available.
    /// </summary>
    public void RemoveAds()
    {
        CanShowAds = false;
        HideBannerAD();
        HideNative();
    }

    public void ShowNative()
    {
        GameLog.Info("NATIVE -----x- show");
        Callbacks.Invoke(ACTION_SHOW_NATIVE);
    }

    public void HideNative()
    {
        GameLog.Info("NATIVE -----x- hide");
        Callbacks.Invoke(ACTION_HIDE_NATIVE);
    }

    /// <summary>Tells every native panel, in the order they registered, to load slot <paramref name="id"/>.</summary>
    public void LoadNative(int id)
    {
        GameLog.Info("NATIVE -----x- load" + id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Callbacks.Invoke(ACTION_LOAD_NATIVE, id);
    }

    public void PurchaseProduct(string productSku, List<Action<string>>? onDonePurchaseEvent)
    {
        GameLog.Info("=====Purchase product success!=====");
        var store = Root?.Inapp;
        if (store == null) GameLog.Error("BridgeController: no purchase controller on the service root.");
        else store.BuyProduct(productSku, onDonePurchaseEvent);
    }

    public void RestorePurchase()
    {
        GameLog.Info("=====Restore Purchase success!=====");
        var store = Root?.Inapp;
        if (store == null) GameLog.Error("BridgeController: no purchase controller on the service root.");
        else store.RestorePurchases();
    }

    public void AddNonConsumableLists(string productSku)
    {
        if (!NonConsumableList.Contains(productSku)) NonConsumableList.Add(productSku);
    }

    /// <summary>The reward comes first, whether or not the store page then opens.</summary>
    public void RateGame(List<Action>? onRateRewarded)
    {
        GameLog.Info("=====Rate Success=====");
        Callbacks.Invoke(onRateRewarded);
        Community()?.RateGame();
    }

    public void ShareGame(List<Action>? onShareRewarded)
    {
        GameLog.Info("=====Share Success=====");
        Callbacks.Invoke(onShareRewarded);
        if (Community() is { } community) community.StartCoroutine(community.TakeSSAndShare());
    }

    public void ShowFacebook(List<Action>? onOpenFBRewarded)
    {
        GameLog.Info("=====Show Facebook Success=====");
        Callbacks.Invoke(onOpenFBRewarded);
        Community()?.OpenFacebookQuibra();
    }

    public void ShowInstagram(List<Action>? onInstaRewarded)
    {
        GameLog.Info("=====Show Instagram Success=====");
        Callbacks.Invoke(onInstaRewarded);
        Community()?.OpenInstagramQuibra();
    }

    public void ShowTwitter(List<Action>? onTwitterRewarded)
    {
        GameLog.Info("=====Show Twitter Success=====");
        Callbacks.Invoke(onTwitterRewarded);
    }

    public void PublishHighScore(int score) =>
        GameLog.Info("=====Publish Score:" + score.ToString(System.Globalization.CultureInfo.InvariantCulture) + "Success=====");

    public void ShowLeaderBoard() => GameLog.Info("=====Show Leaderboard success!=====");
    public void Moregames() => GameLog.Info("=====Show Moregames success!=====");
    public void CheckTutComplete(bool value) => GameLog.Info("=====Tuturial success!=====");
    public void ShowBeginPack() { }

    private static CommunityController? Community()
    {
        var community = Root?.Communnity;
        if (community == null) GameLog.Error("BridgeController: no community component on the service root.");
        return community;
    }
}
