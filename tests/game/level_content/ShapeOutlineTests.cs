using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Physics;
using Pelvrin.Platform.Terrain;
using Pelvrin.Tests.Platform;

namespace Pelvrin.Tests.Game.LevelContent;

/// <summary>Smooth outlines and rounded rectangles: how they sample, how files are checked, and how cakes and walls use them.</summary>
public class ShapeOutlineTests
{
    private static readonly Vector2[] Diamond = { new(0, -2), new(2, 0), new(0, 2), new(-2, 0) };

    /// <summary>A bowl open at the top: its inside is concave.</summary>
    private const string BowlOutline = "[[0,3],[0.6,0.8],[2.5,0],[4.4,0.8],[5,3],[4.4,3,\"corner\"],[3.9,1.3],[2.5,0.7],[1.1,1.3],[0.6,3,\"corner\"]]";

    [Fact]
    public void A_smooth_outline_passes_through_its_points_and_stays_near_the_curve_it_stands_for()
    {
        var points = SmoothOutline.Sample(Diamond);

        foreach (var c in Diamond) Assert.Contains(points, p => Vector2.Distance(p, c) < 1e-4f);
        // Round: through four points of a circle the curve bulges out to nearly the circle, not the diamond's edges.
        var radii = points.Select(p => p.Length()).ToArray();
        Assert.InRange(radii.Min(), 1.75f, 2.0001f);
        Assert.InRange(radii.Max(), 1.99f, 2.15f);
        // Fine enough to look round: no chord strays more than the tolerance from its neighbours' curve.
        Assert.InRange(points.Length, 24, 400);
        for (int i = 0; i < points.Length; i++)
            Assert.InRange(Vector2.Distance(points[i], points[(i + 1) % points.Length]), SmoothOutline.MinGap * 0.999f, 1f);
        Assert.Null(SmoothOutline.FindCrossing(points));
    }

