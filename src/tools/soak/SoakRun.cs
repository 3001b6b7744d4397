using System.Diagnostics;
using System.Numerics;
using System.Text.RegularExpressions;
using Pelvrin.Platform.Ads;
using Pelvrin.Platform.Diagnostics;
using Pelvrin.Platform.Files;
using Pelvrin.Platform.Hosting;
using Pelvrin.Platform.Input;
using Pelvrin.Platform.Services;
using Pelvrin.Platform.Shell;
using Pelvrin.Platform.Storage;
using Pelvrin.Platform.Store;
using Pelvrin.Platform.Ui;
using Pelvrin.Platform;
using Pelvrin.Tools.Levels;
using Quibra.Services;

namespace Pelvrin.Tools.Soak;

/// <summary>What a soak plays and how hard it is pushed.</summary>
public sealed class SoakOptions
{
    public int Seed { get; init; } = Environment.TickCount & 0x7FFFFFFF;
    /// <summary>Game time the run may take; it ends at the first level boundary after this.</summary>
    public double GameMinutes { get; init; } = 120;
    /// <summary>Passes through the campaign at most; 0: as many as the game time allows.</summary>
    public int Passes { get; init; }
    /// <summary>The levels of one pass, in order; null: the levels present, topic by topic.</summary>
    public IReadOnlyList<(int Topic, int Level)>? Levels { get; init; }
    /// <summary>The chance that an ad load fills, for every network and format.</summary>
    public double AdFill { get; init; } = 0.5;
    /// <summary>Told about the seed and each pass.</summary>
    public Action<string>? Progress { get; init; }
    /// <summary>Runs after each level is won, before the checks (tests plant faults there).</summary>
    public Action<Engine>? AfterLevel { get; init; }
}

/// <summary>The outcome of a soak: what was played, what failed on purpose, and every problem found.</summary>
public sealed class SoakReport
{
    public int Seed { get; init; }
    public int PassesCompleted { get; set; }
    public int LevelsWon { get; set; }
    public int Attempts { get; set; }
    public long Frames { get; set; }
    public double GameSeconds => Frames * HeadlessHost.FrameTime;
    public TimeSpan RealTime { get; set; }
    public SortedDictionary<string, int> Presses { get; } = new(StringComparer.Ordinal);
    public SortedDictionary<string, int> ExpectedErrors { get; } = new(StringComparer.Ordinal);
    /// <summary>What the services answered: purchases completed and failed by reason, ad loads that did not fill.</summary>
    public SortedDictionary<string, int> Outcomes { get; } = new(StringComparer.Ordinal);
    public List<string> Problems { get; } = new();
    /// <summary>Managed memory of each pass, in bytes: the median of full-collection figures at its level ends.</summary>
    public List<long> PassMemory { get; } = new();
    public long PeakWorkingSet { get; set; }
    public int Purchases { get; set; }
    public bool Passed => Problems.Count == 0;

    public override string ToString()
    {
        var lines = new List<string>
        {
            $"Soak seed {Seed}: {(Passed ? "passed" : "FAILED")}",
            $"  {PassesCompleted} passes, {LevelsWon} levels won in {Attempts} attempts, {GameSeconds / 60:0.0} min of game time ({Frames} frames) in {RealTime.TotalSeconds:0.0} s",
            $"  managed memory per pass (median at level ends): {string.Join(", ", PassMemory.Select(m => $"{m / 1048576.0:0.0} MB"))}",
            $"  peak working set: {PeakWorkingSet / 1048576.0:0} MB",
            $"  presses: {string.Join(", ", Presses.Select(p => $"{p.Key} {p.Value}"))}",
            $"  purchase dialogs: {Purchases}; outcomes: {string.Join(", ", Outcomes.Select(p => $"{p.Key} {p.Value}"))}",
            $"  expected error lines: {(ExpectedErrors.Count == 0 ? "none" : string.Join(", ", ExpectedErrors.Select(p => $"{p.Key} {p.Value}")))}",
        };
        lines.AddRange(Problems.Select(p => "  problem: " + p));
        return string.Join(Environment.NewLine, lines);
    }
}

