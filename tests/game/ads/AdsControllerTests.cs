/*
 * Checks how the mediation controller parses waterfall strings, when it lets an interstitial show
 * and how purchases lengthen its gaps. Start puts a bare controller and five scripted adapters in
 * a headless host, and Configure passes the strings and gaps. The tests then read return values,
 * controller fields and the script's call log. Game time moves only through Advance and Step, and
 * every fixture begins by resetting the game's statics, because the gaps and the money total are
 * static.
 */
using Quibra.AdsNetwork;
using Quibra.Bridge;
using Quibra.Services;

namespace Pelvrin.Tests.Game.Ads;

/// <summary>Waterfalls, the interstitial gate and the purchase bonus of the mediation controller, over scripted adapters.</summary>
[Collection("game")]
public class AdsControllerTests
{
    /// <summary>
    /// The seed runs before the scene loads, so preferences written there exist before the
    /// controller does. The scripted adapters join after the fixture's first frame, and the extra
    /// Step gives them a frame of their own before a test configures anything.
    /// </summary>
    private static (AdsFixture F, AdapterScript S) Start(Action<AdsFixture>? seed = null)
    {
        var f = AdsFixture.Start(buildAdapters: false, beforeStart: seed);
        var s = new AdapterScript();
        ScriptedAdapters.AddAll(f.Ads.GameObject, s);
        f.Host.Step();
        return (f, s);
    }

    /// <summary>
    /// The last three numbers are the purchase bonuses, lowest tier first, and stay fixed for every
    /// test. With openOnAwake at 1 the third next request can open the gate early; at 0 only the
    /// clock can.
    /// </summary>
    private static void Configure(AdsController ads, string banner = "", string inter = "", string reward = "",
        float next = 90, float replay = 80, int openOnAwake = 0) =>
        ads.SetAdsData(banner, inter, reward, next, replay, openOnAwake, 120, 150, 200);

    private static string Names(List<AdsNetworkController> list) => string.Join(",", list.Select(ScriptedAdapters.NameOf));

    /// <summary>
    /// The string is cut at each dash and a piece counts only on an exact match, case and spaces
    /// included: "ADMOB - IRON" gives "ADMOB " and " IRON", so nothing. VUNGLE and HVUNGLE are
    /// known names without an adapter here, and they drop out without stopping the names after
    /// them.
    /// </summary>
    [Theory]
    [InlineData("IRON-ADMOB-IRON", "IRON,ADMOB,IRON")]
    [InlineData("FAN-APPLOVIN-UNITY", "FAN,APPLOVIN,UNITY")]
    [InlineData("", "")]
    [InlineData("VUNGLE", "")]
    [InlineData("HVUNGLE-UNITY-VUNGLE", "UNITY")]
    [InlineData("-ADMOB--FAN-", "ADMOB,FAN")]
    [InlineData("admob-Iron-IRONSOURCE-FACEBOOK", "")]
    [InlineData("ADMOB - IRON", "")]
    public void Waterfall_strings_parse_in_order_with_repeats_and_skips(string value, string expected)
    {
        var (f, _) = Start();
        // A tuple cannot be disposed, so this second name for the fixture is what shuts the engine
        // down, also when an assertion fails.
        using var _f = f;
        Configure(f.Ads, banner: value, inter: value, reward: value);
        Assert.Equal(expected, Names(f.Ads.bannerAds));
        Assert.Equal(expected, Names(f.Ads.intersitialAds));
        Assert.Equal(expected, Names(f.Ads.rewardedAds));
    }

    [Theory]
    [InlineData("ADMOB", AdType.Admob)]
    [InlineData("APPLOVIN", AdType.Applovin)]
    [InlineData("IRON", AdType.Iron)]
    [InlineData("FAN", AdType.AudienceNetwork)]
    [InlineData("UNITY", AdType.UnityAds)]
    [InlineData("VUNGLE", AdType.Vungle)]
    [InlineData("HVUNGLE", AdType.HVungle)]
    [InlineData("", AdType.Off)]
    [InlineData("Admob", AdType.Off)]
    public void Network_names_map_exactly(string name, AdType expected)
    {
        var (f, _) = Start();
        using var _f = f;
        Assert.Equal(expected, f.Ads.GetType(name));
    }

