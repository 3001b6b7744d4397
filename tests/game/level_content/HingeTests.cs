/*
 * Tests hinge pieces from JSON to motion. Template parses a small level file around the given
 * fields, Scene builds the piece, pins it and hands back the host with its joint, and the tests
 * then step the physics and read the joint angle. Angles are in degrees from the pose at spawn,
 * and a clockwise turn is negative. The last test stops at parsing and checks the error texts.
 */
using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Hosting;
using Pelvrin.Platform.Physics;
using Pelvrin.Tests.Platform;

namespace Pelvrin.Tests.Game.LevelContent;

/// <summary>Hinges as level files describe them: a free swing, limits that stop it, a see-saw, a motor.</summary>
public class HingeTests
{
    /// <summary>
    /// The fields are raw JSON placed after "kind", so they must be empty or begin with a comma.
    /// Going through LevelFile.Parse applies the same checks as for a level file and throws
    /// LevelFileException on a bad value.
    /// </summary>
    private static TemplateSpec Template(string fields)
    {
        var json = "{\"topic\":\"map4\",\"level\":1,\"templates\":{\"preDotfix\":{\"kind\":\"hinge\"" + fields + "}},\"spawns\":{}}";
        return LevelFile.Parse(json, "map4/01.json").Templates["preDotfix"];
    }

    /// <summary>A hinge pinned at (5, 8), and whatever else the test drops.</summary>
    private static (HeadlessHost Host, HingeJoint2D Hinge) Scene(string fields, float rotation = 0f, Action<Engine>? more = null)
    {
        // Filled in by the scene callback, as the joint can be fetched only once the piece is
        // built and placed.
        HingeJoint2D? hinge = null;
        var host = EngineFixture.HostWithScene(scene =>
        {
            var go = scene.Engine.Place(PieceFactory.Build(Template(fields), TopicStyle.Matcha), new Vector3(5, 8, 0), rotation);
            hinge = go.GetComponent<HingeJoint2D>();
            more?.Invoke(scene.Engine);
        });
        return (host, hinge!);
    }

    /// <summary>
    /// Steps 60 frames for each second and returns the smallest angle met, which is the deepest
    /// point of a downward swing. The host stays at the end of that time, so the caller can compare
    /// the resting angle with the extreme.
    /// </summary>
    private static float Lowest(HeadlessHost host, HingeJoint2D hinge, float seconds)
    {
        float lowest = float.MaxValue;
        for (int i = 0; i < seconds * 60; i++)
        {
            host.Step();
            lowest = MathF.Min(lowest, hinge.JointAngle);
        }
        return lowest;
    }

    [Fact]
    public void A_bar_pinned_at_one_end_swings_down_and_comes_to_hang_below_its_pin()
    {
        var (host, hinge) = Scene("");

        float lowest = Lowest(host, hinge, 8f);

        // The extreme proves that the bar really fell; the range around -90 and the low speed
        // prove that it then settled straight down within the 8 seconds.
        Assert.True(lowest < -80f, $"it swung only to {lowest:0}°");
        Assert.InRange(hinge.JointAngle, -95f, -85f);
        Assert.True(MathF.Abs(hinge.JointSpeed) < 10f, $"still swinging at {hinge.JointSpeed:0}°/s");
        // The pin stays where it was placed.
        Assert.True(Vector2.Distance(hinge.WorldAnchor, new Vector2(5, 8)) < 0.02f);
    }

    [Theory]
    [InlineData("[-30, 0]", 0f, -30f)]   // a trapdoor that drops open to a stop
    [InlineData("[0, 90]", 0f, 0f)]      // a one-way gate resting on its stop: it yields upwards only
    [InlineData("[-45, 45]", 30f, -45f)] // turned at spawn: the limits count from there
    public void Limits_stop_the_swing_where_the_file_says(string limits, float rotation, float expected)
    {
        // Limits are relative to the spawn pose: a bar placed at 30 with a lower limit of -45
        // stops at -15 in the world.
        var (host, hinge) = Scene(",\"limits\":" + limits, rotation);

        float lowest = Lowest(host, hinge, 4f);

        // The stop gives a little as the bar hits it.
        Assert.InRange(lowest, expected - 3f, expected + 2f);
        // The lowest angle tests the impact on the stop, this one the rest: the bar must neither
        // push through nor bounce away for good.
        Assert.InRange(hinge.JointAngle, expected - 3f, expected + 2f);
    }