/// <summary>
/// Plays the campaign over and over in a headless game with every service running: the remote configuration served
/// from memory, ad networks that fill at random, a store that declines and withdraws products at random and a
/// purchase dialog answered at random. Between the hint strokes it carves at random and presses random buttons (a
/// monkey), then finds its way back to the level it is playing. All along it checks that nothing unexpected is
/// logged, that the stored settings stay readable and consistent, and that memory stays flat from pass to pass.
/// </summary>
public sealed class SoakRun : IDisposable
{
    /// <summary>Random attempts at a level before one with the hint strokes alone.</summary>
    public const int RandomAttempts = 2;
    /// <summary>Game time the driver may spend finding its way to one level.</summary>
    public const float NavigationLimit = 300f;
    public const double MemoryGrowthAllowed = 0.10;

    private static readonly (string Name, double Weight)[] Weights =
    {
        ("Hint", 4), ("Close", 3), ("Skip", 2), ("WatchVideo", 2), ("Buy", 2), ("Cancel", 2), ("Shop", 2),
        ("Back", 1), ("Replay", 1), ("Language", 1.5), ("SoundToggle", 1), ("MusicToggle", 1), ("BuyShop", 1), ("BuyFinish", 1),
        ("Next", 1), ("Home", 0.5), ("RateButton", 0.5),
    };

    private readonly SoakOptions _options;
    private readonly Random _random;
    private readonly SoakReport _report;
    private readonly DataFolders _folders;
    private readonly FileSettings _store;
    private readonly HeadlessHost _host;
    private readonly LocalStore _storeClient;
    private readonly RandomPurchaseDialog _dialog;
    private readonly SoakPump _pump;
    private readonly Dictionary<string, int> _progressSeen = new(StringComparer.Ordinal);
    private readonly Dictionary<(int, int), Vector2[][]> _strokes = new();
    private readonly string[] _products;
    private int _unexpectedErrors;
    private Scene? _scene;
    // The run of the last attempt: the next attempt must not start on it.
    private ControllerTopic2? _played;
    private long _firstPassHigh;
    private string? _locked;

    private SoakRun(SoakOptions options)
    {
        _options = options;
        _random = new Random(options.Seed);
        _report = new SoakReport { Seed = options.Seed };
        PelvrinGame.ResetStatics();

        _folders = DataFolders.Temporary();
        if (!_folders.TryCreate(out var error)) throw new IOException($"Soak: no data folder ({error}).");
        var log = new Log();
        log.Written += OnLog;
        _store = FileSettings.Open(Path.Combine(_folders.Data, "settings.json"), log);
        // A fixed local date: the daily video allowance and the first-purchase report do not turn over mid-run.
        var clock = new ManualLocalClock(new DateTime(2026, 3, 2, 10, 0, 0), System.Globalization.CultureInfo.GetCultureInfo("en-US"));
        _host = new HeadlessHost(new EngineServices { Log = log, Settings = _store, Folders = _folders, Clock = clock });
        // The host keeps every line in memory; over hours that alone would grow the heap.
        log.RemoveSink(_host.LogSink);
        var engine = _host.Engine;
        PelvrinGame.Install(engine);

        ServiceClients.Current = new ServiceClients
        {
            Http = new ContentHttpClient(Path.Combine(GamePaths.Content, "services")),
            Settings = BuildSettings.Shipped(log).WithHosts(ContentHttpClient.Host),
            Analytics = new JsonLinesAnalytics(new JsonLinesFile(Path.Combine(_folders.Data, "analytics.jsonl"), log)),
            Attribution = new JsonLinesAttribution(new JsonLinesFile(Path.Combine(_folders.Data, "attribution.jsonl"), log)),
            Messaging = new PushInbox(""),
        };
        var ads = new AdSimSettings { Seed = _random.Next() };
        foreach (var network in AdNetworkIds.All)
            foreach (var format in Enum.GetValues<AdFormat>())
                ads.Set(network, format, new AdFill(options.AdFill, 0.2 + _random.NextDouble() * 1.5));
        var worker = new QueuedWorkerDispatch();
        AdsObjects.Networks = new AdNetworks(ads, new HouseAdCatalog(), worker);

        var listings = StoreListing.Load(Path.Combine(GamePaths.Content, "store", "listings.json"), log);
        _products = listings.Select(l => l.Id).ToArray();
        _dialog = new RandomPurchaseDialog(engine, _random);
        _storeClient = new LocalStore(engine, StoreAccount.Open(_folders.Data, log), _dialog, listings);
        CommerceClients.Current = new CommerceClients { Store = _storeClient, Links = new SystemLinkOpener(log, new PretendLauncher()) };

        var pumpGo = new GameObject("SoakPump");
        _pump = pumpGo.AddComponent(new SoakPump(worker));
        engine.Persistent.AddRoot(pumpGo);
    }

