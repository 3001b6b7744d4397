/*
 * Checks the outlines that ChunkContours traces around the solid cells of a TerrainMask, one chunk
 * at a time. One test gathers the segments of a whole mask and looks at their slope, and one lets
 * a ball roll down a carved tunnel to show that the lines work in the physics. The last runs the
 * two scanning modes side by side on the same random mask and expects equal output. A tracer is
 * reused from chunk to chunk, so its Lines and Points are read before the next Trace call.
 */
using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Physics;
using Pelvrin.Platform.Terrain;

namespace Pelvrin.Tests.Platform.Terrain;

public class ChunkContoursTests
{
    /// <summary>The traced lines of every chunk, as segments.</summary>
    private static List<(Vector2 A, Vector2 B)> Segments(TerrainMask mask)
    {
        var contours = new ChunkContours();
        var segments = new List<(Vector2, Vector2)>();
        for (int cy = 0; cy < mask.ChunksY; cy++)
            for (int cx = 0; cx < mask.ChunksX; cx++)
            {
                contours.Trace(mask, cx, cy);
                foreach (var line in contours.Lines)
                {
                    // A closed line has as many segments as points, an open one has one fewer.
                    // With 4 points, a closed line gives 4 segments, the last from point 3 to
                    // point (3 + 1) % 4 = 0, and an open line gives 3.
                    int n = line.Closed ? line.Count : line.Count - 1;
                    for (int k = 0; k < n; k++)
                        segments.Add((contours.Points[line.Start + k], contours.Points[line.Start + (k + 1) % line.Count]));
                }
            }
        return segments;
    }

    [Fact]
    public void A_shallow_slope_keeps_no_level_tread_and_level_floors_stay_level()
    {
        // A cake whose top falls at 12 degrees from x 1 to x 9, over a flat-bottomed pocket.
        var slope = new[] { new Vector2(0, 0), new(10, 0), new(10, 3), new(9, 3), new(1, 3 + 8 * MathF.Tan(12 * MathF.PI / 180)), new(0, 4.7f) };
        // The cut removes x 3 to 7 and y 1 to 1.6 from the polygon, so the pocket's floor and roof
        // are the two heights checked at the end.
        var mask = TerrainMask.FromShapes(new[] { TerrainShape.Polygon(slope), TerrainShape.Rect(3, 1, 4, 0.6f, cut: true) });

        var segments = Segments(mask);

        // Staying 0.2 inside the ends of the slope leaves out the level or nearly level tops
        // beside it, and the height limit leaves out the pocket.
        bool OnSlope(Vector2 p) => p.X > 1.2f && p.X < 8.8f && p.Y > 2.9f;
        // The ends of a chunk's lines are shared with the next chunk and stay; every other tread is tilted.
        float chunk = mask.CellSize * mask.ChunkCells;
        // Measures how far p is from the nearest chunk border, in world units, and accepts less
        // than one cell. With cells of 0.04 and chunks of 1.28, a point at q.X 2.02 is 0.02 × 1.28
        // = 0.026 from the border and counts.
        bool OnBorder(Vector2 p)
        {
            var q = (p - mask.Origin) / chunk;
            return MathF.Abs(q.X - MathF.Round(q.X)) * chunk < mask.CellSize || MathF.Abs(q.Y - MathF.Round(q.Y)) * chunk < mask.CellSize;
        }
        var treads = segments.Where(s => OnSlope(s.A) && OnSlope(s.B) && MathF.Abs(s.A.Y - s.B.Y) < 1e-4f).ToList();
        Assert.All(treads, s => Assert.True(OnBorder(s.A) || OnBorder(s.B), $"a level tread from {s.A} to {s.B}"));
        // The pocket's floor and roof stay level lines.
        foreach (float y in new[] { 1.0f, 1.6f })
        {
            bool Near(Vector2 p) => p.X > 3.1f && p.X < 6.9f && MathF.Abs(p.Y - y) < 0.1f;
            var level = segments.Where(s => Near(s.A) && Near(s.B)).ToList();
            // Assert.All passes on an empty list, so this makes sure that there are lines to
            // check.
            Assert.NotEmpty(level);
            // The heights must be equal to the bit; a tolerance would let a slight tilt through.
            Assert.All(level, s => Assert.Equal(s.A.Y, s.B.Y));
        }
    }

