/*
 * Checks when a level counts as won, given which goal pieces are present and which of them have
 * arrived. The decision is reached by three routes: setting arrival flags by hand and calling
 * win(), dropping real balls into cups through the engine, and calling inHold() directly. In each
 * case the controller's WinCount tells the result. The controller and the piece registrations are
 * reached through statics that outlive a scene, so a test has to start a fresh game or reset them
 * before it places pieces.
 */
using Pelvrin.Platform;

namespace Pelvrin.Tests.Game.Core;

/// <summary>
/// The tests lean on static game state, and xUnit does not run tests of one collection in parallel
/// with each other, so they cannot overwrite each other's level.
/// </summary>
[Collection("game")]
public class WinDecisionTests
{
    /// <summary>
    /// Opens topic 1, level 1 and then places one piece per kind, returned under its kind name. The
    /// caller owns the game and has to dispose it.
    /// </summary>
    private static (GameFixture Game, Dictionary<string, GoalPiece> Pieces) Level(params string[] kinds)
    {
        var game = GameFixture.Start(GameFixture.AllOpen, WinFixture.Content());
        game.Select(1, 1);
        return (game, WinFixture.Place(game, kinds));
    }

    /// <summary>
    /// Marks a piece as arrived without any collision. The flag has a different name in most piece
    /// classes, hence the switch on type. Setting it decides nothing by itself, so the caller must
    /// call win() afterwards.
    /// </summary>
    private static void SetFlag(GoalPiece p)
    {
        switch (p)
        {
            case green g: g.xah = true; break;
            case green1 g: g.xah1 = true; break;
            case green2 g: g.xah2 = true; break;
            case green3 g: g.xah3 = true; break;
            case green4 g: g.xah4 = true; break;
            case red r: r.Do = true; break;
            case redb r: r.Do = true; break;
            case pup p1: p1.pup1 = true; break;
            case pupball1 p2: p2.pupb1 = true; break;
        }
    }

    /// <summary>Present kinds, arrival order, and after which arrival (1-based) the level is won; 0 for never.</summary>
    [Theory]
    [InlineData("green", "green", 1)]
    [InlineData("green,green1", "green1,green", 2)]
    [InlineData("green,green1,green2", "green2,green,green1", 3)]
    [InlineData("green,green1,green2,green3", "green,green1,green2", 3)] // row 3 ignores green3
    [InlineData("green,green1,green2,green4", "green,green1,green2,green4", 0)] // row 4 needs green3, absent
    [InlineData("green,green1,green2,green3,green4", "green4,green3,green2,green1,green", 5)]
    [InlineData("pup,green", "pup,green", 2)]
    [InlineData("pup,green,red", "pup,green,red", 3)]
    [InlineData("pup,green,red,redb,pupball1", "red,redb,pup,green,pupball1", 5)]
    [InlineData("pup,green,red,redb,pupball1,green1", "red,redb,pup,pupball1,green,green1", 6)]
    [InlineData("pup,green,red,redb,pupball1,green1,green2,green3", "red,redb,pup,pupball1,green,green1,green2,green3", 8)]
    [InlineData("pup,green,red,redb,green1,green3", "red,redb,pup,green,green1,green2,green3", 0)] // pupball1 and green2 required, absent
    [InlineData("red,redb,pupball1", "red", 1)] // without pup and green1 any arrival wins
    public void Each_row_of_the_decision_wins_after_its_required_arrivals(string present, string arrivals, int winsAfter)
    {
        var (game, pieces) = Level(present.Split(','));
        // Disposes the game even when an assertion in the loop throws.
        using var _ = game;
        var win = ControllerTopic2.obTopic!;
        int n = 0;
        foreach (var kind in arrivals.Split(','))
        {
            // Counted before the lookup, so winsAfter is a position in the arrival list even when
            // a listed kind is not in the level. With green2 listed but absent, its turn uses up a
            // number and makes no call to win().
            n++;
            if (!pieces.TryGetValue(kind, out var piece)) continue;
            SetFlag(piece);
            win.win();
            // Checked after each arrival, not just at the end. For "pup,green" with 2, the first
            // pass expects no win and the second expects one. The test is "above zero" because
            // later arrivals call win() again.
            Assert.Equal(winsAfter != 0 && n >= winsAfter, win.WinCount > 0);
        }
    }

