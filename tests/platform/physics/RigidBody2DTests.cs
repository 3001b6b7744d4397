/*
 * Checks how RigidBody2D and its colliders follow the physics step and the object's transform:
 * falling, resting, teleporting, kinematic motion and which body a collider belongs to. Each test
 * builds its objects in the PhysicsScene.Host callback, keeps references in captured locals,
 * advances the host and compares poses with values worked out by hand. Changes made between frames
 * are followed by a short Step(2), so that a fixed step has taken them in before anything is read.
 */
using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Physics;

namespace Pelvrin.Tests.Platform.Physics;

public class RigidBody2DTests
{
    [Fact]
    public void A_ball_falls_and_comes_to_rest_on_a_static_box_keeping_its_z()
    {
        GameObject ball = null!;
        var host = PhysicsScene.Host(e =>
        {
            PhysicsScene.Box(e, "ground", new Vector2(5, 1), new Vector2(10, 1)); // top at y = 1.5
            ball = PhysicsScene.Ball(e, "ball", new Vector2(5, 6));
            // Physics works in x and y, so a depth of 3 is set here to show that writing poses
            // back leaves z alone.
            ball.Transform.Position = new Vector3(5, 6, 3f);
        });

        host.Advance(0.5f);
        Assert.InRange(ball.Transform.Position.Y, 4.6f, 5.0f); // about g t² / 2 = 1.23 down
        host.Advance(4f);

        var rb = ball.GetComponent<RigidBody2D>()!;
        // The ground's top at 1.5 plus the ball's radius of 0.5 puts the resting centre at 2.0.
        Assert.Equal(2.0f, ball.Transform.Position.Y, 0.02f);
        Assert.Equal(5.0f, ball.Transform.Position.X, 0.001f);
        Assert.Equal(3f, ball.Transform.Position.Z);
        Assert.False(rb.IsAwake);
        // Mass comes from the shape's area: π times 0.5 squared, at a density of 1.
        Assert.Equal(MathF.PI * 0.25f, rb.Mass, 0.001f);
    }

    /// <summary>
    /// A free fall of one second covers about 4.9 units at full gravity and half that at scale 0.5;
    /// the 0.15 tolerance absorbs the error of stepping. Kinematic and static bodies stay put even
    /// at scale 1.
    /// </summary>
    [Theory]
    [InlineData(RigidBodyType.Dynamic, 1f, 5.0f)]
    [InlineData(RigidBodyType.Dynamic, 0.5f, 2.5f)]
    [InlineData(RigidBodyType.Dynamic, 0f, 0f)]
    [InlineData(RigidBodyType.Kinematic, 1f, 0f)]
    [InlineData(RigidBodyType.Static, 1f, 0f)]
    public void Gravity_moves_only_dynamic_bodies_by_their_gravity_scale(RigidBodyType type, float gravityScale, float expectedDrop)
    {
        GameObject ball = null!;
        var host = PhysicsScene.Host(e =>
        {
            ball = PhysicsScene.Ball(e, "ball", new Vector2(5, 10), type: type);
            ball.GetComponent<RigidBody2D>()!.GravityScale = gravityScale;
        });

        host.Advance(1f);

        Assert.Equal(expectedDrop, 10f - ball.Transform.Position.Y, 0.15f);
    }

    [Fact]
    public void Setting_the_transform_teleports_the_body_and_keeps_its_speed()
    {
        GameObject ball = null!;
        var host = PhysicsScene.Host(e => ball = PhysicsScene.Ball(e, "ball", new Vector2(2, 10)));
        host.Advance(0.5f);
        var rb = ball.GetComponent<RigidBody2D>()!;
        // Already negative after half a second of falling, so a body whose speed was reset by the
        // teleport would fail the last comparison.
        float speed = rb.Velocity.Y;

        ball.Transform.Position = new Vector3(7, 15, 0);
        host.Step(2); // a frame is shorter than a fixed step: two hold at least one

        Assert.Equal(7f, rb.Position.X, 0.001f);
        // The body falls slightly from 15 in these two frames, hence a range and not an exact
        // height.
        Assert.InRange(rb.Position.Y, 14.5f, 15f);
        Assert.True(rb.Velocity.Y < speed); // still falling, a little faster
    }

