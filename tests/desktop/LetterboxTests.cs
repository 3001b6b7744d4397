using System.Numerics;
using Pelvrin.Desktop;

namespace Pelvrin.Tests.Desktop;

public sealed class LetterboxTests
{
    private static readonly Vector2 Design = new(1080, 1920);

    [Theory]
    // window w, h  -> scale, offset x, offset y
    [InlineData(540, 960, 0.5f, 0, 0)]          // the default window: exact half size, no bars
    [InlineData(1080, 1920, 1f, 0, 0)]
    [InlineData(1000, 960, 0.5f, 230, 0)]       // wider: bars left and right
    [InlineData(540, 1200, 0.5f, 0, 120)]       // taller: bars top and bottom
    [InlineData(1920, 1080, 0.5625f, 656, 0)]   // landscape monitor in fullscreen
    [InlineData(541, 960, 0.5f, 0, 0)]          // an odd leftover pixel stays on whole-pixel offsets
    public void Fit_scales_to_the_shorter_side_and_centres(int w, int h, float scale, float ox, float oy)
    {
        var box = Letterbox.Fit(new Vector2(w, h), Design);

        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(new Vector2(ox, oy), box.Offset);
        var (x, y, cw, ch) = box.Content;
        Assert.True(x >= 0 && y >= 0 && x + cw <= w + 0.01f && y + ch <= h + 0.01f, "The picture must fit inside the window.");
    }

    [Theory]
    // window 1000 × 960: picture from x 230 to 770
    [InlineData(500, 480, 540f, 960f)]   // window centre is the design centre
    [InlineData(230, 0, 0f, 0f)]         // picture's top-left corner
    [InlineData(770, 960, 1080f, 1920f)] // picture's bottom-right corner
    [InlineData(240, 5, 20f, 10f)]
    public void Points_on_the_picture_map_into_design_pixels(float wx, float wy, float dx, float dy)
    {
        var box = Letterbox.Fit(new Vector2(1000, 960), Design);

        var inside = box.ToDesignInside(new Vector2(wx, wy));

        Assert.NotNull(inside);
        Assert.Equal(dx, inside.Value.X, 3);
        Assert.Equal(dy, inside.Value.Y, 3);
        Assert.Equal(inside.Value, box.ToDesignClamped(new Vector2(wx, wy)));
    }

    [Theory]
    [InlineData(100, 480, 0f, 960f)]     // left bar
    [InlineData(229, 10, 0f, 20f)]       // just left of the picture
    [InlineData(900, 480, 1080f, 960f)]  // right bar
    [InlineData(-50, -50, 0f, 0f)]       // outside the window, dragging past a corner
    [InlineData(2000, 5000, 1080f, 1920f)]
    public void Points_in_the_bars_are_refused_for_presses_and_clamped_for_moves(float wx, float wy, float cx, float cy)
    {
        var box = Letterbox.Fit(new Vector2(1000, 960), Design);

        Assert.Null(box.ToDesignInside(new Vector2(wx, wy)));
        Assert.Equal(new Vector2(cx, cy), box.ToDesignClamped(new Vector2(wx, wy)));
    }

    [Fact]
    public void A_window_with_no_area_maps_nothing()
    {
        var box = Letterbox.Fit(new Vector2(0, 0), Design);

        Assert.Equal(0, box.Scale);
        Assert.Null(box.ToDesignInside(Vector2.Zero));
        Assert.Equal(Vector2.Zero, box.ToDesignClamped(new Vector2(10, 10)));
    }
}
