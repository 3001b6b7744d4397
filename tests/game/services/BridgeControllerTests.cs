/*
 * Drives the game's service facade, BridgeController, and checks what it lets through, which
 * callbacks it runs and what it logs. Start brings up the game and then swaps in ScriptedAds,
 * whose counters show whether a request got past the facade's gates. Link openings go to
 * RecordingLinks, which can also refuse them. The facade is a static instance created by the game,
 * so it must be fetched after the game has started, and the game has to be disposed at the end of
 * each test.
 */
using Pelvrin.Platform.Storage;
using Pelvrin.Platform.Shell;
using Quibra.Bridge;
using Quibra.Services;

namespace Pelvrin.Tests.Game.Services;

/// <summary>The facade: its gates, switches, lists and the log line of every operation.</summary>
[Collection("game")]
public class BridgeControllerTests
{
    /// <summary>
    /// The scripted ads can only be set once the game is up, because the facade instance comes from
    /// it. The caller owns the returned game and disposes it.
    /// </summary>
    private static (GameFixture Game, ScriptedAds Ads) Start(Action<MemorySettings>? seed = null)
    {
        var game = GameFixture.Start(seed);
        var ads = new ScriptedAds();
        BridgeController.instance!.Advertisement = ads;
        return (game, ads);
    }

    [Theory]
    // topic, level (null: never stored), block already passed, reaches the ad controller
    [InlineData("map1", 3, false, false)]
    [InlineData("map1", 4, false, false)]
    [InlineData("map1", 5, false, true)]
    [InlineData("map2", 1, false, true)]
    [InlineData(null, null, false, false)]
    [InlineData("map1", 1, true, true)]
    public void The_early_level_block_holds_levels_one_to_four_of_the_first_topic(string? topic, int? level, bool passed, bool reaches)
    {
        // Null arguments leave their keys unset, which covers an install where no level was ever
        // chosen; that row is held back like map1 levels 1 to 4.
        var (game, ads) = Start(s =>
        {
            if (topic != null) s.SetString(Keys.NameTopic, topic);
            if (level != null) s.SetInt(Keys.CurrentLevel, level.Value);
            if (passed) s.SetInt(Keys.IsShowAdsLevel, 1);
        });
        using var _ = game;
        int closed = 0;
        bool shown = BridgeController.instance!.ShowIntersitialAd(true, new List<Action> { () => closed++ });
        Assert.False(shown);
        // The close callback runs exactly once in each row, blocked or not, so a caller that waits
        // for it to continue the game is not left hanging.
        Assert.Equal(1, closed);
        Assert.Equal(reaches ? 1 : 0, ads.InterstitialRequests);
        // Getting past the block is remembered: map1 level 5 stores 1 here. The last row starts
        // with that flag and so reaches the ads even on level 1.
        Assert.Equal(reaches ? 1 : 0, game.Store.GetInt(Keys.IsShowAdsLevel, 0));
        // The success line marks that the request was passed on, not that an ad appeared; it is
        // expected although shown is false.
        Assert.Equal(reaches, game.Host.LogSink.Infos.Contains("=====Intersitial Show success!====="));
    }

    [Fact]
    public void With_ads_switched_off_only_rewarded_videos_go_through()
    {
        // Topic map2 keeps the early-level block out of play, so the switch alone accounts for the
        // refused interstitial.
        var (game, ads) = Start(s => { s.SetInt(Keys.CanShowAds, 0); s.SetString(Keys.NameTopic, "map2"); });
        using var _ = game;
        var facade = BridgeController.instance!;
        int closed = 0, rewarded = 0;
        Assert.False(facade.ShowIntersitialAd(true, new List<Action> { () => closed++ }));
        Assert.Equal(1, closed);
        Assert.Equal(0, ads.InterstitialRequests);
        facade.ShowBannerAd();
        Assert.Contains("hien quang cao banner khong  False", game.Host.LogSink.Infos);
        Assert.Equal(0, ads.BannerLoads);
        // Rewarded videos ignore the switch, and the second callback list may be null.
        Assert.True(facade.ShowRewardedAd(new List<Action> { () => rewarded++ }, null));
        Assert.Equal(1, rewarded);
    }

