/*
 * Lets a test play through purchases and events without a real store, browser or analytics
 * service. Start wires the substitutes while the game is being created and, unless told otherwise,
 * waits for the store to report; Buy then goes through the facade and the on-screen dialog like a
 * player would. Starting again with the same account folder stands for a restart, and passing in
 * the same clock carries the time over. Afterwards the tests read the recorded events, launches
 * and log lines.
 */
using System.Globalization;
using Pelvrin.Platform;
using Pelvrin.Platform.Files;
using Pelvrin.Platform.Services;
using Pelvrin.Platform.Shell;
using Pelvrin.Platform.Storage;
using Pelvrin.Platform.Store;
using Quibra.Services;

namespace Pelvrin.Tests.Game.Services;

/// <summary>
/// The game with its commerce backends wired for a test: the local store over an account folder (kept across
/// "restarts" of the game), events in memory, a clock the test sets, links recorded instead of opened.
/// </summary>
internal sealed class CommerceGame : IDisposable
{
    public static readonly DateTime FirstStart = new(2026, 3, 2, 10, 0, 0);

    private CommerceGame(GameFixture game, LocalStore store, MemoryAnalytics analytics, MemoryAttribution attribution, RecordingLauncher launcher)
    {
        Game = game;
        Store = store;
        Analytics = analytics;
        Attribution = attribution;
        Launcher = launcher;
    }

    public GameFixture Game { get; }
    public LocalStore Store { get; }
    public MemoryAnalytics Analytics { get; }
    public MemoryAttribution Attribution { get; }
    public RecordingLauncher Launcher { get; }
    public ManualLocalClock Clock { get; private set; } = null!;
    public Pelvrin.Platform.Hosting.HeadlessHost Host => Game.Host;
    public Pelvrin.Platform.Diagnostics.MemoryLogSink Log => Game.Host.LogSink;

    /// <summary>Starts the game with an account in <paramref name="accountFolder"/> and runs until the store has answered.</summary>
    public static CommerceGame Start(string accountFolder, Action<MemorySettings>? seed = null, ManualLocalClock? clock = null,
        Action<LocalStore>? script = null, bool waitForStore = true)
    {
        var analytics = new MemoryAnalytics();
        var attribution = new MemoryAttribution();
        var launcher = new RecordingLauncher();
        // Assigned inside the wiring callback, because the store needs the engine, which exists
        // only once the game start is under way.
        LocalStore? store = null;
        clock ??= new ManualLocalClock(FirstStart, CultureInfo.GetCultureInfo("en-US"));
        var game = GameFixture.Start(seed, wire: engine =>
        {
            ServiceClients.Current = new ServiceClients { Analytics = analytics, Attribution = attribution };
            store = new LocalStore(engine, StoreAccount.Open(accountFolder, engine.Log), new WindowPurchaseDialog(engine), Listings);
            // Runs before the store is handed to the game, so a test can set up its answers ahead
            // of the first request.
            script?.Invoke(store);
            CommerceClients.Current = new CommerceClients
            {
                Store = store,
                Clock = clock,
                Links = new SystemLinkOpener(engine.Log, launcher),
                InstalledApps = new DesktopInstalledApps(Array.Empty<string>(), Array.Empty<string>()),
            };
        });
        var c = new CommerceGame(game, store!, analytics, attribution, launcher) { Clock = clock };
        // Either outcome ends the wait, so a test may script a failed start of the store. Pass
        // waitForStore as false to watch the time before the answer.
        if (waitForStore) Assert.True(c.Host.RunUntil(() => c.Log.Contains("OnInitialized: PASS") || c.Log.Contains("OnInitializeFailed"), 2f), "the store did not answer");
        return c;
    }

    public static readonly StoreListing[] Listings =
    {
        new("woodenfork", "Wooden fork", 1.99m), new("superfork", "Super fork", 4.99m), new("superspoon", "Super spoon", 9.99m),
        new("superscoop", "Super scoop", 19.99m), new("removeads", "Remove ads", 2.99m), new("specialpacket", "Special pack", 34.99m),
    };

    /// <summary>Buys through the facade and answers the store's dialog; returns the ids the completion callback received.</summary>
    public List<string> Buy(string productId, string answer = "Buy")
    {
        // Filled by the completion callback. It stays empty if no callback came within the three
        // steps after the answer, as opposed to holding an empty id.
        var received = new List<string>();
        Quibra.Bridge.BridgeController.instance!.PurchaseProduct(productId, new List<Action<string>> { received.Add });
        // The dialog may take some frames to appear, and a button that exists but is hidden does
        // not count. The answer is the name of the button's object.
        Assert.True(Host.RunUntil(() => Host.Find("PurchaseDialog/Card/" + answer) is { ActiveInHierarchy: true }, 1f), "no purchase dialog");
        Host.Press("PurchaseDialog/Card/" + answer);
        Host.Step(3);
        return received;
    }

    /// <summary>
    /// Evaluated each time it is enumerated, so a result kept in a variable also shows events that
    /// arrive later.
    /// </summary>
    public IEnumerable<(string Name, AnalyticsParameter[] Parameters)> EventsNamed(string name) => Analytics.Events.Where(e => e.Name == name);

    /// <summary>
    /// Ends the game only; this class does not delete the account folder, which a following Start
    /// may open again.
    /// </summary>
    public void Dispose() => Game.Dispose();
}

/// <summary>Records what would have been started instead of starting it.</summary>
internal sealed class RecordingLauncher : IProcessLauncher
{
    public List<(string Program, string[] Arguments)> Launches { get; } = new();

    public bool Launch(string program, IReadOnlyList<string> arguments)
    {
        // Copies the arguments, so later changes to the caller's list do not alter the record.
        Launches.Add((program, arguments.ToArray()));
        // Reports success, so the caller carries on as if the program had started.
        return true;
    }
}