    [Fact]
    public void Kinematic_bodies_turn_at_their_angular_velocity_in_degrees_and_move_to_a_target()
    {
        GameObject spinner = null!;
        var host = PhysicsScene.Host(e =>
        {
            spinner = new GameObject("spinner");
            spinner.AddComponent(new RigidBody2D { BodyType = RigidBodyType.Kinematic, AngularVelocity = 90f });
            spinner.AddComponent(new BoxCollider2D { Size = new Vector2(2, 0.2f) });
            e.Place(spinner, new Vector3(5, 5, 0));
        });
        host.Advance(1f);
        // 90 degrees a second for one second gives 90; the tolerance of 2 allows for about one
        // fixed step more or less.
        Assert.Equal(90f, spinner.Transform.Rotation, 2f);

        var rb = spinner.GetComponent<RigidBody2D>()!;
        // The target is reached within the next fixed step, whatever the distance, while the
        // body's own angular velocity stays in force.
        rb.MovePosition(new Vector2(6, 5));
        host.Step(2);
        Assert.Equal(6f, spinner.Transform.Position.X, 0.001f);
        Assert.Equal(90f, rb.AngularVelocity, 0.01f); // the move's speed is not left behind
        Assert.Equal(Vector2.Zero, rb.Velocity);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_collider_on_a_scaled_child_belongs_to_the_parent_body_with_its_shape_scaled(float scale)
    {
        GameObject parent = null!;
        CircleCollider2D circle = null!;
        var host = PhysicsScene.Host(e =>
        {
            PhysicsScene.Box(e, "ground", new Vector2(5, 1), new Vector2(10, 1));
            parent = new GameObject("parent");
            parent.AddComponent(new RigidBody2D());
            var child = new GameObject("child", parent);
            // The offset is in the parent's space, so the child's own scale changes the circle's
            // radius but not the distance of 1 between the two.
            child.Transform.LocalPosition = new Vector3(0, -1, 0);
            child.Transform.LocalScale = new Vector2(scale, scale);
            circle = child.AddComponent(new CircleCollider2D { Radius = 0.5f });
            e.Place(parent, new Vector3(5, 6, 0));
        });

        host.Advance(3f);

        Assert.Same(parent.GetComponent<RigidBody2D>(), circle.AttachedRigidBody);
        // The child's circle rests on the ground; the parent sits one unit above the circle's centre.
        Assert.Equal(1.5f + 0.5f * scale + 1f, parent.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void A_collider_added_before_its_body_moves_to_it_and_falls_back_to_a_static_body_when_the_body_goes()
    {
        GameObject go = null!;
        var host = PhysicsScene.Host(e =>
        {
            go = new GameObject("piece");
            // The collider goes on first on purpose: it has no body to attach to yet and must be
            // taken over by the one added next.
            go.AddComponent(new CircleCollider2D { Radius = 0.3f });
            go.AddComponent(new RigidBody2D());
            e.Place(go, new Vector3(3, 10, 0));
        });
        var collider = go.GetComponent<CircleCollider2D>()!;
        var rb = go.GetComponent<RigidBody2D>()!;
        Assert.Same(rb, collider.AttachedRigidBody);
        host.Advance(0.5f);
        Assert.True(go.Transform.Position.Y < 9.5f);

        // Disabling the body is how it "goes" here. The collider stays in the world without an
        // attached body, so it must stop falling but still be found by queries.
        rb.Enabled = false;
        host.Step(2);
        // Taken after the two frames that let the change take effect, so the later exact
        // comparison covers just the time without a body.
        float y = go.Transform.Position.Y;
        host.Advance(0.5f);

        Assert.Null(collider.AttachedRigidBody);
        Assert.True(collider.IsInWorld);
        Assert.Equal(y, go.Transform.Position.Y);
        Assert.Same(collider, Assert.Single(PhysicsWorldQueries(host.Engine, new Vector2(3, y))));
    }

    /// <summary>
    /// Collects the colliders within 0.05 of a point, in effect a point query. The count returned
    /// by OverlapCircle is ignored because the list carries the same answer.
    /// </summary>
    private static List<Collider2D> PhysicsWorldQueries(Engine engine, Vector2 at)
    {
        var found = new List<Collider2D>();
        engine.Physics.OverlapCircle(at, 0.05f, found);
        return found;
    }
}
