using System.Numerics;
using Pelvrin.Platform.Hosting;
using Pelvrin.Platform.Terrain;

namespace Pelvrin.Tests.Platform.Terrain;

public class CarvableTerrainTests
{
    private static readonly TerrainShape[] Slab = { TerrainShape.Rect(1f, 2f, 8f, 6f) };

    [Fact]
    public void A_ball_rests_on_the_cake_and_falls_through_a_hole_carved_under_it()
    {
        var s = TerrainScene.Create(Slab, new[] { new Vector2(5f, 8.3f) });

        s.Host.Advance(10f);
        var rest = s.BallPosition();
        Assert.InRange(rest.Y, 8.25f, 8.35f);
        Assert.InRange(rest.X, 4.95f, 5.05f);
        Assert.False(s.BallBody().IsAwake); // asleep: the carve must wake it

        s.Drag(6f, new Vector2(5f, 7.9f), new Vector2(5f, 1.5f));
        s.Host.Advance(2f);

        Assert.True(s.BallPosition().Y < 1.5f, $"the ball stayed at {s.BallPosition()}");
    }

    public static TheoryData<float, float, int> RestThenCarve()
    {
        var cases = new TheoryData<float, float, int>();
        // 3.52 is a chunk seam: the ball rests on two chunks and a stroke may rebuild only one of them.
        foreach (float wait in new[] { 0f, 0.5f, 1f, 2f, 5f, 10f, 20f, 30f })
            foreach (float x in new[] { 5f, 3.52f })
                foreach (int stroke in new[] { 0, 1, 2 })
                    cases.Add(wait, x, stroke);
        return cases;
    }

    [Theory]
    [MemberData(nameof(RestThenCarve))]
    public void A_resting_ball_falls_when_its_support_is_carved_however_long_it_rested(float wait, float x, int stroke)
    {
        var s = TerrainScene.Create(Slab, new[] { new Vector2(x, 8.3f) }, ballRadius: 0.25f);
        s.Host.Advance(wait);
        if (wait >= 1f) Assert.False(s.BallBody().IsAwake);

        var points = stroke switch
        {
            0 => new[] { new Vector2(x, 8.2f), new Vector2(x, 1.5f) },                  // down from the ball
            1 => new[] { new Vector2(x, 1.5f), new Vector2(x, 7.75f) },                 // up from below, ending under it
            _ => new[] { new Vector2(x + 1.5f, 1.5f), new Vector2(x + 0.1f, 7.8f), new Vector2(x - 0.1f, 7.8f), new Vector2(x - 0.1f, 1.5f) },
        };
        s.Drag(6f, points);
        s.Host.Advance(2f);

        Assert.True(s.BallPosition().Y < 2f, $"after {wait} s at rest the ball stayed at {s.BallPosition()}");
    }

    [Fact]
    public void A_fast_diagonal_drag_leaves_a_tunnel_with_no_bridge()
    {
        var from = new Vector2(1.6f, 8.6f);
        var to = new Vector2(8.4f, 1.4f);
        // The ball waits over the mouth of the tunnel, where the stroke crosses the top of the cake.
        var s = TerrainScene.Create(Slab, new[] { new Vector2(2.17f, 8.5f) });

        // One sample per 0.3 units.
        s.Drag(0.3f / HeadlessHost.FrameTime, from, to);

        var mask = s.Terrain.Mask;
        for (int y = 0; y < mask.Height; y++)
            for (int x = 0; x < mask.Width; x++)
                if (mask.IsSolid(x, y))
                    Assert.True(DistanceToSegment(mask.CellCenter(x, y), from, to) > 0.34f, $"cell ({x}, {y}) is left in the tunnel");
        s.Host.Advance(6f);
        Assert.True(s.BallPosition().Y < 2f, $"the ball is held at {s.BallPosition()}");
    }

