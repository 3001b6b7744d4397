/*
 * Drops a ball above a cup in a headless physics scene and checks when the touch counts as an
 * arrival, what an arrival leaves behind and when it wins. Drop builds the one-ball scene and
 * hands back the host, the piece and the win controller; a test then advances time and compares
 * counters and joints. The test with two balls builds its own scene in the same order: statics
 * reset, scene loaded, cup placed, ball placed. Pieces are also reached through static fields, so
 * the reset has to come before anything is built.
 */
using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Hosting;
using Pelvrin.Platform.Physics;

namespace Pelvrin.Tests.Game.Core;

[Collection("game")]
public class GoalPieceTests
{
    /// <summary>A bare scene with a win controller, a ball of a goal kind above a cup of a tag.</summary>
    private static (HeadlessHost Host, GoalPiece Piece, ControllerTopic2 Win) Drop(string goal, string cupTag, bool trigger = false, float height = 2.5f)
    {
        PelvrinGame.ResetStatics();
        var host = new HeadlessHost();
        // Assigned inside the scene builder, so it is usable only once the scene has been loaded.
        ControllerTopic2 win = null!;
        host.Engine.AddScene(new SceneDefinition("t", (s, _) => win = s.AddRoot(new GameObject("win")).AddComponent(new ControllerTopic2())));
        host.Engine.LoadSceneNow(0);
        var style = TopicStyle.Vanilla;
        var cup = PieceFactory.Build(new TemplateSpec { Name = "cup", Kind = "cup", Tag = cupTag, Trigger = trigger }, style);
        host.Engine.Place(cup, new Vector3(5, 1, 0));
        var ball = PieceFactory.Build(new TemplateSpec { Name = "ball", Kind = "ball", Goal = goal }, style);
        // The height counts from the cup's position at y 1: the default 2.5 starts the ball at y
        // 3.5, and 1.6 at y 2.6.
        host.Engine.Place(ball, new Vector3(5, 1 + height, 0));
        host.Step();
        return (host, ball.GetComponent<GoalPiece>()!, win);
    }

    /// <summary>Goal kind, cup tag, trigger cup; whether it arrives and is welded, and whether that alone wins.</summary>
    [Theory]
    [InlineData("green", "Win", false, true, true)]
    [InlineData("green", "Winred", false, false, false)]
    [InlineData("green", "Winpup", false, false, false)]
    [InlineData("red", "Winred", false, true, true)]
    [InlineData("pup", "Winpup", true, true, false)] // with a pink ball the green one must arrive too
    [InlineData("pupball1", "Winpup", false, true, true)]
    public void A_goal_piece_arrives_only_at_its_goal_tag(string goal, string tag, bool trigger, bool arrives, bool wins)
    {
        var (host, piece, win) = Drop(goal, tag, trigger);
        // Runs the full two seconds in every row, because a ball that must not arrive gives no
        // event to wait for.
        host.Advance(2f);
        Assert.Equal(arrives, piece.Arrivals > 0);
        Assert.Equal(arrives, piece.GetComponent<FixedJoint2D>() != null);
        Assert.Equal(wins, win.WinCount > 0);
    }

    [Fact]
    public void Each_arrival_bursts_a_star_where_the_piece_is()
    {
        var (host, piece, _) = Drop("green", "Win");
        // Stopping at the first arrival leaves one star to find and compares positions before the
        // piece moves on.
        Assert.True(host.RunUntil(() => piece.Arrivals > 0, 3f), "the ball did not reach its cup within 3 s");
        var star = host.Engine.AllObjects().Single(o => o.Name == "effectStar");
        Assert.Equal(piece.Transform.Position.X, star.Transform.Position.X, 2);
        Assert.Null(star.Parent);
    }

    [Fact]
    public void A_red_hinge_ball_swings_about_the_goal_after_its_trigger_arrival()
    {
        var (host, piece, _) = Drop("redb", "Winred", trigger: true, height: 1.6f);
        var hinge = piece.GetComponent<HingeJoint2D>()!;
        Assert.False(hinge.Enabled);
        host.Advance(1.5f);
        Assert.True(redb.Redb!.Do);
        Assert.True(hinge.Enabled);
        Assert.False(hinge.AutoConfigureConnectedAnchor);
    }

    [Fact]
    public void Every_touch_of_the_goal_repeats_the_arrival()
    {
        var (host, piece, win) = Drop("green", "Win");
        host.Advance(1.5f);
        int first = piece.Arrivals;
        Assert.True(first >= 1);
        // Lift the welded ball off and drop it again: a second arrival, a second joint and effect.
        foreach (var j in piece.GameObject.GetComponents<FixedJoint2D>()) host.Engine.Destroy(j);
        // Lets the destroyed joints go before the ball is moved, so that no weld holds it.
        host.Step();
        piece.Transform.Position = new Vector3(5, 3.5f, 0);
        host.Advance(1.5f);
        Assert.True(piece.Arrivals > first);
        // The joints of the first arrivals were destroyed, so those left account for the later
        // ones: with first at 1 and two arrivals in all, one joint remains and 1 + 1 = 2.
        Assert.Equal(piece.Arrivals, piece.GameObject.GetComponents<FixedJoint2D>().Count + first);
        Assert.Equal(piece.Arrivals, win.WinCount);
    }

    [Fact]
    public void The_last_two_required_balls_arriving_in_one_step_win_once()
    {
        PelvrinGame.ResetStatics();
        var host = new HeadlessHost();
        ControllerTopic2 win = null!;
        host.Engine.AddScene(new SceneDefinition("t", (s, _) => win = s.AddRoot(new GameObject("win")).AddComponent(new ControllerTopic2())));
        host.Engine.LoadSceneNow(0);
        var style = TopicStyle.Vanilla;
        // Both balls start two units above their own cups, so they fall alike and land in the same
        // step.
        foreach (var (goal, x) in new[] { ("green", 3f), ("green1", 7f) })
        {
            host.Engine.Place(PieceFactory.Build(new TemplateSpec { Name = "cup", Kind = "cup", Tag = "Win" }, style), new Vector3(x, 1, 0));
            host.Engine.Place(PieceFactory.Build(new TemplateSpec { Name = goal, Kind = "ball", Goal = goal }, style), new Vector3(x, 3, 0));
        }
        // Stops as soon as either flag is set; the next check then needs both, which proves the
        // arrivals shared a step.
        Assert.True(host.RunUntil(() => green.xanh!.xah || green1.xanh1!.xah1, 3f), "neither ball reached its cup within 3 s");
        Assert.True(green.xanh!.xah && green1.xanh1!.xah1); // same step: mirror-image drops
        Assert.Equal(1, win.WinCount);
    }
}
