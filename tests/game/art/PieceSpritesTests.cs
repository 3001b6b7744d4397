/*
 * Checks the painted pictures of pieces by sampling single pixels at points given in the piece's
 * own units, and tests the signed polygon distance on its own. The helper At does the conversion
 * from units to pixels, so the pixel tests depend on each sprite's Center and Size being right.
 */
using System.Numerics;
using Pelvrin.Platform.Drawing;

namespace Pelvrin.Tests.Game.Art;

public class PieceSpritesTests
{
    /// <summary>
    /// Measures from the picture's left and top edges; y is flipped because image rows run
    /// downwards. In a sprite 1 wide centred on 0, local x 0.25 is column 0.75 × PixelsPerUnit.
    /// </summary>
    private static Color At(Sprite s, Vector2 local)
    {
        int x = (int)((local.X - (s.Center.X - s.Size.X / 2)) * PieceSprites.PixelsPerUnit);
        int y = (int)(((s.Center.Y + s.Size.Y / 2) - local.Y) * PieceSprites.PixelsPerUnit);
        return s.Image.GetPixel(x, y);
    }

    [Fact]
    public void A_ball_is_solid_in_its_colour_inside_its_radius_and_clear_outside()
    {
        var s = PieceSprites.Ball(0.25f, Palette.Green);
        Assert.Equal(Vector2.Zero, s.Center);
        Assert.InRange(s.Size.X, 0.5f, 0.6f);
        Assert.Equal(255, At(s, new Vector2(0.12f, -0.1f)).A);
        // This point is about 0.34 from the centre, beyond the 0.25 radius, yet still within the
        // picture's square.
        Assert.Equal(0, At(s, new Vector2(0.24f, 0.24f)).A);
        // The body is green, the eyes white.
        var body = At(s, new Vector2(0.1f, 0.17f));
        Assert.True(body.G > body.R && body.G > body.B, body.ToString());
        Assert.Equal(Color.White, At(s, new Vector2(-0.25f * 0.33f - 0.03f, 0.25f * 0.12f + 0.03f)));
    }

    [Fact]
    public void Pictures_of_the_same_look_are_painted_once_and_shared()
    {
        Assert.Same(PieceSprites.Cup(new Vector2(1.4f, 1), 0.14f, Palette.Red), PieceSprites.Cup(new Vector2(1.4f, 1), 0.14f, Palette.Red));
        // Only the colour differs here, so it must count as part of the look.
        Assert.NotSame(PieceSprites.Cup(new Vector2(1.4f, 1), 0.14f, Palette.Red), PieceSprites.Cup(new Vector2(1.4f, 1), 0.14f, Palette.Pink));
    }

    [Fact]
    public void A_polygon_picture_sits_over_its_points_wherever_they_lie()
    {
        var points = new[] { new Vector2(2, 1), new Vector2(3, 1), new Vector2(3, 1.5f), new Vector2(2, 1.5f) };
        var s = PieceSprites.Polygon(points, Palette.Rock, speckled: false);
        Assert.True(Vector2.Distance(new Vector2(2.5f, 1.25f), s.Center) < 0.01f);
        Assert.Equal(255, At(s, new Vector2(2.5f, 1.25f)).A);
        // Just 0.02 above the polygon's top edge at 1.5.
        Assert.Equal(0, At(s, new Vector2(2.01f, 1.52f)).A);
    }

    [Theory]
    // Points on the outline have distance 0, inside negative, outside positive.
    [InlineData(0.5f, 0.5f, -0.5f)]
    [InlineData(1.0f, 0.5f, 0f)]
    [InlineData(2.0f, 0.5f, 1f)]
    [InlineData(2.0f, 2.0f, 1.4142135f)]
    public void Polygon_distance_is_signed_and_euclidean(float x, float y, float expected)
    {
        // For the point (2, 2) the nearest outline point is the corner (1, 1), which gives the
        // square root of 2.
        var square = new[] { Vector2.Zero, new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) };
        Assert.Equal(expected, PieceSprites.PolygonSd(new Vector2(x, y), square), 4);
    }
}
