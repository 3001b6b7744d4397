/*
 * Checks the edge shapes that TerrainColliders makes from a mask: where they lie, how long they
 * are and how they link up through their ghost vertices. Build makes a mask and its colliders in a
 * fresh physics world, and AllEdges then joins the edges of all chunks into one list. The link
 * check needs that whole list, since the neighbour of an edge may belong to another chunk.
 */
using System.Numerics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using Pelvrin.Platform.Physics;
using Pelvrin.Platform.Terrain;

namespace Pelvrin.Tests.Platform.Terrain;

public class TerrainCollidersTests
{
    private static (TerrainMask Mask, TerrainColliders Colliders) Build(params TerrainShape[] shapes)
    {
        var mask = TerrainMask.FromShapes(shapes);
        var colliders = new TerrainColliders(new PhysicsWorld(), mask, Vector2.Zero, 0f);
        colliders.BuildAll();
        return (mask, colliders);
    }

    private static List<EdgeShape> AllEdges(TerrainMask mask, TerrainColliders colliders) =>
        Enumerable.Range(0, mask.ChunkCount).SelectMany(colliders.EdgesOf).ToList();

    /// <summary>Every edge's ghost vertices are the far ends of the edges before and after it, wherever those are.</summary>
    private static void AssertSmoothlyLinked(List<EdgeShape> edges)
    {
        // The edge before must end at Vertex1 and start at Vertex0; the edge after must start at
        // Vertex2 and end at Vertex3. Single asks for exactly one match, so a gap and a doubled
        // edge both fail, and the exact comparison means that chunks must agree on shared points
        // to the bit.
        foreach (var e in edges)
        {
            Assert.True(e.HasVertex0 && e.HasVertex3, $"edge ({e.Vertex1.X}, {e.Vertex1.Y}) – ({e.Vertex2.X}, {e.Vertex2.Y}) lacks a ghost vertex");
            Assert.Single(edges, o => o.Vertex2 == e.Vertex1 && o.Vertex1 == e.Vertex0);
            Assert.Single(edges, o => o.Vertex1 == e.Vertex2 && o.Vertex2 == e.Vertex3);
        }
    }

    [Fact]
    public void Chunk_borders_inside_the_cake_give_no_edges()
    {
        // 4 × 3 units spans about 3 × 3 chunks; only its outline may carry edges.
        var (mask, colliders) = Build(TerrainShape.Rect(1, 1, 4, 3));
        // Without several chunks there would be no inner borders, and the test would prove
        // nothing.
        Assert.True(mask.ChunkCount >= 9);

        float length = 0;
        foreach (var edge in AllEdges(mask, colliders))
        {
            length += (edge.Vertex2 - edge.Vertex1).Length();
            foreach (var v in new[] { edge.Vertex1, edge.Vertex2 })
            {
                // Distance to the nearest side of the cake, which spans x 1 … 5 and y 1 … 4. A
                // vertex on an inner border, such as (3, 2.3), gives 1.3 and fails; one on or
                // outside the outline gives zero or less.
                float inset = MathF.Min(MathF.Min(v.X - 1, 5 - v.X), MathF.Min(v.Y - 1, 4 - v.Y));
                Assert.True(inset < 0.05f, $"a vertex at ({v.X}, {v.Y}) lies inside the cake");
            }
        }
        // The full outline is 2 × (4 + 3) = 14.
        Assert.InRange(length, 13.8f, 14.05f); // the outline, corners cut by half a cell
    }

    [Fact]
    public void Lines_that_cross_a_seam_take_the_neighbouring_chunks_next_vertex_as_ghost()
    {
        var (mask, colliders) = Build(TerrainShape.Rect(0.4f, 1f, 10f, 2f));
        var edges = AllEdges(mask, colliders);
        Assert.True(Enumerable.Range(0, mask.ChunkCount).Count(c => colliders.EdgesOf(c).Any()) >= 8);

        AssertSmoothlyLinked(edges);
    }

    [Fact]
    public void Random_carving_never_leaves_a_degenerate_edge_or_a_missing_ghost()
    {
        var (mask, colliders) = Build(TerrainShape.Rect(0.5f, 0.5f, 6f, 6f), TerrainShape.Circle(3.5f, 3.5f, 1f, cut: true));
        var random = new Random(7);
        // Every third stroke reaches up to 1.5 along each axis, the others only 0.15, and some
        // start outside the cake.
        for (int i = 0; i < 300; i++)
        {
            var a = new Vector2(random.NextSingle() * 7, random.NextSingle() * 7);
            var b = a + new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * (i % 3 == 0 ? 3f : 0.3f);
            float r = i % 5 == 0 ? 0.05f : 0.35f; // thin cuts leave slivers and single cells
            // Only the chunks that read the changed cells are rebuilt, so ghosts that point across
            // a seam must still be right after the chunk on one side has changed.
            colliders.Rebuild(mask.ChunksReading(mask.CarveCapsule(a, b, r)));
        }

        float slop2 = Settings.LinearSlop * Settings.LinearSlop;
        var edges = AllEdges(mask, colliders);
        // If the strokes had cleared the whole cake, the checks below would pass with nothing to
        // look at.
        Assert.NotEmpty(edges);
        foreach (var e in edges)
            Assert.True((e.Vertex2 - e.Vertex1).LengthSquared() > slop2, "an edge with both ends on top of each other");
        AssertSmoothlyLinked(edges);
    }
}