    [Fact]
    public void The_disabled_tool_changes_nothing()
    {
        var s = TerrainScene.Create(Slab);
        var before = s.Terrain.Mask.Snapshot();
        s.Tool.Enabled = false;

        s.Drag(18f, new Vector2(1.6f, 8.6f), new Vector2(8.4f, 1.4f));

        Assert.Equal(before, s.Terrain.Mask.Snapshot());
        Assert.Equal(0, s.Tool.SampleCount);
        Assert.Equal(0, s.Terrain.CarveCount);
    }

    [Fact]
    public void A_press_that_began_while_disabled_does_not_carve_after_enabling()
    {
        var s = TerrainScene.Create(Slab);
        var before = s.Terrain.Mask.Snapshot();
        s.Tool.Enabled = false;
        s.Host.PointerDown(Space(new Vector2(3, 5)));
        s.Host.Step();
        s.Tool.Enabled = true;
        s.Host.PointerMove(Space(new Vector2(4, 5)));
        s.Host.Step();
        s.Host.PointerMove(Space(new Vector2(5, 5)));
        s.Host.PointerUp(Space(new Vector2(5, 5)));
        s.Host.Step();
        Assert.Equal(before, s.Terrain.Mask.Snapshot());

        // A new press carves.
        s.Drag(6f, new Vector2(3, 5), new Vector2(4, 5));
        Assert.NotEqual(before, s.Terrain.Mask.Snapshot());
        Assert.False(s.Terrain.IsSolidNear(new Vector2(3.5f, 5), 0.3f));
    }

    [Fact]
    public void A_press_captured_by_a_UI_control_does_not_carve()
    {
        var s = TerrainScene.Create(Slab);
        var button = new Pelvrin.Platform.GameObject("button");
        button.AddComponent(new Pelvrin.Platform.Ui.Button { Size = new Vector2(1, 1) });
        s.Engine.Place(button, new Vector3(3, 5, 0));
        var before = s.Terrain.Mask.Snapshot();

        s.Drag(6f, new Vector2(3, 5), new Vector2(6, 5));

        Assert.True(s.Engine.Ui.HitTest(Space(new Vector2(3, 5))) != null);
        Assert.Equal(before, s.Terrain.Mask.Snapshot());
        Assert.Equal(0, s.Tool.SampleCount);
    }

    [Fact]
    public void Every_pointer_sample_carves_once_and_raises_Carved()
    {
        var s = TerrainScene.Create(Slab);
        var segments = new List<(Vector2, Vector2)>();
        s.Tool.Carved += (a, b) => segments.Add((a, b));

        // Three samples in one frame: press, move, release.
        s.Host.PointerDown(Space(new Vector2(2, 5)));
        s.Host.PointerMove(Space(new Vector2(4, 5)));
        s.Host.PointerUp(Space(new Vector2(6, 5)));
        s.Host.Step();

        Assert.Equal(3, s.Tool.SampleCount);
        Assert.Equal(3, segments.Count);
        Assert.Equal(segments[1].Item2, segments[2].Item1, new Vector2Near());
        Assert.False(s.Terrain.IsSolidNear(new Vector2(5, 5), 0.3f)); // the stretch between the last two samples
    }

    [Fact]
    public void A_ball_keeps_its_speed_across_chunk_seams()
    {
        // Flat ground 1.28 units a chunk: from x 1 the ball crosses four seams within a second.
        var ground = new[] { TerrainShape.Rect(0.4f, 1f, 10f, 2f) };
        float Speed(int chunkCells)
        {
            var s = TerrainScene.Create(ground, new[] { new Vector2(1f, 3.3f) }, chunkCells: chunkCells);
            s.Host.Advance(0.5f);
            s.BallBody().Velocity = new Vector2(5f, 0);
            s.BallBody().AngularVelocity = -5f / 0.3f * 180f / MathF.PI;
            s.Host.Advance(1f);
            Assert.InRange(s.BallPosition().X, 5.6f, 8f);
            return s.BallBody().Velocity.X;
        }

        float seamed = Speed(TerrainMask.DefaultChunkCells);
        float single = Speed(1000);

        // 90 % is the floor a player notices; with ghost vertices the seams cost nothing, without them about 4 %.
        Assert.True(seamed >= 0.98f * single, $"seamed {seamed:0.000} vs single chunk {single:0.000}");
    }

