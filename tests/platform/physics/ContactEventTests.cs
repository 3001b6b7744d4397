/*
 * Tests which objects hear of a contact, how often, in what order, and what a handler may do in
 * reply. Recorder components write each event they receive to a journal shared by the whole scene,
 * and most tests compare that journal with an expected list. WeldOnTouch and DestroyOnTouch change
 * the world from inside a collision handler, so their tests check the bodies and the error log
 * afterwards. A ball dropped onto something below it starts the events in each test.
 */
using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Physics;

namespace Pelvrin.Tests.Platform.Physics;

public class ContactEventTests
{
    /// <summary>Welds its object to whatever solid it first touches.</summary>
    private sealed class WeldOnTouch : Component
    {
        public FixedJoint2D? Joint;

        protected internal override void OnCollisionEnter2D(Collision2D collision)
        {
            // A second touch must not add a second joint.
            if (Joint != null) return;
            // Looks upward from the collider that was hit, as the body may belong to a parent. The
            // slope in the weld test has no RigidBody2D, so no body is named there and the joint
            // holds to the world.
            Joint = GameObject.AddComponent(new FixedJoint2D { ConnectedBody = collision.GameObject.GetComponentInParent<RigidBody2D>() });
        }
    }

    private sealed class DestroyOnTouch : Component
    {
        public bool Immediately;

        protected internal override void OnCollisionEnter2D(Collision2D collision)
        {
            if (Immediately) Engine.DestroyImmediate(GameObject);
            else Engine.Destroy(GameObject);
        }
    }

    /// <summary>
    /// Each touch is told to both sides. In the last case the aura's larger circle arrives first:
    /// the aura and the ball that owns its body both hear of the floor, while the floor hears only
    /// of the aura. The ball's own circle then adds the ordinary collision pair.
    /// </summary>
    [Theory]
    [InlineData("solid-solid", new[] { "ball:collision:floor", "floor:collision:ball" })]
    [InlineData("solid-sensor", new[] { "ball:trigger:zone", "zone:trigger:ball" })]
    [InlineData("sensor-on-child", new[] { "aura:trigger:floor", "ball:trigger:floor", "floor:trigger:aura", "ball:collision:floor", "floor:collision:ball" })]
    public void Contacts_and_triggers_reach_both_objects_once_after_the_step(string setup, string[] expected)
    {
        var journal = new List<string>();
        var recorders = new List<Recorder>();
        var host = PhysicsScene.Host(e =>
        {
            var ball = PhysicsScene.Ball(e, "ball", new Vector2(5, 4));
            recorders.Add(ball.Record(journal));
            switch (setup)
            {
                case "solid-solid":
                    recorders.Add(PhysicsScene.Box(e, "floor", new Vector2(5, 1), new Vector2(10, 1)).Record(journal));
                    break;
                case "solid-sensor":
                    // The ball falls through the zone onto nothing; no solid contact at all.
                    recorders.Add(PhysicsScene.Box(e, "zone", new Vector2(5, 1), new Vector2(10, 1), trigger: true).Record(journal));
                    break;
                case "sensor-on-child":
                    // The child has a collider but no RigidBody2D, which makes its circle part of
                    // the ball's body.
                    var aura = new GameObject("aura", ball);
                    aura.AddComponent(new CircleCollider2D { Radius = 0.8f, IsTrigger = true });
                    recorders.Add(aura.Record(journal));
                    recorders.Add(PhysicsScene.Box(e, "floor", new Vector2(5, 1), new Vector2(10, 1)).Record(journal));
                    break;
            }
        });

        host.Advance(2f);

        // Sorted on both sides, since order is not at stake here; duplicates survive sorting, so
        // an event sent twice still fails.
        Assert.Equal(expected.Order(), journal.Order());
        // The physics world is locked during a step, so a handler called from inside the step
        // would have noted it.
        Assert.All(recorders, r => Assert.False(r.SawLockedWorld));
    }

