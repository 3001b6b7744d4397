using System.Numerics;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Terrain;

namespace Pelvrin.Tests.Platform.Terrain;

public class TerrainPictureTests
{
    private static readonly Color Cream = Color.Hex(0xFFFFFF);
    private static readonly Color Crumb = Color.Hex(0x402010);

    private static (TerrainMask Mask, TerrainPicture Picture) Build()
    {
        var mask = TerrainMask.FromShapes(new[] { TerrainShape.Rect(0, 0, 4, 4) });
        var picture = new TerrainPicture(mask, 4) { Cream = Cream, Crumb = Crumb };
        picture.RenderAll();
        return (mask, picture);
    }

    /// <summary>The pixel at a point of the terrain's frame.</summary>
    private static Color At(TerrainMask mask, TerrainPicture picture, Vector2 p)
    {
        var local = (p - mask.Origin) / mask.CellSize * picture.PixelsPerCell;
        return picture.Image.GetPixel((int)local.X, picture.Image.Height - 1 - (int)local.Y);
    }

    [Fact]
    public void The_outline_is_cream_over_a_crumb_line_over_sponge_and_outside_is_clear()
    {
        var (mask, picture) = Build();

        Assert.Equal(0, At(mask, picture, new Vector2(2, 4.02f)).A); // above the cake
        Assert.Equal(Cream, At(mask, picture, new Vector2(2, 3.99f)));
        Assert.Equal(Crumb, At(mask, picture, new Vector2(2, 3.925f)));
        var sponge = At(mask, picture, new Vector2(2, 2));
        Assert.Equal(255, sponge.A);
        Assert.NotEqual(Cream, sponge);
        Assert.NotEqual(Crumb, sponge);
    }

    [Fact]
    public void A_carve_redraws_the_tunnel_with_a_cream_edge_and_only_inside_the_returned_rectangle()
    {
        var (mask, picture) = Build();
        picture.Image.TakeDirty();
        var before = (uint[])picture.Image.Pixels.Clone();

        var rect = picture.Update(mask.CarveCapsule(new Vector2(1, 2), new Vector2(3, 2), 0.35f));

        Assert.Equal(rect, picture.Image.Dirty);
        Assert.Equal(0, At(mask, picture, new Vector2(2, 2)).A);
        Assert.Equal(Cream, At(mask, picture, new Vector2(2, 2.38f)));
        Assert.Equal(Cream, At(mask, picture, new Vector2(2, 1.62f)));
        var pixels = picture.Image.Pixels;
        int w = picture.Image.Width;
        for (int i = 0; i < pixels.Length; i++)
        {
            int x = i % w, y = i / w;
            bool insideRect = x >= rect.X && x < rect.Right && y >= rect.Y && y < rect.Bottom;
            if (!insideRect) Assert.True(before[i] == pixels[i], $"pixel ({x}, {y}) changed outside the dirty rectangle");
        }
    }
}