    /// <summary>
    /// Each row holds a name for the failure message, the call, and the lines that must come first
    /// in the log, in that order. Many rows pass null for the callbacks, so they also show that the
    /// callbacks are optional. An empty array leaves only the check for errors.
    /// </summary>
    public static TheoryData<string, Action<BridgeController>, string[]> Operations => new()
    {
        { "ShowBannerAd", f => f.ShowBannerAd(), new[] { "=====Banner Show success!=====", "hien quang cao banner khong  True" } },
        { "HideBannerAD", f => f.HideBannerAD(), new[] { "=====Banner Hide success!=====" } },
        { "ShowRewardedAd", f => f.ShowRewardedAd(null, null), new[] { "=====Rewarded Show success!=====" } },
        { "ShowNative", f => f.ShowNative(), new[] { "NATIVE -----x- show" } },
        { "HideNative", f => f.HideNative(), new[] { "NATIVE -----x- hide" } },
        { "LoadNative", f => f.LoadNative(12), new[] { "NATIVE -----x- load12" } },
        { "PurchaseProduct", f => f.PurchaseProduct("woodenfork", null), new[] { "=====Purchase product success!=====" } },
        { "RestorePurchase", f => f.RestorePurchase(), new[] { "=====Restore Purchase success!=====" } },
        { "RateGame", f => f.RateGame(null), new[] { "=====Rate Success=====" } },
        { "ShareGame", f => f.ShareGame(null), new[] { "=====Share Success=====" } },
        { "ShowFacebook", f => f.ShowFacebook(null), new[] { "=====Show Facebook Success=====" } },
        { "ShowInstagram", f => f.ShowInstagram(null), new[] { "=====Show Instagram Success=====" } },
        { "ShowTwitter", f => f.ShowTwitter(null), new[] { "=====Show Twitter Success=====" } },
        { "PublishHighScore", f => f.PublishHighScore(-42), new[] { "=====Publish Score:-42Success=====" } },
        { "ShowLeaderBoard", f => f.ShowLeaderBoard(), new[] { "=====Show Leaderboard success!=====" } },
        { "Moregames", f => f.Moregames(), new[] { "=====Show Moregames success!=====" } },
        { "CheckTutComplete", f => f.CheckTutComplete(true), new[] { "=====Tuturial success!=====" } },
        { "ShowBeginPack", f => f.ShowBeginPack(), Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Every_operation_writes_its_line_first(string name, Action<BridgeController> call, string[] expected)
    {
        var (game, _) = Start();
        using var __ = game;
        // Has to be in place before the call, since RateGame opens its page through these links
        // and would otherwise use whatever the game start had set.
        CommerceClients.Current = new CommerceClients { Links = new RecordingLinks() };
        // The analytics start-up logs from its worker thread; let it finish before reading lines.
        Assert.True(SpinWait.SpinUntil(() => ServiceController.instance!.Firebase!.DependencyCheck!.IsCompleted, 5000));
        // Drops the start-up lines, so that index 0 is the first line the operation itself writes.
        game.Host.LogSink.Clear();
        call(BridgeController.instance!);
        var lines = game.Host.LogSink.Lines.Select(l => l.Line).ToArray();
        // Compares only the beginning of the log; an operation may write further lines after the
        // expected ones. The full log goes into the failure message.
        Assert.True(lines.Take(expected.Length).SequenceEqual(expected), name + ": " + string.Join(" | ", lines));
        Assert.DoesNotContain(game.Host.LogSink.Errors, e => e.StartsWith("BridgeController", StringComparison.Ordinal));
    }

    [Fact]
    public void A_non_consumable_reported_twice_is_listed_once_in_first_order()
    {
        using var game = GameFixture.Start();
        var facade = BridgeController.instance!;
        facade.AddNonConsumableLists("removeads");
        facade.AddNonConsumableLists("specialpacket");
        facade.AddNonConsumableLists("removeads");
        // The comparison is case-sensitive, so this spelling counts as another product and gets
        // its own entry.
        facade.AddNonConsumableLists("RemoveAds");
        Assert.Equal(new[] { "removeads", "specialpacket", "RemoveAds" }, facade.NonConsumableList);
    }

    [Fact]
    public void Native_broadcasts_reach_every_panel_in_registration_order()
    {
        using var game = GameFixture.Start();
        var facade = BridgeController.instance!;
        var seen = new List<string>();
        (facade.ACTION_LOAD_NATIVE ??= new()).Add(id => seen.Add("first " + id));
        facade.ACTION_LOAD_NATIVE.Add(id => seen.Add("second " + id));
        (facade.ACTION_SHOW_NATIVE ??= new()).Add(() => seen.Add("show"));
        facade.LoadNative(3);
        facade.ShowNative();
        facade.HideNative(); // no hide handler: only the line
        Assert.Equal(new[] { "first 3", "second 3", "show" }, seen);
        Assert.Contains("NATIVE -----x- hide", game.Host.LogSink.Infos);
    }

    /// <summary>Whether the system opens the store page: the reward comes first, and stands when the link is refused.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Rating_grants_the_reward_before_the_store_page_opens_and_keeps_it_when_the_link_is_refused(bool opens)
    {
        using var game = GameFixture.Start();
        var order = new List<string>();
        // The recorder writes into the same list as the reward callback, so the positions in that
        // list give the order of the two events.
        CommerceClients.Current = new CommerceClients { Links = new RecordingLinks(order, refuse: !opens) };
        BridgeController.instance!.RateGame(new List<Action> { () => order.Add("reward") });
        // Two entries in both rows: a refused link neither takes the reward back nor leads to a
        // second attempt.
        Assert.Equal(2, order.Count);
        Assert.Equal("reward", order[0]);
        Assert.StartsWith("open ", order[1]);
        Assert.Contains("/store/apps/details?id=com.orrinvale.puzzles.Pelvrin", order[1]);
        Assert.Contains("=====Rate Success=====", game.Host.LogSink.Infos);
    }

    /// <summary>
    /// Notes the link before answering, so a refused attempt is recorded as well. Without a list it
    /// only answers.
    /// </summary>
    private sealed class RecordingLinks(List<string>? order = null, bool refuse = false) : ILinkOpener
    {
        public bool OpenLink(string url)
        {
            order?.Add("open " + url);
            return !refuse;
        }

        public bool OpenFolder(string path) => !refuse;
    }
}
