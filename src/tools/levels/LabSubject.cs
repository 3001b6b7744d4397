using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Physics;
using Pelvrin.Platform.Terrain;

namespace Pelvrin.Tools.Levels;

/// <summary>A goal ball as placed: its component's name, where it starts, and the cups it may arrive at.</summary>
public sealed record LabBall(string Goal, Vector2 Start, float Radius, Vector2[] Cups, bool Needed)
{
    /// <summary>The nearest of its cups to where it starts (a naive carve aims there).</summary>
    public Vector2 Cup => Cups.Length == 0 ? new Vector2(Start.X, 0.5f) : Cups.MinBy(c => Vector2.Distance(c, Start));
}

/// <summary>What the rest check saw: the level left alone, no carving.</summary>
/// <param name="Moved">The largest distance any loose piece moved from where it started within the first 10 s.</param>
/// <param name="Mover">The piece that moved most.</param>
/// <param name="BombLit">A bomb's fuse started within the first 10 s.</param>
/// <param name="Arrived">A goal ball arrived within the first 10 s.</param>
/// <param name="WonAt">Game time of a win within 30 s, NaN when not won.</param>
public sealed record RestFigures(float Moved, string Mover, bool BombLit, bool Arrived, float WonAt, bool LeftWorld)
{
    public const float Seconds = 10f;
    public const float MoveAllowed = 0.02f;
    public bool Passed => Moved <= MoveAllowed && !BombLit && !Arrived && float.IsNaN(WonAt);

    /// <summary>What went wrong at rest, or null.</summary>
    public string? Problem =>
        !float.IsNaN(WonAt) ? $"won at {WonAt:0.0} s without any carving"
        : BombLit ? $"a bomb lights within {Seconds:0} s at rest"
        : Arrived ? $"a goal ball arrives within {Seconds:0} s at rest"
        : Moved > MoveAllowed ? $"{Mover} moves {Moved:0.000} units within {Seconds:0} s at rest"
        : null;

    /// <summary>
    /// Leaves a level just started alone: how far its loose pieces move from where they stand and whether a bomb lights
    /// or a goal ball arrives in the first 10 s, and whether it is won within 30 s.
    /// </summary>
    public static RestFigures Measure(LevelRun run)
    {
        var placed = run.Placed().ToList();
        var bodies = run.LooseBodies();
        var goals = placed.SelectMany(p => p.GetComponentsInChildren<GoalPiece>()).ToList();
        var bombs = placed.SelectMany(p => p.GetComponentsInChildren<Bom>()).ToList();
        var start = bodies.Select(b => b.Position).ToArray();
        var watch = LabWatch.Attach(run);
        float moved = 0;
        string mover = "";
        float until = run.Time + Seconds;
        while (run.Time < until && !run.Won)
        {
            run.Host.Step();
            for (int i = 0; i < bodies.Count; i++)
            {
                if (!bodies[i].IsAlive) continue;
                float d = Vector2.Distance(bodies[i].Position, start[i]);
                if (d > moved) { moved = d; mover = bodies[i].GameObject.Name; }
            }
        }
        bool lit = bombs.Any(b => !b.IsAlive || b.FuseStartedAt != null);
        bool arrived = goals.Any(g => g.Arrivals > 0);
        run.RunUntilWon(LevelCheck.NoWinFor);
        watch.Finish();
        return new RestFigures(moved, mover, lit, arrived, run.Won ? run.Time : float.NaN, watch.LeftWorld);
    }
}

/// <summary>
/// A level probed once as placed: its goal balls and cups, its loose pieces, the outline of its cake on a coarse
/// grid, the start-up checks, and the rest check (left alone for 30 s).
/// </summary>
public sealed class LabSubject
{
    /// <summary>Grid step of the outline, units.</summary>
    public const float OutlineStep = 0.1f;
    public const int OutlineWidth = 108, OutlineHeight = 192;
    /// <summary>Pieces keep below the in-level buttons.</summary>
    public const float ButtonsBottom = 17.2f;

    public required LevelTarget Target { get; init; }
    public required LevelFile File { get; init; }
    public required IReadOnlyList<LabBall> Balls { get; init; }
    /// <summary>Where the other loose pieces start (stones, bombs, blocks, pebbles, coins): places a player may carve round.</summary>
    public required IReadOnlyList<Vector2> Loose { get; init; }
    /// <summary>The cake's silhouette as placed, holes filled, one bit per grid cell (row-major from the bottom left).</summary>
    public required bool[] Outline { get; init; }
    public required (Vector2 Min, Vector2 Max) CakeBounds { get; init; }
    public required RestFigures Rest { get; init; }
    /// <summary>The start-up check's complaint (a piece inside the cake, a list mismatch, pieces under the buttons), or null.</summary>
    public string? StartProblem { get; init; }

