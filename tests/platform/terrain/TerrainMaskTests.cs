/*
 * Checks how TerrainMask turns shapes into solid cells and how CarveCapsule clears them again. The
 * shape test compares the solid area and a few sample points with plain geometry. The carving
 * tests compare every cell with a snapshot taken before the stroke, and the capsule test works out
 * by itself which cells should go and which rectangle should be reported.
 */
using System.Numerics;
using Pelvrin.Platform.Terrain;

namespace Pelvrin.Tests.Platform.Terrain;

public class TerrainMaskTests
{
    /// <summary>
    /// Each row holds a name for the messages, the shapes, the expected area, points that must be
    /// solid and points that must be empty. The triangle's area is 4 × 4 / 2 = 8, and (2.2, 2.2)
    /// lies just past its long side, where x + y = 4.
    /// </summary>
    public static TheoryData<string, TerrainShape[], float, Vector2[], Vector2[]> Shapes => new()
    {
        { "rect", new[] { TerrainShape.Rect(1, 1, 4, 2) }, 8f, new[] { new Vector2(1.05f, 1.05f), new Vector2(4.95f, 2.95f) }, new[] { new Vector2(0.95f, 2), new Vector2(3, 3.05f) } },
        { "circle", new[] { TerrainShape.Circle(3, 3, 1.5f) }, MathF.PI * 2.25f, new[] { new Vector2(3, 4.45f), new Vector2(1.55f, 3) }, new[] { new Vector2(4.1f, 4.1f) } },
        { "triangle", new[] { TerrainShape.Polygon(new Vector2[] { new(0, 0), new(4, 0), new(0, 4) }) }, 8f, new[] { new Vector2(0.5f, 3.3f), new Vector2(3.3f, 0.5f) }, new[] { new Vector2(2.2f, 2.2f) } },
        { "rect with a round cut", new[] { TerrainShape.Rect(0, 0, 4, 4), TerrainShape.Circle(2, 2, 1, cut: true) }, 16f - MathF.PI, new[] { new Vector2(0.5f, 0.5f), new Vector2(2, 3.1f) }, new[] { new Vector2(2, 2), new Vector2(2.9f, 2) } },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_fill_the_cells_whose_centres_they_hold(string name, TerrainShape[] shapes, float area, Vector2[] solid, Vector2[] empty)
    {
        var mask = TerrainMask.FromShapes(shapes);
        float cellArea = mask.CellSize * mask.CellSize;

        // Cells count whole or not at all, so the sum strays a little from the true area along the
        // edges; 2 % allows for that.
        Assert.InRange(mask.CountSolid() * cellArea, area * 0.98f, area * 1.02f);
        foreach (var p in solid) Assert.True(mask.AnySolidWithin(p, 0.03f), $"{name}: {p} should be cake");
        foreach (var p in empty) Assert.False(mask.AnySolidWithin(p, 0.03f), $"{name}: {p} should be empty");
        // The outer ring stays empty, so every contour closes inside the mask.
        for (int x = 0; x < mask.Width; x++) Assert.False(mask.IsSolid(x, 0) || mask.IsSolid(x, mask.Height - 1));
        for (int y = 0; y < mask.Height; y++) Assert.False(mask.IsSolid(0, y) || mask.IsSolid(mask.Width - 1, y));
    }

    [Theory]
    [InlineData(0.0f)] // a dot
    [InlineData(0.1f)] // one drag sample
    [InlineData(3.0f)] // one very fast sample
    public void A_capsule_clears_exactly_the_cells_near_its_segment_and_reports_them(float length)
    {
        var mask = TerrainMask.FromShapes(new[] { TerrainShape.Rect(0, 0, 8, 8) });
        var before = mask.Snapshot();
        var a = new Vector2(2.5f, 3.3f);
        // The direction is normalized before it is scaled, so length 0 gives b equal to a without
        // dividing by zero.
        var b = a + Vector2.Normalize(new Vector2(1, 0.6f)) * length;

        var changed = mask.CarveCapsule(a, b, 0.35f);

        var after = mask.Cells;
        // The bounds start inside out, so the first changed cell sets all four of them.
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = 0; y < mask.Height; y++)
            for (int x = 0; x < mask.Width; x++)
            {
                var c = mask.CellCenter(x, y);
                var d = b - a;
                // For a dot the segment has no length, and 0 / 0 would make t NaN and every
                // distance check false; t = 0 measures from a instead.
                float t = d.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(c - a, d) / d.LengthSquared(), 0, 1) : 0;
                bool inside = Vector2.Distance(c, a + t * d) <= 0.35f;
                int i = y * mask.Width + x;
                // Checks both sides at once: cells within the radius must be 0, and all others
                // must keep their old value.
                Assert.Equal(inside ? 0 : before[i], after[i]);
                if (before[i] != after[i]) { x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y); }
            }
        // The far ends of the rectangle are exclusive, hence the + 1: a single changed cell (5, 7)
        // would be reported as (5, 7, 6, 8).
        Assert.Equal(new CellRect(x0, y0, x1 + 1, y1 + 1), changed);
        Assert.True(mask.CarveCapsule(a, b, 0.35f).IsEmpty); // nothing left to clear
    }

    [Fact]
    public void Carving_outside_the_mask_or_with_odd_input_changes_nothing()
    {
        var mask = TerrainMask.FromShapes(new[] { TerrainShape.Rect(1, 1, 2, 2) });
        var before = mask.Snapshot();

        Assert.True(mask.CarveCapsule(new Vector2(-50, -50), new Vector2(-40, -45), 0.35f).IsEmpty);
        // The other end lies inside the cake, so a stroke that ignored the NaN could clear cells
        // there.
        Assert.True(mask.CarveCapsule(new Vector2(float.NaN, 2), new Vector2(2, 2), 0.35f).IsEmpty);
        Assert.True(mask.CarveCapsule(new Vector2(2, 2), new Vector2(2, 2), 0f).IsEmpty);
        Assert.Equal(before, mask.Snapshot());
        // An empty list of shapes still gives a mask that can be asked, with no solid cell in it.
        Assert.Equal(0, TerrainMask.FromShapes(Array.Empty<TerrainShape>()).CountSolid());
    }
}