    [Fact]
    public void Events_come_in_the_order_the_touches_happened()
    {
        var journal = new List<string>();
        var host = PhysicsScene.Host(e =>
        {
            PhysicsScene.Box(e, "floor", new Vector2(5, 1), new Vector2(10, 1)).Record(journal);
            // Made first but 4 units above the floor's top, against 1 for the low ball, so order
            // of creation and order of touch disagree. Only the floor records.
            PhysicsScene.Ball(e, "high", new Vector2(2, 6));
            PhysicsScene.Ball(e, "low", new Vector2(8, 3));
        });

        host.Advance(2f);

        Assert.Equal(new[] { "floor:collision:low", "floor:collision:high" }, journal);
    }

    [Fact]
    public void A_bare_body_tagged_with_its_object_reaches_the_other_side_as_that_object()
    {
        var journal = new List<string>();
        var host = PhysicsScene.Host(e =>
        {
            var terrain = e.Place(new GameObject("terrain"), Vector3.Zero);
            // Made straight in the physics world, without any component, so the engine can learn
            // its object only from Tag.
            var body = e.Physics.World.CreateBody(new(0, 0), 0, nkast.Aether.Physics2D.Dynamics.BodyType.Static);
            body.Tag = terrain;
            body.CreateChainShape(new nkast.Aether.Physics2D.Common.Vertices { new(0, 1.5f), new(5, 1.5f), new(10, 1.5f) });
            // A bare body that names no object gives no event.
            var anonymous = e.Physics.World.CreateBody(new(20, 0), 0, nkast.Aether.Physics2D.Dynamics.BodyType.Static);
            // Its top is at 1.5 under the "other" ball, so that touch does happen and must leave
            // no entry.
            anonymous.CreateRectangle(4, 1, 1, new(0, 1));
            PhysicsScene.Ball(e, "ball", new Vector2(5, 4)).Record(journal);
            PhysicsScene.Ball(e, "other", new Vector2(20, 4)).Record(journal);
        });

        host.Advance(2f);

        Assert.Equal(new[] { "ball:collision:terrain" }, journal);
    }

    [Fact]
    public void A_handler_that_welds_its_object_to_what_it_hit_holds_it_there()
    {
        GameObject ball = null!;
        var host = PhysicsScene.Host(e =>
        {
            // A slope the ball would roll down without the weld.
            PhysicsScene.Box(e, "cup", new Vector2(5, 2), new Vector2(6, 0.5f), rotation: 30f);
            ball = PhysicsScene.Ball(e, "ball", new Vector2(5, 4), radius: 0.3f);
            ball.AddComponent(new WeldOnTouch());
        });

        var weld = ball.GetComponent<WeldOnTouch>()!;
        // Stops at the frame in which the handler has made its joint, or fails after 2 s.
        Assert.True(host.RunUntil(() => weld.Joint != null, 2f));
        // Lets the weld settle before the resting place is read, so that only later drift is
        // measured.
        host.Step(2);
        var heldAt = ball.Transform.Position2;
        host.Advance(2f);

        Assert.True(weld.Joint!.IsConnected);
        Assert.True(Vector2.Distance(heldAt, ball.Transform.Position2) < 0.02f, $"moved from {heldAt} to {ball.Transform.Position2}");
        Assert.Empty(host.LogSink.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_handler_may_destroy_its_object_and_the_body_leaves_the_world(bool immediately)
    {
        GameObject ball = null!;
        var journal = new List<string>();
        var host = PhysicsScene.Host(e =>
        {
            PhysicsScene.Box(e, "floor", new Vector2(5, 1), new Vector2(10, 1)).Record(journal);
            ball = PhysicsScene.Ball(e, "ball", new Vector2(5, 3));
            ball.AddComponent(new DestroyOnTouch { Immediately = immediately });
            ball.Record(journal); // after the destroyer: a destroyed object hears nothing more
        });

        Assert.True(host.RunUntil(() => !ball.IsAlive, 2f));
        host.Advance(0.5f);

        // Lists rigid body components, and the floor has none; the raw world below still holds the
        // floor's body.
        Assert.Empty(host.Engine.Physics.Bodies);
        Assert.Single(host.Engine.Physics.World.BodyList); // the floor's own body
        // DestroyImmediate removes the ball before its Recorder is called, so only the floor
        // reports. Destroy waits for the end of the frame, so the Recorder still hears the touch.
        Assert.Equal(immediately ? new[] { "floor:collision:ball" } : new[] { "ball:collision:floor", "floor:collision:ball" }, journal.Order());
        Assert.Empty(host.LogSink.Errors);
    }
}
