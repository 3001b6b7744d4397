namespace Pelvrin.Platform.Ads;

/// <summary>A component that takes AppLovin's event strings; the client finds it by its object's name.</summary>
public interface IAppLovinEventReceiver
{
    void onAppLovinEventReceived(string ev);
}

public enum AppLovinBannerPosition { Top, Bottom }

/// <summary>
/// Stand-in of the AppLovin client: everything it reports is one stream of event strings ("LOADEDBANNER",
/// "LOADEDINTER", "HIDDENINTER", "LOADEDREWARDED", "HIDDENREWARDED", "REWARDAPPROVEDINFO|2|hints", ...) sent to
/// the object named with <see cref="SetUnityAdListener"/>. Loads use the default zone.
/// </summary>
public sealed class AppLovinClient
{
    private const string Net = AdNetworkIds.AppLovin;
    private readonly AdNetworks _n;
    private bool _interLoaded;
    private bool _rewardedLoaded;
    private bool _bannerWanted;
    private HouseAd? _banner;

    internal AppLovinClient(AdNetworks networks) => _n = networks;

    public string SdkKey { get; private set; } = "";
    public bool Initialized { get; private set; }
    public string ListenerName { get; private set; } = "";
    /// <summary>Every event sent, oldest first.</summary>
    public List<string> Sent { get; } = new();

    public void SetSdkKey(string key) => SdkKey = key;

    public void InitializeSdk()
    {
        Initialized = SdkKey.Length > 0;
        if (Initialized) _n.Sim.Record($"{Net} initialised");
    }

    public void SetUnityAdListener(string objectName) => ListenerName = objectName;

    public void PreloadInterstitial()
    {
        if (!Initialized) return;
        _n.Sim.RequestLoad(Net, AdFormat.Interstitial, () => { _interLoaded = true; Send("LOADEDINTER"); }, _ => Send("LOADINTERFAILED"));
    }

    public bool HasPreloadedInterstitial() => _interLoaded;

    public void ShowInterstitial()
    {
        if (!_interLoaded) { Send("DISPLAYFAILEDINTER"); return; }
        _interLoaded = false;
        if (_n.Sim.TakeShowFailure(Net, AdFormat.Interstitial) || !_n.ShowInterstitial(Net, () => Send("HIDDENINTER")))
        {
            Send("DISPLAYFAILEDINTER");
            return;
        }
        Send("DISPLAYEDINTER");
    }

    public void LoadRewardedInterstitial()
    {
        if (!Initialized) return;
        _n.Sim.RequestLoad(Net, AdFormat.Rewarded, () => { _rewardedLoaded = true; Send("LOADEDREWARDED"); }, _ => Send("LOADREWARDEDFAILED"));
    }

    public bool IsIncentInterstitialReady() => _rewardedLoaded;

    public void ShowRewardedInterstitial()
    {
        if (!_rewardedLoaded) { Send("DISPLAYFAILEDREWARDED"); return; }
        _rewardedLoaded = false;
        if (_n.Sim.TakeShowFailure(Net, AdFormat.Rewarded) || !_n.ShowRewarded(Net, () => Send("REWARDAPPROVEDINFO|2|hints"), _ => Send("HIDDENREWARDED")))
        {
            Send("DISPLAYFAILEDREWARDED");
            return;
        }
        Send("DISPLAYEDREWARDED");
    }

    /// <summary>Loads a banner, if none is loaded yet, and displays it.</summary>
    public void ShowAd(AppLovinBannerPosition position)
    {
        if (!Initialized) return;
        _bannerWanted = true;
        if (_banner != null)
        {
            _n.ShowBanner(Net, _banner);
            return;
        }
        _n.Sim.RequestLoad(Net, AdFormat.Banner, () =>
        {
            _banner = _n.Ads.Next(AdFormat.Banner);
            Send("LOADEDBANNER");
            if (_bannerWanted) _n.ShowBanner(Net, _banner);
        }, _ => Send("LOADBANNERFAILED"));
    }

    public void HideAd()
    {
        _bannerWanted = false;
        _n.HideBanner(Net);
    }

    /// <summary>Sends one event string to the receiver on the object with the listener's name, if there is one.</summary>
    public void Send(string ev)
    {
        Sent.Add(ev);
        _n.Sim.Record($"{Net} {ev}");
        var engine = _n.Engine;
        if (engine == null || ListenerName.Length == 0) return;
        foreach (var go in engine.AllObjects())
        {
            if (go.Name != ListenerName || !go.ActiveInHierarchy) continue;
            if (go.GetComponent<IAppLovinEventReceiver>() is { } receiver)
            {
                receiver.onAppLovinEventReceived(ev);
                return;
            }
        }
    }
}
