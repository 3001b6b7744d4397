/*
 * Checks the decision whether a level can still be won, and the card that follows when it cannot.
 * The table test places pieces by hand through WinFixture and asks WinDecision directly; the
 * others play the game's own levels and watch the card. A ball is lost by carving it off the cake,
 * by moving it below the world or by destroying it, and the game must step before the loss is
 * judged. Pieces are found through WinDecision by kind, so they have to be looked up again after a
 * replay.
 */
using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Terrain;

namespace Pelvrin.Tests.Game.Core;

/// <summary>The try-again card: only once the level can no longer be won, within a second, never in a won level.</summary>
[Collection("game")]
public class TryAgainCardTests
{
    private const string Card = "A/HUD/TryAgain";

    private static GoalPiece PieceOf(WinDecision.Kind kind) => WinDecision.Piece(kind)!;

    /// <summary>
    /// Keeps the ball's x and puts it at y -3, below the world, which spares a test from carving it
    /// off.
    /// </summary>
    private static void Lose(GoalPiece piece) => piece.Transform.Position = new Vector3(piece.Transform.Position.X, -3f, 0);

    private static bool CardShown(GameFixture g) => g.Get(Card).ActiveInHierarchy;

    /// <summary>Present kinds, the kinds lost (a leading "-" means destroyed instead), and whether the level can still be won.</summary>
    [Theory]
    [InlineData("green", "", true)]
    [InlineData("green", "green", false)]
    [InlineData("green", "-green", false)]
    [InlineData("green,green1", "green1", false)]
    [InlineData("green,green1", "-green1", true)] // green1 gone changes the row: the first arrival wins again
    [InlineData("green,green1,green2,green3", "green3", true)] // row 3 ignores green3
    [InlineData("green,green1,green2,green3", "green2", false)]
    [InlineData("pup,green,red", "red", false)]
    [InlineData("pup,green,red,green1", "green1", true)] // row 6 ignores green1
    [InlineData("red,redb,pupball1", "red,redb", true)] // no pup, no green1: pupball1's arrival still wins
    [InlineData("red,redb,pupball1", "red,redb,pupball1", false)]
    public void The_level_can_no_longer_be_won_only_when_a_ball_its_row_needs_is_gone(string present, string lost, bool winnable)
    {
        using var g = GameFixture.Start(GameFixture.AllOpen, WinFixture.Content());
        g.Select(1, 1);
        var pieces = WinFixture.Place(g, present.Split(','));
        // Dropping empty entries matters for the row that loses nothing: splitting "" would
        // otherwise yield one empty name, which no piece has.
        foreach (var name in lost.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var piece = pieces[name.TrimStart('-')];
            if (name.StartsWith('-')) g.Engine.Destroy(piece.GameObject);
            else Lose(piece);
        }
        // Lets the moves and destructions take effect before the decision is asked.
        g.Host.Step();

        // Destroyed pieces are still in this list, so the decision itself has to leave them out:
        // with green1 destroyed, the two entries must count as green alone.
        Assert.Equal(winnable, WinDecision.CanStillBeWon(pieces.Values.ToList()));
    }

    [Fact]
    public void A_ball_carved_off_the_cake_brings_the_card_within_a_second_and_stops_carving()
    {
        using var g = GameFixture.Start(GameFixture.AllOpen);
        g.Select(1, 1);
        var ball = PieceOf(WinDecision.Kind.green);
        // A trench from under the ball down to the cake's right side: the ball rolls off beside the cup.
        g.Host.Drag(new[] { new Vector2(5.4f, 12.7f), new Vector2(10.3f, 11.0f) }, 6f);

        Assert.True(g.Host.RunUntil(() => ball.HasLeftWorld, 6f), $"the ball is at {ball.Transform.Position2}");
        // The card's delay is measured from the moment the ball left, not from the carve.
        float left = g.Engine.Time.Time;
        Assert.False(CardShown(g));
        Assert.True(g.Host.RunUntil(() => CardShown(g), 1f));
        // The small allowance below Delay absorbs the rounding to whole steps; the upper bound is
        // the promised second.
        Assert.InRange(g.Engine.Time.Time - left, TryAgainCard.Delay - 0.05f, 1f);
        Assert.False(g.Get("A/cam").GetComponent<CarvingTool>()!.Enabled);
        Assert.Equal(0, ControllerTopic2.obTopic!.WinCount);
        Assert.Contains(g.Host.LogSink.Infos, l => l.StartsWith("Level lost", StringComparison.Ordinal));

        g.Host.Press(Card + "/Replay");
        g.Host.Step(3);
        Assert.Equal(1, Topics.GetPlay(1));
        Assert.False(CardShown(g));
        // The replay must have built a new ball, not put the old one back.
        Assert.NotSame(ball, PieceOf(WinDecision.Kind.green));
    }

