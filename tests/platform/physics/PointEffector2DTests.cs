/*
 * Checks that a PointEffector2D pushes bodies by distance and stops when removed. Both tests build
 * a scene inside the PhysicsScene.Host callback, keep the bodies in locals captured by it, step
 * the host and then read velocities. Gravity is switched off on the bodies, so any speed comes
 * from an effector.
 */
using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Physics;

namespace Pelvrin.Tests.Platform.Physics;

public class PointEffector2DTests
{
    [Fact]
    public void The_effector_pushes_bodies_within_its_radius_away_and_is_gone_after_its_delay()
    {
        RigidBody2D left = null!, right = null!, far = null!;
        PointEffector2D effector = null!;
        var host = PhysicsScene.Host(e =>
        {
            RigidBody2D Floating(string name, float x, float y = 5f)
            {
                var rb = PhysicsScene.Ball(e, name, new Vector2(x, y), radius: 0.2f).GetComponent<RigidBody2D>()!;
                rb.GravityScale = 0f;
                return rb;
            }
            // With the blast at (5, 5) and radius 2, left is 1 away and right 1.5, while far is 3
            // away and must stay still.
            left = Floating("left", 4f);
            right = Floating("right", 6.5f);
            far = Floating("far", 5f, 8f); // out of the others' way
            var blast = e.Place(new GameObject("blast"), new Vector3(5, 5, 0));
            effector = blast.AddComponent(new PointEffector2D { Radius = 2f, ForceMagnitude = 5f });
            e.Destroy(effector, 0.1f);
        });

        host.Advance(0.2f);
        Assert.False(effector.IsAlive);
        // Sampled after the 0.1 s delay has run out, so the exact comparison later shows that the
        // speed neither grows nor decays.
        var leftSpeed = left.Velocity;
        host.Advance(0.3f);

        Assert.True(left.Velocity.X < -0.5f && right.Velocity.X > 0.5f, $"left {left.Velocity}, right {right.Velocity}");
        Assert.Equal(0f, left.Velocity.Y, 0.001f);
        Assert.Equal(leftSpeed, left.Velocity); // no push once removed
        Assert.Equal(Vector2.Zero, far.Velocity);
        Assert.Equal(new Vector2(5, 8), far.Transform.Position2);
    }

    /// <summary>
    /// The distance is half the radius, so the expected share is 0.5 to the power of falloff: 1,
    /// 0.5 and 0.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 1f)]
    [InlineData(1f, 0.5f, 0.5f)]
    [InlineData(2f, 0.5f, 0.25f)]
    public void Falloff_weakens_the_push_with_distance(float falloff, float distance, float expectedShare)
    {
        RigidBody2D probe = null!, reference = null!;
        var host = PhysicsScene.Host(e =>
        {
            probe = PhysicsScene.Ball(e, "probe", new Vector2(5 + distance, 5), radius: 0.1f).GetComponent<RigidBody2D>()!;
            probe.GravityScale = 0f;
            var blast = e.Place(new GameObject("blast"), new Vector3(5, 5, 0));
            blast.AddComponent(new PointEffector2D { Radius = 1f, ForceMagnitude = 1f, Falloff = falloff });
            // Same size and offset as the probe but 4 units higher, outside the other effector's
            // radius of 1. Dividing the two speeds cancels mass and step length.
            reference = PhysicsScene.Ball(e, "reference", new Vector2(5 + distance, 9), radius: 0.1f).GetComponent<RigidBody2D>()!;
            reference.GravityScale = 0f;
            var full = e.Place(new GameObject("full"), new Vector3(5, 9, 0));
            full.AddComponent(new PointEffector2D { Radius = 1f, ForceMagnitude = 1f });
        });

        host.Step(2);

        Assert.Equal(expectedShare, probe.Velocity.X / reference.Velocity.X, 0.02f);
    }
}
