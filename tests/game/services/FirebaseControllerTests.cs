/*
 * Checks the first-purchase report, the log lines made from push message files, the token
 * registration switch and quitting by the back key. The messaging tests write JSON files into a
 * private inbox folder, call ScanNow by hand and compare its count and the game's log with what
 * they expect. They go through Start, which returns only once the Firebase dependency check has
 * finished, because its outcome decides whether messages are handled at all. The back key test
 * uses a GameFixture instead and needs no inbox.
 */
using Pelvrin.Platform.Diagnostics;
using Pelvrin.Platform.Input;
using Pelvrin.Platform.Services;
using Quibra.Services;

namespace Pelvrin.Tests.Game.Services;

/// <summary>Analytics, push messages and the back key.</summary>
[Collection("game")]
public sealed class FirebaseControllerTests : IDisposable
{
    /// <summary>
    /// Only a path with a random suffix, so cases never share files. A test that needs the folder
    /// creates it, and Dispose deletes it.
    /// </summary>
    private readonly string _inbox = Path.Combine(Path.GetTempPath(), "pelvrin-inbox-" + Guid.NewGuid().ToString("N")[..10]);

    private ServiceFixture Start(IAnalyticsClient analytics, PushInbox inbox)
    {
        var game = ServiceFixture.Start(new ServiceClients { Analytics = analytics, Messaging = inbox });
        var firebase = game.Root.Firebase!;
        // The check runs as a task. Waiting here keeps a test from scanning or reading the log
        // before the result is known, and a check slower than five seconds fails the test.
        Assert.True(firebase.DependencyCheck!.Wait(TimeSpan.FromSeconds(5)));
        return game;
    }

    [Theory]
    [InlineData(0L, 1L)]
    [InlineData(3L, 4L)]
    [InlineData(364L, 365L)]
    public void The_first_purchase_reports_the_day_count_plus_one(long days, long reported)
    {
        var analytics = new MemoryAnalytics();
        using var game = Start(analytics, new PushInbox(_inbox));
        game.Root.Firebase!.LogFirstPurchase(days);
        // Single throws unless exactly one such event exists, so a duplicate report fails too.
        // With 364 days the event must carry 365, and the log line the same number.
        var e = analytics.Events.Single(x => x.Name == "muahang");
        Assert.Equal(new[] { AnalyticsParameter.Of("thoigianmua", reported) }, e.Parameters);
        Assert.Contains("purchase first time: " + reported, game.Lines);
        // The standard login event went out when the component was created.
        Assert.Equal(IAnalyticsClient.LoginEvent, analytics.Events[0].Name);
    }

