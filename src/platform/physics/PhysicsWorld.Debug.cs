/*
 * Draws the live physics world onto a canvas so that collision shapes and joints can be checked by
 * eye. DrawDebug walks the library's body list, choosing one colour and one transform per body,
 * and hands each fixture to DrawShape, which turns local geometry into world points. Joints follow
 * in a second pass, so they lie over the shapes. Geometry stays in world units until Px converts
 * each point, and nothing here changes the simulation.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Input;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Pelvrin.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private static readonly Color DebugStatic = Color.Hex(0x9AA0A6);
    private static readonly Color DebugDynamic = Color.Hex(0x4CD964);
    private static readonly Color DebugKinematic = Color.Hex(0x5AC8FA);
    private static readonly Color DebugSleeping = Color.Hex(0x3C6E47);
    private static readonly Color DebugSensor = Color.Hex(0xFFCC00);
    private static readonly Color DebugJoint = Color.Hex(0xFF5E9C);
    private const float DebugLine = 2f;
    /// <summary>
    /// Each segment spans 360 / 20 = 18 degrees.
    /// </summary>
    private const int CircleSegments = 20;

    /// <summary>
    /// Outlines every fixture in design pixels: static grey, dynamic green (dark while asleep), kinematic blue,
    /// triggers yellow; circles with a spoke to show their turn; joints as lines between their anchors and bodies.
    /// </summary>
    public void DrawDebug(ICanvas canvas)
    {
        var bodies = World.BodyList;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            body.GetTransform(out var xf);
            // Only bodies that are neither static nor kinematic show their sleep state.
            var color = body.BodyType switch
            {
                BodyType.Static => DebugStatic,
                BodyType.Kinematic => DebugKinematic,
                _ => body.Awake ? DebugDynamic : DebugSleeping,
            };
            var fixtures = body.FixtureList;
            for (int k = 0; k < fixtures.Count; k++)
            {
                var f = fixtures[k];
                // A sensor's colour replaces the body's, so a trigger on a sleeping body still
                // shows as a trigger.
                DrawShape(canvas, f.Shape, ref xf, f.IsSensor ? DebugSensor : color);
            }
        }
        var joints = World.JointList;
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            var a = Px(j.WorldAnchorA);
            var b = Px(j.WorldAnchorB);
            // The shared anchor body sits at the world origin, so a line from it would cross the
            // view without telling anything about the joint.
            if (j.BodyA != _anchor) canvas.DrawLine(Px(j.BodyA.Position), a, DebugLine, DebugJoint);
            canvas.DrawLine(Px(j.BodyB.Position), b, DebugLine, DebugJoint);
            canvas.DrawLine(a, b, DebugLine, DebugJoint);
            canvas.FillCircle(b, 4f, DebugJoint);
        }
    }

    private static void DrawShape(ICanvas canvas, Shape shape, ref ATransform xf, Color color)
    {
        // A shape type without a case here draws nothing.
        switch (shape)
        {
            case CircleShape circle:
            {
                var c = ATransform.Multiply(circle.Position, ref xf);
                float r = circle.Radius;
                var prev = Px(c + new AVector2(r, 0));
                for (int i = 1; i <= CircleSegments; i++)
                {
                    // At i = 5 the angle is a quarter turn, directly above the centre in world
                    // space; at i = 20 it is a full turn, which closes the ring.
                    float a = i * MathF.Tau / CircleSegments;
                    var next = Px(c + new AVector2(r * MathF.Cos(a), r * MathF.Sin(a)));
                    canvas.DrawLine(prev, next, DebugLine, color);
                    prev = next;
                }
                // The offset is added before the transform, so the spoke turns with the body,
                // unlike the ring, whose points are laid out on world axes.
                var spoke = ATransform.Multiply(circle.Position + new AVector2(r, 0), ref xf);
                canvas.DrawLine(Px(c), Px(spoke), DebugLine, color);
                break;
            }
            case PolygonShape polygon:
            {
                var v = polygon.Vertices;
                // The modulo closes the outline: with four vertices, i = 3 joins vertex 3 to
                // vertex 0.
                for (int i = 0; i < v.Count; i++)
                    canvas.DrawLine(Px(ATransform.Multiply(v[i], ref xf)), Px(ATransform.Multiply(v[(i + 1) % v.Count], ref xf)), DebugLine, color);
                break;
            }
            case ChainShape chain:
            {
                var v = chain.Vertices;
                // A chain is not wrapped round: five vertices give four segments, and fewer than
                // two give none.
                for (int i = 0; i + 1 < v.Count; i++)
                    canvas.DrawLine(Px(ATransform.Multiply(v[i], ref xf)), Px(ATransform.Multiply(v[i + 1], ref xf)), DebugLine, color);
                break;
            }
            case EdgeShape edge:
                canvas.DrawLine(Px(ATransform.Multiply(edge.Vertex1, ref xf)), Px(ATransform.Multiply(edge.Vertex2, ref xf)), DebugLine, color);
                break;
        }
    }

    private static Vector2 Px(AVector2 world) => Space.WorldToPixels(new Vector2(world.X, world.Y));
}
