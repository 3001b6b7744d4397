using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Physics;
using Pelvrin.Tests.Platform;

namespace Pelvrin.Tests.Game.LevelContent;

/// <summary>Spring pads as level files describe them: their restitution sets the bounce, their rotation its aim.</summary>
public class SpringTests
{
    /// <summary>Drops a goal ball from 3 units above a pad; returns its highest point after the bounce and where it is then.</summary>
    private static (float Height, float X) Bounce(float restitution, float rotation)
    {
        var json = "{\"topic\":\"map4\",\"level\":1,\"templates\":{\"preG\":{\"kind\":\"spring\",\"restitution\":" +
                   restitution.ToString(System.Globalization.CultureInfo.InvariantCulture) + "},\"preBall\":{\"kind\":\"ball\",\"goal\":\"green\"}},\"spawns\":{}}";
        var file = LevelFile.Parse(json, "map4/01.json");
        GameObject? ball = null;
        var host = EngineFixture.HostWithScene(scene =>
        {
            scene.Engine.Place(PieceFactory.Build(file.Templates["preG"], TopicStyle.Matcha), new Vector3(5, 5, 0), rotation);
            // The ball alone, without its goal behaviour (no win controller here).
            var b = new GameObject("ball");
            b.AddComponent(new RigidBody2D());
            b.AddComponent(new CircleCollider2D { Radius = PieceFactory.BallRadius, Friction = 0.6f, Restitution = 0.15f });
            ball = scene.Engine.Place(b, new Vector3(5, 8.4f, 0));
        });
        bool bounced = false;
        float best = float.MinValue, x = 0;
        for (int i = 0; i < 180; i++)
        {
            host.Step();
            var body = ball!.GetComponent<RigidBody2D>()!;
            if (body.Velocity.Y > 0) bounced = true;
            if (bounced && ball.Transform.Position.Y > best) (best, x) = (ball.Transform.Position.Y, ball.Transform.Position.X);
        }
        return (best - 5.15f - PieceFactory.BallRadius, x);
    }

    [Fact]
    public void A_full_spring_returns_a_ball_almost_to_its_height_and_a_soft_one_less()
    {
        var (full, _) = Bounce(1.0f, 0);
        var (soft, _) = Bounce(0.6f, 0);
        Assert.InRange(full, 2.4f, 3.2f);
        Assert.InRange(soft, 0.6f, 1.6f);
    }

    [Fact]
    public void A_turned_spring_throws_the_ball_the_way_it_faces()
    {
        var (_, left) = Bounce(1.0f, 20);
        var (_, right) = Bounce(1.0f, -20);
        Assert.True(left < 4.5f, $"turned anticlockwise the pad should throw left, the ball was at {left:0.00}");
        Assert.True(right > 5.5f, $"turned clockwise the pad should throw right, the ball was at {right:0.00}");
    }
}
