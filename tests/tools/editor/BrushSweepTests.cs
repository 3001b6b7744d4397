/*
 * Checks the shape that a brush stroke turns into, given the stroke's points, a radius and the cut
 * flag. A straight stroke is measured against the exact capsule and a click against an exact
 * circle. A bent stroke has no such formula, so it is held to not crossing itself, to a range of
 * point counts and to being accepted by the level loader.
 */
using System.Numerics;
using Pelvrin.Tools.Editor;

namespace Pelvrin.Tests.Tools.Editor;

public sealed class BrushSweepTests
{
    [Theory]
    [InlineData(0.45f, 4f)]
    [InlineData(0.2f, 1f)]
    [InlineData(1.2f, 6f)]
    public void A_straight_stroke_covers_a_capsule(float radius, float length)
    {
        var shape = Assert.IsType<ShapeSpec.Polygon>(BrushSweep.Shape([new(2, 5), new(2 + length, 5)], radius, cut: true));
        Assert.True(shape.Cut);
        float area = SmoothOutline.SignedArea(shape.Points);
        // A rectangle plus two half discs: radius 0.2 and length 1 give 0.4 + 0.126 = 0.526. The
        // area is signed, so an outline wound the other way fails the range too.
        float capsule = 2 * radius * length + MathF.PI * radius * radius;
        Assert.InRange(area, capsule * 0.98f, capsule * 1.01f);
        Assert.Null(SmoothOutline.FindCrossing(shape.Points));
        // Every point of the outline lies on the brush's edge.
        Assert.All(shape.Points, p => Assert.InRange(BrushSweep.SegmentDistance(p, new(2, 5), new(2 + length, 5)), radius - 0.02f, radius + 0.02f));
    }

    [Fact]
    public void A_click_is_a_circle_of_the_brush()
    {
        var shape = Assert.IsType<ShapeSpec.Circle>(BrushSweep.Shape([new(3.2f, 7.1f), new(3.21f, 7.1f)], 0.45f, cut: false));
        Assert.Equal((3.2f, 7.1f, 0.45f, false), (shape.X, shape.Y, shape.Radius, shape.Cut));
    }

    [Fact]
    public void A_bent_stroke_is_one_simple_polygon_with_few_points_that_the_loader_takes()
    {
        var path = Enumerable.Range(0, 200).Select(i => new Vector2(1 + i * 0.04f, 6 + 2 * MathF.Sin(i * 0.06f))).ToList();
        var shape = Assert.IsType<ShapeSpec.Polygon>(BrushSweep.Shape(path, 0.45f, cut: false));
        Assert.Null(SmoothOutline.FindCrossing(shape.Points));
        Assert.InRange(shape.Points.Length, 12, 160);
        var draft = BlankLevel.For(1, 12);
        var file = DraftCheck.Load(draft.WithTemplate(draft.Template("preCake")! with { Shapes = new ShapeSpec[] { shape } }), out var error);
        Assert.True(file != null, error);
    }
}
