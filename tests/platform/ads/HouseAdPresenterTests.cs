/*
 * Shows house ads in a headless host and checks them as a player meets them: which buttons are
 * there at which time, what lies under a touch, which callbacks run and what is drawn. Start
 * attaches the ad networks to the engine and returns both; tests then call the presenter, advance
 * game time and press buttons by path. Durations come from the settings in Start, so the times in
 * the tests depend on them.
 */
using Pelvrin.Platform;
using Pelvrin.Platform.Ads;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Hosting;

namespace Pelvrin.Tests.Platform.Ads;

public class HouseAdPresenterTests
{
    /// <summary>
    /// Gives the same ad for each format, so differences between tests come from the presenter and
    /// not from the ad.
    /// </summary>
    private sealed class OneAd : IHouseAdSource
    {
        public HouseAd Next(AdFormat format) => new("Vanilla", "Carve the cake.", "Play", "Pelvrin", Color.Hex(0xB07A3A));
    }

    /// <summary>
    /// A rewarded video lasts 3 seconds and an interstitial can be closed after 1. One frame runs
    /// after attaching, before a test uses the presenter.
    /// </summary>
    private static (HeadlessHost Host, AdNetworks Networks) Start()
    {
        var host = new HeadlessHost();
        var networks = new AdNetworks(new AdSimSettings { RewardedSeconds = 3, InterstitialCloseDelay = 1 }, new OneAd());
        networks.Attach(host.Engine);
        host.Step();
        return (host, networks);
    }

    [Fact]
    public void Rewarded_counts_down_then_offers_close_and_a_skip_forfeits_the_reward()
    {
        var (host, n) = Start();
        var p = n.Presenter!;
        var log = new List<string>();
        Assert.True(p.ShowRewarded("IRON", new OneAd().Next(AdFormat.Rewarded), () => log.Add("earned"), e => log.Add("closed " + e)));
        // A second full-screen ad is refused while one is up, and its callback does not run:
        // "inter" is missing from the log below.
        Assert.False(p.ShowInterstitial("ADMOB", new OneAd().Next(AdFormat.Interstitial), () => log.Add("inter")));
        Assert.False(host.Get("HouseAds/Rewarded/Close").ActiveSelf);
        // Slightly more than the 3 seconds, so that rounding of the frame times cannot leave the
        // countdown just short of its end.
        host.Advance(3.05f);
        // The reward comes when the countdown ends, before the player closes the ad; closing then
        // reports True.
        Assert.Equal(new[] { "earned" }, log);
        Assert.False(host.Get("HouseAds/Rewarded/Skip").ActiveSelf);
        host.Press("HouseAds/Rewarded/Close");
        Assert.Equal(new[] { "earned", "closed True" }, log);

        log.Clear();
        p.ShowRewarded("IRON", new OneAd().Next(AdFormat.Rewarded), () => log.Add("earned"), e => log.Add("closed " + e));
        host.Advance(1);
        host.Press("HouseAds/Rewarded/Skip");
        // Runs past the moment at which the skipped video would have ended, to prove that no late
        // reward arrives.
        host.Advance(3);
        Assert.Equal(new[] { "closed False" }, log);
        Assert.False(p.IsBusy);
    }

    [Fact]
    public void Interstitial_close_appears_after_its_delay_and_covers_the_game()
    {
        var (host, n) = Start();
        int closed = 0;
        n.Presenter!.ShowInterstitial("ADMOB", new OneAd().Next(AdFormat.Interstitial), () => closed++);
        Assert.False(host.Get("HouseAds/Interstitial/Close").ActiveSelf);
        // The ad itself is what a touch at this point hits, so the game beneath gets none. After
        // the close, the same point hits nothing.
        Assert.IsType<HouseAdView>(host.Engine.Ui.HitTest(new System.Numerics.Vector2(540, 960)));
        host.Advance(1.05f);
        host.Press("HouseAds/Interstitial/Close");
        Assert.Equal(1, closed);
        Assert.Null(host.Engine.Ui.HitTest(new System.Numerics.Vector2(540, 960)));
    }

    [Fact]
    public void Banner_strip_shows_the_last_network_and_stays_while_any_is_up()
    {
        var (host, n) = Start();
        var p = n.Presenter!;
        var ad = new OneAd().Next(AdFormat.Banner);
        p.ShowBanner("IRON", ad);
        p.ShowBanner("ADMOB", ad);
        // ADMOB was shown last and is on view; when it goes, the strip must return to IRON, which
        // was never hidden.
        p.HideBanner("ADMOB");
        Assert.True(host.Get("HouseAds/Banner").ActiveSelf);
        Assert.Equal("IRON", host.Get("HouseAds/Banner").GetComponent<HouseAdView>()!.Network);
        p.HideBanner("IRON");
        Assert.False(host.Get("HouseAds/Banner").ActiveSelf);
    }

    [Fact]
    public void A_drawn_interstitial_puts_its_picture_on_the_frame()
    {
        var (host, n) = Start();
        var pic = new Image(40, 20);
        // A pure green used nowhere else in this ad, so one such pixel in the frame proves that
        // the picture was drawn.
        pic.Fill(Color.Hex(0x00FF00));
        n.Presenter!.ShowInterstitial("ADMOB", new HouseAd("T", "B", "Go", "A", Color.Hex(0x3366CC), Picture: pic), () => { });
        var canvas = new SoftwareCanvas(0.25f);
        host.Canvas = canvas;
        host.Step();
        Assert.Contains(canvas.Target.Pixels, px => px == Color.Hex(0x00FF00).Packed);
    }

    [Fact]
    public void A_rewarded_video_covers_the_game_and_counts_down_in_a_dial_of_its_own_where_close_comes()
    {
        var (host, n) = Start();
        // Something bright of the game under the ad, in the top row where the game's buttons are.
        var game = new GameObject("game");
        // The same kind of bright green as a marker: if the ad let the game show through, the
        // pixel checked below would not have the backdrop's colour.
        game.AddComponent(new Pelvrin.Platform.Ui.UiElement { Size = new System.Numerics.Vector2(10.8f, 1.4f), Color = Color.Hex(0x00FF00), RaycastTarget = false });
        host.Engine.Place(game, new System.Numerics.Vector3(5.4f, 18.2f, 0));
        n.Presenter!.ShowRewarded("IRON", new OneAd().Next(AdFormat.Rewarded), () => { }, _ => { });
        // Drawn at a quarter of the size, which is why coordinates are divided by 4: point 540,
        // 100 is read at pixel 135, 25.
        var canvas = new SoftwareCanvas(0.25f);
        host.Canvas = canvas;
        host.Step();

        // Between the skip and the dial, the top row shows the ad's backdrop alone.
        Assert.Equal(Color.Hex(0x2A1A10), canvas.Target.GetPixel(540 / 4, 100 / 4));
        var dial = host.Get("HouseAds/Rewarded/Countdown");
        var close = host.Get("HouseAds/Rewarded/Close");
        Assert.Equal("3", dial.GetComponent<Pelvrin.Platform.Ui.Label>()!.Text);
        // Dial and close button share one place and must take turns: the dial is up during the 3
        // seconds, the button after them.
        Assert.Equal(close.Transform.Position2, dial.Transform.Position2);
        host.Advance(3.05f);
        Assert.False(dial.ActiveSelf);
        Assert.True(close.ActiveSelf);
    }
}