    private Engine Engine => _host.Engine;
    private bool OutOfTime => _pump.Frames * HeadlessHost.FrameTime >= _options.GameMinutes * 60;

    /// <summary>Runs a soak to its end and reports; the game and its data folder are gone afterwards.</summary>
    public static SoakReport Run(SoakOptions options)
    {
        using var run = new SoakRun(options);
        return run.Play();
    }

    /// <summary>Every level present, topic by topic, each topic as far as its files go without a gap.</summary>
    public static List<(int Topic, int Level)> PresentLevels()
    {
        var levels = new List<(int, int)>();
        for (int t = 1; t <= Topics.Count; t++)
            for (int l = 1; l <= Topics.LevelsPerTopic && File.Exists(LevelFile.PathFor(GamePaths.Levels, t, l)); l++)
                levels.Add((t, l));
        return levels;
    }

    private SoakReport Play()
    {
        var clock = Stopwatch.StartNew();
        var levels = _options.Levels ?? PresentLevels();
        _options.Progress?.Invoke($"Soak: seed {_options.Seed}, {levels.Count} levels a pass, {_options.GameMinutes:0.#} min of game time");
        OpenUnfinishedTopics(levels);

        // The game scene at once: the loading scene prepares it on a worker, whose timing a seed cannot repeat.
        Engine.LoadSceneNow(GameSceneInfo.BuildIndex);

        // Problems are collected and the run goes on.
        for (int pass = 1; !OutOfTime && (_options.Passes == 0 || pass <= _options.Passes); pass++)
        {
            bool complete = true;
            int skipTopic = 0;
            var samples = new List<long>();
            foreach (var (t, l) in levels)
            {
                if (OutOfTime) { complete = false; break; }
                if (t == skipTopic) continue;
                ShakeStore();
                // The rest of a topic stays shut behind a level that cannot be won; the pass goes on with the next,
                // opened as if this one were finished.
                if (!PlayLevel(t, l))
                {
                    skipTopic = t;
                    if (_store.GetInt(Topics.Ids[t - 1]) <= Topics.LastLevel)
                    {
                        _store.SetInt(Topics.Ids[t - 1], Topics.LastLevel + 1);
                        // The grids read the progress when the scene is built.
                        if (!PressIfUp("A/HUD/Back")) PressIfUp("Canvas/Menus/BGSelectPanel/Home");
                    }
                }
                else
                {
                    _options.AfterLevel?.Invoke(Engine);
                    samples.Add(SettledMemory());
                }
                CheckStoredSettings(reopen: true);
            }
            if (!complete) break;
            _report.PassesCompleted = pass;
            if (samples.Count == 0) samples.Add(SettledMemory());
            samples.Sort();
            long memory = samples[samples.Count / 2];
            _report.PassMemory.Add(memory);
            // A finished scene can stay reachable until the next show from an ad client's last handlers or the
            // last native panel's registered objects (a few at most, as the SDKs keep them): the first pass's
            // highest level end is the level that holds them all, and later passes are held to it.
            if (pass == 1) _firstPassHigh = samples[^1];
            _options.Progress?.Invoke($"Soak: pass {pass} done at {_pump.Frames * HeadlessHost.FrameTime / 60:0.0} min of game time, {memory / 1048576.0:0.0} MB managed (median of its level ends; highest {samples[^1] / 1048576.0:0.0} MB)");
            if (memory > _firstPassHigh * (1 + MemoryGrowthAllowed))
                Problem($"managed memory after pass {pass} is {memory / 1048576.0:0.0} MB, more than {MemoryGrowthAllowed:P0} above the first pass's {_firstPassHigh / 1048576.0:0.0} MB");
        }
        CheckStoredSettings(reopen: true);
        if (ServiceController.instance is not { State: ServiceController.ChainState.Applied })
            Problem($"the service chain did not apply the configuration (state {ServiceController.instance?.State.ToString() ?? "no service root"})");
        _report.Frames = _pump.Frames;
        _report.RealTime = clock.Elapsed;
        _report.Purchases = _dialog.Asked;
        _report.PeakWorkingSet = Process.GetCurrentProcess().PeakWorkingSet64;
        return _report;
    }

