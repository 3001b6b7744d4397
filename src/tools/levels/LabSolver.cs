using System.Numerics;

namespace Pelvrin.Tools.Levels;

/// <summary>How hard the solver looked, and what it found.</summary>
/// <param name="Found">A winning carve was found within the budget.</param>
/// <param name="Tries">Simulated tries up to and including the first win (the level's difficulty figure); the whole budget when not found.</param>
/// <param name="RandomWins">Wins among the first <see cref="LabSolver.RandomTries"/> tries, which are drawn at random from the family.</param>
public sealed record SolverFigures(bool Found, int Tries, int RandomWins, int RandomTries, int Budget, int LeftWorld, Carve? Solution)
{
    public double RandomShare => RandomTries == 0 ? 0 : RandomWins / (double)RandomTries;
    /// <summary>For ranking: an unsolved level counts as harder than any solved one.</summary>
    public int Difficulty => Found ? Tries : Budget + 1;
}

/// <summary>
/// Looks for a winning carve without reading the hint, by simulating candidates in the real game: first the naive
/// carves, then a batch drawn at random from a family of strokes a player could draw (a polyline from each goal ball through one to three
/// waypoints, sometimes one more stroke from another loose piece or a spot in the cake), then a (1+1) evolution from
/// the best of them: mutate the carve, keep the child when it brings the balls no further from their cups, restart
/// from the next best after a long stall. Every draw comes from a generator seeded by the lab's seed and the level, so
/// the same seed gives the same search.
/// </summary>
public sealed class LabSolver
{
    public const int RandomTries = 40;
    public const int DefaultBudget = 400;
    private const int Stall = 30;
    private const float Left = 0.25f, Right = 10.55f, Bottom = 0.25f, Top = 17f;

    private readonly LabSubject _subject;
    private readonly Random _random;

    public LabSolver(LabSubject subject, int seed)
    {
        _subject = subject;
        // A fixed mix (not HashCode, which differs from process to process) keeps a seed's search the same between runs.
        _random = new Random(unchecked(seed * 1000003 + subject.Target.Topic * 100 + subject.Target.Level) & 0x7FFFFFFF);
    }

    /// <summary>The random batch, drawn up front (the lab simulates it side by side with the other trials).</summary>
    public IReadOnlyList<Carve> RandomBatch()
    {
        var batch = new List<Carve>();
        for (int i = 0; i < RandomTries; i++) batch.Add(RandomCarve());
        return batch;
    }

    /// <summary>
    /// Counts the tries already simulated, the naive carves first and then the random batch, and continues from the
    /// best of them until a win or the budget runs out.
    /// </summary>
    public SolverFigures Search(IReadOnlyList<(Carve Carve, TrialOutcome Outcome)> naive, IReadOnlyList<(Carve Carve, TrialOutcome Outcome)> random,
        int budget, Func<Carve, TrialOutcome> play)
    {
        var tried = naive.Concat(random).ToList();
        var batch = tried.Select(t => t.Carve).ToList();
        var outcomes = tried.Select(t => t.Outcome).ToList();
        int wins = random.Count(t => t.Outcome.Won);
        int left = outcomes.Count(o => o.LeftWorld);
        int first = outcomes.FindIndex(o => o.Won);
        if (first >= 0) return new SolverFigures(true, first + 1, wins, random.Count, budget, left, batch[first]);

        // Evolve only carves drawn at the standard speed with a stroke to change (not the fast scrub of the whole cake).
        var ranked = Enumerable.Range(0, batch.Count).Where(i => batch[i].Speed == LevelCheck.StrokeSpeed && batch[i].Strokes.Count > 0)
            .OrderBy(i => outcomes[i].Distance).ThenBy(i => i).ToList();
        if (ranked.Count == 0) return new SolverFigures(false, outcomes.Count, wins, random.Count, budget, left, null);
        int restart = 0;
        var parent = batch[ranked[0]];
        float parentScore = outcomes[ranked[0]].Distance;
        int stall = 0;
        for (int tries = outcomes.Count + 1; tries <= budget; tries++)
        {
            var child = Mutate(parent);
            var o = play(child);
            if (o.LeftWorld) left++;
            if (o.Won) return new SolverFigures(true, tries, wins, random.Count, budget, left, child);
            if (o.Distance <= parentScore)
            {
                if (o.Distance < parentScore - 0.05f) stall = 0; else stall++;
                parent = child;
                parentScore = o.Distance;
            }
            else stall++;
            if (stall >= Stall)
            {
                restart = (restart + 1) % Math.Min(ranked.Count, 6);
                parent = batch[ranked[restart]];
                parentScore = outcomes[ranked[restart]].Distance;
                stall = 0;
            }
        }
        return new SolverFigures(false, budget, wins, random.Count, budget, left, null);
    }

    // ----- the family -----

    private float Uniform(float a, float b) => a + (float)_random.NextDouble() * (b - a);

    private float Gaussian(float sigma)
    {
        double u = 1 - _random.NextDouble(), v = _random.NextDouble();
        return (float)(Math.Sqrt(-2 * Math.Log(u)) * Math.Cos(2 * Math.PI * v)) * sigma;
    }

