using Pelvrin.Platform;
using Quibra.Bridge;
using Quibra.Services;

/// <summary>
/// Asks the facade for the banner while its object is shown and hides it when the object goes; asks again when the
/// configuration arrives while it is up (before that the banner waterfall is empty).
/// </summary>
public sealed class BannerSpot : Component
{
    private bool _pending;
    private int _seenData = -1;

    protected override void OnEnable() => _pending = true;

    protected override void Update()
    {
        int data = AdsController.instance?.DataVersion ?? 0;
        if (!_pending && data == _seenData) return;
        _pending = false;
        _seenData = data;
        BridgeController.instance?.ShowBannerAd();
    }

    protected override void OnDisable()
    {
        if (!_pending) BridgeController.instance?.HideBannerAD();
        _pending = false;
    }
}

/// <summary>
/// Loads and shows native ad slot <see cref="Id"/> through the facade while its object is shown (unless ads are
/// removed), hides the native panels when it goes. Waits for the first frame so that the panels shown with it have joined the facade's lists.
/// </summary>
public sealed class NativeAdSlot : Component
{
    private bool _pending;

    public int Id { get; set; } = 1;

    protected override void OnEnable() => _pending = true;

    protected override void Update()
    {
        if (!_pending) return;
        _pending = false;
        // A player who removed ads sees no native ads either.
        if (!BridgeController.CanShowAds) return;
        var facade = BridgeController.instance;
        facade?.LoadNative(Id);
        facade?.ShowNative();
    }

    protected override void OnDisable()
    {
        if (!_pending) BridgeController.instance?.HideNative();
        _pending = false;
    }
}
