/*
 * Checks the strings files from two sides. The first test reads the JSON directly and compares
 * each translation with English as a set of key and placeholder shapes; the second asks the game's
 * own Strings for plural texts, after switching the static Localization to the language under
 * test.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Pelvrin.Tests.Game.Frontend;

/// <summary>The strings files: complete in every language, the same placeholders, and plural forms by each language's rules.</summary>
[Collection("game")]
public sealed class StringsTests
{
    private static Dictionary<string, string> File(string language) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(System.IO.File.ReadAllText(Path.Combine(GamePaths.Content, "strings", language + ".json")))!;

    /// <summary>A key's base (plural forms share one) and the placeholders its text uses.</summary>
    private static (string Key, string Holes) Shape(KeyValuePair<string, string> e) =>
        (Regex.Replace(e.Key, @"\.(one|few|many|other)$", ""), string.Join(",", Regex.Matches(e.Value, @"\{\d+\}").Select(m => m.Value).Distinct().Order()));

    [Theory]
    [InlineData("ru")]
    [InlineData("it")]
    [InlineData("vi")]
    [InlineData("ja")]
    public void Every_language_has_every_English_text_with_the_same_placeholders(string language)
    {
        // Plural forms collapse into one shape, so Russian may have more forms than English. A
        // form that lacks the {0} of its siblings adds a second shape and shows up as a
        // difference.
        var english = File("en").Select(Shape).ToHashSet();
        var other = File(language).Select(Shape).ToHashSet();

        Assert.Empty(english.Except(other));
        Assert.Empty(other.Except(english));
        Assert.DoesNotContain(File(language), e => string.IsNullOrWhiteSpace(e.Value));
    }

    /// <summary>
    /// The Russian cases sit on the edges of the rule: 1 and 21 take the singular, 2 and 22 the few
    /// form, but 11, 14 and 112 take the many form despite their last digit.
    /// </summary>
    [Theory]
    [InlineData("en", 1, "+1 hint")]
    [InlineData("en", 50, "+50 hint")] // the popup's English text as it always was: "+", the number, " hint"
    [InlineData("ru", 1, "+1 подсказка")]
    [InlineData("ru", 2, "+2 подсказки")]
    [InlineData("ru", 5, "+5 подсказок")]
    [InlineData("ru", 11, "+11 подсказок")]
    [InlineData("ru", 14, "+14 подсказок")]
    [InlineData("ru", 21, "+21 подсказка")]
    [InlineData("ru", 22, "+22 подсказки")]
    [InlineData("ru", 25, "+25 подсказок")]
    [InlineData("ru", 112, "+112 подсказок")]
    [InlineData("it", 1, "+1 aiuto")]
    [InlineData("it", 2, "+2 aiuti")]
    [InlineData("ja", 2, "ヒント+2")]
    public void A_count_takes_its_languages_plural_form(string language, int count, string text)
    {
        Localization.SetLanguage(language);
        try
        {
            Assert.Equal(text, Strings.Plural("shop.popup.hints", count));
        }
        finally
        {
            // The language is static, so it goes back to English even when the assertion fails.
            Localization.SetLanguage("en");
        }
    }
}