    private static Vector2 Clamp(Vector2 p) => Vector2.Clamp(p, new Vector2(Left, Bottom), new Vector2(Right, Top));

    public Carve RandomCarve()
    {
        var strokes = new List<Vector2[]>();
        foreach (var ball in _subject.Balls.Where(b => b.Needed)) strokes.Add(BallStroke(ball));
        if (_random.NextDouble() < 0.4)
        {
            var extra = ExtraStroke();
            strokes.Insert(_random.NextDouble() < 0.5 ? 0 : strokes.Count, extra);
        }
        if (strokes.Count > 1 && _random.NextDouble() < 0.3) Swap(strokes);
        return new Carve(strokes.ToArray());
    }

    private Vector2[] BallStroke(LabBall ball)
    {
        var points = new List<Vector2> { Clamp(ball.Start + new Vector2(Gaussian(0.08f), Gaussian(0.08f))) };
        int waypoints = 1 + _random.Next(3);
        bool toCup = _random.NextDouble() < 0.5;
        for (int i = 0; i < waypoints; i++)
        {
            var last = points[^1];
            Vector2 next;
            if (toCup && i == waypoints - 1)
                next = ball.Cup + new Vector2(Gaussian(0.6f), 0.3f + Math.Abs(Gaussian(0.5f)));
            else if (_random.NextDouble() < 0.3)
                next = last + new Vector2(Gaussian(0.3f), -Uniform(1f, 6f)); // a drop, as hands start
            else
                next = last + new Vector2(Uniform(-4f, 4f), Uniform(-6f, 1.5f));
            points.Add(Clamp(next));
        }
        return points.ToArray();
    }

    private Vector2[] ExtraStroke()
    {
        var (min, max) = _subject.CakeBounds;
        Vector2 start = _subject.Loose.Count > 0 && _random.NextDouble() < 0.6
            ? _subject.Loose[_random.Next(_subject.Loose.Count)]
            : new Vector2(Uniform(min.X, max.X), Uniform(min.Y, max.Y));
        var points = new List<Vector2> { Clamp(start) };
        int waypoints = 1 + _random.Next(2);
        for (int i = 0; i < waypoints; i++) points.Add(Clamp(points[^1] + new Vector2(Uniform(-3f, 3f), Uniform(-4f, 1.5f))));
        return points.ToArray();
    }

    private void Swap(List<Vector2[]> strokes)
    {
        int a = _random.Next(strokes.Count), b = _random.Next(strokes.Count);
        (strokes[a], strokes[b]) = (strokes[b], strokes[a]);
    }

    public Carve Mutate(Carve parent)
    {
        var strokes = parent.Strokes.Select(s => s.ToList()).ToList();
        int ops = 1 + (_random.NextDouble() < 0.35 ? 1 : 0);
        for (int n = 0; n < ops; n++)
        {
            var s = strokes[_random.Next(strokes.Count)];
            double pick = _random.NextDouble();
            if (pick < 0.45)
            {
                // Move one waypoint (never the start, which stays at its piece), small or far.
                int i = 1 + _random.Next(s.Count - 1);
                float sigma = _random.NextDouble() switch { < 0.5 => 0.35f, < 0.85 => 1f, _ => 2.5f };
                s[i] = Clamp(s[i] + new Vector2(Gaussian(sigma), Gaussian(sigma)));
            }
            else if (pick < 0.6 && s.Count < 5)
            {
                int i = 1 + _random.Next(s.Count - 1);
                s.Insert(i, Clamp(Vector2.Lerp(s[i - 1], s[i], Uniform(0.2f, 0.8f)) + new Vector2(Gaussian(0.8f), Gaussian(0.8f))));
            }
            else if (pick < 0.72 && s.Count > 2)
            {
                s.RemoveAt(1 + _random.Next(s.Count - 1));
            }
            else if (pick < 0.82)
            {
                // Extend or shorten the end.
                var end = s[^1];
                var dir = s.Count > 1 ? Vector2.Normalize(end - s[^2] + new Vector2(1e-4f, 0)) : new Vector2(0, -1);
                s[^1] = Clamp(end + dir * Uniform(-1.5f, 1.5f));
            }
            else if (pick < 0.9)
            {
                int extra = strokes.FindLastIndex(x => !IsBallStroke(x));
                if (extra >= 0 && strokes.Count > 1 && _random.NextDouble() < 0.5) strokes.RemoveAt(extra);
                else if (strokes.Count < _subject.Balls.Count(b => b.Needed) + 2)
                    strokes.Insert(_random.NextDouble() < 0.5 ? 0 : strokes.Count, ExtraStroke().ToList());
            }
            else if (strokes.Count > 1)
            {
                int a = _random.Next(strokes.Count), b = _random.Next(strokes.Count);
                (strokes[a], strokes[b]) = (strokes[b], strokes[a]);
            }
        }
        return new Carve(strokes.Select(x => x.ToArray()).ToArray());
    }

    private bool IsBallStroke(List<Vector2> s) => _subject.Balls.Any(b => Vector2.Distance(b.Start, s[0]) < 0.4f);
}
