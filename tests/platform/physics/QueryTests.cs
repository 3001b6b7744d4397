/*
 * Checks the world's spatial queries: ray casts, circle overlaps and waking bodies in a box. Each
 * test lays out shapes at known coordinates through PhysicsScene.Host and then calls
 * host.Engine.Physics directly. The ray and overlap tests query without advancing time, so
 * colliders must be queryable as soon as the host is returned. The wake test first has to let its
 * bodies fall asleep.
 */
using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Physics;

namespace Pelvrin.Tests.Platform.Physics;

public class QueryTests
{
    [Theory]
    [InlineData(false, "near", 1.5f)]
    [InlineData(true, "sensor", 0.75f)]
    public void A_ray_reports_the_nearest_shape_skipping_triggers_unless_asked(bool includeTriggers, string expected, float distance)
    {
        var host = PhysicsScene.Host(e =>
        {
            // The far box is added before the near one, so returning the first shape created would
            // fail the test.
            PhysicsScene.Box(e, "far", new Vector2(6, 5), new Vector2(1, 1));
            PhysicsScene.Box(e, "near", new Vector2(4, 5), new Vector2(1, 1));
            PhysicsScene.Box(e, "sensor", new Vector2(3, 5), new Vector2(0.5f, 1), trigger: true);
        });

        bool hit = host.Engine.Physics.RayCast(new Vector2(2, 5), new Vector2(1, 0), 10f, out var result, includeTriggers);

        Assert.True(hit);
        Assert.Equal(expected, result.GameObject!.Name);
        Assert.Same(result.GameObject, result.Collider!.GameObject);
        // The near box spans x 3.5 to 4.5, so a ray from x = 2 travels 1.5; the sensor's left face
        // is at 2.75, which gives 0.75.
        Assert.Equal(distance, result.Distance, 0.01f);
        Assert.Equal(-1f, result.Normal.X, 0.01f);
    }

    [Fact]
    public void A_ray_that_meets_nothing_within_its_length_reports_no_hit()
    {
        // The box's left face is at x = 7.5, 5.5 from the start and just past the ray's length of
        // 5.
        var host = PhysicsScene.Host(e => PhysicsScene.Box(e, "box", new Vector2(8, 5), new Vector2(1, 1)));

        Assert.False(host.Engine.Physics.RayCast(new Vector2(2, 5), new Vector2(1, 0), 5f, out _));
        // A zero direction must answer no hit, however long the ray.
        Assert.False(host.Engine.Physics.RayCast(new Vector2(2, 5), Vector2.Zero, 50f, out _));
    }

    [Fact]
    public void OverlapCircle_lists_each_touching_collider_once_and_not_the_ones_outside()
    {
        var host = PhysicsScene.Host(e =>
        {
            var pair = new GameObject("pair");
            pair.AddComponent(new RigidBody2D { BodyType = RigidBodyType.Static });
            // Two colliders on one object, centred at x 4.6 and 5.4, both reach the query circle,
            // so "pair" is expected twice.
            pair.AddComponent(new CircleCollider2D { Radius = 0.5f, Offset = new Vector2(-0.4f, 0) });
            pair.AddComponent(new CircleCollider2D { Radius = 0.5f, Offset = new Vector2(0.4f, 0) });
            e.Place(pair, new Vector3(5, 5, 0));
            var chain = new GameObject("chain");
            // The query circle lies 0.2 above the middle point, where the two segments meet, yet
            // the edge collider may be listed just once.
            chain.AddComponent(new EdgeCollider2D { Points = new Vector2[] { new(3, 4), new(5, 4.4f), new(7, 4) } });
            e.Place(chain, Vector3.Zero);
            PhysicsScene.Ball(e, "outside", new Vector2(7, 5), radius: 0.5f, type: RigidBodyType.Static);
        });
        var found = new List<Collider2D>();

        int n = host.Engine.Physics.OverlapCircle(new Vector2(5, 4.6f), 0.5f, found);

        Assert.Equal(3, n);
        // Names are sorted because the order of the results is not part of what is checked.
        Assert.Equal(new[] { "chain", "pair", "pair" }, found.Select(c => c.GameObject.Name).Order());
        Assert.Equal(3, found.Distinct().Count());
    }

    [Fact]
    public void WakeBodiesIn_wakes_the_sleeping_bodies_in_the_box_only()
    {
        RigidBody2D inside = null!, outside = null!;
        var host = PhysicsScene.Host(e =>
        {
            PhysicsScene.Box(e, "ground", new Vector2(5, 1), new Vector2(10, 1));
            inside = PhysicsScene.Ball(e, "inside", new Vector2(3, 2)).GetComponent<RigidBody2D>()!;
            outside = PhysicsScene.Ball(e, "outside", new Vector2(8, 2)).GetComponent<RigidBody2D>()!;
        });
        // The balls start in contact with the ground, and three seconds without disturbance let
        // them fall asleep; without that the wake call would prove nothing.
        host.Advance(3f);
        Assert.False(inside.IsAwake || outside.IsAwake);

        host.Engine.Physics.WakeBodiesIn(new Vector2(2, 1), new Vector2(4, 3));

        Assert.True(inside.IsAwake);
        Assert.False(outside.IsAwake);
    }
}
