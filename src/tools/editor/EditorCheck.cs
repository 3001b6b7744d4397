using System.Diagnostics;
using Pelvrin.Tools.Levels;

namespace Pelvrin.Tools.Editor;

/// <summary>A trial of the check that a designer may want to see: its name, why it is listed, and the carve to replay.</summary>
/// <param name="Failing">A figure the level should not have (lost where it should win, won where it should lose).</param>
public sealed record EditorTrial(string Name, string Why, Carve Carve, bool Failing, bool WonInLab, float Watch = LabTrial.WinWithin);

/// <summary>
/// The lab's figures for one draft, measured in the background: the draft is staged in a content folder of its own
/// and the lab's own run measures it on worker threads (each game's statics are its thread's), so the editor's
/// frames never wait. It can be stopped; a stopped or finished check keeps what it found.
/// </summary>
public sealed class EditorCheck
{
    /// <summary>The solver's budget of tries (the lab's default); tests ask for fewer.</summary>
    public static int Budget { get; set; } = LabSolver.DefaultBudget;
    public const int Seed = 1;

    private readonly CancellationTokenSource _cancel = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private Task? _task;
    private int _done, _total;

    private EditorCheck(LevelDraft draft, string json)
    {
        Draft = draft;
        Json = json;
    }

    /// <summary>The draft measured, and its text (what a replay plays).</summary>
    public LevelDraft Draft { get; }
    public string Json { get; }
    public int Done => Volatile.Read(ref _done);
    public int Total => Volatile.Read(ref _total);
    public bool Running => _task is { IsCompleted: false };
    public bool Stopped { get; private set; }
    public LabFigures? Figures { get; private set; }
    public string? Error { get; private set; }
    public TimeSpan Took { get; private set; }
    public IReadOnlyList<EditorTrial> Trials { get; private set; } = Array.Empty<EditorTrial>();

    /// <summary>Workers the check uses: half the machine, so the window and the rest of the desktop stay quick.</summary>
    public static int Jobs => Math.Max(1, Environment.ProcessorCount / 2);

    public static EditorCheck Start(EditorPlaces places, LevelDraft draft)
    {
        string json = LevelWriter.Write(draft);
        var check = new EditorCheck(draft, json);
        string dir = places.Stage(json, draft.Topic, draft.Level);
        var target = new LevelTarget(draft.Topic, draft.Level, dir);
        var options = new LabOptions
        {
            Seed = Seed,
            Budget = Budget,
            Jobs = Jobs,
            Cancel = check._cancel.Token,
            Trials = (done, total) =>
            {
                Volatile.Write(ref check._done, done);
                Volatile.Write(ref check._total, total);
            },
        };
        check._task = Task.Run(() =>
        {
            try
            {
                var figures = LevelLab.Run([target], options)[0];
                check.Trials = TrialsOf(figures);
                check.Figures = figures;
                if (figures.Error != null) check.Error = figures.Error;
            }
            catch (Exception e) when (e is OperationCanceledException || e is AggregateException a && a.InnerExceptions.All(x => x is OperationCanceledException))
            {
                check.Stopped = true;
            }
            catch (Exception e)
            {
                check.Error = "the check failed: " + e.GetBaseException().Message;
            }
            finally
            {
                check.Took = check._clock.Elapsed;
            }
        });
        return check;
    }

    public void Stop()
    {
        if (!Running) return;
        _cancel.Cancel();
    }

    /// <summary>Waits in real time for the workers (tests, and the end of a session).</summary>
    public bool Wait(TimeSpan limit) => _task?.Wait(limit) ?? true;

