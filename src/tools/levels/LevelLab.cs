using System.Diagnostics;

namespace Pelvrin.Tools.Levels;

/// <summary>How the lab runs.</summary>
public sealed class LabOptions
{
    public int Seed { get; init; } = 1;
    /// <summary>Simulated tries the solver may spend on one level (the naive carves and its random batch included); 0: no solver.</summary>
    public int Budget { get; init; } = LabSolver.DefaultBudget;
    public int Jobs { get; init; } = Environment.ProcessorCount;
    /// <summary>Told about each stage and each level as it is done.</summary>
    public Action<string>? Progress { get; init; }
    /// <summary>Told the trials simulated so far and how many are planned (the solver's search adds to both).</summary>
    public Action<int, int>? Trials { get; init; }
    /// <summary>Stops the run between trials (it then throws <see cref="OperationCanceledException"/>).</summary>
    public CancellationToken Cancel { get; init; }
}

/// <summary>Every figure the lab measured for one level.</summary>
public sealed class LabFigures
{
    public required LevelTarget Target { get; init; }
    public string? Error { get; init; }
    public LabSubject? Subject { get; init; }
    /// <summary>Wins of the tolerance sweep: [bias, speed] over <see cref="LabCarves.Biases"/> and <see cref="LabCarves.Speeds"/>.</summary>
    public bool[,] Sweep { get; init; } = new bool[0, 0];
    public float HintTime { get; init; } = float.NaN;
    public bool Reversed { get; init; }
    /// <summary>Null: one stroke only, or the level says its order matters.</summary>
    public bool? Reordered { get; init; }
    public bool Generous { get; init; }
    /// <summary>The hint drawn at other moments (<see cref="LabCarves.Timings"/>), each with whether it won.</summary>
    public IReadOnlyList<(string Name, bool Won)> Timing { get; init; } = Array.Empty<(string, bool)>();
    public bool TimingWins => Timing.All(t => t.Won);
    public IReadOnlyList<(string Name, bool Won)> Naive { get; init; } = Array.Empty<(string, bool)>();
    /// <summary>The trials (of the hint family and the naive carves) in which a goal ball left the world.</summary>
    public IReadOnlyList<string> LeftWorld { get; init; } = Array.Empty<string>();
    public SolverFigures? Solver { get; init; }
    /// <summary>Another level of the topic whose cake has the same outline, or null.</summary>
    public string? SameOutlineAs { get; set; }
    /// <summary>Error lines logged during any trial (the first).</summary>
    public string? LoggedError { get; init; }

    public string Name => Target.Name;
    public string Idea => Subject?.File.Idea ?? "";
    public bool OrderMatters => Subject?.File.Order ?? false;

    public int BiasIndex(float d) => Array.FindIndex(LabCarves.Biases, b => MathF.Abs(b - d) < 1e-4f);

    /// <summary>The hint as drawn (no bias) wins at this speed.</summary>
    public bool HintWinsAt(int speedIndex) => Sweep.Length > 0 && Sweep[BiasIndex(0), speedIndex];

    /// <summary>The largest bias D such that every bias within ±D wins at every speed; NaN when the exact line loses somewhere.</summary>
    public float Band
    {
        get
        {
            if (Sweep.Length == 0) return float.NaN;
            float band = float.NaN;
            int zero = BiasIndex(0);
            for (int k = 0; zero - k >= 0 && zero + k < LabCarves.Biases.Length; k++)
            {
                for (int s = 0; s < LabCarves.Speeds.Length; s++)
                    if (!Sweep[zero - k, s] || !Sweep[zero + k, s]) return band;
                band = k * 0.05f;
            }
            return band;
        }
    }

    public IEnumerable<string> NaiveWins => Naive.Where(n => n.Won).Select(n => n.Name);
}

/// <summary>
/// The level lab: measures every level for how forgiving, how trivial and how hard it is, all with the game's own
/// pointer input in headless games side by side (game statics are per thread). Stages: probe each level (outline,
/// start-up, rest); then every fixed trial of every level (the hint's tolerance sweep, reversed, reordered, generous,
/// the naive carves, the solver's random batch) as one list shared by all workers; then the solver's search.
/// </summary>
public static class LevelLab
{
    public const float BandWanted = 0.15f;

