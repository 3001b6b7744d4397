using System.Globalization;
using Pelvrin.Platform;
using Pelvrin.Platform.Files;
using Pelvrin.Platform.Hosting;
using Pelvrin.Tests.Platform;

namespace Pelvrin.Tests.Game.LevelSelect;

[Collection("game")]
public class DailyCheckTests : IDisposable
{
    private static readonly CultureInfo EnUs = CultureInfo.GetCultureInfo("en-US");
    private readonly TempFolder _folder = new();
    private readonly ManualLocalClock _clock = new(new DateTime(2025, 3, 5, 10, 0, 0), EnUs);

    public DailyCheckTests() => PelvrinGame.ResetStatics();

    public void Dispose() => _folder.Dispose();

    private string FilePath => _folder.Path + "/save_Day.txt";

    /// <summary>Loads a scene holding the daily check, as each load of the game scene does.</summary>
    private HeadlessHost Load()
    {
        var host = new HeadlessHost(new EngineServices { Clock = _clock, Folders = new DataFolders(_folder.Path, _folder.File("cache")) });
        host.Engine.AddScene(new SceneDefinition("daily", (scene, _) => scene.AddRoot(new GameObject("controllDaily")).AddComponent(new controllDaily())));
        host.Engine.LoadSceneNow(0);
        host.Step();
        return host;
    }

    private void WriteFile(string text) => File.WriteAllText(FilePath, text);

    /// <summary>The last refill and the day the game is opened: whether the allowance is refilled.</summary>
    [Theory]
    [InlineData("2025-03-05 08:00", "2025-03-06 09:00", true)]   // the next day
    [InlineData("2025-03-05 08:00", "2025-04-05 09:00", true)]   // same day of the month, a month later
    [InlineData("2025-03-05 08:00", "2026-03-05 09:00", true)]   // a year later
    [InlineData("2025-03-05 08:00", "2025-03-05 23:59", false)]  // later the same day
    [InlineData("2025-03-05 23:59", "2025-03-06 00:00", true)]   // past midnight
    public void A_new_calendar_date_refills_and_rewrites_the_file(string last, string now, bool refills)
    {
        var lastDay = DateTime.Parse(last, CultureInfo.InvariantCulture);
        WriteFile(lastDay.ToString(EnUs));
        var before = File.ReadAllText(FilePath);
        _clock.Now = DateTime.Parse(now, CultureInfo.InvariantCulture);

        Load();

        Assert.Equal(refills, controllDaily.resetWatchvideos);
        var after = File.ReadAllBytes(FilePath);
        Assert.Equal(refills ? _clock.Now.ToString(EnUs) : before, System.Text.Encoding.UTF8.GetString(after));
        Assert.False(after.Length >= 3 && after[0] == 0xEF && after[1] == 0xBB, "no byte-order mark");
        Assert.Equal(lastDay, controllDaily.time_Day); // the write does not update the held date
    }

    [Fact]
    public void A_first_start_refills_and_creates_the_file_and_a_second_load_that_day_does_nothing()
    {
        Assert.False(File.Exists(FilePath));
        _clock.Now = new DateTime(2025, 6, 1, 12, 0, 0); // the 1st: a day-of-month check would miss it
        Load();
        Assert.True(controllDaily.resetWatchvideos);
        Assert.Equal(_clock.Now.ToString(EnUs), File.ReadAllText(FilePath));
        Assert.StartsWith("6/1/2025 12:00:00", File.ReadAllText(FilePath)); // short date, long time

        controllDaily.resetWatchvideos = false; // the in-level controller consumed it
        controllDaily.instance = null;
        _clock.Now = new DateTime(2025, 6, 1, 18, 0, 0);
        Load();
        Assert.False(controllDaily.resetWatchvideos);
        Assert.Equal(new DateTime(2025, 6, 1, 12, 0, 0), controllDaily.time_Day);
    }

    /// <summary>File contents that are not a date of the current culture (en-US here).</summary>
    [Theory]
    [InlineData("not a date")]
    [InlineData("31.12.2025 10:00:00")]      // written in a day-first culture
    [InlineData("13/45/2025 10:00:00 AM")]
    public void A_file_that_does_not_parse_counts_as_no_file_refills_and_is_rewritten_with_one_log_line(string text)
    {
        WriteFile(text);
        // A date held from an earlier read today must not hide the refill.
        controllDaily.time_Day = _clock.Now;
        var host = Load();
        Assert.True(controllDaily.resetWatchvideos);
        Assert.Equal(_clock.Now.ToString(EnUs), File.ReadAllText(FilePath));
        Assert.Single(host.LogSink.Lines, l => l.Line.Contains("save_Day.txt", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_the_text_before_a_comma_is_read()
    {
        WriteFile(_clock.Now.AddHours(-2).ToString(EnUs) + ", and more");
        Load();
        Assert.False(controllDaily.resetWatchvideos);
        Assert.Equal(_clock.Now.AddHours(-2), controllDaily.time_Day);
    }

    [Fact]
    public void A_second_daily_check_in_the_scene_removes_itself_and_checks_nothing()
    {
        var host = Load();
        var first = controllDaily.instance;
        controllDaily.resetWatchvideos = false;
        host.Engine.Place(new GameObject("Second"), default).AddComponent(new controllDaily());
        host.Step();
        Assert.Same(first, controllDaily.instance);
        Assert.Null(host.Find("Second"));
        Assert.False(controllDaily.resetWatchvideos);
    }
}