    [Fact]
    public void A_new_configuration_replaces_the_lists_and_logs_the_raw_strings()
    {
        var (f, _) = Start();
        using var _f = f;
        Configure(f.Ads, inter: "IRON-ADMOB");
        Configure(f.Ads, inter: "FAN");
        // Appending instead of replacing would give IRON,ADMOB,FAN here.
        Assert.Equal("FAN", Names(f.Ads.intersitialAds));
        Assert.True(f.Host.LogSink.Contains("Inter all Networks :FAN"));
    }

    /// <summary>
    /// The first request only arms the gate and is refused. With the switch on, next requests are
    /// counted, the arming one included, and the third opens the gate long before the 90 second gap
    /// is over. In NRNN the replay request does not count, so the opening moves to the fourth
    /// request.
    /// </summary>
    [Theory]
    // early switch, requests in a row (N = next, R = replay), the result of each
    [InlineData(1, "NNN", "false,false,true")]
    [InlineData(0, "NNN", "false,false,false")]
    [InlineData(1, "RRRRR", "false,false,false,false,false")]
    [InlineData(1, "NRNN", "false,false,false,true")]
    public void Arming_rule_and_the_early_count(int openOnAwake, string requests, string expected)
    {
        var (f, s) = Start();
        using var _f = f;
        s.Ready.Add("ADMOB");
        Configure(f.Ads, inter: "ADMOB", openOnAwake: openOnAwake);
        var results = new List<bool>();
        foreach (char r in requests)
        {
            results.Add(f.Ads.ShowIntersitial(r == 'N', null));
            f.Advance(1);
        }
        Assert.Equal(expected, string.Join(",", results).ToLowerInvariant());
    }

    [Fact]
    public void After_the_gate_first_opens_the_count_rule_no_longer_applies()
    {
        var (f, s) = Start();
        using var _f = f;
        s.Ready.Add("ADMOB");
        Configure(f.Ads, inter: "ADMOB", openOnAwake: 1);
        for (int i = 0; i < 3; i++) f.Ads.ShowIntersitial(true, null);
        Assert.True(f.Ads.startShow);
        var again = new List<bool>();
        for (int i = 0; i < 4; i++) again.Add(f.Ads.ShowIntersitial(true, null));
        Assert.DoesNotContain(true, again);
        // The show reset the count and these four requests raised it to 4, past the three that
        // were enough before; once startShow is set, the count no longer opens the gate.
        Assert.Equal(4, f.Ads.isCountNext);
    }

    [Fact]
    public void Replay_gap_is_measured_from_the_arming_request()
    {
        var (f, s) = Start();
        using var _f = f;
        s.Ready.Add("ADMOB");
        Configure(f.Ads, inter: "ADMOB", next: 30, replay: 10, openOnAwake: 1);
        Assert.False(f.Ads.ShowIntersitial(false, null));
        Assert.Equal(10, f.Ads.TimeShowAdFinal);
        f.Advance(9);
        Assert.False(f.Ads.ShowIntersitial(false, null));
        // This makes 10.1 seconds since arming, just past the gap of 10. The refused request at 9
        // seconds did not restart the clock.
        f.Advance(1.1f);
        Assert.True(f.Ads.ShowIntersitial(false, null));
        Assert.Equal(0, f.Ads.isCountNext);
        Assert.False(f.Ads.isCheckCountShowAds);
    }

    [Fact]
    public void Arming_with_next_measures_a_following_replay_against_the_next_gap()
    {
        var (f, s) = Start();
        using var _f = f;
        s.Ready.Add("ADMOB");
        Configure(f.Ads, inter: "ADMOB", next: 30, replay: 5);
        f.Ads.ShowIntersitial(true, null);
        f.Advance(6);
        // Six seconds exceed replay's gap of 5, but the arming request fixed the gap at 30 and a
        // later request of the other kind does not replace it.
        Assert.False(f.Ads.ShowIntersitial(false, null));
        Assert.Equal(30, f.Ads.TimeShowAdFinal);
    }

