namespace Pelvrin.Platform.Ads;

public enum FanAdSize { BannerHeight50, BannerHeight90 }
public enum FanAdPosition { Top, Bottom }

/// <summary>
/// Stand-in of the Audience Network client: the adapter makes a new ad object for every load, gives it handlers and
/// attaches it to its scene object. Handlers run on the main thread.
/// </summary>
public sealed class AudienceNetworkClient
{
    internal AudienceNetworkClient(AdNetworks networks) => Networks = networks;

    internal AdNetworks Networks { get; }

    public FanInterstitialAd CreateInterstitial(string placementId) => new(this, placementId);
    public FanRewardedVideoAd CreateRewardedVideo(string placementId) => new(this, placementId);
    public FanAdView CreateAdView(string placementId, FanAdSize size) => new(this, placementId, size);
}

/// <summary>Shared life of one Audience Network ad object: placement, owner, disposal.</summary>
public abstract class FanAd : IDisposable
{
    protected const string Net = AdNetworkIds.AudienceNetwork;
    private protected readonly AudienceNetworkClient Client;

    private protected FanAd(AudienceNetworkClient client, string placementId)
    {
        Client = client;
        PlacementId = placementId;
    }

    public string PlacementId { get; }
    public GameObject? Owner { get; private set; }
    public bool IsDisposed { get; private set; }
    public bool IsLoaded { get; protected set; }

    /// <summary>Ties the ad to the scene object that owns it.</summary>
    public void Register(GameObject owner) => Owner = owner;

    public virtual void Dispose() => IsDisposed = true;

    protected void ThrowIfDisposed()
    {
        if (IsDisposed) throw new ObjectDisposedException(GetType().Name, $"The ad for {PlacementId} has been disposed.");
    }

    private protected void Load(AdFormat format, Action loaded, Action<string> failed)
    {
        ThrowIfDisposed();
        Client.Networks.Sim.RequestLoad(Net, format, () =>
        {
            if (IsDisposed) return;
            IsLoaded = true;
            loaded();
        }, error =>
        {
            if (!IsDisposed) failed(error);
        });
    }
}

public sealed class FanInterstitialAd : FanAd
{
    internal FanInterstitialAd(AudienceNetworkClient client, string placementId) : base(client, placementId) { }

    public Action? InterstitialAdDidLoad { get; set; }
    public Action? InterstitialAdDidClose { get; set; }
    public Action<string>? InterstitialAdDidFailWithError { get; set; }

    public void LoadAd() => Load(AdFormat.Interstitial, () => InterstitialAdDidLoad?.Invoke(), e => InterstitialAdDidFailWithError?.Invoke(e));

    /// <summary>Shows the loaded ad; false when it is not loaded or showing fails.</summary>
    public bool Show()
    {
        ThrowIfDisposed();
        if (!IsLoaded || Client.Networks.Sim.TakeShowFailure(Net, AdFormat.Interstitial)) return false;
        IsLoaded = false;
        return Client.Networks.ShowInterstitial(Net, () => InterstitialAdDidClose?.Invoke());
    }
}

public sealed class FanRewardedVideoAd : FanAd
{
    internal FanRewardedVideoAd(AudienceNetworkClient client, string placementId) : base(client, placementId) { }

    public Action? RewardedVideoAdDidLoad { get; set; }
    public Action? RewardedVideoAdDidClose { get; set; }
    /// <summary>The video has played to its end: the reward is earned.</summary>
    public Action? RewardedVideoAdComplete { get; set; }
    public Action<string>? RewardedVideoAdDidFailWithError { get; set; }

    public void LoadAd() => Load(AdFormat.Rewarded, () => RewardedVideoAdDidLoad?.Invoke(), e => RewardedVideoAdDidFailWithError?.Invoke(e));

    public bool Show()
    {
        ThrowIfDisposed();
        if (!IsLoaded || Client.Networks.Sim.TakeShowFailure(Net, AdFormat.Rewarded)) return false;
        IsLoaded = false;
        return Client.Networks.ShowRewarded(Net, () => RewardedVideoAdComplete?.Invoke(), _ => RewardedVideoAdDidClose?.Invoke());
    }
}

/// <summary>A banner view: loads on request, appears only when shown, and is gone for good once disposed.</summary>
public sealed class FanAdView : FanAd
{
    private HouseAd? _ad;

    internal FanAdView(AudienceNetworkClient client, string placementId, FanAdSize size) : base(client, placementId) => Size = size;

    public FanAdSize Size { get; }
    public Action? AdViewDidLoad { get; set; }
    public Action<string>? AdViewDidFailWithError { get; set; }
    public bool IsShown { get; private set; }

    public void LoadAd() => Load(AdFormat.Banner, () =>
    {
        _ad = Client.Networks.Ads.Next(AdFormat.Banner);
        AdViewDidLoad?.Invoke();
    }, e => AdViewDidFailWithError?.Invoke(e));

    /// <summary>Puts the loaded banner on screen. Throws when the view has been disposed.</summary>
    public bool Show(FanAdPosition position)
    {
        ThrowIfDisposed();
        if (_ad == null) return false;
        IsShown = true;
        Client.Networks.ShowBanner(Net, _ad);
        return true;
    }

    public override void Dispose()
    {
        if (IsDisposed) return;
        if (IsShown) Client.Networks.HideBanner(Net);
        IsShown = false;
        base.Dispose();
    }
}
