/*
 * Draws one scene's debug view onto a recording canvas and counts the lines of each colour. The
 * scene holds one case of each kind: a static box, a trigger, a dynamic ball, a joint and a body
 * without an object.
 */
using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Physics;
using Pelvrin.Tests.Platform.Drawing;

namespace Pelvrin.Tests.Platform.Physics;

public class DebugDrawTests
{
    [Fact]
    public void Debug_drawing_outlines_every_fixture_with_triggers_apart_and_joints_as_lines()
    {
        var host = PhysicsScene.Host(e =>
        {
            PhysicsScene.Box(e, "floor", new Vector2(5, 1), new Vector2(10, 1));
            PhysicsScene.Box(e, "zone", new Vector2(5, 5), new Vector2(2, 2), trigger: true);
            var ball = PhysicsScene.Ball(e, "ball", new Vector2(2, 8));
            ball.AddComponent(new FixedJoint2D());
            var bare = e.Physics.World.CreateBody(new(0, 0), 0, nkast.Aether.Physics2D.Dynamics.BodyType.Static);
            // Static like the floor, so its line falls into the floor's colour group.
            bare.CreateEdge(new(0, 3), new(2, 3));
        });
        var canvas = new RecordingCanvas();

        host.Engine.Physics.DrawDebug(canvas);

        // Grouping by colour lets the test demand distinct colours without naming them.
        var byColor = canvas.Lines.GroupBy(l => l.Color).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(4, byColor.Values.Count); // static, trigger, dynamic, joint
        Assert.Contains(4, byColor.Values);    // the trigger's square
        Assert.Contains(4 + 1, byColor.Values); // the floor's square and the bare edge
        Assert.Contains(20 + 1, byColor.Values); // the ball's circle and spoke
        Assert.Single(canvas.Circles);           // the joint's pin
    }
}