    [Fact]
    public void Corners_are_kept_sharp_and_an_all_corner_outline_is_its_polygon()
    {
        var square = new[] { new Vector2(0, 0), new(4, 0), new(4, 4), new(0, 4) };
        var allCorners = SmoothOutline.Sample(square, new[] { true, true, true, true });
        Assert.Equal(square, allCorners);

        // A dome on a flat base: the base stays a straight line between its two corners.
        var dome = SmoothOutline.Sample(new[] { new Vector2(0, 0), new(6, 0), new(6, 2), new(3, 4), new(0, 2) }, new[] { true, true, false, false, false });
        Assert.DoesNotContain(dome, p => p.Y < -1e-4f);
        Assert.Contains(dome, p => p.Y > 3.99f);
        Assert.True(dome.Count(p => MathF.Abs(p.Y) < 1e-4f) == 2, "the base is one straight edge");
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void A_rounded_rectangle_keeps_its_box_and_rounds_its_corners(float radius)
    {
        var points = SmoothOutline.RoundedRect(1, 2, 4, 4, radius);
        var shape = TerrainShape.Polygon(points);

        Assert.True(shape.Contains(new Vector2(3, 4)));
        Assert.True(shape.Contains(new Vector2(1.05f, 4)));
        Assert.False(shape.Contains(new Vector2(1.05f, 2.05f))); // the corner is cut off
        float area = 4 * 4 - (4 - MathF.PI) * radius * radius;
        Assert.InRange(SmoothOutline.SignedArea(points), area - 0.05f, area + 1e-3f);
    }

    private static string Level(string cake, string wall = "{\"rect\":[0,0,10.8,0.5]}") =>
        "{\"topic\":\"map1\",\"level\":3,\"templates\":{\"preCake\":{\"kind\":\"terrain\",\"shapes\":[" + cake + "]}," +
        "\"preChoc\":{\"kind\":\"wall\",\"shapes\":[" + wall + "]}},\"spawns\":{}}";

    [Theory]
    [InlineData("{\"outline\":[[0,0],[4,0]]}", "", "preCake.shapes[0].outline: needs at least 3 points")]
    [InlineData("{\"outline\":[[0,0],[4,0],[4,0],[2,3]]}", "", "preCake.shapes[0].outline[2]: repeats the point before it")]
    [InlineData("{\"outline\":[[0,0],[4,0],[2,3],[0,0]]}", "", "the last point repeats the first")]
    [InlineData("{\"outline\":[[0,0],[4,4],[4,0],[0,4]]}", "", "preCake.shapes[0].outline: the curve crosses itself near")]
    [InlineData("{\"outline\":[[0,0],[4,0,\"sharp\"],[2,3]]}", "", "preCake.shapes[0].outline[1][2]: expected \"corner\"")]
    [InlineData("{\"outline\":[[0,0],[4,0],[8,0]]}", "", "encloses no area")]
    [InlineData("{\"rect\":[0,0,4,2],\"round\":1.5}", "", "preCake.shapes[0].round: must be at most half")]
    [InlineData("{\"circle\":[2,2,1],\"round\":0.5}", "", "preCake.shapes[0].round: only a rect can be rounded")]
    [InlineData("{\"rect\":[0,0,4,2]}", "{\"rect\":[0,0,4,2],\"cut\":true}", "preChoc.shapes[0].cut: a wall cannot cut")]
    [InlineData("{\"rect\":[0,0,4,2]}", "{\"polygon\":[[0,0],[2,2],[2,0],[0,2]]}", "preChoc.shapes[0].polygon: its edges cross")]
    public void Bad_outlines_and_walls_give_an_error_naming_the_file_and_field(string cake, string wall, string expected)
    {
        var json = wall.Length == 0 ? Level(cake) : Level(cake, wall);
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse(json, "map1/03.json"));
        Assert.StartsWith("map1/03.json: templates.", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_cake_takes_outlines_and_rounded_rectangles_to_add_and_to_cut()
    {
        var file = LevelFile.Parse(Level("{\"outline\":[[1,1,\"corner\"],[9,1,\"corner\"],[9,6],[5,9],[1,6]]}, {\"rect\":[3,2,2,2],\"round\":0.8,\"cut\":true}, {\"outline\":[[6,3],[8,4],[6,5]],\"cut\":true}"), "x");
        var cake = (GameObject)PieceFactory.Build(file.Templates["preCake"], TopicStyle.Vanilla);
        var shapes = cake.GetComponent<CarvableTerrain>()!.Shapes;
        var mask = TerrainMask.FromShapes(shapes);

        bool Solid(float x, float y)
        {
            var cell = (new Vector2(x, y) - mask.Origin) / mask.CellSize;
            return mask.IsSolid((int)cell.X, (int)cell.Y);
        }
        Assert.True(Solid(5, 8.8f));     // under the dome's top
        Assert.False(Solid(1.3f, 8.5f)); // outside the dome's shoulder
        Assert.False(Solid(4, 3));       // in the rounded cut
        Assert.True(Solid(3.05f, 2.05f)); // its rounded corner leaves cake
        Assert.False(Solid(6.8f, 4));    // in the outline cut
        Assert.True(Solid(8.5f, 1.2f));  // the flat base reaches its corner
    }

    [Fact]
    public void A_ball_dropped_into_a_concave_chocolate_outline_rests_in_its_hollow()
    {
        var file = LevelFile.Parse(Level("{\"rect\":[0,12,1,1]}", "{\"outline\":" + BowlOutline + "}"), "x");
        GameObject? ball = null;
        var host = EngineFixture.HostWithScene(scene =>
        {
            var wall = PieceFactory.Build(file.Templates["preChoc"], TopicStyle.Vanilla);
            scene.Engine.Place(wall, new Vector3(3, 2, 0));
            var b = new GameObject("ball");
            b.AddComponent(new RigidBody2D { BodyType = RigidBodyType.Dynamic });
            b.AddComponent(new CircleCollider2D { Radius = 0.25f, Density = 1f, Friction = 0.6f, Restitution = 0.15f });
            ball = scene.Engine.Place(b, new Vector3(4.6f, 6, 0));
        });

        // It rolls to and fro in the hollow (the outline's inner curve, whose floor is 0.7 above the wall's origin),
        // never through the wall and never out over the rims.
        float lowest = float.MaxValue;
        for (int frame = 0; frame < 8 * 60; frame++)
        {
            host.Step();
            var p = ball!.Transform.Position2;
            if (p.Y < 5) Assert.InRange(p.X, 3 + 0.6f, 3 + 4.4f);
            lowest = MathF.Min(lowest, p.Y);
        }
        Assert.InRange(lowest, 2 + 0.7f + 0.2f, 2 + 1.3f);
        Assert.InRange(ball!.Transform.Position2.X, 3 + 1.1f, 3 + 3.9f);
        Assert.True(ball.Transform.Position2.Y < 2 + 2.5f);
    }
}