    [Fact]
    public void The_same_strokes_on_the_same_cake_give_bit_identical_poses()
    {
        int[] Run()
        {
            var balls = Enumerable.Range(0, 12).Select(i => new Vector2(1.5f + i * 0.65f, 8.4f + (i % 3) * 0.7f));
            var s = TerrainScene.Create(Slab, balls);
            s.Host.Advance(1f);
            s.Drag(6f, new Vector2(2f, 8.5f), new Vector2(3f, 4f), new Vector2(5f, 1f));
            s.Drag(9f, new Vector2(8.5f, 8.5f), new Vector2(6f, 3f));
            s.Drag(6f, new Vector2(4f, 7f), new Vector2(7f, 7f));
            s.Host.Advance(3f);
            return s.PoseBits();
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_carve_touches_only_the_chunks_under_the_brush_and_redraws_only_their_picture()
    {
        var s = TerrainScene.Create(Slab);
        var terrain = s.Terrain;
        var mask = terrain.Mask;
        terrain.Picture.TakeDirty();
        int rebuildsBefore = terrain.Colliders.RebuildCount;
        var rebuildsOf = Enumerable.Range(0, mask.ChunkCount).Select(terrain.Colliders.RebuildsOf).ToArray();

        var point = new Vector2(5f, 5f);
        var result = terrain.Carve(point, point, 0.35f);

        // The slab spans x 1 … 9 and y 2 … 8; the mask starts one cell outside it, at (0.96, 1.96), and a chunk of 32
        // squares spans 1.28 units: 7 chunks across, 5 up. The brush clears the cell centres within 0.35 of (5, 5); the
        // squares that read them span x 4.62 … 5.38, across the border of chunk columns 2 and 3 at x 4.82, and
        // y 4.62 … 5.38, inside chunk row 2 (y 4.54 … 5.82). So chunks (2, 2) and (3, 2) are rebuilt, and no other.
        Assert.Equal((7, 5), (mask.ChunksX, mask.ChunksY));
        var expected = new List<int> { 2 * 7 + 2, 2 * 7 + 3 };
        var rebuilt = Enumerable.Range(0, mask.ChunkCount).Where(i => terrain.Colliders.RebuildsOf(i) != rebuildsOf[i]).ToList();
        Assert.Equal(expected, rebuilt);
        Assert.Equal(expected.Count, terrain.Colliders.RebuildCount - rebuildsBefore);

        // The picture: only a rectangle around the brush, a few cells of edge to spare.
        var dirty = terrain.Picture.Dirty;
        Assert.Equal(result.Pixels, dirty);
        var brushPx = Pelvrin.Platform.Input.Space.WorldToPixels(point) - Pelvrin.Platform.Input.Space.WorldToPixels(mask.Origin + new Vector2(0, mask.Size.Y));
        Assert.InRange(dirty.Width, 70, 70 + 2 * 24);
        Assert.InRange(dirty.Height, 70, 70 + 2 * 24);
        Assert.InRange(brushPx.X, dirty.X, dirty.Right);
        Assert.InRange(brushPx.Y, dirty.Y, dirty.Bottom);

        // Carving where nothing is left changes nothing at all.
        terrain.Picture.TakeDirty();
        int rebuilds = terrain.Colliders.RebuildCount;
        Assert.False(terrain.Carve(point, point, 0.3f).Changed);
        Assert.True(terrain.Picture.Dirty.IsEmpty);
        Assert.Equal(rebuilds, terrain.Colliders.RebuildCount);
    }

    private static Vector2 Space(Vector2 world) => Pelvrin.Platform.Input.Space.WorldToPixels(world);

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var d = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, d) / d.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + t * d);
    }

    private sealed class Vector2Near : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector2 v) => 0;
    }
}
