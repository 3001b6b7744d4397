using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Tests.Platform;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Ui;

namespace Pelvrin.Tests.Platform.Ui;

/// <summary>Setting a text in its box: smaller, in more lines, or not at all, with a font whose every glyph is half its size wide.</summary>
public sealed class TextFitTests
{
    private static readonly ICanvas Half = new MeasuringCanvas((text, size) => new Vector2(text.Length * size * 0.5f, size));

    [Theory]
    // text, box width and height, size, smallest size, lines allowed → size used, lines, fits
    [InlineData("Hint", 200, 100, 40, 28, 1, 40, 1, true)]               // 80 px wide: as it is
    [InlineData("Подсказка", 150, 100, 40, 28, 1, 33.22f, 1, true)]      // 180 px at 40; three steps smaller, 149.5 px
    [InlineData("Подсказка", 100, 100, 40, 28, 1, 28, 1, false)]         // even 28 px is 126 px wide
    [InlineData("Sound off", 120, 100, 36, 26, 2, 36, 2, true)]          // two lines at full size
    [InlineData("Sound off", 120, 55, 36, 26, 2, 26.42f, 1, true)]       // two lines are too tall: smaller, until one line fits
    [InlineData("Verylongword", 100, 100, 40, 30, 2, 30, 1, false)]      // one word cannot break
    public void A_text_is_set_at_its_size_else_in_more_lines_else_smaller(string text, float w, float h, float size, float min, int lines,
        float expectSize, int expectLines, bool fits)
    {
        var layout = TextFit.Fit(Half, text, w, h, size, min, lines);

        Assert.Equal(expectSize, layout.FontSize, 2);
        Assert.Equal(expectLines, layout.Lines.Count);
        Assert.Equal(fits, layout.Fits);
        if (fits) Assert.True(layout.Width <= w && layout.Height <= h);
    }

    [Fact]
    public void A_text_that_does_not_fit_at_its_smallest_size_says_so_and_is_set_at_that_size()
    {
        var layout = TextFit.Fit(Half, "Пропустить рекламу", 150, 60, 44, 32, 1);

        Assert.False(layout.Fits);
        Assert.Equal(32, layout.FontSize);
        Assert.Equal(18 * 16, layout.Width);
    }

    [Theory]
    [InlineData("新しいケーキを焼いています。", 6, new[] { "新しいケーキ", "を焼いていま", "す。" })] // no line starts with 。
    [InlineData("ヒント：ヒント", 4, new[] { "ヒント：", "ヒント" })]
    [InlineData("+370 hint and remove all ads!", 10, new[] { "+370 hint", "and remove", "all ads!" })]
    public void Lines_break_at_spaces_and_between_ideographs_but_never_before_a_closing_mark(string text, int glyphsPerLine, string[] lines)
    {
        var each = new MeasuringCanvas((t, size) => new Vector2(t.Length * size, size));

        Assert.Equal(lines, TextFit.Break(each, text, glyphsPerLine * 10, 10));
    }

    [Fact]
    public void A_label_draws_what_it_lays_out_and_its_font_follows_the_scale_of_its_object()
    {
        Label label = null!;
        var host = EngineFixture.HostWithScene(scene => label = scene.AddRoot(new GameObject("Label")).AddComponent(new Label { Text = "Hint", FontSize = 40, Size = new Vector2(3, 1) }));
        var go = label.GameObject;

        Assert.Equal(40, label.Layout(Half).FontSize);
        go.Transform.LocalScale = new Vector2(0.5f, 0.5f);
        var half = label.Layout(Half);
        Assert.Equal(20, half.FontSize);
        Assert.Equal(new TextBlock("Label", "Hint", label.TextBox, half), label.TextBlocks(Half).Single());
    }
}
