/*
 * Checks EdgeTable, which files physics fixtures under an ordered pair of end points. Each test
 * adds fixtures, takes some out by their ends, and then compares what is left, in order, with what
 * should be. Fixtures are told apart by reference, so every one comes from its own Edge call.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Pelvrin.Platform.Terrain;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Pelvrin.Tests.Platform.Terrain;

public class EdgeTableTests
{
    /// <summary>
    /// The shape is the same each time and plays no part in the lookups: the ends used as keys are
    /// the ones handed to Add.
    /// </summary>
    private static Fixture Edge() => new(new EdgeShape(AVector2.Zero, new AVector2(1, 0)));

    /// <summary>
    /// OfType drops nulls, so an index with no fixture left disappears and the others keep their
    /// order.
    /// </summary>
    private static List<Fixture> Left(EdgeTable table) =>
        Enumerable.Range(0, table.Count).Select(table.LeftAt).OfType<Fixture>().ToList();

    [Fact]
    public void Behaves_as_a_dictionary_by_both_ends_and_leaves_the_rest_in_the_order_added()
    {
        var table = new EdgeTable();
        var (a, b, c, twin) = (Edge(), Edge(), Edge(), Edge());
        table.Add(new AVector2(0, 0), new AVector2(1, 0), a);
        table.Add(new AVector2(1, 0), new AVector2(1, 1), b);
        table.Add(new AVector2(1, 1), new AVector2(0, 0), c);
        // Same ends as a: it takes a's place, as a dictionary's indexer would.
        table.Add(new AVector2(0, 0), new AVector2(1, 0), twin);

        Assert.False(table.TryTake(new AVector2(1, 0), new AVector2(0, 0), out _)); // the other way round is another edge
        Assert.True(table.TryTake(new AVector2(1, 0), new AVector2(1, 1), out var taken));
        Assert.Same(b, taken);
        Assert.False(table.TryTake(new AVector2(1, 0), new AVector2(1, 1), out _)); // taken once only
        Assert.True(table.TryTake(new AVector2(-0f, 0), new AVector2(1, 0), out var zero)); // -0 is 0
        Assert.Same(twin, zero);
        Assert.Equal(new[] { c }, Left(table));

        table.Clear();
        Assert.Empty(Left(table));
        Assert.False(table.TryTake(new AVector2(1, 1), new AVector2(0, 0), out _));
    }

    [Fact]
    public void Grows_past_its_first_size_and_keeps_every_edge()
    {
        var table = new EdgeTable();
        var edges = Enumerable.Range(0, 500).Select(_ => Edge()).ToList();
        // Neighbouring edges share an end, so one end alone would not tell them apart. The loop
        // below computes the keys with the same expressions, which makes the floats match exactly.
        for (int i = 0; i < edges.Count; i++) table.Add(new AVector2(i * 0.04f, 1), new AVector2((i + 1) * 0.04f, 1), edges[i]);
        for (int i = 0; i < edges.Count; i += 2)
        {
            Assert.True(table.TryTake(new AVector2(i * 0.04f, 1), new AVector2((i + 1) * 0.04f, 1), out var f));
            Assert.Same(edges[i], f);
        }
        // The even edges were taken, so the 250 odd ones, 1, 3 … 499, must remain in the order
        // added.
        Assert.Equal(edges.Where((_, i) => i % 2 == 1), Left(table));
    }
}
