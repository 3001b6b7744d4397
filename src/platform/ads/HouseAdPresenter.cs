using System.Numerics;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Input;
using Pelvrin.Platform.Ui;

namespace Pelvrin.Platform.Ads;

/// <summary>
/// Shows the house ads of every stand-in network in the window: a full-screen interstitial with a close button, a
/// rewarded video with a countdown, a skip that forfeits the reward and a close once it has run, and a banner strip
/// at the top. One full-screen ad at a time. Lives on the persistent object "HouseAds"; its controls are children
/// ("Interstitial/Close", "Rewarded/Skip", "Rewarded/Close", "Banner") so tests press them like any button.
/// </summary>
public sealed class HouseAdPresenter : Component
{
    /// <summary>Above the game's popups, below debug drawings.</summary>
    public const int Layer = DrawLayer.Popup + 50;
    public const float BannerHeight = 1.4f;

    private readonly Dictionary<string, HouseAd> _banners = new(StringComparer.Ordinal);
    private readonly List<string> _bannerOrder = new();
    private GameObject _inter = null!, _interClose = null!, _reward = null!, _skip = null!, _rewardClose = null!, _banner = null!;
    private HouseAdView _interView = null!, _rewardView = null!, _bannerView = null!;
    private Label _countdown = null!, _skipText = null!;
    private Action? _onInterClosed;
    private Action? _onEarned;
    private Action<bool>? _onRewardClosed;
    private double _shownAt;
    private bool _earned;

    public float RewardedSeconds { get; set; } = 5f;
    public float InterstitialCloseDelay { get; set; } = 1f;

    /// <summary>"interstitial", "rewarded" or null: the full-screen ad up now.</summary>
    public string? Showing { get; private set; }
    /// <summary>The network whose full-screen ad is up.</summary>
    public string? ShowingNetwork { get; private set; }
    public bool IsBusy => Showing != null;
    /// <summary>Networks whose banner is up, in the order they were shown; the last one is drawn.</summary>
    public IReadOnlyList<string> BannersShown => _bannerOrder;
    public float SecondsLeft => Showing == "rewarded" ? Math.Max(0f, RewardedSeconds - (float)(Engine.Time.PreciseTime - _shownAt)) : 0f;

    protected override void Awake()
    {
        float w = Space.WorldWidth, h = Space.WorldHeight;
        _inter = Node("Interstitial", GameObject, w / 2, h / 2);
        _interView = _inter.AddComponent(new HouseAdView { Size = new Vector2(w, h) });
        _interClose = RoundButton("Close", _inter, w / 2 - 0.9f, h / 2 - 1.05f, "×", Close);
        _inter.SetActive(false);

        _reward = Node("Rewarded", GameObject, w / 2, h / 2);
        _rewardView = _reward.AddComponent(new HouseAdView { Size = new Vector2(w, h) });
        // The seconds left in a dial of their own where the close button comes once they have run out.
        var dial = Node("Countdown", _reward, w / 2 - 0.9f, h / 2 - 1.05f);
        dial.AddComponent(new Dial { Size = new Vector2(1.1f, 1.1f), Layer = Layer });
        _countdown = dial.AddComponent(new Label { FontSize = 56, Color = Color.Hex(0x4A2C1A), Size = new Vector2(1.1f, 1.1f), Layer = Layer });
        _skip = PillButton("Skip", _reward, -w / 2 + 1.7f, h / 2 - 1.05f, "Skip", Skip);
        _skipText = _skip.FindChild("Text")!.GetComponent<Label>()!;
        _rewardClose = RoundButton("Close", _reward, w / 2 - 0.9f, h / 2 - 1.05f, "×", Close);
        _reward.SetActive(false);

        _banner = Node("Banner", GameObject, w / 2, h - BannerHeight / 2);
        _bannerView = _banner.AddComponent(new HouseAdView { Size = new Vector2(w, BannerHeight), Strip = true });
        _banner.SetActive(false);
    }

    /// <summary>Shows an interstitial; false when a full-screen ad is already up. <paramref name="onClosed"/> runs at the close.</summary>
    public bool ShowInterstitial(string network, HouseAd ad, Action onClosed)
    {
        if (IsBusy) return false;
        Showing = "interstitial";
        ShowingNetwork = network;
        _onInterClosed = onClosed;
        _interView.Ad = ad;
        _interView.Network = network;
        _shownAt = Engine.Time.PreciseTime;
        _interClose.SetActive(InterstitialCloseDelay <= 0);
        _inter.SetActive(true);
        return true;
    }

