namespace Pelvrin.Platform.Ads;

/// <summary>The outcome of one load: filled or failed, after a delay in seconds of game time.</summary>
public sealed record AdLoadOutcome(bool Filled, double Delay, string Error = "")
{
    public static AdLoadOutcome Fill(double delay = 0) => new(true, delay);
    public static AdLoadOutcome Fail(string error = "No fill", double delay = 0) => new(false, delay, error);
}

/// <summary>
/// Decides and times the stand-in networks' loads. Each load takes the next scripted outcome of its network and
/// format when a test has queued one, else a seeded draw against <see cref="AdSimSettings"/>. Completions run on the
/// main thread in <see cref="Tick"/>; loads may be requested from any thread (AdMob's handlers reload on a worker).
/// </summary>
public sealed class AdSimulator
{
    public const int EventCapacity = 10;

    private readonly object _gate = new();
    private readonly Random _random;
    private readonly Dictionary<(string, AdFormat), Queue<AdLoadOutcome>> _scripted = new();
    private readonly HashSet<(string, AdFormat)> _failNextShow = new();
    private readonly List<(double At, long Seq, Action Run)> _jobs = new();
    private readonly List<(double At, long Seq, Action Run)> _due = new();
    private readonly LinkedList<string> _events = new();
    private long _seq;
    private double _now;

    public AdSimulator(AdSimSettings settings)
    {
        Settings = settings;
        _random = new Random(settings.Seed);
    }

    public AdSimSettings Settings { get; }

    /// <summary>Game time of the last tick.</summary>
    public double Now
    {
        get { lock (_gate) return _now; }
    }

    /// <summary>Queues exact outcomes for the next loads of a network's format.</summary>
    public void Script(string network, AdFormat format, params AdLoadOutcome[] outcomes)
    {
        lock (_gate)
        {
            if (!_scripted.TryGetValue((network, format), out var q)) _scripted[(network, format)] = q = new Queue<AdLoadOutcome>();
            foreach (var o in outcomes) q.Enqueue(o);
        }
    }

    /// <summary>The next show of this network's format fails after it was accepted.</summary>
    public void FailNextShow(string network, AdFormat format)
    {
        lock (_gate) _failNextShow.Add((network, format));
    }

    /// <summary>True once per <see cref="FailNextShow"/>: the show that asks fails.</summary>
    public bool TakeShowFailure(string network, AdFormat format)
    {
        lock (_gate) return _failNextShow.Remove((network, format));
    }

    /// <summary>Starts a load; one of the two handlers runs on the main thread once its delay has passed.</summary>
    public void RequestLoad(string network, AdFormat format, Action onLoaded, Action<string> onFailed)
    {
        lock (_gate)
        {
            AdLoadOutcome outcome;
            if (_scripted.TryGetValue((network, format), out var q) && q.Count > 0) outcome = q.Dequeue();
            else
            {
                var fill = Settings.For(network, format);
                outcome = _random.NextDouble() < fill.Fill ? AdLoadOutcome.Fill(fill.Delay) : AdLoadOutcome.Fail(fill.Error, fill.Delay);
            }
            _jobs.Add((_now + outcome.Delay, _seq++, outcome.Filled ? onLoaded : () => onFailed(outcome.Error)));
        }
        Record($"{network} {Name(format)} load requested");
    }

    /// <summary>Runs an action on the main thread at the next tick after a delay.</summary>
    public void After(double delay, Action action)
    {
        lock (_gate) _jobs.Add((_now + delay, _seq++, action));
    }

    /// <summary>Loads still in flight.</summary>
    public int Pending
    {
        get { lock (_gate) return _jobs.Count; }
    }

    /// <summary>Advances to the game time and runs every job that is due, in the order they were scheduled.</summary>
    public void Tick(double now)
    {
        Action[] running;
        lock (_gate)
        {
            _now = now;
            // Most frames nothing is due: check before sorting, so a quiet frame allocates nothing.
            _due.Clear();
            for (int i = _jobs.Count - 1; i >= 0; i--)
            {
                if (_jobs[i].At > now + 1e-9) continue;
                _due.Add(_jobs[i]);
                _jobs.RemoveAt(i);
            }
            if (_due.Count == 0) return;
            _due.Sort(static (a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Seq.CompareTo(b.Seq));
            running = new Action[_due.Count];
            for (int i = 0; i < running.Length; i++) running[i] = _due[i].Run;
        }
        // Outside the lock: a job may schedule more.
        foreach (var run in running) run();
    }

    /// <summary>Adds a line to the recent-events list the mediation overlay shows.</summary>
    public void Record(string line)
    {
        lock (_gate)
        {
            _events.AddLast($"{_now,7:0.0}s  {line}");
            while (_events.Count > EventCapacity) _events.RemoveFirst();
        }
    }

    /// <summary>The last ten events, oldest first.</summary>
    public IReadOnlyList<string> RecentEvents
    {
        get { lock (_gate) return _events.ToArray(); }
    }

    public static string Name(AdFormat f) => f switch
    {
        AdFormat.Banner => "banner",
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded",
        _ => "native",
    };
}