    [Theory]
    [InlineData(0, true)]   // elapsed exactly the gap
    [InlineData(1, false)]  // the gap one float step longer
    public void Gate_opens_exactly_at_the_limit(int extraSteps, bool open)
    {
        var (f, _) = Start();
        using var _f = f;
        f.Advance(2);
        // With the last show at zero, the elapsed time is the clock itself, so a gap set to the
        // same float is equal to the bit. That pins the comparison as inclusive, and BitIncrement
        // gives the smallest gap that must stay shut.
        f.Ads.lastTimeShowAdsShowAds = 0;
        float now = f.Engine.Time.Time;
        f.Ads.TimeShowAdFinal = extraSteps == 0 ? now : MathF.BitIncrement(now);
        Assert.Equal(open, f.Ads.isCheckTimeShowInter());
    }

    [Fact]
    public void A_rewarded_video_just_before_a_request_keeps_the_gate_shut_for_a_full_gap()
    {
        var (f, s) = Start();
        using var _f = f;
        s.Ready.Add("ADMOB");
        Configure(f.Ads, inter: "ADMOB", next: 20);
        f.Ads.ShowIntersitial(true, null);
        f.Advance(19);
        // Moving this stamp restarts the wait. The next request comes 21 seconds after arming but
        // only 2 after the reward; the last one, at 20.5 after the reward, clears the gap of 20.
        f.Ads.lastTimeShowAdsShowAds = f.Engine.Time.Time; // what a delivered reward does
        f.Advance(2);
        Assert.False(f.Ads.ShowIntersitial(true, null));
        f.Advance(18.5f);
        Assert.True(f.Ads.ShowIntersitial(true, null));
    }

    [Fact]
    public void Waterfall_takes_the_first_ready_and_none_ready_calls_back_and_stays_armed()
    {
        var (f, s) = Start();
        using var _f = f;
        Configure(f.Ads, inter: "IRON-ADMOB", next: 1, openOnAwake: 0);
        int closed = 0;
        var onClosed = new List<Action> { () => closed++ };
        // This request arms the gate and is refused before any adapter is asked, so it leaves no
        // entry in the call log, yet the caller's close list still runs.
        f.Ads.ShowIntersitial(true, onClosed);
        Assert.Equal(1, closed);
        f.Advance(2);
        Assert.False(f.Ads.ShowIntersitial(true, onClosed));
        Assert.Equal(2, closed);
        // Nothing was shown, so the gate stays armed and the next request walks the waterfall
        // again without a new wait.
        Assert.True(f.Ads.isCheckCountShowAds);
        s.Ready.Add("ADMOB");
        Assert.True(f.Ads.ShowIntersitial(true, onClosed));
        Assert.Equal(2, closed); // the showing adapter calls back at the dismissal
        Assert.Equal(new[] { "inter IRON no", "inter ADMOB no", "inter IRON no", "inter ADMOB yes" }, s.Calls);
    }

