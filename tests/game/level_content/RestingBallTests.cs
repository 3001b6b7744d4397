using System.Numerics;
using Pelvrin.Platform.Physics;

namespace Pelvrin.Tests.Game.LevelContent;

/// <summary>map1/20: the ball in the bundt's hole rests there while the player looks; carving its shaft must drop it whenever that happens.</summary>
[Collection("game")]
public class RestingBallTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(3f)]
    [InlineData(5f)]
    [InlineData(8f)]
    [InlineData(15f)]
    [InlineData(30f)]
    public void The_hole_ball_of_map1_20_falls_through_its_shaft_however_long_the_player_waited(float wait)
    {
        using var g = GameFixture.Start(GameFixture.AllOpen);
        g.Select(1, 20);
        var ball = green1.xanh1!;
        g.Host.Advance(wait);
        if (wait >= 1f) Assert.False(ball.GetComponent<RigidBody2D>()!.IsAwake);

        // The hole ball's own hint trail, straight down from the bottom of the hole into the middle cup.
        var stroke = ControllerTopic1.Hints[2].GetComponent<HintTrail>()!.Points;
        Assert.Equal(new Vector2(5.4f, 7.9f), stroke[0]);
        g.Host.Drag(stroke, 6f);

        Assert.True(g.Host.RunUntil(() => ball.xah1, 4f), $"after {wait} s the ball is at {ball.Transform.Position2}");
    }
}