    public static IReadOnlyList<LabFigures> Run(IReadOnlyList<LevelTarget> targets, LabOptions options)
    {
        var clock = Stopwatch.StartNew();
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, options.Jobs), CancellationToken = options.Cancel };
        void Say(string s) { lock (options) options.Progress?.Invoke(s); }

        var subjects = new LabSubject?[targets.Count];
        var errors = new string?[targets.Count];
        Parallel.For(0, targets.Count, parallel, i =>
        {
            try { subjects[i] = LabSubject.Probe(targets[i]); }
            catch (Exception e) when (e is LevelFileException or InvalidOperationException) { errors[i] = e.Message; }
        });
        Say($"lab: {targets.Count} levels probed ({clock.Elapsed.TotalSeconds:0} s)");

        // Every fixed trial as (level, key, carve).
        var jobs = new List<(int Level, string Key, Carve Carve)>();
        var solvers = new LabSolver?[targets.Count];
        var batches = new IReadOnlyList<Carve>[targets.Count];
        for (int i = 0; i < targets.Count; i++)
        {
            if (subjects[i] is not { } subject) continue;
            var hints = subject.File.Hints;
            for (int b = 0; b < LabCarves.Biases.Length; b++)
                for (int s = 0; s < LabCarves.Speeds.Length; s++)
                    jobs.Add((i, $"bias {LabCarves.Biases[b]:+0.00;-0.00;0.00} at {LabCarves.Speeds[s]:0}", LabCarves.Biased(hints, LabCarves.Biases[b], LabCarves.Speeds[s])));
            jobs.Add((i, "reversed", LabCarves.Reversed(hints)));
            if (!subject.File.Order && LabCarves.Reordered(hints) is { } reordered) jobs.Add((i, "reordered", reordered));
            jobs.Add((i, "generous", LabCarves.Generous(hints)));
            foreach (var (name, carve) in LabCarves.Timings(hints)) jobs.Add((i, "timing " + name, carve));
            foreach (var (name, carve) in LabCarves.Naive(subject)) jobs.Add((i, "naive " + name, carve));
            if (options.Budget > 0)
            {
                solvers[i] = new LabSolver(subject, options.Seed);
                batches[i] = solvers[i]!.RandomBatch();
                for (int k = 0; k < batches[i].Count; k++) jobs.Add((i, $"random {k}", batches[i][k]));
            }
        }
        var outcomes = new TrialOutcome[jobs.Count];
        int done = 0;
        Parallel.For(0, jobs.Count, parallel, j =>
        {
            var (i, _, carve) = jobs[j];
            outcomes[j] = LabTrial.Play(targets[i], carve);
            int n = Interlocked.Increment(ref done);
            options.Trials?.Invoke(n, jobs.Count);
            if (n % 500 == 0) Say($"lab: {n} of {jobs.Count} trials ({clock.Elapsed.TotalSeconds:0} s)");
        });
        Say($"lab: {jobs.Count} trials done ({clock.Elapsed.TotalSeconds:0} s)");

        var byLevel = Enumerable.Range(0, targets.Count).Select(_ => new Dictionary<string, TrialOutcome>(StringComparer.Ordinal)).ToArray();
        for (int j = 0; j < jobs.Count; j++) byLevel[jobs[j].Level][jobs[j].Key] = outcomes[j];

        var figures = new LabFigures[targets.Count];
        Parallel.For(0, targets.Count, parallel, i =>
        {
            if (subjects[i] is not { } subject)
            {
                figures[i] = new LabFigures { Target = targets[i], Error = errors[i] ?? "not probed" };
                Say(figures[i].Name + "  " + figures[i].Error);
                return;
            }
            var trials = byLevel[i];
            SolverFigures? solver = null;
            if (solvers[i] is { } s)
            {
                var naive = LabCarves.Naive(subject).Select(n => (n.Carve, trials["naive " + n.Name])).ToList();
                var random = Enumerable.Range(0, batches[i].Count).Select(k => (batches[i][k], trials[$"random {k}"])).ToList();
                solver = s.Search(naive, random, options.Budget, c =>
                {
                    options.Cancel.ThrowIfCancellationRequested();
                    int n = Interlocked.Increment(ref done);
                    options.Trials?.Invoke(n, Math.Max(n, jobs.Count));
                    return LabTrial.Play(targets[i], c);
                });
            }
            figures[i] = Figures(targets[i], subject, trials, solver);
            Say(Line(figures[i]));
        });

        // Outlines shared within a topic.
        foreach (var topic in figures.Where(f => f.Subject != null).GroupBy(f => f.Target.Topic))
        {
            var list = topic.OrderBy(f => f.Target.Level).ToList();
            for (int a = 0; a < list.Count; a++)
                for (int b = 0; b < list.Count; b++)
                    if (a != b && list[a].SameOutlineAs == null
                        && LabSubject.Overlap(list[a].Subject!.Outline, list[b].Subject!.Outline) >= LabSubject.SameOutline)
                        list[a].SameOutlineAs = list[b].Name;
        }
        Say($"lab: done ({clock.Elapsed.TotalSeconds:0} s)");
        return figures;
    }

    private static LabFigures Figures(LevelTarget target, LabSubject subject, Dictionary<string, TrialOutcome> trials, SolverFigures? solver)
    {
        var sweep = new bool[LabCarves.Biases.Length, LabCarves.Speeds.Length];
        for (int b = 0; b < LabCarves.Biases.Length; b++)
            for (int s = 0; s < LabCarves.Speeds.Length; s++)
                sweep[b, s] = trials[$"bias {LabCarves.Biases[b]:+0.00;-0.00;0.00} at {LabCarves.Speeds[s]:0}"].Won;
        var hint = trials["bias 0.00 at 6"];
        var naive = trials.Where(t => t.Key.StartsWith("naive ", StringComparison.Ordinal))
            .Select(t => (t.Key[6..], t.Value.Won)).ToList();
        var timing = LabCarves.Timings(subject.File.Hints).Select(t => (t.Name, trials["timing " + t.Name].Won)).ToList();
        var left = trials.Where(t => t.Value.LeftWorld && !t.Key.StartsWith("random ", StringComparison.Ordinal))
            .Select(t => t.Key).OrderBy(k => k, StringComparer.Ordinal).ToList();
        if (subject.Rest.LeftWorld) left.Insert(0, "rest");
        return new LabFigures
        {
            Target = target,
            Subject = subject,
            Sweep = sweep,
            HintTime = hint.WinTime,
            Reversed = trials["reversed"].Won,
            Reordered = trials.TryGetValue("reordered", out var r) ? r.Won : null,
            Generous = trials["generous"].Won,
            Timing = timing,
            Naive = naive,
            LeftWorld = left,
            Solver = solver,
            LoggedError = trials.Values.Select(t => t.Error).FirstOrDefault(e => e != null),
        };
    }

    /// <summary>The one line the lab prints for a level.</summary>
    public static string Line(LabFigures f)
    {
        if (f.Subject == null) return $"{f.Name}  {f.Error}";
        string Yes(bool ok) => ok ? "yes" : "NO";
        string band = float.IsNaN(f.Band) ? "none" : $"{f.Band:0.00}";
        string speeds = string.Join("/", Enumerable.Range(0, LabCarves.Speeds.Length).Select(s => f.HintWinsAt(s) ? "w" : "-"));
        string naive = f.NaiveWins.Any() ? string.Join(",", f.NaiveWins) : "none";
        string solver = f.Solver is not { } s ? "" : s.Found ? $"  solver {s.Tries} tries (random {s.RandomShare:P0})" : $"  solver not found in {s.Budget} (random {s.RandomShare:P0})";
        string rest = f.Subject.Rest.Passed ? "still" : $"moves {f.Subject.Rest.Moved:0.000} ({f.Subject.Rest.Mover})" + (f.Subject.Rest.BombLit ? " bomb lit" : "");
        string out_ = f.LeftWorld.Count > 0 ? $"  out of world: {string.Join(", ", f.LeftWorld.Take(3))}{(f.LeftWorld.Count > 3 ? " …" : "")}" : "";
        string timing = f.TimingWins ? "yes" : "LOST " + string.Join(",", f.Timing.Where(t => !t.Won).Select(t => t.Name));
        return $"{f.Name}  band {band}  2/6/14 {speeds}  reversed {Yes(f.Reversed)}  order {(f.Reordered is bool o ? Yes(o) : "-")}  generous {Yes(f.Generous)}  timing {timing}  naive {naive}  rest {rest}{solver}{out_}";
    }
}