    /// <summary>
    /// Opens what the list skips, as if it had been played: a topic after one that the list does not play in full
    /// (its levels are not all there yet, or the list leaves some out), and a topic up to the first level listed.
    /// </summary>
    private void OpenUnfinishedTopics(IReadOnlyList<(int Topic, int Level)> levels)
    {
        foreach (int t in levels.Select(x => x.Topic).Distinct())
        {
            int first = levels.Where(x => x.Topic == t).Min(x => x.Level);
            string id = Topics.Ids[t - 1];
            if (first > 1 && _store.GetInt(id) < first) _store.SetInt(id, first);
            if (t == 1) continue;
            string previous = Topics.Ids[t - 2];
            if (_store.GetInt(previous) > Topics.LastLevel) continue;
            if (levels.Count(x => x.Topic == t - 1) == Topics.LevelsPerTopic) continue;
            _store.SetInt(previous, Topics.LastLevel + 1);
            _options.Progress?.Invoke($"Soak: {previous} is not played in full; {id} opened as if it were");
        }
    }

    // ----- one level -----

    private enum Outcome { Won, NotWon, Interrupted }

    /// <summary>Plays a level until it is won; false (and a problem) when it cannot be reached or won.</summary>
    private bool PlayLevel(int topic, int level)
    {
        string name = $"map{topic}/{level:00}";
        for (int attempt = 1; attempt <= RandomAttempts + 4; attempt++)
        {
            if (!ReachLevel(topic, level)) return false;
            _report.Attempts++;
            // Interruptions (back, replay, home) do not count towards the clean attempt.
            bool clean = attempt > RandomAttempts;
            var outcome = Attempt(topic, level, clean);
            _played = ControllerTopic2.obTopic;
            CheckStoredSettings(reopen: false);
            if (outcome == Outcome.Won)
            {
                _report.LevelsWon++;
                _host.RunUntil(() => Engine.Find("A/HUD/Win")?.ActiveInHierarchy == true, 3f);
                return true;
            }
            if (outcome == Outcome.NotWon && clean)
            {
                Problem($"{name} not won by its hint strokes alone within {LevelCheck.WinWithin:0} s");
                return false;
            }
            // The clean attempt starts from the level's button, as the level check does: replay shows an
            // interstitial, and the level runs on beneath it.
            if (outcome == Outcome.NotWon) PressIfUp(attempt + 1 > RandomAttempts ? "A/HUD/Back" : "A/HUD/Replay");
        }
        Problem($"{name}: no attempt got to its end");
        return false;
    }

    private Outcome Attempt(int topic, int level, bool clean)
    {
        var run = ControllerTopic2.obTopic!;
        bool Still() => run.IsAlive && run.WinCount == 0 && InLevel(topic, level);
        bool Won() => run.IsAlive && run.WinCount > 0;
        float start = Engine.Time.Time;
        foreach (var stroke in Strokes(topic, level))
        {
            if (Won()) break;
            if (!clean)
            {
                if (_random.NextDouble() < 0.5) RandomCarve();
                if (_random.NextDouble() < 0.3)
                    for (int n = 1 + _random.Next(3); n > 0 && !Won(); n--) Monkey();
                ClearOverlays(Still);
            }
            if (!Still()) return Won() ? Outcome.Won : Outcome.Interrupted;
            _host.Drag(stroke, LevelCheck.StrokeSpeed);
        }
        _host.RunUntil(() => Won() || !Still(), Math.Max(1f, LevelCheck.WinWithin - (Engine.Time.Time - start)));
        return Won() ? Outcome.Won : Still() ? Outcome.NotWon : Outcome.Interrupted;
    }

    private IEnumerable<Vector2[]> Strokes(int topic, int level)
    {
        if (!_strokes.TryGetValue((topic, level), out var strokes))
            _strokes[(topic, level)] = strokes = LevelFile.Load(LevelFile.PathFor(GamePaths.Levels, topic, level)).Hints.ToArray();
        return strokes;
    }

    /// <summary>A short drag of one to three segments anywhere below the buttons.</summary>
    private void RandomCarve()
    {
        var points = new List<Vector2> { new(0.6f + Next(9.6f), 2f + Next(14.5f)) };
        for (int n = 1 + _random.Next(3); n > 0; n--)
        {
            float angle = Next(MathF.Tau), length = 0.5f + Next(2f);
            var p = points[^1] + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * length;
            points.Add(Vector2.Clamp(p, new Vector2(0.4f, 1.5f), new Vector2(10.4f, 16.6f)));
        }
        _host.Drag(points, LevelCheck.StrokeSpeed);
    }

