/*
 * Plays levels through their HUD buttons on a headless game and checks hints, shop, rewarded
 * video, navigation and the rating prompt. Play seeds the stored settings, starts the game on
 * generated levels and selects one; the tests then press buttons by object path, advance time and
 * read the store, the labels and which objects are active. Wins are raised by calling inHold
 * directly rather than by carving. Tests that involve adverts swap in a ScriptedAds after the
 * start and before the press, since the bridge instance belongs to the running game.
 */
using Pelvrin.Platform;
using Pelvrin.Platform.Terrain;

namespace Pelvrin.Tests.Game.Core;

[Collection("game")]
public class InLevelControllerTests
{
    /// <summary>
    /// One generated content folder per overlay count, shared by the tests of the run.
    /// </summary>
    private static readonly Dictionary<int, string> ContentByHints = new();

    private static string Content(int hints)
    {
        // Held through lookup and writing, so two callers asking for the same count cannot both
        // generate a folder.
        lock (ContentByHints)
        {
            if (ContentByHints.TryGetValue(hints, out var dir)) return dir;
            dir = FixtureLevels.NewContentDir();
            // Covers the levels these tests select; a test that selects another one should add it
            // here.
            foreach (var (t, l) in new[] { (1, 1), (1, 5), (1, 7), (1, 10), (1, 11), (1, 20), (2, 3), (2, 7), (3, 12), (3, 13), (4, 15) })
                FixtureLevels.Write(dir, t, l, hints);
            // Stored only after the levels are written, so a failure halfway leaves no incomplete
            // folder in the cache.
            return ContentByHints[hints] = dir;
        }
    }

    private static GameFixture Play(int topic, int level, int hints = 3, Action<Pelvrin.Platform.Storage.MemorySettings>? seed = null)
    {
        // The test's own seed runs last and therefore overrides the common values set before it.
        var game = GameFixture.Start(s => { GameFixture.AllOpen(s); s.SetInt("FreeHint", 1); seed?.Invoke(s); }, Content(hints));
        controllDaily.resetWatchvideos = false; // not a new day: the allowance stays as stored
        game.Select(topic, level);
        return game;
    }

    /// <summary>
    /// One digit per overlay in order, so "010" means that only the second is visible.
    /// </summary>
    private static string Shown(GameObject[] hints) => string.Concat(hints.Select(h => h.ActiveSelf ? "1" : "0"));

    /// <summary>
    /// Overlays in the level, the stored balance (null: none stored yet), presses of hint, then the overlays shown,
    /// balance, hint button, shop.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 1, "100", 4, true, false)]
    [InlineData(3, 5, 2, "010", 3, true, false)]
    [InlineData(3, 5, 3, "001", 2, false, false)]
    [InlineData(1, 5, 1, "1", 4, false, false)]
    [InlineData(3, 1, 1, "100", 0, true, false)]
    [InlineData(3, 1, 2, "100", 0, true, true)] // the second press at balance 0 opens the shop, nothing else changes
    [InlineData(3, null, 1, "000", 0, true, true)] // nothing stored reads as 0: the shop opens and 0 is stored
    public void Hints_reveal_overlays_one_by_one_and_open_the_shop_at_zero(int overlays, int? balance, int presses, string shown, int balanceAfter, bool hintButton, bool shop)
    {
        // A null balance leaves the key unset, which differs from a stored 0; the next check
        // confirms that starting state.
        using var game = Play(1, 1, overlays, s => { if (balance is { } b) s.SetInt("Hint", b); });
        Assert.Equal(balance != null, game.Store.HasKey("Hint"));
        var c = ControllerTopic1.obTopic!;
        // Each paid press costs one and swaps the overlay: with three overlays and a balance of 5,
        // two presses leave 3 and show "010".
        for (int i = 0; i < presses; i++) game.Host.Press("A/HUD/Hint");
        Assert.Equal(shown, Shown(ControllerTopic1.Hints));
        Assert.Equal(balanceAfter, game.Store.GetInt("Hint"));
        Assert.Equal(balanceAfter.ToString(), c.hintText!.Text);
        // The button goes once the last overlay has been revealed, as in the rows with three
        // presses on three overlays or one press on one.
        Assert.Equal(hintButton, game.Get("A/HUD/Hint").ActiveSelf);
        Assert.Equal(shop, game.Get("A/HUD/Shop").ActiveSelf);
        // An open shop switches carving off.
        Assert.Equal(!shop, game.Get("A/cam").GetComponent<CarvingTool>()!.Enabled);
        Assert.True(game.Store.HasKey("Hint")); // written through, even at 0
    }

