using System.Diagnostics;
using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Hosting;
using Pelvrin.Platform.Input;
using Pelvrin.Platform.Physics;
using Pelvrin.Platform.Storage;
using Pelvrin.Platform.Terrain;

namespace Pelvrin.Tools.Levels;

/// <summary>The verdict on one level; <paramref name="Tolerance"/> lists what the tolerance and rest trials found.</summary>
public sealed record LevelCheckResult(int Topic, int Level, bool Passed, string Detail, float WinTime, TimeSpan Elapsed)
{
    public IReadOnlyList<string> Tolerance { get; init; } = Array.Empty<string>();
    /// <summary>The tolerance and rest trials decide the verdict for this level's topic.</summary>
    public bool Blocking { get; init; }
    public string Name => $"map{Topic}/{Level:00}";
    public override string ToString() =>
        $"{(Passed ? "ok  " : "FAIL")} {Name}  {Detail}"
        + (Tolerance.Count == 0 ? "" : $"  [{(Blocking ? "blocking" : "reported")}: {string.Join("; ", Tolerance)}]");
}

/// <summary>
/// Checks a level the way a designer means it: the file supplies exactly what its placement list names, loose pieces
/// start clear of the cake and of each other, carving its hint strokes in order (6 units/s, the standard brush) wins
/// within 20 s with every goal ball in the play area, and without carving it is not won within 30 s. Then the fast
/// tolerance part: the hint also wins drawn at 2 and 14 units/s and 0.1 units to either side, and left alone nothing
/// moves, no bomb lights and no goal ball arrives. That part blocks only in the topics listed in
/// <c>content/levels/gates.json</c>; elsewhere it is reported.
/// </summary>
public static class LevelCheck
{
    public const float StrokeSpeed = 6f;
    public const float WinWithin = 20f;
    public const float NoWinFor = 30f;
    public static readonly float[] ToleranceSpeeds = { 2f, 14f };
    public const float ToleranceBias = 0.1f;

    public static LevelCheckResult Run(int topic, int level, string? contentDir = null)
    {
        var clock = Stopwatch.StartNew();
        LevelCheckResult Result(bool ok, string detail, float winTime = float.NaN) => new(topic, level, ok, detail, winTime, clock.Elapsed);

        string levelsDir = Path.Combine(contentDir ?? GamePaths.Content, "levels");
        string path = LevelFile.PathFor(levelsDir, topic, level);
        LevelFile file;
        try { file = LevelFile.Load(path); }
        catch (LevelFileException e) { return Result(false, e.Message); }

        var listProblem = CompareWithPlacementList(file, topic, level);
        if (listProblem != null) return Result(false, listProblem);

        // Replay the hint strokes.
        using (var run = LevelRun.Start(topic, level, contentDir))
        {
            if (run.Error != null) return Result(false, run.Error);
            var overlap = run.FindStartingOverlap();
            if (overlap != null) return Result(false, overlap);
            float winTime = float.NaN;
            foreach (var stroke in file.Hints)
            {
                if (run.Won) break;
                run.Carve(stroke);
            }
            if (run.RunUntilWon(WinWithin)) winTime = run.Time;
            if (float.IsNaN(winTime)) return Result(false, $"not won within {WinWithin:0} s by the hint strokes ({run.ErrorSummary()})");
            var outside = run.GoalBallOutsidePlayArea();
            if (outside != null) return Result(false, $"won at {winTime:0.0} s but {outside} is outside the play area");
            if (run.LoggedErrors.Count > 0) return Result(false, "error logged: " + run.LoggedErrors[0]);

            RestFigures rest;
            using (var idle = LevelRun.Start(topic, level, contentDir)) rest = RestFigures.Measure(idle);
            if (!float.IsNaN(rest.WonAt)) return Result(false, $"won at {rest.WonAt:0.0} s without any carving");

            bool blocking;
            try { blocking = CheckGates.Load(contentDir).Contains(Topics.Ids[topic - 1]); }
            catch (LevelFileException e) { return Result(false, e.Message); }
            var tolerance = ToleranceProblems(new LevelTarget(topic, level, contentDir), file);
            if (rest.Problem is { } still) tolerance.Add(still);
            return Result(!blocking || tolerance.Count == 0, $"won at {winTime:0.0} s", winTime) with { Tolerance = tolerance, Blocking = blocking };
        }
    }

