/*
 * Checks the hand-written JSON lines of the analytics and attribution logs against JsonSerializer
 * output for equivalent records. Each test writes through a JsonLinesFile in a temporary folder,
 * with a manual clock fixed at one moment, and then compares the file line by line. The file is
 * read straight after the calls with nothing flushed or closed, so a line has to be on disk when
 * its call returns.
 */
using System.Text.Json;
using Pelvrin.Platform.Files;
using Pelvrin.Platform.Services;

namespace Pelvrin.Tests.Platform.Services;

/// <summary>
/// The analytics and attribution lines are written by hand; they must read exactly as the serializer wrote the same
/// records before (property order, escaping of quotes and non-ASCII, numbers), since other tools read these files.
/// </summary>
public class JsonLinesTests : IDisposable
{
    /// <summary>
    /// The local kind matters: the "o" format then ends with the UTC offset, which the written
    /// lines must contain too.
    /// </summary>
    private static readonly DateTime At = new(2026, 3, 2, 14, 5, 6, 789, DateTimeKind.Local);
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private string[] Lines(string file) => File.ReadAllLines(_dir.File(file));

    [Fact]
    public void AnalyticsEventsReadAsTheSerializerWroteThem()
    {
        var analytics = new JsonLinesAnalytics(new JsonLinesFile(_dir.File("a.jsonl")), new ManualLocalClock(At));
        analytics.LogEvent("login");
        // "level" is given twice: the later value wins but keeps the first position, so the line
        // reads level 15, name, ratio. The name mixes quotes, markup characters, Cyrillic and an
        // emoji to exercise escaping.
        analytics.LogEvent("level_end", AnalyticsParameter.Of("level", 14), AnalyticsParameter.Of("name", "Вишня \"<b>\" & 😀"),
            new AnalyticsParameter("ratio", 0.1), AnalyticsParameter.Of("level", 15));

        string time = At.ToString("o");
        var expected = new[]
        {
            JsonSerializer.Serialize(new { time, @event = "login", parameters = new Dictionary<string, object>() }),
            JsonSerializer.Serialize(new
            {
                time,
                @event = "level_end",
                parameters = new Dictionary<string, object> { ["level"] = 15L, ["name"] = "Вишня \"<b>\" & 😀", ["ratio"] = 0.1 },
            }),
        };
        Assert.Equal(expected, Lines("a.jsonl"));
    }

    [Fact]
    public void AttributionLinesReadAsTheSerializerWroteThem()
    {
        var attribution = new JsonLinesAttribution(new JsonLinesFile(_dir.File("b.jsonl")), new ManualLocalClock(At));
        // Writes no line of its own; the id appears as "start" in the line that Init writes, so it
        // has to be set first.
        attribution.SetAppId("id\u00e9");
        attribution.Init("secret-key", "AppsFlyerObject");
        attribution.TrackEvent("af_purchase", [new("af_revenue", "0.99"), new("af_currency", "USD"), new("af_revenue", "1.99")]);

        string time = At.ToString("o");
        // The repeated af_revenue follows the same rule: the last value, 1.99, in the first
        // position. An ordered dictionary makes that order explicit.
        var ordered = new System.Collections.Specialized.OrderedDictionary { ["af_revenue"] = "1.99", ["af_currency"] = "USD" };
        var expected = new[]
        {
            JsonSerializer.Serialize(new { time, start = "id\u00e9", devKeySet = true, callbackObject = "AppsFlyerObject" }),
            JsonSerializer.Serialize(new { time, @event = "af_purchase", values = ordered }),
        };
        Assert.Equal(expected, Lines("b.jsonl"));
        // The log records just that a key was set, as devKeySet, and must not contain the key
        // itself.
        Assert.DoesNotContain("secret-key", File.ReadAllText(_dir.File("b.jsonl")));
    }
}