    private float Next(float range) => (float)_random.NextDouble() * range;

    private bool InLevel(int topic, int level) =>
        !Engine.SceneLoadPending && Engine.ActiveScene?.BuildIndex == GameSceneInfo.BuildIndex
        && Engine.Find("A")?.ActiveInHierarchy == true && Topics.GetPlay(topic) == level
        && ControllerTopic2.obTopic is { IsAlive: true };

    // ----- finding the way -----

    /// <summary>Goes through the screens to a fresh run of the level, whatever the monkey left open.</summary>
    private bool ReachLevel(int topic, int level)
    {
        float limit = Engine.Time.Time + NavigationLimit;
        int idle = 0;
        while (Engine.Time.Time < limit)
        {
            CheckStoredSettings(reopen: false);
            if (Engine.SceneLoadPending || Engine.ActiveScene?.BuildIndex != GameSceneInfo.BuildIndex)
            {
                _host.Step();
                continue;
            }
            if (Engine.ActiveScene != _scene)
            {
                // A fresh scene settles its panels in its first frames (offPanel, the map page); look after that.
                _scene = Engine.ActiveScene;
                _host.Step(5);
                continue;
            }
            // Every attempt plays a fresh run: a played one may hold the last attempt's carving and its try-again card.
            if (InLevel(topic, level) && ControllerTopic2.obTopic!.WinCount == 0 && !ReferenceEquals(ControllerTopic2.obTopic, _played) && !Overlaid())
            {
                // Carving may still be off from a shop or a rating prompt closed by the game's own buttons.
                ControllerTopic1.SetCarving(Engine.Find("A/cam"), true);
                return true;
            }
            // Now and then a random press on the way, as a player pokes at the menus.
            if (_locked != null)
            {
                Problem(_locked);
                _locked = null;
                return false;
            }
            if (_random.NextDouble() < 0.1) Monkey();
            else if (!Step(topic, level))
            {
                // Nothing to do here yet (an ad's close button still hidden): wait, and poke when it lasts.
                _host.Step(10);
                if (++idle % 60 == 0) Monkey();
            }
        }
        Problem($"map{topic}/{level:00} not reached within {NavigationLimit:0} s of game time; pressable: {string.Join(", ", Pressable().Select(b => b.GameObject.Path))}");
        return false;
    }

    /// <summary>One move towards the level; false when nothing could be done this frame.</summary>
    private bool Step(int topic, int level)
    {
        if (ClearOverlay()) return true;
        if (Engine.Find("A") is { ActiveInHierarchy: true })
        {
            // After a win, next goes straight on to the following level of the topic.
            var run = ControllerTopic2.obTopic;
            if (run is { WinCount: > 0 } && Topics.GetPlay(topic) == level - 1 && PressIfUp("A/HUD/Win/Next")) return true;
            return PressIfUp("A/HUD/Back");
        }
        if (PressIfUp("Canvas/Menus/BGStartGamePanel/Play")) return true;
        if (Engine.Find("Canvas/Menus/BGSelectPanel") is not { ActiveInHierarchy: true }) return false;
        var grid = Topics.Grid(topic);
        if (grid == null) return false;
        for (int t = 1; t <= Topics.Count; t++)
        {
            var shown = Topics.Grid(t);
            if (shown == null || shown.Transform.LocalPosition.X != 0) continue;
            if (t != topic) return PressIfUp(shown.GameObject.Path + "/Back");
            if (Locked(grid, topic, level)) return false;
            var button = grid.bttn[level - 1];
            return button != null && PressIfUp(button);
        }
        // The map pager: walk to the topic's tile, then open it.
        var pager = Engine.Find("Canvas/Menus/BGSelectPanel/Maps/Pager")?.GetComponent<ScrollRectButtonController>();
        if (pager == null) return false;
        if (pager.id == topic - 1)
        {
            if (Locked(grid, topic, level)) return false;
            if (PressIfUp($"Canvas/Menus/BGSelectPanel/Maps/Pager/Content/map{topic}")) { _host.Step(); return true; }
            return false;
        }
        bool moved = PressIfUp("Canvas/Menus/BGSelectPanel/Maps/" + (pager.id < topic - 1 ? "Next" : "Back"));
        _host.Advance(0.6f);
        return moved;
    }