    /// <summary>A ball that lands at rest on the floor of a carved slope rolls on down it, whatever the angle.</summary>
    [Theory]
    [InlineData(6f)]
    [InlineData(8f)]
    [InlineData(10f)]
    [InlineData(12f)]
    [InlineData(14f)]
    [InlineData(16f)]
    public void A_ball_at_rest_on_a_carved_shallow_slope_rolls_down_it(float degrees)
    {
        float brush = CarvingTool.BrushRadius, ball = 0.25f;
        float a = degrees * MathF.PI / 180;
        var dir = new Vector2(MathF.Cos(a), -MathF.Sin(a));
        // A quarter turn of dir gives (-sin a, -cos a), which points from the middle line of the
        // stroke straight to the tunnel's floor.
        var down = new Vector2(dir.Y, -dir.X);
        if (down.Y > 0) down = -down;
        // Each phase shifts the stroke by a few hundredths of a unit at most, so the same slope
        // meets the cell grid in four different ways.
        for (int phase = 0; phase < 4; phase++)
        {
            var scene = TerrainScene.Create(new[] { TerrainShape.Rect(0, 0, 12, 10) });
            var start = new Vector2(1.2f + phase * 0.013f, 8.3f + phase * 0.007f);
            scene.Drag(6f, start, start + dir * 9.5f);
            var go = new GameObject("ball");
            go.AddComponent(new RigidBody2D());
            go.AddComponent(new CircleCollider2D { Radius = ball, Friction = 0.6f, Restitution = 0.15f });
            // The floor lies one brush radius below the stroke's middle line, so this puts the
            // underside of the ball 0.02 above it, 0.6 along from the start.
            var at = start + dir * 0.6f + down * (brush - ball - 0.02f);
            scene.Engine.Place(go, new Vector3(at, 0));

            scene.Host.Advance(3f);

            float along = Vector2.Dot(go.Transform.Position2 - at, dir);
            Assert.True(along > 1.5f, $"{degrees}°, phase {phase}: the ball went {along:0.00} down the slope");
        }
    }

    [Theory]
    [InlineData(32, 1)]
    [InlineData(63, 2)]
    [InlineData(5, 3)]
    public void Scanning_rows_as_bits_traces_the_same_lines_as_cell_by_cell(int chunkCells, int seed)
    {
        // Specks, holes and carved tunnels, with chunks of the game's size, the widest the bits hold, and small ones.
        var random = new Random(seed);
        var mask = TerrainMask.FromShapes(new[] { TerrainShape.Rect(0, 0, 6, 5) }, chunkCells: chunkCells);
        for (int i = 0; i < 40; i++)
        {
            var a = new Vector2(random.NextSingle() * 6, random.NextSingle() * 5);
            // Each stroke reaches up to 1.5 along either axis, with a radius from 0.02 to 0.32, so
            // some are specks and some are wide tunnels.
            mask.CarveCapsule(a, a + new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 3, 0.02f + random.NextSingle() * 0.3f);
        }
        var bits = new ChunkContours();
        var cells = new ChunkContours { ByBits = false };
        for (int cy = 0; cy < mask.ChunksY; cy++)
            for (int cx = 0; cx < mask.ChunksX; cx++)
            {
                bits.Trace(mask, cx, cy);
                cells.Trace(mask, cx, cy);
                Assert.Equal(cells.Lines.ToArray(), bits.Lines.ToArray());
                Assert.Equal(cells.Points, bits.Points);
            }
    }
}
