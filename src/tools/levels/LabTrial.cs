using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Input;
using Pelvrin.Platform.Physics;

namespace Pelvrin.Tools.Levels;

/// <summary>
/// A carve to try: strokes in drawing order, drawn with the game's pointer input at one speed (units/s). The first
/// stroke starts <paramref name="StartFrames"/> frames after the level is chosen; <paramref name="Pause"/> seconds
/// pass between strokes, as a hand lifts and moves on.
/// </summary>
public sealed record Carve(IReadOnlyList<Vector2[]> Strokes, float Speed = LevelCheck.StrokeSpeed, int StartFrames = LevelRun.StartFrames, float Pause = 0);

/// <summary>What one try of a carve did.</summary>
/// <param name="Won">Won within the time limit.</param>
/// <param name="WinTime">Game time of the win, NaN when not won.</param>
/// <param name="LeftWorld">A goal ball left the world (or was destroyed) at some point.</param>
/// <param name="Distance">How far the needed goal balls stayed from their cups (0 when all arrived); the solver's score.</param>
public readonly record struct TrialOutcome(bool Won, float WinTime, bool LeftWorld, float Distance, string? Error = null);

/// <summary>
/// Watches a running level every frame: where each goal ball is against its cups, whether one left the world,
/// whether anything still moves or a bomb's fuse burns.
/// </summary>
internal sealed class LabWatch : Component
{
    /// <summary>Speed (units/s) below which a body counts as at rest.</summary>
    public const float RestSpeed = 0.04f;
    public const float SettleSeconds = 1.2f;

    private readonly List<(GoalPiece Piece, bool Needed, Vector2[] Cups)> _goals = new();
    private readonly List<RigidBody2D> _bodies = new();
    private readonly List<Bom> _bombs = new();
    private float[] _nearest = Array.Empty<float>();
    private int _stillFrames;

    public bool LeftWorld { get; private set; }
    public bool NeededLost { get; private set; }

    /// <summary>At rest for a while, with no fuse burning: nothing more will happen.</summary>
    public bool Settled => _stillFrames * Pelvrin.Platform.Hosting.HeadlessHost.FrameTime >= SettleSeconds;

    public static LabWatch Attach(LevelRun run)
    {
        var engine = run.Host.Engine;
        var watch = new LabWatch();
        var placed = run.Placed().ToList();
        var required = WinDecision.RequiredKinds().ToArray().Select(k => k.ToString()).ToHashSet(StringComparer.Ordinal);
        foreach (var piece in placed.SelectMany(p => p.GetComponentsInChildren<GoalPiece>()))
        {
            string tag = CupTagOf(piece);
            var cups = engine.AllObjects().Where(o => o.CompareTag(tag)).Select(o => o.Transform.Position2).ToArray();
            bool needed = required.Count == 0 || required.Contains(piece.GetType().Name);
            watch._goals.Add((piece, needed, cups));
        }
        watch._nearest = watch._goals.Select(_ => float.MaxValue).ToArray();
        watch._bodies.AddRange(run.LooseBodies());
        watch._bombs.AddRange(placed.SelectMany(p => p.GetComponentsInChildren<Bom>()));
        var go = new GameObject("LabWatch");
        go.AddComponent(watch);
        engine.Persistent.AddRoot(go);
        return watch;
    }

    /// <summary>The cup tag a goal ball arrives at.</summary>
    public static string CupTagOf(GoalPiece piece) => piece.GetType().Name switch
    {
        "red" or "redb" => "Winred",
        "pup" or "pupball1" => "Winpup",
        _ => "Win",
    };

    public static bool Outside(Vector2 p) => p.X < 0 || p.X > Space.WorldWidth || p.Y < 0;

    public bool FuseBurning => _bombs.Any(b => b.IsAlive && b.FuseStartedAt != null && !b.HasExploded);

