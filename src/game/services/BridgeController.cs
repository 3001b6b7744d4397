using Pelvrin.Platform;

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
/// a later duplicate destroys its own object.
/// </summary>
public class BridgeController : Component
{
    [ThreadStatic] public static BridgeController? instance;

    public List<Action>? ACTION_SHOW_NATIVE;
    public List<Action>? ACTION_HIDE_NATIVE;
    public List<Action<int>>? ACTION_LOAD_NATIVE;
    public List<string> NonConsumableList = new();

    /// <summary>The ad controller the service root hands out; null while none is wired (no ad can show).</summary>
    public IAdvertisement? Advertisement { get; set; }

    /// <summary>Where rating sends the player (a setting of the community component once it exists).</summary>
    public string StorePageUrl { get; set; } = "";

    /// <summary>Opens a link; the desktop host installs the system opener.</summary>
    public static Action<string>? OpenLink { get; set; }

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
        Engine.Log.Info("=====Intersitial Show success!=====");
        if (!CanShowAds)
        {
            Callbacks.Invoke(onClosed);
            return false;
        }
        if (Advertisement == null)
        {
            Callbacks.Invoke(onClosed);
            return false;
        }
        return Advertisement.ShowIntersitial(isNext, onClosed);
    }

    /// <summary>Rewarded videos are offered whatever <see cref="CanShowAds"/> says.</summary>
    public bool ShowRewardedAd(List<Action>? onRewarded, List<Action>? onClosed)
    {
        Engine.Log.Info("=====Rewarded Show success!=====");
        return Advertisement?.ShowRewarded(onRewarded, onClosed) ?? false;
    }

    public void RateGame(List<Action>? onRateRewarded)
    {
        Engine.Log.Info("=====Rate Success=====");
        Callbacks.Invoke(onRateRewarded);
        if (!string.IsNullOrEmpty(StorePageUrl)) OpenLink?.Invoke(StorePageUrl);
    }

    public void AddNonConsumableLists(string productSku)
    {
        if (!NonConsumableList.Contains(productSku)) NonConsumableList.Add(productSku);
    }
}
