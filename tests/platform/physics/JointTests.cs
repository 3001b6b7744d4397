/*
 * Tests hinge and fixed joints: when they connect, where they hold a body and what happens once
 * they are gone. Each test builds a small scene, sometimes adding or enabling the joint only after
 * the scene is running, and reads IsConnected to see whether the joint exists in the physics
 * world. It then steps the host and checks positions and angles against plain geometry. A joint
 * without a connected body is tied to the world.
 */
using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Physics;

namespace Pelvrin.Tests.Platform.Physics;

public class JointTests
{
    /// <summary>
    /// The bar is 2 long and its anchor at (-1, 0) is its left end. The hinge starts disabled so
    /// that the test picks the moment of connection.
    /// </summary>
    private static readonly ObjectTemplate Bar = new("bar", () =>
    {
        var go = new GameObject("bar");
        go.AddComponent(new RigidBody2D());
        go.AddComponent(new BoxCollider2D { Size = new Vector2(2, 0.2f) });
        go.AddComponent(new HingeJoint2D { Anchor = new Vector2(-1, 0), Enabled = false });
        return go;
    });

    [Fact]
    public void A_hinge_enabled_at_run_time_pins_the_bar_where_its_anchor_is_and_the_bar_swings_about_it()
    {
        var host = PhysicsScene.Host(_ => { });
        var bar = host.Engine.Instantiate(Bar, new Vector3(5, 10, 0));
        var hinge = bar.GetComponent<HingeJoint2D>()!;
        host.Advance(0.2f); // falls freely while the hinge is off
        Assert.False(hinge.IsConnected);
        // Taken before the hinge is enabled, because the hinge has to adopt this very point in the
        // world as its connected anchor.
        var pinAtConnection = bar.Transform.TransformPoint(new Vector2(-1, 0));

        hinge.Enabled = true;

        // No step lies between, so enabling must connect at once.
        Assert.True(hinge.IsConnected);
        Assert.Equal(pinAtConnection.X, hinge.ConnectedAnchor.X, 0.001f);
        Assert.Equal(pinAtConnection.Y, hinge.ConnectedAnchor.Y, 0.001f);
        float maxDrift = 0;
        for (int i = 0; i < 90; i++)
        {
            host.Step();
            float d = Vector2.Distance(bar.Transform.Position2, pinAtConnection);
            // The anchor is 1 unit from the bar's centre, so while the pin holds, the centre stays
            // on a circle of radius 1.
            maxDrift = MathF.Max(maxDrift, MathF.Abs(d - 1f));
        }
        Assert.True(maxDrift < 0.02f, $"the bar's centre strayed {maxDrift} from one unit off the pin");
        // The weight is to the right of the pin, so the bar swings clockwise and its angle turns
        // negative.
        Assert.True(bar.Transform.Rotation < -45f, $"the bar turned only to {bar.Transform.Rotation}°");
    }

    [Fact]
    public void A_hinge_to_a_body_with_a_given_anchor_pulls_the_anchor_there_and_its_motor_turns_in_degrees()
    {
        GameObject bar = null!;
        var host = PhysicsScene.Host(e =>
        {
            var post = PhysicsScene.Ball(e, "post", new Vector2(5, 5), radius: 0.1f, type: RigidBodyType.Static);
            bar = new GameObject("bar");
            // Without gravity, only the hinge and its motor act on the bar.
            bar.AddComponent(new RigidBody2D { GravityScale = 0f });
            bar.AddComponent(new BoxCollider2D { Size = new Vector2(2, 0.2f) });
            // The bar starts 1 unit from the post, and its own anchor is left at its centre. With
            // automatic setup off, the given zero anchor stands, so the joint has to pull the bar
            // over to the post.
            bar.AddComponent(new HingeJoint2D
            {
                ConnectedBody = post.GetComponent<RigidBody2D>(),
                AutoConfigureConnectedAnchor = false,
                ConnectedAnchor = Vector2.Zero,
                UseMotor = true,
                MotorSpeed = 90f,
            });
            e.Place(bar, new Vector3(6, 5, 0));
        });
        var hinge = bar.GetComponent<HingeJoint2D>()!;

        host.Advance(1f);

        var pin = bar.Transform.TransformPoint(Vector2.Zero);
        Assert.Equal(5f, pin.X, 0.03f);
        Assert.Equal(5f, pin.Y, 0.03f);
        Assert.Equal(90f, hinge.JointSpeed, 1f);
        // One second at 90 degrees a second ends near 90; the wider lower side allows for a slow
        // start.
        Assert.InRange(hinge.JointAngle, 80f, 92f);
    }

    [Fact]
    public void A_fixed_joint_to_the_world_holds_a_body_still_and_letting_go_lets_it_fall()
    {
        GameObject ball = null!;
        var host = PhysicsScene.Host(e =>
        {
            ball = PhysicsScene.Ball(e, "ball", new Vector2(3, 8));
            ball.AddComponent(new FixedJoint2D());
        });
        host.Advance(1f);
        Assert.Equal(8f, ball.Transform.Position.Y, 0.01f);

        host.Engine.Destroy(ball.GetComponent<FixedJoint2D>());
        host.Advance(1f);

        // It held at 8 for a second, so this fall can only come from the joint's removal.
        Assert.True(ball.Transform.Position.Y < 5f);
        Assert.Empty(host.Engine.Physics.World.JointList);
    }

    [Fact]
    public void A_joint_waits_for_its_connected_body_and_connects_once_it_exists()
    {
        GameObject ball = null!;
        var host = PhysicsScene.Host(e => ball = PhysicsScene.Ball(e, "ball", new Vector2(3, 8)));
        var cup = new GameObject("cup");
        var cupBody = cup.AddComponent(new RigidBody2D { BodyType = RigidBodyType.Static });
        var joint = ball.AddComponent(new FixedJoint2D { ConnectedBody = cupBody });
        // The cup has not been placed yet, so its body is not in the world and there is nothing to
        // connect to.
        Assert.False(joint.IsConnected);

        // Same point as the ball; the cup has no collider, so only the joint can hold the ball.
        host.Engine.Place(cup, new Vector3(3, 8, 0));
        host.Advance(0.5f);

        Assert.True(joint.IsConnected);
        // Had the joint connected late or not at all, the ball would have dropped by more than
        // this tolerance.
        Assert.Equal(8f, ball.Transform.Position.Y, 0.02f);
    }
}