    [Fact]
    public void A_won_level_never_shows_the_card_even_when_a_ball_leaves_afterwards()
    {
        using var g = GameFixture.Start(GameFixture.AllOpen);
        g.Select(1, 1);
        // The first hint's own trail serves as a carve that wins the level.
        g.Host.Drag(ControllerTopic1.Hints[0].GetComponent<HintTrail>()!.Points, 6f);
        Assert.True(g.Host.RunUntil(() => ControllerTopic2.obTopic!.WinCount > 0, 8f));
        // The arrival welded the ball to its goal; without removing the joint, moving the ball
        // would not simply take it away.
        foreach (var joint in PieceOf(WinDecision.Kind.green).GameObject.GetComponents<Pelvrin.Platform.Physics.FixedJoint2D>()) g.Engine.Destroy(joint);
        g.Host.Step();
        Lose(PieceOf(WinDecision.Kind.green));

        // Twice the second within which a lost level would show the card.
        g.Host.Advance(2f);
        Assert.False(CardShown(g));
        Assert.True(g.Get("A/HUD/Win").ActiveInHierarchy);
    }

    [Fact]
    public void A_lost_ball_the_row_ignores_changes_nothing_and_a_needed_one_brings_the_card()
    {
        // map3/08 holds green, green1, pup and red: its row needs red, pup and green, and ignores green1.
        using var g = GameFixture.Start(GameFixture.AllOpen);
        g.Select(3, 8);
        Lose(PieceOf(WinDecision.Kind.green1));
        g.Host.Advance(2f);
        // Confirms that the loss was noticed, so the missing card comes from the row ignoring
        // green1 and not from a ball still in play.
        Assert.True(PieceOf(WinDecision.Kind.green1).HasLeftWorld);
        Assert.False(CardShown(g));

        Lose(PieceOf(WinDecision.Kind.red));
        Assert.True(g.Host.RunUntil(() => CardShown(g), 1f));
    }

    [Fact]
    public void The_cards_hint_replays_the_level_with_its_first_hint_shown_and_paid()
    {
        // A balance of 5 makes the single charge visible as 4 after the replay.
        using var g = GameFixture.Start(s => { GameFixture.AllOpen(s); s.SetInt(Keys.Hint, 5); s.SetInt(Keys.FreeHint, 1); });
        g.Select(1, 20);
        Lose(PieceOf(WinDecision.Kind.green2));
        Assert.True(g.Host.RunUntil(() => CardShown(g), 1f));
        // The balance label is read one step after the card appears.
        g.Host.Step();
        Assert.Equal("5", g.Get(Card + "/Hint/Balance").GetComponent<Pelvrin.Platform.Ui.Label>()!.Text);

        g.Host.Press(Card + "/Hint");
        g.Host.Step(4);

        Assert.Equal(20, Topics.GetPlay(1));
        Assert.False(CardShown(g));
        Assert.Equal(4, Prefs.GetInt(Keys.Hint));
        Assert.True(ControllerTopic1.Hints[0].ActiveInHierarchy);
        // The request for a hint has to outlive the reload; it must be cleared once used, or the
        // next replay would show and charge a hint again.
        Assert.False(ControllerTopic1.hintOnReplay);
        Assert.Equal("4", g.Get("A/HUD/Hint/Balance").GetComponent<Pelvrin.Platform.Ui.Label>()!.Text);
    }
}

/// <summary>A plain level (a pebble cake) with goal pieces put in by hand, for the decision's tables.</summary>
internal static class WinFixture
{
    /// <summary>
    /// Generated on first use and reused by the later rows of the table.
    /// </summary>
    private static string? _content;

    public static string Content()
    {
        if (_content != null) return _content;
        var dir = FixtureLevels.NewContentDir();
        // The level has no ball of its own, which would otherwise join the hand-placed pieces and
        // change the row being tested.
        FixtureLevels.Write(dir, 1, 1, goalBall: false);
        return _content = dir;
    }

    /// <summary>
    /// Returns the pieces by kind name, so each kind should be listed once; a repeated name would
    /// keep only the later piece in the result.
    /// </summary>
    public static Dictionary<string, GoalPiece> Place(GameFixture game, string[] kinds)
    {
        var pieces = new Dictionary<string, GoalPiece>();
        var root = game.Engine.Place(new GameObject("pieces"), new Vector3(5, 10, 0));
        foreach (var kind in kinds)
        {
            // Names not listed here fall through to pupball1, so a new kind needs its own arm.
            GoalPiece piece = kind switch
            {
                "green" => new green(), "green1" => new green1(), "green2" => new green2(), "green3" => new green3(),
                "green4" => new green4(), "red" => new red(), "redb" => new redb(), "pup" => new pup(), _ => new pupball1(),
            };
            pieces[kind] = new GameObject(kind, root).AddComponent(piece);
        }
        return pieces;
    }
}