    [Fact]
    public void A_see_saw_tips_under_a_stone_dropped_on_one_end_and_stops_at_its_limit()
    {
        GameObject? stone = null;
        // A zero arm puts the pin at the middle of the 3 wide bar, which then reaches from x 3.5
        // to 6.5. The stone at 6.2 lands near the right end.
        var (host, hinge) = Scene(",\"arm\":[0,0],\"size\":[3,0.2],\"limits\":[-20,20],\"density\":0.5", more: engine =>
        {
            var s = new GameObject("stone");
            s.AddComponent(new RigidBody2D());
            s.AddComponent(new CircleCollider2D { Radius = 0.3f, Density = 3f });
            stone = engine.Place(s, new Vector3(6.2f, 10, 0));
        });

        // Read before the first step, so the tilt below comes from the simulation.
        Assert.Equal(0f, hinge.JointAngle, 1);
        host.Advance(3f);

        // Its right end went down: a clockwise turn to the lower limit.
        Assert.InRange(hinge.JointAngle, -22f, -18f);
        Assert.True(stone!.Transform.Position.Y < 8f);
    }

    [Fact]
    public void A_trapdoor_resting_on_a_cake_prop_stays_shut_until_the_prop_is_carved_away()
    {
        var (host, hinge) = Scene(",\"limits\":[-80,0]", more: engine =>
        {
            // The prop: a block of cake right under the bar's free end (the bar's underside is at 7.875).
            var cake = new GameObject("cake");
            // The block's top is at 5 + 2.86 = 7.86, a gap of 0.015 under the bar. The bar sinks
            // by less than a degree before it rests, which the range below allows for.
            cake.AddComponent(new Pelvrin.Platform.Terrain.CarvableTerrain { Shapes = new[] { Pelvrin.Platform.Terrain.TerrainShape.Rect(6.2f, 5f, 1.2f, 2.86f) } });
            engine.Place(cake, Vector3.Zero);
            var cam = new GameObject("cam");
            // The drags further down need a carving tool in the scene to cut the cake.
            cam.AddComponent(new Pelvrin.Platform.Terrain.CarvingTool());
            engine.Place(cam, Vector3.Zero);
        });

        host.Advance(3f);
        Assert.InRange(hinge.JointAngle, -2f, 1f);

        // Both strokes run from x 5.6 to 8.2, past the two sides of the block (6.2 to 7.4), so
        // they cut it through its whole width.
        host.Drag(new[] { new Vector2(5.6f, 7.5f), new Vector2(8.2f, 7.5f) }, 6f);
        host.Drag(new[] { new Vector2(5.6f, 6.7f), new Vector2(8.2f, 6.7f) }, 6f);
        host.Advance(2f);

        Assert.InRange(hinge.JointAngle, -82f, -70f);
    }

    [Fact]
    public void A_hinge_with_a_speed_turns_at_it_and_its_torque_is_a_setting()
    {
        var (host, hinge) = Scene(",\"arm\":[0,0],\"speed\":90,\"torque\":500");
        // Checked first so that a hinge that failed to build reports the logged errors instead of
        // a null reference.
        Assert.True(hinge != null, string.Join(" / ", host.LogSink.Errors));
        host.Advance(1f);
        // 90 degrees a second for one second gives about 90; the margin leaves room for the motor
        // to get up to speed.
        Assert.InRange(hinge.JointAngle, 80f, 100f);
    }

    /// <summary>
    /// The angle at spawn is 0 and must lie within the limits, which is why [10, 40] is refused.
    /// The expected texts are fragments, so the rest of a message may change.
    /// </summary>
    [Theory]
    [InlineData(",\"limits\":[10,40]", "templates.preDotfix.limits: the lower limit must be at most 0")]
    [InlineData(",\"limits\":[-30]", "templates.preDotfix.limits: expected 2 numbers")]
    [InlineData(",\"density\":0", "templates.preDotfix.density: must be 0.05")]
    [InlineData(",\"torque\":5000", "templates.preDotfix.torque: must be a finite number within")]
    public void Bad_hinge_settings_give_an_error_naming_the_field(string fields, string expected)
    {
        var e = Assert.Throws<LevelFileException>(() => Template(fields));
        Assert.Contains(expected, e.Message);
    }
}