    /// <summary>
    /// Each row pairs a message with its complete log. Data entries keep the order of the file (b
    /// before a), and an empty data object adds no "data:" line. A notification without a body
    /// still logs an empty "body: ", while a missing channel, sender or link logs nothing.
    /// </summary>
    public static TheoryData<string, string[]> Messages => new()
    {
        {
            """{"notification":{"title":"Sale","body":"Hints at half price","android":{"channel_id":"promo"}},"from":"/topics/all","link":"https://example.org/x","data":{"b":"2","a":"1"}}""",
            new[] { "Received a new message", "title: Sale", "body: Hints at half price", "android channel_id: promo", "from: /topics/all", "link: https://example.org/x", "data:", "  b: 2", "  a: 1" }
        },
        { """{"data":{}}""", new[] { "Received a new message" } },
        { """{"from":"1234","link":"https://example.org/y","data":{}}""", new[] { "Received a new message", "from: 1234", "link: https://example.org/y" } },
        { """{"notification":{"title":"Only a title"}}""", new[] { "Received a new message", "title: Only a title", "body: " } },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_message_file_becomes_its_log_lines_and_is_removed(string json, string[] expected)
    {
        var inbox = new PushInbox(_inbox);
        using var game = Start(new MemoryAnalytics(), inbox);
        inbox.ScanNow(); // the registration token comes first, before any message
        Directory.CreateDirectory(_inbox);
        string file = Path.Combine(_inbox, "m1.json");
        File.WriteAllText(file, json);
        // Drops the start-up and token lines, since the comparison below is against the entire
        // log.
        game.Log.Clear();
        Assert.Equal(1, inbox.ScanNow());
        Assert.Equal(expected, game.Lines);
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void A_file_that_is_not_a_message_is_moved_aside_and_the_token_never_logged()
    {
        // The inbox gets a log of its own, so its complaint about the bad file is looked for in
        // this sink and not in the game's lines.
        var inboxLog = new Log();
        var problems = new MemoryLogSink();
        inboxLog.AddSink(problems);
        var inbox = new PushInbox(_inbox, inboxLog);
        string? token = null;
        // Subscribed before the game starts, so the token cannot arrive unseen; its value is
        // needed for the last check.
        inbox.TokenReceived += t => token = t;
        using var game = Start(new MemoryAnalytics(), inbox);
        Directory.CreateDirectory(_inbox);
        File.WriteAllText(Path.Combine(_inbox, "bad.json"), "[1,2]");
        // An array is valid JSON but not a message, so it is not counted, and the file is kept
        // under a ".rejected" name.
        Assert.Equal(0, inbox.ScanNow());
        Assert.True(File.Exists(Path.Combine(_inbox, "bad.json.rejected")));
        Assert.Contains(problems.Errors, e => e.Contains("bad.json is not a push message"));
        Assert.NotNull(token);
        Assert.Contains("Received Registration Token", game.Lines);
        Assert.DoesNotContain(game.Lines, l => l.Contains(token!));
    }

    [Fact]
    public void Without_dependencies_messaging_stays_off()
    {
        var inbox = new PushInbox(_inbox);
        using var game = Start(new MemoryAnalytics(DependencyStatus.UnavailableMissing), inbox);
        Assert.Contains("Could not resolve all Firebase dependencies: UnavailableMissing", game.Log.Errors);
        Assert.False(game.Root.Firebase!.isFirebaseInitialized);
        Directory.CreateDirectory(_inbox);
        File.WriteAllText(Path.Combine(_inbox, "m.json"), """{"data":{}}""");
        // The same document counts as one message when the dependencies are available, so the zero
        // comes from the failed check and not from the file.
        Assert.Equal(0, inbox.ScanNow());
        Assert.DoesNotContain("Received a new message", game.Lines);
    }

    [Fact]
    public void Toggling_token_registration_logs_the_new_value()
    {
        var inbox = new PushInbox(_inbox);
        using var game = Start(new MemoryAnalytics(), inbox);
        // Registration starts enabled, so the first toggle logs False and the second True. The log
        // checks ignore order; the final property value confirms that the switch came back.
        game.Root.Firebase!.ToggleTokenOnInit();
        game.Root.Firebase!.ToggleTokenOnInit();
        Assert.Contains("Set TokenRegistrationOnInitEnabled to False", game.Lines);
        Assert.Contains("Set TokenRegistrationOnInitEnabled to True", game.Lines);
        Assert.True(inbox.TokenRegistrationOnInitEnabled);
    }

    [Theory]
    [InlineData("start")]
    [InlineData("level")]
    [InlineData("shop")]
    [InlineData("loading")]
    public void The_back_key_quits_from_every_screen(string screen)
    {
        using var game = GameFixture.Start(GameFixture.AllOpen);
        if (screen == "loading") game.Engine.LoadScene(GameSceneInfo.LoadingIndex);
        // The shop lies under the level's HUD, so its row selects a level first and then activates
        // the shop. The "start" row changes nothing.
        if (screen is "level" or "shop") game.Select(1, 1);
        if (screen == "shop") game.Get("A/HUD/Shop").SetActive(true);
        game.Host.Step(2);
        // Rules out a quit caused by reaching the screen, so the one seen below is due to the key.
        Assert.False(game.Engine.QuitRequested);
        game.Host.PressKey(Key.Escape);
        Assert.True(game.Engine.QuitRequested);
    }

    public void Dispose()
    {
        // Cases that never created the folder also end here, and Directory.Delete throws on a
        // missing path.
        if (Directory.Exists(_inbox)) Directory.Delete(_inbox, recursive: true);
    }
}
