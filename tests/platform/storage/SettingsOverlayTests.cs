/*
 * Runs changes against a SettingsOverlay placed on a prepared MemorySettings and checks both
 * layers. The theory describes its changes as short text commands, applies them to the overlay,
 * reads one key in several ways and then compares the lower store with a copy taken beforehand. A
 * separate fact covers floats, which the command text does not offer.
 */
using Pelvrin.Platform.Storage;

namespace Pelvrin.Tests.Platform.Storage;

/// <summary>A store over another: reads fall through, changes stay above, the store below is never written.</summary>
public class SettingsOverlayTests
{
    /// <summary>
    /// Returns both layers, because the tests must look at the lower store directly to see that it
    /// was left alone.
    /// </summary>
    private static (SettingsOverlay Overlay, MemorySettings Below) Make()
    {
        var below = new MemorySettings();
        below.SetInt("map3", 4);
        below.SetFloat("gap", 30f);
        below.SetString("nametopic", "map1");
        return (new SettingsOverlay(below), below);
    }

    [Theory]
    // change                 key          read as int  read as text  has key
    [InlineData("",           "map3",      4,           "",           true)]    // read through
    [InlineData("int map3 6", "map3",      6,           "",           true)]    // changed above
    [InlineData("text map3 x", "map3",     0,           "x",          true)]    // another type above hides the one below
    [InlineData("delete map3", "map3",     0,           "",           false)]
    [InlineData("delete map3; int map3 2", "map3", 2,   "",           true)]
    [InlineData("all",        "nametopic", 0,           "",           false)]
    [InlineData("all; text nametopic map2", "nametopic", 0, "map2",   true)]
    [InlineData("",           "absent",    0,           "",           false)]
    public void Reads_see_the_changes_over_the_store_below(string changes, string key, int asInt, string asText, bool has)
    {
        var (overlay, below) = Make();
        // A copy made before the changes; holding on to Values itself could compare the store with
        // itself.
        var before = below.Values.ToDictionary(p => p.Key, p => p.Value);

        // Commands are separated by ";" and their words by spaces. "delete map3; int map3 2" hides
        // the 4 from below and then sets 2 above; an empty text runs no command.
        foreach (var change in changes.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var p = change.Split(' ');
            switch (p[0])
            {
                case "int": overlay.SetInt(p[1], int.Parse(p[2])); break;
                case "text": overlay.SetString(p[1], p[2]); break;
                case "delete": overlay.DeleteKey(p[1]); break;
                case "all": overlay.DeleteAll(); break;
            }
        }

        Assert.Equal(asInt, overlay.GetInt(key));
        Assert.Equal(asText, overlay.GetString(key));
        Assert.Equal(has, overlay.HasKey(key));
        // Save must not pass the changes down either, so it comes before the comparison.
        overlay.Save();
        Assert.Equal(before, below.Values);
    }

    [Fact]
    public void Floats_read_through_and_change_above()
    {
        var (overlay, below) = Make();
        Assert.Equal(30f, overlay.GetFloat("gap"));
        overlay.SetFloat("gap", 45f);
        // The overlay answers 45 while the store below still holds its 30.
        Assert.Equal((45f, 30f), (overlay.GetFloat("gap"), below.GetFloat("gap")));
        Assert.Equal(7f, overlay.GetFloat("absent", 7f));
    }
}
