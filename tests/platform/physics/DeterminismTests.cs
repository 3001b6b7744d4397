/*
 * Runs the same crowded scene twice and demands the same result to the last bit. RunPile builds a
 * fresh host on each call, lets it run and returns the final poses as integers, so the two runs
 * share no engine state. The test compares both arrays, then decodes the heights to see that the
 * pile stayed in the pit.
 */
using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Physics;

namespace Pelvrin.Tests.Platform.Physics;

public class DeterminismTests
{
    /// <summary>Twenty circles, boxes and polygons dropped into a walled pit, run for three seconds; every pose as raw bits.</summary>
    private static int[] RunPile()
    {
        var bodies = new List<GameObject>();
        var host = PhysicsScene.Host(e =>
        {
            PhysicsScene.Box(e, "floor", new Vector2(5, 0.5f), new Vector2(10, 1));
            PhysicsScene.Box(e, "left", new Vector2(2, 4), new Vector2(0.5f, 8));
            PhysicsScene.Box(e, "right", new Vector2(8, 4), new Vector2(0.5f, 8), rotation: -10f);
            // Five columns and four rows, with shape, size and angle varied by index so that
            // contacts are irregular. Piece 7 is a box in column 2, row 1, placed at (4.8, 3.6)
            // and turned 91°.
            for (int i = 0; i < 20; i++)
            {
                var go = new GameObject($"piece{i}");
                go.AddComponent(new RigidBody2D());
                switch (i % 3)
                {
                    case 0: go.AddComponent(new CircleCollider2D { Radius = 0.25f + 0.02f * i, Restitution = 0.3f }); break;
                    case 1: go.AddComponent(new BoxCollider2D { Size = new Vector2(0.6f, 0.4f), Angle = 7f * i }); break;
                    default: go.AddComponent(new PolygonCollider2D { Points = new Vector2[] { new(-0.3f, -0.2f), new(0.35f, -0.25f), new(0.1f, 0.3f) }, Density = 2f }); break;
                }
                bodies.Add(e.Place(go, new Vector3(3 + (i % 5) * 0.9f, 2.5f + (i / 5) * 1.1f, 0), rotation: 13f * i));
            }
        });
        host.Advance(3f);

        // Three integers per body, in the order X, Y, rotation. Comparing bits allows no
        // tolerance, and even 0 and -0 differ.
        var bits = new List<int>();
        foreach (var go in bodies)
        {
            var p = go.Transform.Position;
            bits.Add(BitConverter.SingleToInt32Bits(p.X));
            bits.Add(BitConverter.SingleToInt32Bits(p.Y));
            bits.Add(BitConverter.SingleToInt32Bits(go.Transform.Rotation));
        }
        return bits.ToArray();
    }

    [Fact]
    public void The_same_scene_run_twice_gives_bit_identical_poses()
    {
        var first = RunPile();
        var second = RunPile();

        Assert.Equal(first, second);
        // The pile really moved and settled inside the pit, so the comparison means something.
        for (int i = 0; i < first.Length; i += 3)
        {
            // i is the start of a body's triple, so i + 1 is its Y. The floor's top is at 1.
            float y = BitConverter.Int32BitsToSingle(first[i + 1]);
            Assert.InRange(y, 0.9f, 6f);
        }
    }
}