    [Fact]
    public void Closing_the_shop_refreshes_the_balance_and_allows_carving_again()
    {
        using var game = Play(1, 1, seed: s => s.SetInt("Hint", 0));
        game.Host.Press("A/HUD/Hint");
        Assert.True(game.Get("A/HUD/Shop").ActiveSelf);
        // Written straight to the store, behind the controller's back, so the label can show 12
        // only if closing the shop reads the balance again.
        game.Store.SetInt("Hint", 12); // bought in the shop
        game.Host.Press("A/HUD/Shop/Close");
        Assert.False(game.Get("A/HUD/Shop").ActiveSelf);
        Assert.Equal("12", ControllerTopic1.obTopic!.hintText!.Text);
        Assert.True(game.Get("A/cam").GetComponent<CarvingTool>()!.Enabled);
    }

    [Fact]
    public void A_hint_with_no_live_overlay_charges_nothing_and_logs_once()
    {
        using var game = Play(1, 1, seed: s => s.SetInt("Hint", 4));
        // Empties the shared overlay list to reach the branch where a press finds nothing to
        // reveal.
        ControllerTopic1.Hints = Array.Empty<GameObject>();
        game.Host.Press("A/HUD/Hint");
        Assert.Equal(4, game.Store.GetInt("Hint"));
        Assert.Single(game.Host.LogSink.Infos, l => l.Contains("no hint overlay"));
    }

    [Theory]
    [InlineData(true, 3, 2, "+2 hint")]
    [InlineData(false, 1, 3, null)]
    public void A_rewarded_video_grants_two_hints_once_per_level(bool available, int balanceAfter, int videosLeft, string? notice)
    {
        // With "first" at 1 the allowance is not renewed, so the seeded 3 videos stand. A watched
        // video gives 1 + 2 = 3 hints and leaves 2 videos; an unavailable one changes neither
        // number.
        using var game = Play(1, 1, seed: s => { s.SetInt("Hint", 1); s.SetInt("first", 1); s.SetInt("watchvideos", 3); });
        var ads = new ScriptedAds { RewardAvailable = available };
        Quibra.Bridge.BridgeController.instance!.Advertisement = ads;
        game.Host.Press("A/HUD/WatchVideo");
        Assert.Equal(balanceAfter, game.Store.GetInt("Hint"));
        Assert.Equal(videosLeft, game.Store.GetInt("watchvideos"));
        // A granted reward hides the button, which is what limits it to once per level; without a
        // reward it stays for another try.
        Assert.Equal(!available, game.Get("A/HUD/WatchVideo").ActiveSelf);
        Assert.Equal(available, game.Get("A/HUD/ShowAddHint").ActiveSelf);
        if (notice != null) Assert.Equal(notice, ControllerTopic1.obTopic!.showAddHintText!.Text);
        // Just over a second, after which the notice must have gone.
        game.Host.Advance(1.05f);
        Assert.False(game.Get("A/HUD/ShowAddHint").ActiveSelf);
    }

    [Theory]
    [InlineData(0, 0, true)] // new install: the first allowance is due
    [InlineData(1, 0, false)]
    [InlineData(1, 2, true)]
    public void The_video_button_follows_the_daily_allowance(int first, int videos, bool shown)
    {
        using var game = Play(1, 1, seed: s => { s.SetInt("first", first); s.SetInt("watchvideos", videos); });
        Assert.Equal(shown, game.Get("A/HUD/WatchVideo").ActiveSelf);
        // A "first" of 0 replaces the stored count with 5, while a "first" of 1 keeps what was
        // seeded.
        Assert.Equal(first == 0 ? 5 : videos, game.Store.GetInt("watchvideos"));
        Assert.Equal(1, game.Store.GetInt("first"));
    }

