/*
 * Checks that colliders become the right physics shapes, judged by overlap queries, body mass and
 * where bodies come to rest. Each test builds a scene through PhysicsScene.Host, then probes it at
 * once or lets it run first. Expected values come from plain geometry, with mass standing for
 * area, as the colliders measured here leave their density at its default. Rejected outlines and a
 * radius changed at run time are covered too.
 */
using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Physics;

namespace Pelvrin.Tests.Platform.Physics;

public class ColliderShapeTests
{
    /// <summary>
    /// Counter-clockwise, with a foot 2 wide and 0.5 high and an upright 0.5 wide and 2 high. The
    /// corner at (0.5, 0.5) is the concave one.
    /// </summary>
    private static readonly Vector2[] LShape = { new(0, 0), new(2, 0), new(2, 0.5f), new(0.5f, 0.5f), new(0.5f, 2), new(0, 2) };

    /// <summary>
    /// Corners of a regular polygon, counter-clockwise from (radius, 0), evenly spaced on the
    /// circle.
    /// </summary>
    private static Vector2[] Round(int sides, float radius)
    {
        var pts = new Vector2[sides];
        for (int i = 0; i < sides; i++)
            pts[i] = new Vector2(MathF.Cos(i * MathF.Tau / sides), MathF.Sin(i * MathF.Tau / sides)) * radius;
        return pts;
    }

    [Fact]
    public void A_concave_polygon_is_split_into_convex_pieces_that_keep_its_notch_empty()
    {
        var host = PhysicsScene.Host(e =>
        {
            var go = new GameObject("ell");
            go.AddComponent(new PolygonCollider2D { Points = LShape });
            e.Place(go, new Vector3(3, 3, 0));
        });
        var physics = host.Engine.Physics;

        // The object stands at (3, 3), so this probe is at (1.5, 0.25) in the outline's own
        // coordinates.
        Assert.NotNull(physics.OverlapCircle(new Vector2(4.5f, 3.25f), 0.1f)); // in the foot
        Assert.NotNull(physics.OverlapCircle(new Vector2(3.25f, 4.5f), 0.1f)); // in the upright
        // In local terms (1.2, 1.2), which is inside the convex hull, as 1.2 + 1.2 is less than
        // the 2.5 of the line from (2, 0.5) to (0.5, 2). A collider that merely wrapped the
        // outline would be hit here.
        Assert.Null(physics.OverlapCircle(new Vector2(4.2f, 4.2f), 0.1f));    // in the notch
    }

    [Theory]
    [InlineData(5)]
    [InlineData(12)]
    [InlineData(24)]
    public void Convex_polygons_of_any_size_keep_their_area_and_rest_on_a_side(int sides)
    {
        GameObject disc = null!;
        var host = PhysicsScene.Host(e =>
        {
            PhysicsScene.Box(e, "ground", new Vector2(5, 1), new Vector2(10, 1));
            disc = new GameObject("disc");
            disc.AddComponent(new RigidBody2D());
            disc.AddComponent(new PolygonCollider2D { Points = Round(sides, 0.5f), Friction = 1f });
            e.Place(disc, new Vector3(5, 3, 0), rotation: 7f); // off balance, so it tips onto a side
        });

        host.Advance(3f);

        // It settles on a side: its centre is the inner radius above the ground (plus the library's thin skin).
        float inner = 0.5f * MathF.Cos(MathF.PI / sides);
        // Sum of the triangles from the centre to each side, with 0.25 as the radius squared: 12
        // sides give 6 * 0.25 * sin 30° = 0.75.
        float area = sides / 2f * 0.25f * MathF.Sin(MathF.Tau / sides);
        // The ground's top is at 1.5; with 5 sides the inner radius is about 0.405, so the centre
        // rests near 1.905.
        Assert.Equal(1.5f + inner, disc.Transform.Position.Y, 0.02f);
        Assert.Equal(area, disc.GetComponent<RigidBody2D>()!.Mass, 0.001f);
    }

    [Theory]
    [InlineData("crossing", "cross")]
    [InlineData("two points", "at least 3")]
    [InlineData("flat", "no area")]
    public void Unusable_polygons_are_rejected_with_an_error_that_names_the_object(string kind, string message)
    {
        // The first outline's diagonals cross at (0.5, 0.5), and the last has three points on one
        // line.
        Vector2[] points = kind switch
        {
            "crossing" => new Vector2[] { new(0, 0), new(1, 1), new(1, 0), new(0, 1) },
            "two points" => new Vector2[] { new(0, 0), new(1, 1) },
            _ => new Vector2[] { new(0, 0), new(1, 0), new(2, 0) },
        };
        var host = PhysicsScene.Host(_ => { });
        // Placed before the collider is added, so the shape is built inside AddComponent and the
        // error comes out of that call.
        var go = host.Engine.Place(new GameObject("bad"), Vector3.Zero);

        var error = Assert.Throws<InvalidOperationException>(() => go.AddComponent(new PolygonCollider2D { Points = points }));

        Assert.Contains(message, error.Message);
        Assert.Contains("'bad'", error.Message);
        Assert.Empty(host.Engine.Physics.World.BodyList); // nothing half made is left behind
    }

    [Fact]
    public void A_ball_rolls_down_an_edge_chain_and_stays_on_it()
    {
        GameObject ball = null!;
        var host = PhysicsScene.Host(e =>
        {
            var ramp = new GameObject("ramp");
            // Falls from height 4 to 1, then runs level from x = 6 to 9.
            ramp.AddComponent(new EdgeCollider2D { Points = new Vector2[] { new(0, 4), new(3, 2), new(6, 1), new(9, 1) } });
            e.Place(ramp, Vector3.Zero);
            ball = PhysicsScene.Ball(e, "ball", new Vector2(0.5f, 4.5f), radius: 0.25f);
        });

        host.Advance(1.5f);

        Assert.True(ball.Transform.Position.X > 3f, $"ball at {ball.Transform.Position}");
        // The chain is never lower than 1, so a centre below that has passed through it.
        Assert.True(ball.Transform.Position.Y > 1f, $"ball fell through, at {ball.Transform.Position}");
    }

    [Fact]
    public void Changing_a_shape_at_run_time_rebuilds_it_and_triggers_carry_no_mass()
    {
        CircleCollider2D solid = null!;
        RigidBody2D rb = null!;
        var host = PhysicsScene.Host(e =>
        {
            var go = PhysicsScene.Ball(e, "ball", new Vector2(5, 5), radius: 0.5f);
            rb = go.GetComponent<RigidBody2D>()!;
            solid = go.GetComponent<CircleCollider2D>()!;
            go.AddComponent(new CircleCollider2D { Radius = 2f, IsTrigger = true });
        });
        // The radius-2 trigger would add an area of about 12.6 if it counted; only the solid
        // circle's 0.785 may show.
        Assert.Equal(MathF.PI * 0.25f, rb.Mass, 0.001f);

        solid.Radius = 1f;

        Assert.Equal(MathF.PI, rb.Mass, 0.001f);
        // The probe is 0.9 from the centre, outside the old radius of 0.5 and inside the new one.
        // Triggers are left out because the radius-2 trigger covers this point as well and would
        // hide a shape that was not rebuilt.
        Assert.NotNull(host.Engine.Physics.OverlapCircle(new Vector2(5.9f, 5), 0.05f, includeTriggers: false));
    }
}
