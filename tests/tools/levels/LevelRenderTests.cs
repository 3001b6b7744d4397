/*
 * Checks how pictures and captions are laid out on a contact sheet and how caption text is broken
 * into lines. The sheet is judged by counting pixels that differ from the background, so no
 * reference image is needed.
 */
using Pelvrin.Platform.Drawing;
using Pelvrin.Tools.Levels;

namespace Pelvrin.Tests.Tools.Levels;

public class LevelRenderTests
{
    [Fact]
    public void A_contact_sheet_writes_each_caption_under_its_picture()
    {
        var picture = new Image(60, 40);
        Array.Fill(picture.Pixels, Color.Hex(0x102030).Packed);
        uint background = Color.Hex(0x3A2416).Packed;

        var plain = LevelRender.ContactSheet([picture, picture], columns: 2);
        var captioned = LevelRender.ContactSheet([picture, null], ["01 Free the stone first", "02"], columns: 2);

        Assert.True(captioned.Height > plain.Height);
        // Below the first picture the caption's letters; below the second (no picture) its number still.
        int Ink(int x0, int x1) => Enumerable.Range(48, captioned.Height - 48).Sum(y => Enumerable.Range(x0, x1 - x0).Count(x => captioned.Pixels[y * captioned.Width + x] != background));
        // With 8 pixels around each 60 by 40 picture, the columns span x 8 to 68 and 76 to 136,
        // and rows from 48 down hold no picture pixels.
        Assert.True(Ink(8, 68) > Ink(76, 136));
        Assert.True(Ink(76, 136) > 0);
    }

    /// <summary>
    /// A single word wider than the limit is cut and its rest dropped: at width 30,
    /// "overlongwordhere" gives only "overl".
    /// </summary>
    [Theory]
    [InlineData("Free the stone first: it lights the bomb", 60, new[] { "Free the", "stone", "first: it", "lights the", "bomb" })]
    [InlineData("one two", 600, new[] { "one two" })]
    [InlineData("overlongwordhere", 30, new[] { "overl" })]
    public void Captions_wrap_at_spaces_to_the_width(string text, int width, string[] lines)
    {
        Assert.Equal(lines, PixelFont.Wrap(text, width));
        Assert.All(PixelFont.Wrap(text, width), l => Assert.True(PixelFont.Measure(l) <= width));
    }
}