    protected override void Update()
    {
        for (int i = 0; i < _goals.Count; i++)
        {
            var (piece, needed, cups) = _goals[i];
            if (!piece.IsAlive || Outside(piece.Transform.Position2))
            {
                LeftWorld = true;
                if (needed) NeededLost = true;
                continue;
            }
            _nearest[i] = MathF.Min(_nearest[i], DistanceToCup(i));
        }
        bool still = !FuseBurning;
        foreach (var b in _bodies)
            if (still && b.IsAlive && (b.Velocity.Length() > RestSpeed || MathF.Abs(b.AngularVelocity) > 20f)) still = false;
        _stillFrames = still ? _stillFrames + 1 : 0;
    }

    /// <summary>Resets the rest count (drawing a stroke is not rest).</summary>
    public void Stir() => _stillFrames = 0;

    private float DistanceToCup(int i)
    {
        var (piece, _, cups) = _goals[i];
        if (piece.Arrivals > 0) return 0;
        var p = piece.Transform.Position2;
        float best = cups.Length == 0 ? 20f : float.MaxValue;
        foreach (var c in cups) best = MathF.Min(best, Vector2.Distance(p, c));
        return best;
    }

    /// <summary>The needed balls' distance to their cups: half the nearest they came, half where they are; 8 for a lost one.</summary>
    public float Score()
    {
        float sum = 0;
        for (int i = 0; i < _goals.Count; i++)
        {
            var (piece, needed, _) = _goals[i];
            if (!needed) continue;
            if (!piece.IsAlive || Outside(piece.Transform.Position2)) { sum += 8f; continue; }
            sum += piece.Arrivals > 0 ? 0 : 0.5f * (_nearest[i] + DistanceToCup(i));
        }
        return sum;
    }

    /// <summary>A ball thrown over the top that has not come back by the end has left the world too.</summary>
    public void Finish()
    {
        foreach (var (piece, needed, _) in _goals)
            if (piece.IsAlive && piece.Transform.Position.Y > Space.WorldHeight) { LeftWorld = true; if (needed) NeededLost = true; }
    }
}

/// <summary>Plays one carve in a fresh headless game and reports what it did.</summary>
public static class LabTrial
{
    /// <summary>Won within this much game time from the level's start, as the level check demands.</summary>
    public const float WinWithin = LevelCheck.WinWithin;

    /// <param name="stopWhenSettled">End the try once everything has been at rest a while (it cannot win any more).</param>
    public static TrialOutcome Play(LevelTarget target, Carve carve, float limit = WinWithin, bool stopWhenSettled = true)
    {
        using var run = LevelRun.Start(target.Topic, target.Level, target.ContentDir, carve.StartFrames);
        if (run.Error != null) return new TrialOutcome(false, float.NaN, false, float.MaxValue, run.Error);
        // A stroke pressed on the level's first frame comes before the set-up has placed the pieces: watch them from the
        // frame after.
        LabWatch? watch = carve.StartFrames > 0 || carve.Strokes.Count == 0 ? LabWatch.Attach(run) : null;
        // Pauses do not count against the time to win.
        limit += carve.Pause * Math.Max(0, carve.Strokes.Count - 1);
        for (int i = 0; i < carve.Strokes.Count; i++)
        {
            if (run.Won || watch?.NeededLost == true || run.Time >= limit) break;
            if (i > 0 && carve.Pause > 0) run.Host.Step((int)MathF.Round(carve.Pause / Pelvrin.Platform.Hosting.HeadlessHost.FrameTime));
            run.Host.Drag(carve.Strokes[i], carve.Speed, watch == null ? () => watch = LabWatch.Attach(run) : null);
        }
        watch ??= LabWatch.Attach(run);
        watch.Stir();
        while (!run.Won && run.Time < limit && !watch.NeededLost && !(stopWhenSettled && watch.Settled))
            run.Host.Step();
        watch.Finish();
        bool won = run.Won && run.Time <= limit + 1e-3f;
        return new TrialOutcome(won, won ? run.Time : float.NaN, watch.LeftWorld, won ? 0 : watch.Score(),
            run.LoggedErrors.Count > 0 ? run.LoggedErrors[0] : null);
    }
}

/// <summary>A level to measure, and the content folder it is read from (null: the game's own).</summary>
public readonly record struct LevelTarget(int Topic, int Level, string? ContentDir = null)
{
    public string Name => $"map{Topic}/{Level:00}";
}
