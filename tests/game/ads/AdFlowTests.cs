/*
 * Plays a level in the headless game scene and follows ads from the player's button press to the
 * stored hint balance. Play builds the game with simulated ad networks, sets the order and gaps of
 * the ads, then opens a level. The tests then press the house ad buttons, move the clock by hand
 * and read the outcome from the presenter, the store and the scene. Game state is static, so the
 * fixture must be disposed before another one starts.
 */
using Pelvrin.Platform.Ads;
using Quibra.Bridge;
using Quibra.Services;

namespace Pelvrin.Tests.Game.Ads;

/// <summary>Ads as a player meets them in the game scene: through the in-level controller, the facade and the presenter.</summary>
[Collection("game")]
public class AdFlowTests
{
    /// <summary>
    /// Built on first use and then shared by the tests of this class, which read the same level
    /// files. A test that plays another level of topic 1 must add its number to the list.
    /// </summary>
    private static readonly Lazy<string> Content = new(() =>
    {
        var dir = FixtureLevels.NewContentDir();
        foreach (int l in new[] { 1, 5, 6 }) FixtureLevels.Write(dir, 1, l, 2);
        return dir;
    });

    /// <summary>
    /// Starts with every topic open and 3 hints in the store, the balance the tests count from. The
    /// networks are swapped in through wire, before the scene loads, so that the scene's
    /// controllers meet the simulated ones.
    /// </summary>
    private static GameFixture Play(int level, string waterfall = "IRON", float gap = 2)
    {
        var game = GameFixture.Start(s =>
        {
            GameFixture.AllOpen(s);
            s.SetInt("FreeHint", 1);
            s.SetInt("Hint", 3);
            s.SetInt("watchvideos", 5);
        }, Content.Value, wire: _ => AdsObjects.Networks = new AdNetworks(AdSimSettings.AlwaysFill(0.5), new HouseAdCatalog(), new QueuedWorkerDispatch()));
        // This flag is static and the ad data sits on the scene's controller, so both are set
        // after Start and before the level opens.
        controllDaily.resetWatchvideos = false;
        AdsController.instance!.SetAdsData(waterfall, waterfall, waterfall, gap, gap, 0, 120, 150, 200);
        game.Select(1, level);
        // Gives the first ad requests time to be answered before a test asks for an ad.
        game.Host.Advance(1);
        return game;
    }

    private static HouseAdPresenter Presenter => AdsObjects.Networks.Presenter!;

    /// <summary>How the player ends the rewarded video; the balance after it (3 before) and the notice shown.</summary>
    [Theory]
    [InlineData("watched to its end", 5, "+2 hint")]
    [InlineData("skipped", 3, null)]
    public void A_rewarded_video_grants_two_hints_only_when_watched_to_its_end(string how, int hintsAfter, string? notice)
    {
        using var game = Play(1);
        game.Host.Press("A/HUD/WatchVideo");
        Assert.Equal("rewarded", Presenter.Showing);
        if (how == "skipped")
        {
            game.Host.Advance(1);
            game.Host.Press("HouseAds/Rewarded/Skip");
            game.Host.Step(3);
        }
        else
        {
            // The countdown shows 3 after 2 seconds; the further 3.2 bring the total to 5.2, just
            // past the end, where Close can be pressed.
            game.Host.Advance(2);
            Assert.Equal("3", game.Get("HouseAds/Rewarded/Countdown").GetComponent<Pelvrin.Platform.Ui.Label>()!.Text);
            Assert.Equal(3, game.Store.GetInt("Hint")); // nothing before the end
            game.Host.Advance(3.2f);
            game.Host.Press("HouseAds/Rewarded/Close");
        }
        Assert.Null(Presenter.Showing);
        Assert.Equal(hintsAfter, game.Store.GetInt("Hint"));
        // The notice object must be active exactly when hints were granted, so the skipped row
        // also proves that it stays hidden.
        Assert.Equal(notice != null, game.Get("A/HUD/ShowAddHint").ActiveSelf);
        if (notice != null) Assert.Equal(notice, ControllerTopic1.obTopic!.showAddHintText!.Text);
    }

    [Fact]
    public void An_interstitial_comes_between_levels_after_the_early_block_and_the_gap()
    {
        using var game = Play(5);
        var facade = BridgeController.instance!;
        // The first request is refused but starts the wait. With the gap of 2 set by Play, 2.1
        // seconds later the same call succeeds.
        Assert.False(facade.ShowIntersitialAd(true, null)); // arms the gate
        Assert.Null(Presenter.Showing);
        game.Host.Advance(2.1f);
        Assert.True(facade.ShowIntersitialAd(true, null));
        Assert.Equal("interstitial", Presenter.Showing);
        game.Host.Advance(1.6f);
        game.Host.Press("HouseAds/Interstitial/Close");
        Assert.Null(Presenter.Showing);
    }

    [Fact]
    public void The_banner_shows_over_the_win_panel_and_goes_with_it()
    {
        using var game = Play(1, waterfall: "IRON");
        var win = game.Get("A/HUD/Win");
        win.SetActive(true);
        game.Host.Advance(1.5f);
        Assert.Contains("IRON", Presenter.BannersShown);
        Assert.True(game.Get("HouseAds/Banner").ActiveSelf);
        win.SetActive(false);
        // Hiding the panel does not take the banner down by itself; the next frame does, hence the
        // step before the check.
        game.Host.Step();
        Assert.False(game.Get("HouseAds/Banner").ActiveSelf);
    }
}
