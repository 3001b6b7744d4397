/*
 * Checks how the level parser reads the optional "idea" and "order" fields. Parse wraps the given
 * fields in an otherwise empty level, so a refusal comes from those fields alone.
 */
namespace Pelvrin.Tests.Game.LevelContent;

/// <summary>The optional one-line idea of a level file, and the flag that its idea is the order of the strokes.</summary>
public class LevelFileIdeaTests
{
    /// <summary>
    /// The extra text is raw JSON and must be empty or begin with a comma.
    /// </summary>
    private static LevelFile Parse(string extra) => LevelFile.Parse(
        "{ \"topic\": \"map1\", \"level\": 3, \"templates\": {}, \"spawns\": {}" + extra + " }", "map1/03.json");

    [Fact]
    public void A_file_without_an_idea_has_none_and_its_order_does_not_matter()
    {
        var file = Parse("");
        Assert.Null(file.Idea);
        Assert.False(file.Order);
    }

    [Fact]
    public void The_idea_and_the_order_flag_are_read()
    {
        var file = Parse(", \"idea\": \"Free the stone first: it lights the bomb.\", \"order\": true");
        Assert.Equal("Free the stone first: it lights the bomb.", file.Idea);
        Assert.True(file.Order);
    }

    /// <summary>
    /// The doubled backslashes leave JSON escapes, so these are valid JSON strings that hold a real
    /// line break or tab. The refusal therefore comes from the check on the idea, not from the JSON
    /// syntax.
    /// </summary>
    [Theory]
    [InlineData("\"\"")]
    [InlineData("\"   \"")]
    [InlineData("\"two\\nlines\"")]
    [InlineData("\"tab\\there\"")]
    [InlineData("42")]
    public void An_idea_that_is_not_one_line_of_text_is_refused_naming_the_field(string idea)
    {
        var e = Assert.Throws<LevelFileException>(() => Parse(", \"idea\": " + idea));
        Assert.StartsWith("map1/03.json: idea:", e.Message);
    }

    [Fact]
    public void An_idea_longer_than_a_line_is_refused()
    {
        Assert.Throws<LevelFileException>(() => Parse($", \"idea\": \"{new string('a', LevelFile.MaxIdea + 1)}\""));
        // The limit itself is allowed: MaxIdea characters are kept whole, one more is refused.
        Assert.Equal(LevelFile.MaxIdea, Parse($", \"idea\": \"{new string('a', LevelFile.MaxIdea)}\"").Idea!.Length);
    }

    [Fact]
    public void An_order_flag_that_is_not_true_or_false_is_refused()
    {
        // The string "yes" is not converted to a flag.
        var e = Assert.Throws<LevelFileException>(() => Parse(", \"order\": \"yes\""));
        Assert.Contains("order", e.Message);
    }
}