    /// <summary>The hint at the other speeds, drawn a little to either side and at other moments: what lost.</summary>
    public static List<string> ToleranceProblems(LevelTarget target, LevelFile file)
    {
        var problems = new List<string>();
        foreach (float speed in ToleranceSpeeds)
            if (LabTrial.Play(target, new Carve(file.Hints, speed)) is var o && (!o.Won || o.LeftWorld))
                problems.Add($"{(o.Won ? "a goal ball leaves the world" : "lost")} at {speed:0} units/s");
        foreach (float d in new[] { -ToleranceBias, ToleranceBias })
            if (LabTrial.Play(target, LabCarves.Biased(file.Hints, d, StrokeSpeed)) is var o && (!o.Won || o.LeftWorld))
                problems.Add($"{(o.Won ? "a goal ball leaves the world" : "lost")} drawn {d:+0.0;-0.0} units aside");
        // The lab draws the hint at more moments; these catch a win that hangs on when the strokes start.
        foreach (var (name, carve) in LabCarves.Timings(file.Hints, quick: true))
            if (LabTrial.Play(target, carve) is var o && (!o.Won || o.LeftWorld))
                problems.Add($"{(o.Won ? "a goal ball leaves the world" : "lost")} with the hint drawn at another moment ({name})");
        return problems;
    }

    /// <summary>How a person might draw the hints: speed (units/s), a hand's wobble (units), a seed.</summary>
    public static readonly (float Speed, float Wobble, int Seed)[] HumanTries = { (3f, 0.1f, 1), (4.5f, 0.12f, 2), (9f, 0.1f, 3) };

    /// <summary>
    /// Plays the level as people would: the hint trails drawn slower or faster, a little off the line, with pauses,
    /// and drawn again (at most twice) when the level is not won a few seconds later. Every try must win with every
    /// goal ball in the play area.
    /// </summary>
    public static LevelCheckResult RunHuman(int topic, int level, string? contentDir = null)
    {
        var clock = Stopwatch.StartNew();
        string levelsDir = Path.Combine(contentDir ?? GamePaths.Content, "levels");
        LevelFile file;
        try { file = LevelFile.Load(LevelFile.PathFor(levelsDir, topic, level)); }
        catch (LevelFileException e) { return new(topic, level, false, e.Message, float.NaN, clock.Elapsed); }
        var details = new List<string>();
        bool all = true;
        float slowest = 0;
        foreach (var (speed, wobble, seed) in HumanTries)
        {
            using var run = LevelRun.Start(topic, level, contentDir);
            if (run.Error != null) return new(topic, level, false, run.Error, float.NaN, clock.Elapsed);
            var rng = new Random(seed);
            bool won = false;
            for (int pass = 0; pass < 3 && !won; pass++)
            {
                foreach (var stroke in file.Hints)
                {
                    if (run.Won) break;
                    var points = stroke.Select(p => p + new Vector2((float)(rng.NextDouble() * 2 - 1) * wobble, (float)(rng.NextDouble() * 2 - 1) * wobble)).ToArray();
                    run.Host.Drag(points, speed);
                    run.Host.Advance(0.7f);
                }
                won = run.RunUntilWon(run.Time + 6f);
            }
            var outside = won ? run.GoalBallOutsidePlayArea() : null;
            if (!won || outside != null)
            {
                all = false;
                details.Add(!won ? $"{speed:0.#} u/s: not won" : $"{speed:0.#} u/s: {outside} left the play area");
            }
            else
            {
                slowest = MathF.Max(slowest, run.Time);
                details.Add($"{speed:0.#} u/s: won at {run.Time:0.0} s");
            }
        }
        return new(topic, level, all, "by hand: " + string.Join(", ", details), slowest, clock.Elapsed);
    }

    /// <summary>Null when the file supplies every template and spawn point of the list and nothing else.</summary>
    public static string? CompareWithPlacementList(LevelFile file, int topic, int level)
    {
        var list = PlacementLists.For(topic, level);
        var templates = list.Select(p => p.Template).ToHashSet(StringComparer.Ordinal);
        var spawns = list.Select(p => p.Spawn).ToHashSet(StringComparer.Ordinal);
        foreach (var t in templates) if (!file.Templates.ContainsKey(t)) return $"{file.Path}: template '{t}' is missing";
        foreach (var s in spawns) if (!file.Spawns.ContainsKey(s)) return $"{file.Path}: spawn point '{s}' is missing";
        foreach (var t in file.Templates.Keys) if (!templates.Contains(t)) return $"{file.Path}: template '{t}' is not in the placement list";
        foreach (var s in file.Spawns.Keys) if (!spawns.Contains(s)) return $"{file.Path}: spawn point '{s}' is not in the placement list";
        if (file.Hints.Count == 0) return $"{file.Path}: no hint strokes";
        return null;
    }
}
