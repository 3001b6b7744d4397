using System.Numerics;
using Pelvrin.Platform.Hosting;
using Pelvrin.Platform.Input;
using Pelvrin.Platform.Physics;
using Pelvrin.Platform.Storage;
using Pelvrin.Platform.Terrain;
using Pelvrin.Platform;

namespace Pelvrin.Tools.Levels;

/// <summary>One level running in a fresh headless game, selected through its grid; carving goes through the real input.</summary>
public sealed class LevelRun : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly List<string> _errors = new();
    private bool _ownContent;

    private LevelRun(HeadlessHost host) => _host = host;

    public HeadlessHost Host => _host;
    public string? Error { get; private set; }
    public IReadOnlyList<string> LoggedErrors => _errors;
    public float Time => _host.Engine.Time.Time;
    public bool Won => ControllerTopic2.obTopic is { } c && c.IsAlive && c.WinCount > 0;

    /// <summary>Frames the level runs after it is chosen before a trial's first stroke.</summary>
    public const int StartFrames = 2;

    public static LevelRun Start(int topic, int level, string? contentDir = null, int startFrames = StartFrames)
    {
        PelvrinGame.ResetStatics();
        if (contentDir != null) GamePaths.Content = contentDir;
        var host = new HeadlessHost(new EngineServices { Settings = new MemorySettings() });
        // The thread's next game reads the game's own content again, whatever ran on it before.
        var run = new LevelRun(host) { _ownContent = contentDir != null };
        host.Engine.Log.Written += (kind, line) => { if (kind == Pelvrin.Platform.Diagnostics.LogKind.Error) run._errors.Add(line); };
        PelvrinGame.Install(host.Engine);
        // Everything open up to this level.
        for (int t = 1; t < topic; t++) Prefs.SetInt(Topics.Ids[t - 1], 21);
        Prefs.SetInt(Topics.Ids[topic - 1], 21);
        host.Engine.LoadSceneNow(GameSceneInfo.BuildIndex);
        host.Step();
        // As the start panel's play button does.
        ControllerStartGame.StartGame?.BGStartGamePanel?.SetActive(false);
        ControllerStartGame.StartGame?.BGSelectPanel?.SetActive(true);
        var grid = Topics.Grid(topic);
        if (grid == null) { run.Error = $"map{topic}: no level grid"; return run; }
        grid.OnSelectLevel(level - 1);
        if (startFrames > 0) host.Step(startFrames);
        if (ControllerTopic2.obTopic == null) run.Error = "the play area did not start";
        return run;
    }

    /// <summary>Drags the pointer along a stroke at the standard speed.</summary>
    public void Carve(IReadOnlyList<Vector2> stroke) => _host.Drag(stroke, LevelCheck.StrokeSpeed);

    /// <summary>Steps until the level is won or the game clock passes the limit (counted from the run's start).</summary>
    public bool RunUntilWon(float untilTime)
    {
        while (!Won && Time < untilTime) _host.Step();
        return Won;
    }

    public string ErrorSummary() => _errors.Count == 0 ? "no error logged" : _errors[0];

    /// <summary>The first goal ball (by name) that is outside the play area, or null.</summary>
    public string? GoalBallOutsidePlayArea()
    {
        foreach (var piece in Placed().SelectMany(p => p.GetComponentsInChildren<GoalPiece>()))
        {
            var p = piece.Transform.Position;
            if (p.X < 0 || p.X > Space.WorldWidth || p.Y < 0 || p.Y > Space.WorldHeight) return piece.GameObject.Name;
        }
        return null;
    }

    /// <summary>Every piece the level's set-up placed.</summary>
    public IEnumerable<GameObject> Placed() =>
        _host.Engine.AllObjects().Where(o => o.GetComponent<LevelSetup>() is { } s && s.Placed.Count > 0)
            .SelectMany(o => o.GetComponent<LevelSetup>()!.Placed);

    /// <summary>The placed pieces that move freely: dynamic bodies, less the hinges a motor turns (machinery, like spinners).</summary>
    public List<RigidBody2D> LooseBodies() =>
        Placed().Select(p => p.GetComponent<RigidBody2D>()).OfType<RigidBody2D>()
            .Where(b => b.BodyType == RigidBodyType.Dynamic && b.GetComponent<HingeJoint2D>() is not { UseMotor: true }).ToList();

    /// <summary>A loose piece that starts inside the cake or inside another piece, or null.</summary>
    public string? FindStartingOverlap()
    {
        var placed = Placed().ToList();
        var terrains = placed.SelectMany(p => p.GetComponentsInChildren<CarvableTerrain>()).ToList();
        var loose = placed.Where(p => p.GetComponent<RigidBody2D>() is { BodyType: RigidBodyType.Dynamic }).ToList();
        foreach (var piece in loose)
        {
            var c = piece.GetComponent<CircleCollider2D>();
            float r = c?.Radius ?? 0.2f;
            var center = piece.Transform.Position2;
            foreach (var t in terrains)
                if (t.IsSolidNear(center, r * 0.9f)) return $"{piece.Name} starts inside the cake at ({center.X:0.00}, {center.Y:0.00})";
        }
        return null;
    }

    public void Dispose()
    {
        _host.Engine.Shutdown();
        if (_ownContent) GamePaths.Content = null!;
    }
}