    /// <summary>True (and a problem) when the grid would not start the level: its topic shut or the level not open yet.</summary>
    private bool Locked(TopicGrid grid, int topic, int level)
    {
        int open = Math.Max(1, _store.GetInt(Topics.Ids[topic - 1]));
        if (!grid.IsShut && level <= open) return false;
        _locked = $"map{topic}/{level:00} is locked ({(grid.IsShut ? $"map{topic - 1} not finished" : $"map{topic} open up to {open}")})";
        return true;
    }

    private bool Overlaid() =>
        AdsObjects.Networks.Presenter is { IsBusy: true } || Dialog() != null
        || Engine.Find("A/HUD/Shop")?.ActiveInHierarchy == true || Engine.Find("A/HUD/Rate")?.ActiveInHierarchy == true
        || Engine.Find("Canvas/StartShop")?.ActiveInHierarchy == true || Engine.Find("A/HUD/TryAgain")?.ActiveInHierarchy == true;

    /// <summary>Closes overlays until the condition fails or none is left.</summary>
    private void ClearOverlays(Func<bool> still)
    {
        for (int guard = 0; guard < 600 && still() && Overlaid(); guard++)
            if (!ClearOverlay()) _host.Step(10);
    }

    /// <summary>Deals with the topmost overlay: an ad, a stand-in dialog, a shop or the rating prompt.</summary>
    private bool ClearOverlay()
    {
        if (AdsObjects.Networks.Presenter is { IsBusy: true } presenter)
        {
            string root = presenter.GameObject.Path + (presenter.Showing == "interstitial" ? "/Interstitial" : "/Rewarded");
            if (presenter.Showing == "rewarded" && _random.NextDouble() < 0.3 && PressIfUp(root + "/Skip")) return true;
            return PressIfUp(root + "/Close");
        }
        if (Dialog() is { } dialog)
        {
            var choices = dialog.GetComponentsInChildren<Button>().Where(IsPressable).ToList();
            return choices.Count > 0 && PressIfUp(choices[_random.Next(choices.Count)]);
        }
        return PressIfUp("A/HUD/Rate/Close") || PressIfUp("A/HUD/Shop/Close") || PressIfUp("Canvas/StartShop/Close")
            || PressIfUp("A/HUD/TryAgain/Replay");
    }

    /// <summary>An open stand-in window (purchase, share, social): a persistent root with a card of buttons.</summary>
    private GameObject? Dialog() =>
        Engine.Persistent.Roots.FirstOrDefault(r => r.IsAlive && r.ActiveInHierarchy && r.FindChild("Card") is { ActiveInHierarchy: true });

    // ----- the monkey -----

    /// <summary>Presses one random button that a player could press now, weighted by what it does.</summary>
    private void Monkey()
    {
        var buttons = Pressable().ToList();
        if (buttons.Count == 0) return;
        double total = buttons.Sum(b => WeightOf(b.GameObject.Name));
        double pick = _random.NextDouble() * total;
        foreach (var b in buttons)
        {
            pick -= WeightOf(b.GameObject.Name);
            if (pick > 0) continue;
            PressIfUp(b);
            return;
        }
    }

    private static double WeightOf(string name)
    {
        foreach (var (n, w) in Weights) if (n == name) return w;
        return 0.5;
    }

    private IEnumerable<Button> Pressable() =>
        Engine.AllObjects().Select(o => o.GetComponent<Button>()).OfType<Button>().Where(IsPressable).ToList();

    private bool IsPressable(Button b)
    {
        if (!b.IsActiveAndEnabled || !b.Interactable || !b.GameObject.ActiveInHierarchy) return false;
        var c = b.ScreenRect.Center;
        if (b.ClipRect is { } clip && !clip.Contains(c)) return false;
        if (c.X < 0 || c.Y < 0 || c.X > Space.DesignWidth || c.Y > Space.DesignHeight) return false;
        return Engine.Ui.HitTest(c) == b;
    }

    private bool PressIfUp(string path) => Engine.Find(path)?.GetComponent<Button>() is { } b && PressIfUp(b);

