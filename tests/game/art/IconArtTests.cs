using Pelvrin.Platform.Drawing;

namespace Pelvrin.Tests.Game.Art;

public class IconArtTests
{
    [Theory]
    [InlineData(64)]
    [InlineData(128)]
    [InlineData(512)]
    public void The_icon_is_a_square_tile_with_clear_corners_and_a_drawn_middle(int size)
    {
        var icon = IconArt.Draw(size);

        Assert.Equal((size, size), (icon.Width, icon.Height));
        Assert.Equal(0, icon.GetPixel(0, 0).A);
        Assert.Equal(0, icon.GetPixel(size - 1, size - 1).A);
        Assert.Equal(255, icon.GetPixel(size / 2, size / 2).A);
        Assert.Equal(255, icon.GetPixel(size / 2, size / 12).A); // the rim at the top edge
        var colours = new HashSet<uint>(icon.Pixels.Where(p => Color.FromPacked(p).A == 255));
        // Sky, cream, cake layers, the ball and sprinkles, with smoothed edges between them.
        Assert.True(colours.Count > 40, $"Only {colours.Count} opaque colours.");
        // Smoothed edges: some pixels are partly covered.
        Assert.Contains(icon.Pixels, p => Color.FromPacked(p).A is > 0 and < 255);
    }

    [Fact]
    public void Small_sizes_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => IconArt.Draw(8));
    }
}
