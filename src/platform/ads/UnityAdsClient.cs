namespace Pelvrin.Platform.Ads;

/// <summary>What became of one show, as the client reports it.</summary>
public enum ShowResult { Failed = 0, Skipped = 1, Finished = 2 }

public enum BannerPosition { TopCenter, BottomCenter }

/// <summary>Options of one show: its own result handler.</summary>
public sealed class ShowOptions
{
    public Action<ShowResult>? resultCallback { get; set; }
}

/// <summary>
/// Stand-in of the Unity Ads client: after <see cref="Initialize"/> it loads every placement by itself and reloads
/// it after each show; readiness is per placement; each show reports exactly one result. Placements and their
/// formats come from the simulation settings; an unknown placement is never ready.
/// </summary>
public sealed class UnityAdsClient
{
    private const string Net = AdNetworkIds.UnityAds;
    private readonly AdNetworks _n;
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);
    private string? _bannerShown;

    internal UnityAdsClient(AdNetworks networks)
    {
        _n = networks;
        Banner = new UnityBanner(this);
    }

    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }
    public bool IsInitialized { get; private set; }
    public UnityBanner Banner { get; }

    public void Initialize(string gameId, bool testMode)
    {
        if (IsInitialized) return;
        GameId = gameId;
        TestMode = testMode;
        IsInitialized = true;
        _n.Sim.Record($"{Net} initialised");
        foreach (var placement in _n.Settings.UnityPlacements.Keys) Load(placement);
    }

    public bool IsReady(string placementId) => _ready.Contains(placementId);

    /// <summary>Shows a ready placement; the result reaches the options' handler once, when the ad ends.</summary>
    public void Show(string placementId, ShowOptions options)
    {
        void Report(ShowResult r)
        {
            _n.Sim.Record($"{Net} {placementId} {r}");
            options.resultCallback?.Invoke(r);
        }
        if (!_ready.Remove(placementId) || !_n.Settings.UnityPlacements.TryGetValue(placementId, out var format))
        {
            _n.Sim.After(0, () => Report(ShowResult.Failed));
            return;
        }
        bool shown = !_n.Sim.TakeShowFailure(Net, format) && format switch
        {
            AdFormat.Rewarded => _n.ShowRewarded(Net, () => { }, earned =>
            {
                Load(placementId);
                Report(earned ? ShowResult.Finished : ShowResult.Skipped);
            }),
            // Unity's interstitial is a video the player may skip.
            AdFormat.Interstitial => _n.ShowRewarded(Net, () => { }, ran =>
            {
                Load(placementId);
                Report(ran ? ShowResult.Finished : ShowResult.Skipped);
            }, "interstitial video"),
            _ => false,
        };
        if (!shown)
        {
            Load(placementId);
            _n.Sim.After(0, () => Report(ShowResult.Failed));
        }
    }

    internal void ShowBanner(string placementId)
    {
        if (!_ready.Contains(placementId) || _n.Settings.UnityPlacements.GetValueOrDefault(placementId) != AdFormat.Banner) return;
        _bannerShown = placementId;
        _n.ShowBanner(Net, _n.Ads.Next(AdFormat.Banner));
    }

    internal void HideBanner()
    {
        if (_bannerShown == null) return;
        _bannerShown = null;
        _n.HideBanner(Net);
    }

    private void Load(string placementId)
    {
        var format = _n.Settings.UnityPlacements[placementId];
        _n.Sim.RequestLoad(Net, format, () => _ready.Add(placementId), _ =>
        {
            // The client keeps trying by itself.
            _n.Sim.After(10, () => Load(placementId));
        });
    }
}

/// <summary>The client's banner: one position, one placement shown at a time.</summary>
public sealed class UnityBanner
{
    private readonly UnityAdsClient _client;

    internal UnityBanner(UnityAdsClient client) => _client = client;

    public BannerPosition Position { get; private set; } = BannerPosition.BottomCenter;

    public void SetPosition(BannerPosition position) => Position = position;
    public void Show(string placementId) => _client.ShowBanner(placementId);
    public void Hide(bool destroy = false) => _client.HideBanner();
}
