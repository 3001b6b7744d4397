/*
 * Checks the ad simulator without a game: the parsing of its settings, its fill decisions, its
 * event list and the worker that runs callbacks on another thread. Time moves only through Tick
 * and queued work only through Drain, so each test decides when callbacks arrive.
 */
using Pelvrin.Platform.Ads;

namespace Pelvrin.Tests.Platform.Ads;

public class AdSimulatorTests
{
    /// <summary>
    /// Each row breaks one field; the message must hold both the file name and the field's dotted
    /// path, so that whoever edits the file can find it.
    /// </summary>
    [Theory]
    [InlineData("""{"networks":{"ADMOB":{"banner":{"fill":1.5}}}}""", "networks.ADMOB.banner.fill")]
    [InlineData("""{"networks":{"ADMOB":{"banner":{"delay":-1}}}}""", "networks.ADMOB.banner.delay")]
    [InlineData("""{"networks":{"VUNGLE":{}}}""", "networks.VUNGLE")]
    [InlineData("""{"networks":{"IRON":{"video":{}}}}""", "networks.IRON.video")]
    [InlineData("""{"rewardedSeconds":-2}""", "rewardedSeconds")]
    [InlineData("""{"unityPlacements":{"video":"splash"}}""", "unityPlacements.video")]
    public void Bad_fields_are_named_with_the_file(string json, string field)
    {
        var e = Assert.Throws<FormatException>(() => AdSimSettings.Parse(json, "ads-sim.json"));
        Assert.Contains("ads-sim.json", e.Message);
        Assert.Contains(field, e.Message);
    }

    [Fact]
    public void The_shipped_settings_parse_and_name_every_network()
    {
        var path = Path.Combine(GamePaths.Content, "ads-sim.json");
        var s = AdSimSettings.Parse(File.ReadAllText(path), path);
        // The lower bound of 0.01 rejects a fill of zero, with which a network would never deliver
        // an interstitial.
        foreach (var n in AdNetworkIds.All) Assert.InRange(s.For(n, AdFormat.Interstitial).Fill, 0.01, 1);
        Assert.Equal(AdFormat.Rewarded, s.UnityPlacements["rewardedVideo"]);
    }

    [Fact]
    public void Fill_decisions_repeat_with_the_seed_and_scripted_outcomes_go_first_in_order()
    {
        // Writes the outcomes as one string: F for a fill, x for an unscripted failure, a scripted
        // failure by its own text, and a bar between the two ticks.
        string Run(int seed, bool script)
        {
            var settings = new AdSimSettings { Seed = seed }.Set("FAN", AdFormat.Banner, new AdFill(0.5, 1, "none"));
            var sim = new AdSimulator(settings);
            if (script) sim.Script("FAN", AdFormat.Banner, AdLoadOutcome.Fail("first", 0), AdLoadOutcome.Fill(0));
            var seen = new List<string>();
            // With a script, the first two requests use up its two outcomes, which have no delay;
            // the other ten are decided by seed with a delay of 1.
            for (int i = 0; i < 12; i++) sim.RequestLoad("FAN", AdFormat.Banner, () => seen.Add("F"), e => seen.Add(e == "none" ? "x" : e));
            // Half a second delivers only the undelayed outcomes. The next tick brings the total
            // to 1.5 and passes the delay of the rest.
            sim.Tick(0.5);
            seen.Add("|");
            sim.Tick(1);
            return string.Join("", seen);
        }
        Assert.Equal(Run(7, false), Run(7, false));
        Assert.NotEqual(Run(7, false), Run(8, false));
        Assert.StartsWith("firstF|", Run(7, true));
        // Counted in characters: 5 for "first", 1 for F, 1 for the bar and 10 single letters make
        // 17.
        Assert.Equal(13 + 4, Run(7, true).Length); // "first", "F", "|" and ten decided after their delay
    }

    [Fact]
    public void Recent_events_keep_the_last_ten()
    {
        var sim = new AdSimulator(new AdSimSettings());
        // Events 0 to 13 are recorded, so with ten kept the oldest left is event 4.
        for (int i = 0; i < 14; i++) sim.Record("event " + i);
        Assert.Equal(AdSimulator.EventCapacity, sim.RecentEvents.Count);
        Assert.EndsWith("event 13", sim.RecentEvents[^1]);
        Assert.EndsWith("event 4", sim.RecentEvents[0]);
    }

    [Fact]
    public void Queued_worker_runs_callbacks_off_the_calling_thread_in_order()
    {
        var worker = new QueuedWorkerDispatch();
        int caller = Environment.CurrentManagedThreadId;
        var seen = new List<(int Thread, int N)>();
        for (int i = 0; i < 3; i++)
        {
            // A for loop has one variable for all rounds; without this copy the callbacks, which
            // run after the loop, would all report 3.
            int n = i;
            worker.Post(() => seen.Add((Environment.CurrentManagedThreadId, n)));
        }
        // Runs two of the three posted callbacks and leaves the last in the queue. The list is
        // read right afterwards, so they must have finished when Drain returns.
        worker.Drain(2);
        Assert.Equal(new[] { 0, 1 }, seen.Select(s => s.N));
        Assert.All(seen, s => Assert.NotEqual(caller, s.Thread));
        Assert.Equal(1, worker.Count);
    }
}
