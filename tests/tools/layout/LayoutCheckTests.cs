using System.Numerics;
using System.Text.RegularExpressions;
using Pelvrin.Platform.Drawing;
using Pelvrin.Tools.Layout;

namespace Pelvrin.Tests.Tools.Layout;

/// <summary>
/// The walk over every screen's texts, with made-up fonts (the real one is measured by the desktop's layout command,
/// tested in tests/desktop).
/// </summary>
[Collection("game")]
public sealed class LayoutCheckTests
{
    /// <summary>Latin words a Russian screen may show: names, the language switch's own names, network ids, and what the game hands the social network to post.</summary>
    private static readonly HashSet<string> Names = new(StringComparer.Ordinal)
    {
        "Pelvrin", "Quillo", "Orrinvale", "English", "ADMOB", "APPLOVIN", "IRON", "FAN", "UNITY",
        "Quibra", "Page", "messeage", "Here", "link", "to", "website", "https", "www", "youtube", "com",
    };

    [Fact]
    public void In_Russian_no_screen_dialog_notice_or_ad_shows_an_English_word()
    {
        var seen = new HashSet<string>();
        var canvas = new MeasuringCanvas((text, size) => { seen.Add(text); return new Vector2(text.Length * size * 0.3f, size); });

        var report = LayoutCheck.Run(canvas, ["ru"]);

        // The temporary folder's path in the share notice is not a word of the game's.
        var english = seen.Where(t => !t.Contains(Path.GetTempPath().TrimEnd('/'), StringComparison.Ordinal))
            .SelectMany(t => Regex.Matches(t, "[A-Za-z]{2,}").Select(m => m.Value))
            .Where(w => !Names.Contains(w)).Distinct().ToList();
        Assert.Empty(english);
        Assert.Empty(report.Problems);
        Assert.True(report.Checked > 300, $"only {report.Checked} texts checked");
    }

    [Fact]
    public void A_text_too_wide_for_its_control_is_reported_with_its_language_and_path()
    {
        // Cyrillic glyphs three times as wide as Latin ones.
        var canvas = new MeasuringCanvas((text, size) =>
            new Vector2(text.Sum(c => c is >= '\u0400' and <= '\u04FF' ? 0.9f : 0.3f) * size, size));

        var report = LayoutCheck.Run(canvas, ["en", "ru"]);

        Assert.DoesNotContain(report.Problems, p => p.Language == "en");
        Assert.Contains(report.Problems, p => p.Language == "ru" && p.Path == "A/HUD/Hint/Caption" && p.Text == "Подсказка");
        Assert.Contains(report.Problems, p => p.Language == "ru" && p.Path == "Canvas/StartShop/Card/Offers/woodenfork/Title");
        Assert.Contains(report.Problems, p => p.Language == "ru" && p.Path.StartsWith("HouseAds/", StringComparison.Ordinal));
    }
}
