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

    private static IEnumerable<ChainShape> AllChains(TerrainMask mask, TerrainColliders colliders) =>
        Enumerable.Range(0, mask.ChunkCount).SelectMany(colliders.ShapesOf);

    private static IEnumerable<EdgeShape> Edges(ChainShape chain) => Enumerable.Range(0, chain.ChildCount).Select(chain.GetChildEdge);

    [Fact]
    public void Chunk_borders_inside_the_cake_give_no_edges()
    {
        // 4 × 3 units spans about 3 × 3 chunks; only its outline may carry edges.
        var (mask, colliders) = Build(TerrainShape.Rect(1, 1, 4, 3));
        Assert.True(mask.ChunkCount >= 9);

        float length = 0;
        foreach (var edge in AllChains(mask, colliders).SelectMany(Edges))
        {
            length += (edge.Vertex2 - edge.Vertex1).Length();
            foreach (var v in new[] { edge.Vertex1, edge.Vertex2 })
            {
                float inset = MathF.Min(MathF.Min(v.X - 1, 5 - v.X), MathF.Min(v.Y - 1, 4 - v.Y));
                Assert.True(inset < 0.05f, $"a vertex at ({v.X}, {v.Y}) lies inside the cake");
            }
        }
        Assert.InRange(length, 13.8f, 14.05f); // the outline, corners cut by half a cell
    }

    [Fact]
    public void Open_chains_take_the_neighbouring_chunks_next_vertex_as_ghost()
    {
        var (mask, colliders) = Build(TerrainShape.Rect(0.4f, 1f, 10f, 2f));
        var chains = AllChains(mask, colliders).ToList();
        var open = chains.Where(c => c.Vertices[0] != c.Vertices[^1]).ToList();
        Assert.True(open.Count >= 8);

        foreach (var chain in open)
        {
            var first = chain.GetChildEdge(0);
            var last = chain.GetChildEdge(chain.ChildCount - 1);
            Assert.True(first.HasVertex0 && last.HasVertex3, "an open chain end without a ghost vertex");
            // The ghost is the vertex that follows the shared end point in the chain across the border.
            var before = open.Single(o => o != chain && o.Vertices[^1] == chain.Vertices[0]);
            var after = open.Single(o => o != chain && o.Vertices[0] == chain.Vertices[^1]);
            Assert.Equal(before.Vertices[^2], first.Vertex0);
            Assert.Equal(after.Vertices[1], last.Vertex3);
        }
    }

    [Fact]
    public void Random_carving_never_leaves_a_degenerate_chain_or_a_missing_ghost()
    {
        var (mask, colliders) = Build(TerrainShape.Rect(0.5f, 0.5f, 6f, 6f), TerrainShape.Circle(3.5f, 3.5f, 1f, cut: true));
        var random = new Random(7);
        for (int i = 0; i < 300; i++)
        {
            var a = new Vector2(random.NextSingle() * 7, random.NextSingle() * 7);
            var b = a + new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * (i % 3 == 0 ? 3f : 0.3f);
            float r = i % 5 == 0 ? 0.05f : 0.35f; // thin cuts leave slivers and single cells
            colliders.Rebuild(mask.ChunksReading(mask.CarveCapsule(a, b, r)));
        }

        float slop2 = Settings.LinearSlop * Settings.LinearSlop;
        foreach (var chain in AllChains(mask, colliders))
        {
            bool loop = chain.Vertices[0] == chain.Vertices[^1];
            Assert.True(chain.Vertices.Count >= (loop ? 4 : 2));
            for (int k = 1; k < chain.Vertices.Count; k++)
                Assert.True((chain.Vertices[k] - chain.Vertices[k - 1]).LengthSquared() > slop2, "two chain vertices on top of each other");
            if (!loop)
                Assert.True(chain.GetChildEdge(0).HasVertex0 && chain.GetChildEdge(chain.ChildCount - 1).HasVertex3);
        }
    }
}