    /// <summary>
    /// Balls of the kinds present, each dropped from its own height over its own cup, so they arrive one by one in the
    /// order given; a held ball falls into a cup of another colour and never arrives. Whether the level is won.
    /// </summary>
    [Theory]
    [InlineData("green,green1", "", true)]
    [InlineData("green1,green", "green", false)]
    [InlineData("green2,green,green1", "", true)]
    [InlineData("pup,green", "", true)]
    [InlineData("green,pup", "pup", false)]
    [InlineData("pup,red,green", "red", false)]
    [InlineData("red,pup,green,pupball1,redb", "", true)]
    public void The_decision_reached_through_physics_wins_once_when_the_rows_last_ball_arrives(string present, string held, bool wins)
    {
        // This test builds its own host instead of going through GameFixture, so it has to clear
        // what earlier tests left in the statics before any piece is built.
        PelvrinGame.ResetStatics();
        var host = new Pelvrin.Platform.Hosting.HeadlessHost();
        ControllerTopic2 win = null!;
        // The scene holds nothing but the controller. The builder hands it out through the
        // captured variable, which is null until the scene is loaded.
        host.Engine.AddScene(new SceneDefinition("t", (s, _) => win = s.AddRoot(new GameObject("win")).AddComponent(new ControllerTopic2())));
        host.Engine.LoadSceneNow(0);
        var kinds = present.Split(',');
        var heldKinds = held.Split(',', StringSplitOptions.RemoveEmptyEntries);
        var pieces = new List<GoalPiece>();
        for (int i = 0; i < kinds.Length; i++)
        {
            var (tag, trigger) = CupOf(kinds[i]);
            // Swaps in a tag that differs from the ball's own: green wants Win and gets Winred,
            // while red wants Winred and pup wants Winpup and both get Win. The cup is solid, so
            // the ball comes to rest there.
            if (heldKinds.Contains(kinds[i])) (tag, trigger) = (tag == "Win" ? "Winred" : "Win", false);
            // Columns stand 2 units apart and each ball starts 0.9 higher than the one before: the
            // first at x 1.4 and height 2.6, the third at x 5.4 and height 4.4. The longer fall
            // makes the later ball arrive later.
            float x = 1.4f + i * 2f;
            host.Engine.Place(PieceFactory.Build(new TemplateSpec { Name = "cup", Kind = "cup", Tag = tag, Trigger = trigger }, TopicStyle.Vanilla), new System.Numerics.Vector3(x, 1, 0));
            var ball = PieceFactory.Build(new TemplateSpec { Name = kinds[i], Kind = "ball", Goal = kinds[i] }, TopicStyle.Vanilla);
            pieces.Add(host.Engine.Place(ball, new System.Numerics.Vector3(x, 2.6f + i * 0.9f, 0)).GetComponent<GoalPiece>()!);
        }
        // Keeps the order of the drop, so this list is also the expected order of arrival.
        var arriving = pieces.Where(p => !heldKinds.Contains(p.Name)).ToList();

        // Each frame: a win only once every ball that arrives has arrived, and the arrivals in the order given.
        var order = new List<string>();
        // Sticky: once a win is seen while arrivals are still due, later frames cannot clear it.
        bool early = false;
        bool all = host.RunUntil(() =>
        {
            foreach (var p in arriving) if (p.Arrivals > 0 && !order.Contains(p.Name)) order.Add(p.Name);
            early |= win.WinCount > 0 && order.Count < arriving.Count;
            return order.Count == arriving.Count;
        }, 5f);
        // One more second after the last arrival, so that a second win or a late arrival of a held
        // ball would show in the counts below.
        host.Advance(1f);

        Assert.True(all, $"only {string.Join(", ", order)} of {present} arrived within 5 s");
        Assert.Equal(arriving.Select(p => p.Name), order);
        Assert.False(early, "the level was won before the last ball arrived");
        // Exactly one win is expected here, which is stricter than the "above zero" of the table
        // test.
        Assert.Equal(wins ? 1 : 0, win.WinCount);
        // Confirms that the held balls did stay out; otherwise a level that is not won would prove
        // nothing about the rows.
        Assert.All(pieces.Where(p => heldKinds.Contains(p.Name)), p => Assert.Equal(0, p.Arrivals));
    }

    /// <summary>The cup a kind arrives in: its goal tag, and whether it arrives through the cup's trigger.</summary>
    private static (string Tag, bool Trigger) CupOf(string kind) => kind switch
    {
        "red" => ("Winred", false),
        "redb" => ("Winred", true),
        "pup" => ("Winpup", true),
        "pupball1" => ("Winpup", false),
        _ => ("Win", false),
    };

    /// <summary>
    /// Presence must depend on the current scene, not on a static reference being set. Were the old
    /// green1 still counted, the level would wait for a piece that belongs to the earlier load.
    /// </summary>
    [Fact]
    public void A_registration_from_an_earlier_scene_load_counts_as_absent()
    {
        var (game, pieces) = Level("green", "green1");
        using var _ = game;
        SetFlag(pieces["green1"]);
        game.Engine.LoadScene(GameSceneInfo.BuildIndex);
        game.Host.Step();
        game.Select(1, 1);
        Assert.NotNull(green1.xanh1); // stale static still set
        Assert.False(WinDecision.IsPresent(WinDecision.Kind.green1));
        // Fresh level with only green: the row without green1 wins on the first arrival.
        ControllerTopic2.obTopic!.win();
        // The test sets no flag after the reload, so this win comes from the call alone.
        Assert.Equal(1, ControllerTopic2.obTopic.WinCount);
    }

    [Fact]
    public void A_win_raises_progress_once_and_repeated_arrivals_repeat_the_level_end()
    {
        // Progress in topic 2 stands at 7 and level 7 is played, so the first inHold() raises it
        // to 8. The second finds 8 already stored and must leave it there.
        var game = GameFixture.Start(s => { s.SetInt("map1", 21); s.SetInt("map2", 7); }, FixtureContent2());
        using var _ = game;
        game.Select(2, 7);
        var win = ControllerTopic2.obTopic!;
        win.inHold();
        Assert.Equal(8, game.Store.GetInt("map2"));
        win.inHold();
        Assert.Equal(8, game.Store.GetInt("map2"));
        Assert.Equal(2, win.WinCount);
        // The win panel and the effects are looked at after 1.1 seconds of game time. Two
        // winEffect objects are expected, one for each inHold() call.
        game.Host.Advance(1.1f);
        Assert.True(game.Get("A/HUD/Win").ActiveInHierarchy);
        Assert.Equal(2, game.Engine.AllObjects().Count(o => o.Name == "winEffect"));
    }

    private static string? _content2;
    private static string FixtureContent2()
    {
        // The folder is written once and shared by later calls. The field is assigned after both
        // levels are written, so a failed write leaves it null and the next call starts over.
        if (_content2 != null) return _content2;
        var dir = FixtureLevels.NewContentDir();
        FixtureLevels.Write(dir, 2, 7);
        FixtureLevels.Write(dir, 2, 3);
        return _content2 = dir;
    }
}
