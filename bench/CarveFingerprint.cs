/*
 * Replays six fixed strokes on a fresh mask, collider set and picture for each of five topics,
 * then prints one hash of the edges and one of the pixels. A sample is carved from the mask first,
 * because the colliders and the picture are updated from the chunks and cells that carve reports.
 * Fnv folds values in sequence, so two runs compare only if they visit chunks, fixtures and pixels
 * in the same order.
 */
using System.Numerics;
using Pelvrin.Platform.Physics;
using Pelvrin.Platform.Terrain;

namespace Pelvrin.Bench;

/// <summary>
/// Hashes of what a set of drags leaves (every edge fixture in body order with its ghosts and broad-phase proxy, and
/// the picture in each topic's look), so a faster carve can show it builds the same colliders and pixels.
/// </summary>
public static class CarveFingerprint
{
    public static void Print()
    {
        var size = new Vector2(10.8f, 19.2f);
        var strokes = new (Vector2 From, Vector2 To)[]
        {
            (new(3, 12), new(7.8f, 8.4f)), (new(0.5f, 18.9f), new(10.5f, 18.5f)), (new(5.4f, 19.5f), new(5.1f, 2)),
            (new(9, 3), new(1.2f, 4.4f)), (new(2, 16), new(2.3f, 16.05f)), (new(-1, 10), new(12, 10.7f)),
        };
        for (int topic = 1; topic <= 5; topic++)
        {
            // Built anew for each topic, so no carved cell or proxy id carries over and only the
            // look differs between passes.
            var mask = TerrainMask.FromShapes(new[] { TerrainShape.Rect(0, 0, size.X, size.Y), TerrainShape.Circle(8, 5, 1.1f, cut: true) });
            var physics = new PhysicsWorld();
            var colliders = new TerrainColliders(physics, mask, new Vector2(-5.4f, -9.6f), 0);
            colliders.BuildAll();
            var picture = new TerrainPicture(mask, 4) { Look = CakeLooks.For(topic) };
            picture.RenderAll();
            foreach (var (from, to) in strokes)
                for (int i = 1; i <= 40; i++)
                {
                    // Neighbouring samples share an end point: i = 1 covers 0 to 0.025 of the
                    // stroke, i = 2 covers 0.025 to 0.05.
                    var cells = mask.CarveCapsule(Vector2.Lerp(from, to, (i - 1) / 40f), Vector2.Lerp(from, to, i / 40f), Drag.Radius);
                    if (cells.IsEmpty) continue;
                    colliders.Rebuild(mask.CarvedChunks);
                    picture.Update(cells);
                }
            ulong edges = Fnv.Offset;
            int count = 0;
            for (int c = 0; c < mask.ChunkCount; c++)
            {
                if (colliders.BodyOf(c) is not { } body) continue;
                foreach (var f in body.FixtureList)
                {
                    var e = (nkast.Aether.Physics2D.Collision.Shapes.EdgeShape)f.Shape;
                    edges = Fnv.Add(edges, c, f.Proxies[0].ProxyId, e.HasVertex0 ? 1 : 0, e.HasVertex3 ? 1 : 0);
                    // Raw bits make the comparison exact: 0 and -0, or a change in a coordinate's
                    // last bit, give different hashes.
                    foreach (var v in new[] { e.Vertex0, e.Vertex1, e.Vertex2, e.Vertex3 })
                        edges = Fnv.Add(edges, BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y));
                    count++;
                }
            }
            ulong pixels = Fnv.Offset;
            foreach (uint p in picture.Image.Pixels) pixels = Fnv.Add(pixels, (int)p);
            Console.WriteLine($"topic {topic}: {count} edges {edges:X16}, pixels {pixels:X16}");
        }
    }
}

internal static class Fnv
{
    public const ulong Offset = 14695981039346656037UL;

    public static ulong Add(ulong hash, params int[] values)
    {
        foreach (int v in values)
        {
            // The cast to uint keeps a negative int from sign-extending: -1 flips the low 32 bits
            // only.
            hash ^= (uint)v;
            hash *= 1099511628211UL;
        }
        return hash;
    }
}