    [Fact]
    public void Without_configuration_nothing_shows_and_interstitial_callers_are_released()
    {
        var (f, _) = Start();
        using var _f = f;
        int closed = 0;
        // The lists add different amounts so the sum tells them apart: 1 means the interstitial's
        // list ran once and the rewarded one, worth 10, did not.
        Assert.False(f.Ads.ShowIntersitial(true, new List<Action> { () => closed++ }));
        Assert.False(f.Ads.ShowRewarded(null, new List<Action> { () => closed += 10 }));
        f.Ads.LoadBanner();
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// The total picks the tier, but the bought flag decides whether there is a bonus at all: 100
    /// without the flag adds nothing, while the flag with a total of 0 earns the lowest tier.
    /// </summary>
    [Theory]
    // bought, total spent, bonus added to both gaps
    [InlineData(true, 1.99f, 120)]
    [InlineData(true, 9.99f, 150)]
    [InlineData(true, 49.99f, 200)]
    [InlineData(true, 0f, 120)]
    [InlineData(false, 100f, 0)]
    public void Purchase_bonus_tiers(bool bought, float total, float bonus)
    {
        var (f, _) = Start(fx =>
        {
            Prefs.SetFloat(Keys.MoneyTotalBought, total);
            Prefs.SetInt(Keys.IsBuyProduct, bought ? 1 : 0);
        });
        using var _f = f;
        Configure(f.Ads, next: 60, replay: 45);
        Assert.Equal(60 + bonus, AdsController.TimeShowAdNext);
        Assert.Equal(45 + bonus, AdsController.TimeShowAdReplay);
    }

    [Fact]
    public void Purchases_in_a_run_add_bonuses_and_a_new_configuration_starts_again_from_one()
    {
        var (f, _) = Start(_ => Prefs.SetInt(Keys.IsBuyProduct, 1));
        using var _f = f;
        Configure(f.Ads, next: 60, replay: 45);   // total 0: 120
        f.Ads.SetMoney(4.99f);                    // 4.99: 120
        f.Ads.SetMoney(9.99f);                    // 14.98: 150
        // Each purchase adds its bonus to gaps that are already longer, so next reaches 60 + 390 =
        // 450.
        Assert.Equal(60 + 120 + 120 + 150, AdsController.TimeShowAdNext);
        Assert.Equal(45 + 120 + 120 + 150, AdsController.TimeShowAdReplay);
        Assert.Equal(14.98f, AdsController.moneyToalBought, 3);
        Configure(f.Ads, next: 60, replay: 45);
        // Configuring sets the gaps afresh and adds a single bonus for the total so far; 14.98
        // lies in the middle tier, which gives 210.
        Assert.Equal(60 + 150, AdsController.TimeShowAdNext);
    }

    [Fact]
    public void ShowBanner_shows_the_first_ready_removes_it_and_hides_the_rest()
    {
        var (f, s) = Start();
        using var _f = f;
        s.Ready.Add("ADMOB");
        Configure(f.Ads, banner: "IRON-ADMOB-FAN");
        f.Ads.ShowBanner();
        Assert.Equal(new[] { "show ADMOB", "hide IRON", "hide FAN" }, s.Calls);
        // The shown network leaves the list, so the HideBanner and LoadBanner calls below no
        // longer reach it.
        Assert.Equal("IRON,FAN", Names(f.Ads.bannerAds));
        s.Calls.Clear();
        f.Ads.HideBanner();
        f.Ads.LoadBanner();
        Assert.Equal(new[] { "hide IRON", "hide FAN", "request IRON", "request FAN" }, s.Calls);
        Assert.Equal(2, f.Host.LogSink.Infos.Count(l => l.StartsWith("Banner da san sang chua :   ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Rewarded requests pass no gate: the first call already asks both networks. One list serves
    /// as both arguments, so a count of 0 proves the controller runs neither, even when it returns
    /// false.
    /// </summary>
    [Fact]
    public void Rewarded_walks_the_waterfall_and_the_controller_invokes_no_list()
    {
        var (f, s) = Start();
        using var _f = f;
        Configure(f.Ads, reward: "UNITY-FAN");
        int calls = 0;
        var list = new List<Action> { () => calls++ };
        Assert.False(f.Ads.ShowRewarded(list, list));
        s.Ready.Add("FAN");
        Assert.True(f.Ads.ShowRewarded(list, list));
        Assert.Equal(0, calls);
        Assert.Equal(new[] { "reward UNITY no", "reward FAN no", "reward UNITY no", "reward FAN yes" }, s.Calls);
    }

    [Fact]
    public void The_controller_serves_the_facade_interface()
    {
        var (f, _) = Start();
        using var _f = f;
        Assert.IsAssignableFrom<IAdvertisement>(f.Ads);
    }
}