    private bool PressIfUp(Button button)
    {
        if (!button.IsAlive || !IsPressable(button)) return false;
        string name = button.GameObject.Name;
        try { _host.Press(button.GameObject); }
        catch (InvalidOperationException)
        {
            // Hidden or covered between the press and the release (the game moving on by itself): a missed tap.
            name += " (missed)";
        }
        _report.Presses[name] = _report.Presses.GetValueOrDefault(name) + 1;
        return true;
    }

    /// <summary>Withdraws or offers products and queues declined payments, at random.</summary>
    private void ShakeStore()
    {
        foreach (var id in _products)
        {
            if (_random.NextDouble() < 0.1) _storeClient.SetAvailable(id, _random.NextDouble() < 0.6);
            if (_random.NextDouble() < 0.1) _storeClient.DeclineNext(id);
        }
    }

    // ----- checks -----

    private void CheckStoredSettings(bool reopen)
    {
        foreach (var id in Topics.Ids)
        {
            int now = _store.GetInt(id);
            int seen = _progressSeen.GetValueOrDefault(id);
            if (now < seen) Problem($"{id} progress went down from {seen} to {now}");
            _progressSeen[id] = Math.Max(seen, now);
        }
        int hints = _store.GetInt(Keys.Hint);
        if (hints < 0) Problem($"the hint balance is {hints}");
        if (!reopen) return;
        // The file as a fresh start would read it.
        var log = new Log();
        var errors = new List<string>();
        log.Written += (kind, line) => { if (kind == LogKind.Error) errors.Add(line); };
        var copy = FileSettings.Open(_store.Path, log);
        if (errors.Count > 0) Problem($"the settings file does not read back: {errors[0]}");
        foreach (var key in Topics.Ids.Append(Keys.Hint))
            if (copy.GetInt(key) != _store.GetInt(key)) Problem($"the settings file holds {key} = {copy.GetInt(key)}, the game {_store.GetInt(key)}");
    }

    private void Problem(string text)
    {
        if (!_report.Problems.Contains(text)) _report.Problems.Add(text);
    }

    // ----- the log -----

    private void OnLog(LogKind kind, string line)
    {
        if (kind != LogKind.Error)
        {
            if (SoakErrors.Outcome(line) is { } outcome) lock (_report) _report.Outcomes[outcome] = _report.Outcomes.GetValueOrDefault(outcome) + 1;
            return;
        }
        if (SoakErrors.Classify(line) is { } expected)
        {
            lock (_report) _report.ExpectedErrors[expected] = _report.ExpectedErrors.GetValueOrDefault(expected) + 1;
            return;
        }
        lock (_report)
        {
            if (++_unexpectedErrors <= 20) Problem("unexpected error: " + line);
        }
    }

    private static long SettledMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    public void Dispose()
    {
        Engine.Shutdown();
        PelvrinGame.ResetStatics();
        try { Directory.Delete(_folders.Data, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>
/// The error lines a soak causes on purpose (no ad fill, declined or withdrawn products, a refused link), matched by
/// their exact texts; anything else a soak logs is a fault.
/// </summary>
public static class SoakErrors
{
    private static readonly Regex MissingLevel = new(@"^Level map[1-5]/\d\d: (?<path>.+\.json): file is missing$", RegexOptions.CultureInvariant);

    private static readonly Regex PurchaseFailed = new(@"^OnPurchaseFailed: FAIL\. Product: '[^']+', PurchaseFailureReason: (?<reason>\w+)$", RegexOptions.CultureInvariant);

    /// <summary>The service outcome an information line reports (for the tally), or null.</summary>
    public static string? Outcome(string line)
    {
        if (line.StartsWith("ProcessPurchase: PASS", StringComparison.Ordinal)) return "purchase delivered";
        if (PurchaseFailed.Match(line) is { Success: true } m) return "purchase " + m.Groups["reason"].Value;
        if (line.Contains("ailed to load", StringComparison.Ordinal) || line.Contains("FailedToLoad", StringComparison.Ordinal)
            || line.Contains("LoadFailedEvent", StringComparison.Ordinal)
            || line.Contains("DidFailWithError", StringComparison.Ordinal)) return "ad load failed";
        return null;
    }

    /// <summary>The kind of injected failure a line reports, or null when the line is unexpected.</summary>
    public static string? Classify(string line)
    {
        // A level not designed yet, reached by next from the last one present.
        if (MissingLevel.Match(line) is { Success: true } m && !File.Exists(m.Groups["path"].Value)) return "level file not there yet";
        return null;
    }
}
