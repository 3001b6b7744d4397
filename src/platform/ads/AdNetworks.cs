namespace Pelvrin.Platform.Ads;

/// <summary>
/// The five stand-in network clients with what they share: the load simulator, the house ads and the one in-window
/// presenter. Chosen once by the composition root (desktop or test) and attached to an engine.
/// </summary>
public sealed class AdNetworks
{
    public AdNetworks(AdSimSettings settings, IHouseAdSource ads, IWorkerDispatch? adMobWorker = null)
    {
        Settings = settings;
        Sim = new AdSimulator(settings);
        Ads = ads;
        IronSource = new IronSourceClient(this);
        AudienceNetwork = new AudienceNetworkClient(this);
        AppLovin = new AppLovinClient(this);
        UnityAds = new UnityAdsClient(this);
        AdMob = new AdMobClient(this, adMobWorker ?? new ThreadPoolDispatch());
    }

    public AdSimSettings Settings { get; }
    public AdSimulator Sim { get; }
    public IHouseAdSource Ads { get; }
    public IronSourceClient IronSource { get; }
    public AudienceNetworkClient AudienceNetwork { get; }
    public AppLovinClient AppLovin { get; }
    public UnityAdsClient UnityAds { get; }
    public AdMobClient AdMob { get; }

    public Engine? Engine { get; private set; }
    public HouseAdPresenter? Presenter { get; private set; }

    /// <summary>True while the presenter's object lives in its engine.</summary>
    public bool IsAttached => Presenter is { IsAlive: true };

    /// <summary>Puts the presenter on a persistent object "HouseAds" of the engine, once.</summary>
    public HouseAdPresenter Attach(Engine engine)
    {
        if (IsAttached && Engine == engine) return Presenter!;
        Engine = engine;
        var go = new GameObject("HouseAds");
        Presenter = go.AddComponent(new HouseAdPresenter
        {
            RewardedSeconds = Settings.RewardedSeconds,
            InterstitialCloseDelay = Settings.InterstitialCloseDelay,
        });
        go.AddComponent(new AdSimClock { Simulator = Sim });
        engine.Persistent.AddRoot(go);
        return Presenter;
    }

    /// <summary>Shows a house ad full screen for a network; false when no presenter is attached or one is busy.</summary>
    internal bool ShowInterstitial(string network, Action onClosed)
    {
        if (!IsAttached) return false;
        bool shown = Presenter!.ShowInterstitial(network, Ads.Next(AdFormat.Interstitial), () =>
        {
            Sim.Record($"{network} interstitial closed");
            onClosed();
        });
        if (shown) Sim.Record($"{network} interstitial shown");
        return shown;
    }

    /// <summary>Shows a video with countdown and skip; <paramref name="onClosed"/> learns whether it ran to its end.</summary>
    internal bool ShowRewarded(string network, Action onEarned, Action<bool> onClosed, string what = "rewarded")
    {
        if (!IsAttached) return false;
        bool shown = Presenter!.ShowRewarded(network, Ads.Next(AdFormat.Rewarded),
            () => { Sim.Record($"{network} {what} ran to its end"); onEarned(); },
            earned => { Sim.Record($"{network} {what} {(earned ? "closed" : "skipped")}"); onClosed(earned); });
        if (shown) Sim.Record($"{network} {what} shown");
        return shown;
    }

    internal void ShowBanner(string network, HouseAd ad)
    {
        if (!IsAttached) return;
        Presenter!.ShowBanner(network, ad);
        Sim.Record($"{network} banner shown");
    }

    internal void HideBanner(string network)
    {
        if (!IsAttached) return;
        if (Presenter!.BannersShown.Contains(network)) Sim.Record($"{network} banner hidden");
        Presenter.HideBanner(network);
    }
}