    /// <summary>The cake fills its bounding box: one axis-aligned rectangle.</summary>
    public bool IsBox
    {
        get
        {
            int solid = 0, minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
            for (int y = 0; y < OutlineHeight; y++)
                for (int x = 0; x < OutlineWidth; x++)
                {
                    if (!Outline[y * OutlineWidth + x]) continue;
                    solid++;
                    minX = Math.Min(minX, x); maxX = Math.Max(maxX, x); minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
                }
            if (solid == 0) return false;
            return solid >= 0.985 * (maxX - minX + 1) * (maxY - minY + 1);
        }
    }

    /// <summary>How alike two outlines are: shared cells over cells of either (1: the same outline).</summary>
    public static double Overlap(bool[] a, bool[] b)
    {
        int both = 0, either = 0;
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i] && b[i]) both++;
            if (a[i] || b[i]) either++;
        }
        return either == 0 ? 1 : both / (double)either;
    }

    /// <summary>Fills the cells that no path of empty cells joins to the grid's border: holes inside the cake.</summary>
    public static void FillHoles(bool[] cells)
    {
        var outside = new bool[cells.Length];
        var queue = new Queue<int>();
        void Visit(int x, int y)
        {
            if ((uint)x >= OutlineWidth || (uint)y >= OutlineHeight) return;
            int i = y * OutlineWidth + x;
            if (cells[i] || outside[i]) return;
            outside[i] = true;
            queue.Enqueue(i);
        }
        for (int x = 0; x < OutlineWidth; x++) { Visit(x, 0); Visit(x, OutlineHeight - 1); }
        for (int y = 0; y < OutlineHeight; y++) { Visit(0, y); Visit(OutlineWidth - 1, y); }
        while (queue.Count > 0)
        {
            int i = queue.Dequeue(), x = i % OutlineWidth, y = i / OutlineWidth;
            Visit(x + 1, y); Visit(x - 1, y); Visit(x, y + 1); Visit(x, y - 1);
        }
        for (int i = 0; i < cells.Length; i++) if (!outside[i]) cells[i] = true;
    }

    /// <summary>Outlines this alike count as one.</summary>
    public const double SameOutline = 0.97;

    public static LabSubject Probe(LevelTarget target)
    {
        string levelsDir = Path.Combine(target.ContentDir ?? GamePaths.Content, "levels");
        var file = LevelFile.Load(LevelFile.PathFor(levelsDir, target.Topic, target.Level));
        string? problem = LevelCheck.CompareWithPlacementList(file, target.Topic, target.Level);

        using var run = LevelRun.Start(target.Topic, target.Level, target.ContentDir);
        if (run.Error != null) throw new LevelFileException($"{target.Name}: {run.Error}");
        problem ??= run.FindStartingOverlap();
        var engine = run.Host.Engine;
        var placed = run.Placed().ToList();
        var required = WinDecision.RequiredKinds().ToArray().Select(k => k.ToString()).ToHashSet(StringComparer.Ordinal);
        var goals = placed.SelectMany(p => p.GetComponentsInChildren<GoalPiece>()).ToList();
        var balls = goals.Select(g => new LabBall(
            g.GetType().Name,
            g.Transform.Position2,
            g.GetComponent<CircleCollider2D>()?.Radius ?? 0.25f,
            engine.AllObjects().Where(o => o.CompareTag(LabWatch.CupTagOf(g))).Select(o => o.Transform.Position2).ToArray(),
            required.Count == 0 || required.Contains(g.GetType().Name))).ToList();

        var bodies = run.LooseBodies();
        var loose = bodies.Where(b => b.GetComponent<GoalPiece>() == null).Select(b => b.Position).ToList();
        problem ??= bodies.Where(b => b.Position.Y > ButtonsBottom).Select(b => $"{b.GameObject.Name} starts under the buttons (y {b.Position.Y:0.00})").FirstOrDefault();
        problem ??= balls.Where(b => b.Cups.Length == 0).Select(b => $"{b.Goal} has no cup").FirstOrDefault();

        var terrains = placed.SelectMany(p => p.GetComponentsInChildren<CarvableTerrain>()).ToList();
        var outline = new bool[OutlineWidth * OutlineHeight];
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int y = 0; y < OutlineHeight; y++)
            for (int x = 0; x < OutlineWidth; x++)
            {
                var p = new Vector2((x + 0.5f) * OutlineStep, (y + 0.5f) * OutlineStep);
                // Half a mask cell's diagonal: the nearest cell centre is always within it.
                if (!terrains.Any(t => t.IsSolidNear(p, 0.03f))) continue;
                outline[y * OutlineWidth + x] = true;
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }

        FillHoles(outline);
        var rest = RestFigures.Measure(run);

        return new LabSubject
        {
            Target = target, File = file, Balls = balls, Loose = loose, Outline = outline,
            CakeBounds = (min, max), Rest = rest, StartProblem = problem,
        };
    }
}