    /// <summary>
    /// The trials worth replaying: every figure that fails (the hint lost at a speed, drawn a little aside, reversed,
    /// reordered or generously; a naive carve that wins; the level left alone; a trial that throws a goal ball out),
    /// then how the solver won.
    /// </summary>
    public static List<EditorTrial> TrialsOf(LabFigures f)
    {
        var list = new List<EditorTrial>();
        if (f.Subject is not { } subject) return list;
        var hints = subject.File.Hints;
        for (int s = 0; s < LabCarves.Speeds.Length; s++)
            if (!f.HintWinsAt(s))
                list.Add(new($"hint at {LabCarves.Speeds[s]:0} units/s", "the hint as drawn loses", LabCarves.Biased(hints, 0, LabCarves.Speeds[s]), true, false));
        if (f.Band < LevelLab.BandWanted - 1e-4f && f.Sweep.Length > 0 && list.Count == 0)
        {
            // The loss nearest the line: the drawing a hand is most likely to make.
            var near = (from b in Enumerable.Range(0, LabCarves.Biases.Length)
                        from s in Enumerable.Range(0, LabCarves.Speeds.Length)
                        where !f.Sweep[b, s]
                        orderby MathF.Abs(LabCarves.Biases[b]), s
                        select (Bias: LabCarves.Biases[b], Speed: LabCarves.Speeds[s])).FirstOrDefault();
            list.Add(new($"hint {near.Bias:+0.00;-0.00} aside at {near.Speed:0} units/s", $"the band is {(float.IsNaN(f.Band) ? "none" : f.Band.ToString("0.00"))}: drawn this little off, it loses",
                LabCarves.Biased(hints, near.Bias, near.Speed), true, false));
        }
        if (!f.Reversed) list.Add(new("hint reversed", "each stroke drawn from its other end loses", LabCarves.Reversed(hints), true, false));
        if (f.Reordered == false && LabCarves.Reordered(hints) is { } reordered) list.Add(new("strokes last first", "drawn in another order it loses (an order level says so with \"order\")", reordered, true, false));
        if (!f.Generous) list.Add(new("generous carve", "carving a little more than the hint loses", LabCarves.Generous(hints), true, false));
        bool puzzle = !(f.Target.Topic == 1 && f.Target.Level < 4);
        foreach (var (name, carve) in LabCarves.Naive(subject))
            if (f.NaiveWins.Contains(name))
                list.Add(new($"naive {name}", puzzle ? "a carve that ignores the level wins it" : "wins (allowed before map1/04)", carve, puzzle, true));
        if (!subject.Rest.Passed) list.Add(new("left alone", subject.Rest.Problem ?? "it moves at rest", new Carve(Array.Empty<System.Numerics.Vector2[]>()), true, !float.IsNaN(subject.Rest.WonAt), LevelCheck.NoWinFor));
        foreach (var key in f.LeftWorld.Where(k => k.StartsWith("bias", StringComparison.Ordinal) || k is "reversed" or "reordered" or "generous"))
            if (CarveOf(key, subject) is { } carve)
                list.Add(new(key, "a goal ball leaves the world", carve, true, true));
        if (f.Solver is { Found: true, Solution: { } solution })
            list.Add(new($"solver's win", $"found after {f.Solver.Tries} {(f.Solver.Tries == 1 ? "try" : "tries")}", solution, false, true));
        return list;
    }

    /// <summary>The carve of a trial by the lab's name for it ("bias +0.05 at 6", "reversed", "naive drop").</summary>
    public static Carve? CarveOf(string key, LabSubject subject)
    {
        var hints = subject.File.Hints;
        if (key == "reversed") return LabCarves.Reversed(hints);
        if (key == "reordered") return LabCarves.Reordered(hints);
        if (key == "generous") return LabCarves.Generous(hints);
        if (key.StartsWith("naive ", StringComparison.Ordinal))
            return LabCarves.Naive(subject).FirstOrDefault(n => n.Name == key[6..]).Carve;
        var parts = key.Split(' ');
        if (parts is ["bias", var bias, "at", var speed]
            && float.TryParse(bias, System.Globalization.CultureInfo.InvariantCulture, out float d)
            && float.TryParse(speed, System.Globalization.CultureInfo.InvariantCulture, out float v))
            return LabCarves.Biased(hints, d, v);
        return null;
    }
}