    /// <summary>
    /// Shows a rewarded video; false when a full-screen ad is already up. <paramref name="onEarned"/> runs when the
    /// countdown ends, <paramref name="onClosed"/> at the close with whether the reward was earned.
    /// </summary>
    public bool ShowRewarded(string network, HouseAd ad, Action onEarned, Action<bool> onClosed)
    {
        if (IsBusy) return false;
        Showing = "rewarded";
        ShowingNetwork = network;
        _onEarned = onEarned;
        _onRewardClosed = onClosed;
        _earned = false;
        _rewardView.Ad = ad;
        _rewardView.Network = network;
        _shownAt = Engine.Time.PreciseTime;
        _skipText.Text = Engine.Texts.Get("ads.skip", "Skip");
        _skip.SetActive(true);
        _rewardClose.SetActive(false);
        _countdown.Text = Math.Ceiling(RewardedSeconds).ToString("0", System.Globalization.CultureInfo.InvariantCulture);
        _countdown.GameObject.SetActive(true);
        _reward.SetActive(true);
        return true;
    }

    /// <summary>Puts a network's banner strip up at the top of the screen (or brings it to the front).</summary>
    public void ShowBanner(string network, HouseAd ad)
    {
        _banners[network] = ad;
        _bannerOrder.Remove(network);
        _bannerOrder.Add(network);
        RefreshBanner();
    }

    public void HideBanner(string network)
    {
        _banners.Remove(network);
        _bannerOrder.Remove(network);
        RefreshBanner();
    }

    /// <summary>Closes the full-screen ad (its close button). A rewarded video can be closed only once it has run.</summary>
    public void Close()
    {
        if (Showing == "interstitial")
        {
            if (!_interClose.ActiveSelf) return;
            _inter.SetActive(false);
            Finish();
            var done = _onInterClosed;
            _onInterClosed = null;
            done?.Invoke();
        }
        else if (Showing == "rewarded" && _earned) EndRewarded(true);
    }

    /// <summary>Leaves a rewarded video before it has run: no reward.</summary>
    public void Skip()
    {
        if (Showing == "rewarded" && !_earned) EndRewarded(false);
    }

    protected internal override void Update()
    {
        if (Showing == "interstitial" && !_interClose.ActiveSelf && Engine.Time.PreciseTime - _shownAt >= InterstitialCloseDelay - 1e-6)
            _interClose.SetActive(true);
        if (Showing != "rewarded" || _earned) return;
        float left = SecondsLeft;
        _countdown.Text = Math.Ceiling(left).ToString("0", System.Globalization.CultureInfo.InvariantCulture);
        if (left > 1e-6f) return;
        _earned = true;
        _countdown.Text = "";
        _countdown.GameObject.SetActive(false);
        _skip.SetActive(false);
        _rewardClose.SetActive(true);
        _onEarned?.Invoke();
    }

    private void EndRewarded(bool earned)
    {
        _reward.SetActive(false);
        Finish();
        var done = _onRewardClosed;
        _onRewardClosed = null;
        _onEarned = null;
        done?.Invoke(earned);
    }

    private void Finish()
    {
        Showing = null;
        ShowingNetwork = null;
    }

    private void RefreshBanner()
    {
        if (_bannerOrder.Count == 0)
        {
            _banner.SetActive(false);
            return;
        }
        string top = _bannerOrder[^1];
        _bannerView.Ad = _banners[top];
        _bannerView.Network = top;
        _banner.SetActive(true);
    }

    private static GameObject Node(string name, GameObject parent, float x, float y)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        return go;
    }

    private static GameObject RoundButton(string name, GameObject parent, float x, float y, string text, Action click)
    {
        var go = Node(name, parent, x, y);
        // The round buttons close the ad: the way back.
        var b = go.AddComponent(new Button { Size = new Vector2(1.1f, 1.1f), CornerRadius = 55, NormalColor = Color.Hex(0xFFF6E6), PressedColor = Color.Hex(0xE0A05A), Layer = Layer, IsBack = true });
        b.AddListener(click);
        new GameObject("Text", go).AddComponent(new Label { Text = text, FontSize = 72, Size = new Vector2(1.1f, 1.1f), Layer = Layer });
        return go;
    }

    private static GameObject PillButton(string name, GameObject parent, float x, float y, string text, Action click)
    {
        var go = Node(name, parent, x, y);
        var b = go.AddComponent(new Button { Size = new Vector2(2.6f, 0.9f), CornerRadius = 45, NormalColor = Color.Hex(0xFFF6E6, 230), PressedColor = Color.Hex(0xE0A05A), Layer = Layer });
        b.AddListener(click);
        new GameObject("Text", go).AddComponent(new Label { Text = text, FontSize = 44, Size = new Vector2(2.6f, 0.9f), Padding = 24, Layer = Layer });
        return go;
    }

    /// <summary>A round cream dial with a caramel rim behind the countdown.</summary>
    private sealed class Dial : UiElement
    {
        public Dial() => RaycastTarget = false;

        public override void Draw(ICanvas canvas)
        {
            var r = ScreenRect;
            float radius = MathF.Min(r.Width, r.Height) / 2;
            canvas.FillCircle(r.Center, radius, Color.Hex(0xE0A05A));
            canvas.FillCircle(r.Center, radius - 7, Color.Hex(0xFFF6E6));
        }
    }
}