    [Fact]
    public void Back_returns_to_the_selection_panel_without_an_interstitial()
    {
        using var game = Play(2, 3);
        var ads = new ScriptedAds();
        Quibra.Bridge.BridgeController.instance!.Advertisement = ads;
        game.Host.Press("A/HUD/Back");
        game.Host.Step(2);
        Assert.Equal(0, ads.InterstitialRequests);
        Assert.Equal(0, ControllerTopic2.play);
        Assert.True(ControllerStartGame.offPanel);
        Assert.True(game.Get("Canvas/Menus/BGSelectPanel").ActiveSelf);
        Assert.False(game.Get("Canvas/Menus/BGStartGamePanel").ActiveSelf);
        Assert.False(game.Get("A").ActiveSelf);
    }

    /// <summary>Topic, level, button path; then the level running after the reload (0: none) and the interstitial's isNext.</summary>
    [Theory]
    [InlineData(2, 3, "A/HUD/Replay", 3, false)]
    [InlineData(2, 3, "A/HUD/Win/Next", 4, true)]
    [InlineData(3, 12, "A/HUD/Win/Next", 13, true)]
    [InlineData(1, 20, "A/HUD/Win/Next", 0, true)]
    public void Replay_and_next_reload_the_scene_and_select_the_level(int topic, int level, string button, int runningAfter, bool isNext)
    {
        // Progress 21 marks the topic as finished, so winning level 20 brings the win card with
        // its Next button rather than the topic card. The stored rate keeps the rating prompt away
        // at that level.
        using var game = Play(topic, level, seed: s => { s.SetInt(Topics.Ids[topic - 1], 21); s.SetInt("rate", 1); });
        var ads = new ScriptedAds();
        Quibra.Bridge.BridgeController.instance!.Advertisement = ads;
        // Next sits on the win card, which appears about a second after the win; Replay needs no
        // win.
        if (button.Contains("Win")) { ControllerTopic2.obTopic!.inHold(); game.Host.Advance(1.1f); }
        // Kept from before the reload, so that its death afterwards proves the scene was really
        // rebuilt.
        var firstController = ControllerTopic1.obTopic;
        game.Host.Press(button);
        game.Host.Step(3);
        // Comparing the whole list also proves that one interstitial was requested, not several.
        Assert.Equal(new[] { isNext }, ads.IsNextArgs);
        Assert.False(firstController!.IsAlive);
        // No other topic may have a level running. After level 20 there is no next level, so all
        // five read 0 and the selection panel shows instead.
        for (int t = 1; t <= 5; t++)
            Assert.Equal(t == topic ? runningAfter : 0, Topics.GetPlay(t));
        Assert.Equal(runningAfter != 0, game.Get("A").ActiveSelf);
        if (runningAfter == 0) Assert.True(game.Get("Canvas/Menus/BGSelectPanel").ActiveSelf);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(10, true)]
    [InlineData(20, true)]
    [InlineData(7, false)]
    [InlineData(11, false)]
    public void The_rating_prompt_comes_a_second_after_a_win_at_levels_5_10_15_20(int level, bool offered)
    {
        using var game = Play(1, level);
        ControllerTopic2.obTopic!.inHold();
        // At 0.9 s the prompt must still be hidden; the further 0.2 s takes the clock to 1.1 s,
        // past the one-second delay.
        game.Host.Advance(0.9f);
        Assert.False(game.Get("A/HUD/Rate").ActiveSelf);
        game.Host.Advance(0.2f);
        Assert.Equal(offered, game.Get("A/HUD/Rate").ActiveSelf);
        if (!offered) return;
        game.Host.Press("A/HUD/Rate/RateButton");
        Assert.Equal(1, game.Store.GetInt("rate"));
        Assert.False(game.Get("A/HUD/Rate").ActiveSelf);
        // A second win at the same level, now with the rating stored, must not ask again.
        ControllerTopic2.obTopic!.inHold();
        game.Host.Advance(1.2f);
        Assert.False(game.Get("A/HUD/Rate").ActiveSelf);
    }

    [Fact]
    public void Closing_the_rating_prompt_does_not_rate()
    {
        using var game = Play(1, 10);
        ControllerTopic2.obTopic!.inHold();
        game.Host.Advance(1.2f);
        game.Host.Press("A/HUD/Rate/Close");
        Assert.False(game.Get("A/HUD/Rate").ActiveSelf);
        Assert.Equal(0, game.Store.GetInt("rate"));
    }
}
