/*
 * Runs the game's start-up chain, which asks a geolocation service for the country and then a
 * configuration service for the ad document, against servers on loopback. Most tests script both
 * answers with ScriptedServer, let Run start the game and wait for the chain to end, and then read
 * its state, log lines and stored numbers. A chain ends as Applied or Failed; after a failure
 * AssertNoAds checks that no ad networks were set up. The waits use real time because the requests
 * are real, apart from the timeout test, which moves the request's clock by hand.
 */
using Microsoft.Extensions.Time.Testing;
using Pelvrin.Platform.Services;
using Quibra.Bridge;
using Quibra.Services;

namespace Pelvrin.Tests.Game.Services;

/// <summary>The start-up chain against servers on loopback: country choice, conversions and every failure.</summary>
[Collection("game")]
public class ServiceChainTests
{
    private const string Global = """{"code":"global","banner":"ADMOB","inter":"ADMOB","reward":"UNITY","native":"ADMOB"}""";

    /// <summary>
    /// Builds a configuration document around the given country entries. The extra text goes first
    /// and must be complete members without a trailing comma, since the comma is added here:
    /// "\"showVipAtStart\":1" gives {"showVipAtStart":1,"timeIntersitialNext":60 and so on. The
    /// redirect tests use it too.
    /// </summary>
    internal static string Doc(string countries, string extra = "") =>
        "{" + extra + (extra.Length > 0 ? "," : "") + "\"timeIntersitialNext\":60,\"timeIntersitialReplay\":45,\"Purchase2\":120,\"Purchase10\":7,\"Purchase50\":9," +
        "\"firstTime\":1,\"countries\":[" + countries + "]}";

    /// <summary>
    /// Returns only when the chain has ended, whether applied or failed; otherwise the test fails
    /// with the whole log in its message. The caller disposes the game.
    /// </summary>
    private static ServiceFixture Run(ScriptedServer server, TimeSpan? timeout = null)
    {
        var game = ServiceFixture.Start(ServiceFixture.Clients(server.BaseUrl, server.BaseUrl, timeout));
        Assert.True(game.WaitForChain(), "The chain did not end.\n" + string.Join("\n", game.Lines));
        return game;
    }

    [Theory]
    // Country entry overrides only its non-empty formats.
    [InlineData("VN", """{"code":"VN","banner":"","inter":"IRON","reward":""}""", "ADMOB", "IRON", "UNITY")]
    // No entry for the country: the global entry for all three.
    [InlineData("FR", """{"code":"VN","banner":"FAN","inter":"IRON","reward":"FAN"}""", "ADMOB", "ADMOB", "UNITY")]
    // Codes compare case-sensitively.
    [InlineData("VN", """{"code":"vn","banner":"FAN","inter":"FAN","reward":"FAN"}""", "ADMOB", "ADMOB", "UNITY")]
    // The first of two equal codes wins.
    [InlineData("VN", """{"code":"VN","banner":"FAN","inter":"IRON-APPLOVIN","reward":"UNITY-FAN"},{"code":"VN","banner":"IRON","inter":"IRON","reward":"IRON"}""", "FAN", "IRON-APPLOVIN", "UNITY-FAN")]
    // An entry with missing members falls back per format too.
    [InlineData("DE", """{"code":"DE","inter":"APPLOVIN"}""", "ADMOB", "APPLOVIN", "UNITY")]
    public void The_country_entry_is_chosen_per_format(string country, string entries, string banner, string inter, string reward)
    {
        // The global entry comes last, so it has to be found by its code and not by its position.
        using var server = new ScriptedServer().Geo(country).Config(Doc(entries + "," + Global));
        using var game = Run(server);
        Assert.Equal(ServiceController.ChainState.Applied, game.Root.State);
        Assert.Equal(country, game.Root.countryCode);
        var lines = game.Lines;
        Assert.Contains("load file s3", lines);
        Assert.Contains("Banner all Networks :" + banner, lines);
        Assert.Contains("Inter all Networks :" + inter, lines);
        Assert.Contains("Reward all Networks :" + reward, lines);
    }

    [Fact]
    public void Numbers_reach_the_ad_controller_as_float_seconds()
    {
        using var server = new ScriptedServer().Geo("VN").Config(Doc(Global));
        using var game = Run(server);
        // The default of -1 appears nowhere in the document, so a number that was never stored
        // fails the check.
        Assert.Equal(60f, game.Store.GetFloat(Keys.TimeShowAdNext, -1));
        Assert.Equal(45f, game.Store.GetFloat(Keys.TimeShowAdReplay, -1));
        Assert.Equal(1, game.Store.GetInt(Keys.OpenAdsOnAwake, -1));
        var ads = AdsController.instance!;
        Assert.Equal(120f, ads.timeShowAdsPurchase2);
        Assert.Equal(7f, ads.timeShowAdsPurchase10);
        Assert.Equal(9f, ads.timeShowAdsPurchase50);
    }

    /// <summary>
    /// The remote value is compared with one and not merely with zero: 2 and -1 both store 0. The
    /// default of -1 used when reading tells a stored 0 from a missing key.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(-1, 0)]
    public void Vip_and_rate_switches_are_on_only_for_one(int remote, int stored)
    {
        using var server = new ScriptedServer().Geo("VN").Config(Doc(Global, $"\"showVipAtStart\":{remote},\"rewardRateGame\":{remote}"));
        using var game = Run(server);
        Assert.Equal(stored, game.Store.GetInt(Keys.IsShowVipAtStart, -1));
        Assert.Equal(stored, game.Store.GetInt(Keys.IsRewardRateGame, -1));
    }

    /// <summary>
    /// Each row holds a name for the message, a script for the server, a text the error line must
    /// contain, and whether the configuration may be asked for. A path left unscripted answers 404,
    /// so "geo 404" needs no script and "config 404" only a country. The last row sends an icon
    /// address of 10 &lt;&lt; 20, or 10,485,760, characters to pass the limit on the response size.
    /// </summary>
    public static TheoryData<string, Action<ScriptedServer>, string, bool> Failures => new()
    {
        { "geo 500", s => s.On(LocalServices.GeolocationPath, new LocalResponse(500, "oops"u8.ToArray())), "HTTP/1.1 500 Internal Server Error", false },
        { "geo 404", s => { }, "HTTP/1.1 404 Not Found", false },
        { "geo not JSON", s => s.On(LocalServices.GeolocationPath, LocalResponse.Json("<html>rate limited</html>")), "'<' is an invalid start of a value", false },
        { "config 404", s => s.Geo("VN"), "HTTP/1.1 404 Not Found", true },
        { "config 500", s => s.Geo("VN").On(LocalServices.ConfigurationPath, new LocalResponse(500, Array.Empty<byte>())), "HTTP/1.1 500 Internal Server Error", true },
        { "config not JSON", s => s.Geo("VN").Config("timeIntersitialNext=60"), "is an invalid JSON literal", true },
        { "config array", s => s.Geo("VN").Config("[" + Doc(Global) + "]"), "could not be converted to Quibra.Services.FileData", true },
        { "config null", s => s.Geo("VN").Config("null"), "The document is null", true },
        { "config string for a number", s => s.Geo("VN").Config(Doc(Global).Replace("\"timeIntersitialNext\":60", "\"timeIntersitialNext\":\"60\"")), "Path: $.timeIntersitialNext", true },
        { "config fraction for a number", s => s.Geo("VN").Config(Doc(Global).Replace("\"Purchase2\":120", "\"Purchase2\":1.5")), "Path: $.Purchase2", true },
        { "config without global", s => s.Geo("VN").Config(Doc("""{"code":"VN","banner":"ADMOB","inter":"ADMOB","reward":"ADMOB"}""")), "no \"global\" country entry", true },
        { "config 10 MB", s => s.Geo("VN").Config(Doc(Global, "\"iconUrl\":\"" + new string('x', 10 << 20) + "\"")), "Response body larger than", true },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Every_failure_ends_the_chain_with_its_line_and_no_ads(string name, Action<ScriptedServer> script, string expected, bool configAsked)
    {
        using var server = new ScriptedServer();
        script(server);
        using var game = Run(server);
        Assert.Equal(ServiceController.ChainState.Failed, game.Root.State);
        // Only a part of the line is compared, because the messages carry more text around it. The
        // collected errors go into the failure message.
        Assert.True(game.Log.Errors.Any(e => e.Contains(expected, StringComparison.Ordinal)), name + ": no line with '" + expected + "' in\n" + string.Join("\n", game.Log.Errors));
        // A failure of the geolocation must stop the chain before the second request. A failing
        // configuration is asked for exactly once, so there is no retry.
        Assert.Equal(configAsked ? 1 : 0, server.Hits(LocalServices.ConfigurationPath));
        AssertNoAds(game);
    }

    [Fact]
    public void A_server_that_is_not_listening_ends_the_chain_before_the_configuration()
    {
        using var refusing = new Pelvrin.Tests.Platform.Services.RefusingPort();
        using var game = ServiceFixture.Start(ServiceFixture.Clients(refusing.Url, refusing.Url));
        Assert.True(game.WaitForChain());
        Assert.Contains("Cannot connect to destination host", game.Log.Errors);
        Assert.DoesNotContain("load file s3", game.Lines);
        AssertNoAds(game);
    }

    [Fact]
    public void A_slow_server_times_out_while_the_frame_loop_keeps_running()
    {
        // The request's deadline runs on a clock the test moves; only reaching the server takes real time.
        var time = new FakeTimeProvider();
        // Tells the test that the request has arrived. The option keeps whatever waits on the task
        // from running inside the server's handler.
        var asked = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = new ScriptedServer().Geo("VN").On(LocalServices.ConfigurationPath, async token =>
        {
            asked.TrySetResult();
            await Task.Delay(TimeSpan.FromSeconds(30), token); // ends a stuck test, never the deadline
            return LocalResponse.Json(Doc(Global));
        });
        using var game = ServiceFixture.Start(ServiceFixture.Clients(server.BaseUrl, server.BaseUrl, TimeSpan.FromSeconds(1), time: time));
        // The clock may move only after the request has reached the server, or the timeout would
        // be tested on a request not yet answered by the script.
        Assert.True(game.StepUntil(() => asked.Task.IsCompleted, 10), "the configuration was never asked for");
        // Frames go on while the request is out: the routine waits, the loop does not.
        long before = game.Engine.Time.FrameCount;
        // Two seconds of game time are 120 frames at 60 a second. They are longer than the
        // one-second deadline, yet the chain stays in Configuring, because the deadline runs on
        // the fake clock and not on game time.
        game.Host.Advance(2f);
        Assert.Equal(120, game.Engine.Time.FrameCount - before);
        Assert.Equal(ServiceController.ChainState.Configuring, game.Root.State);
        // Brings the fake clock exactly to the deadline, and the waiting request ends without a
        // real second passing.
        time.Advance(TimeSpan.FromSeconds(1));
        Assert.True(game.WaitForChain());
        Assert.Contains("Request timeout", game.Log.Errors);
        AssertNoAds(game);
    }

    [Fact]
    public void The_embedded_service_serves_the_bundled_documents()
    {
        using var local = new LocalServices(Path.Combine(AppContext.BaseDirectory, "content", "services"));
        using var game = ServiceFixture.Start(ServiceFixture.Clients(local.BaseUrl, local.BaseUrl));
        Assert.True(game.WaitForChain());
        Assert.Equal(ServiceController.ChainState.Applied, game.Root.State);
        var lines = game.Lines;
        int geo = Array.IndexOf(lines, "load file s3");
        int waterfall = Array.FindIndex(lines, l => l.StartsWith("Banner all Networks :", StringComparison.Ordinal));
        // The country must be logged as loaded before the networks are announced. Either line
        // missing gives the index -1, which fails here as well.
        Assert.InRange(geo, 0, waterfall - 1);
        Assert.NotNull(game.Root.s3Data);
        // The bundled waterfalls name every network of the mediation table.
        var names = game.Root.s3Data!.countries!.SelectMany(c => new[] { c!.banner, c.inter, c.reward }).SelectMany(w => (w ?? "").Split('-')).ToHashSet();
        // A waterfall is a list of names joined by '-', so "IRON-APPLOVIN" counts as two. Each of
        // the five must occur somewhere in the bundled document, and further names are allowed.
        Assert.Superset(new HashSet<string> { "ADMOB", "APPLOVIN", "IRON", "FAN", "UNITY" }, names);
    }

    [Fact]
    public void Without_a_chosen_network_the_chain_stays_off_quietly()
    {
        using var game = ServiceFixture.Start(new ServiceClients());
        game.Host.Step(3);
        // The state is Failed here too, so code that only looks at the state sees no difference
        // from a real failure. Only the log tells them apart, with an info line in place of an
        // error.
        Assert.Equal(ServiceController.ChainState.Failed, game.Root.State);
        Assert.Contains("No HTTP client chosen: the service start-up chain is off for this run.", game.Log.Infos);
        Assert.DoesNotContain(game.Log.Errors, e => e.StartsWith("SetUpAds", StringComparison.Ordinal) || e.Contains("destination host", StringComparison.Ordinal));
    }

    /// <summary>
    /// Shared by the failure tests. No banner line means that no waterfall was applied, and the
    /// request for a rewarded ad must return false even when it is given no callbacks.
    /// </summary>
    private static void AssertNoAds(ServiceFixture game)
    {
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("Banner all Networks :", StringComparison.Ordinal));
        Assert.False(BridgeController.instance!.ShowRewardedAd(null, null));
    }
}
