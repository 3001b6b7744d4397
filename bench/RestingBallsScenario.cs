/*
 * Drops a grid of balls onto a carved cake, lets them settle, then times physics steps on the
 * result. Setup is the costly part and can serve many runs: Run carries on from the state the
 * previous one left. Timings go to SampleLog, which drops them unless an iteration has been begun.
 */
using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Input;
using Pelvrin.Platform.Physics;
using Pelvrin.Platform.Terrain;

namespace Pelvrin.Bench;

/// <summary>40 balls resting in carved valleys of a full cake, never allowed to sleep; the step is what is timed.</summary>
public sealed class RestingBallsScenario
{
    public const int Balls = 40;
    public const int StepsPerRun = 50;

    private Engine _engine = null!;

    public void Setup()
    {
        _engine = new Engine();
        _engine.AddScene(new SceneDefinition("bench", (scene, _) =>
        {
            var cake = scene.AddRoot(new GameObject("cake"));
            cake.AddComponent(new CarvableTerrain { Shapes = new[] { TerrainShape.Rect(0.2f, 0.2f, 10.4f, 12f) } });
            for (int i = 0; i < Balls; i++)
            {
                var ball = new GameObject($"ball{i}");
                ball.AddComponent(new RigidBody2D { SleepingAllowed = false });
                ball.AddComponent(new CircleCollider2D { Radius = 0.22f, Friction = 0.5f });
                // Ten balls a row, using integer division for the row: ball 37 starts at x = 7.9,
                // y = 14.6. Rows 0.6 apart leave balls of diameter 0.44 clear of each other.
                _engine.Place(ball, new Vector3(0.9f + (i % 10) * 1.0f, 12.8f + (i / 10) * 0.6f, 0));
            }
        }));
        _engine.LoadSceneNow(0);
        var terrain = _engine.FindObjectOfType<CarvableTerrain>()!;
        // Valleys and a tunnel, carved as strokes would.
        for (int v = 0; v < 3; v++)
        {
            float x = 1.8f + v * 3.5f;
            Stroke(terrain, new Vector2(x - 1.2f, 12.3f), new Vector2(x, 10.2f), new Vector2(x + 1.2f, 12.3f));
        }
        Stroke(terrain, new Vector2(1f, 8f), new Vector2(9.8f, 6f));
        var input = new InputFrame();
        // Five simulated seconds, run after the carving so that the balls come down into the
        // finished valleys.
        for (int i = 0; i < 250; i++) _engine.Frame(1f / 50f, input);
    }

    public void Run()
    {
        for (int i = 0; i < StepsPerRun; i++)
        {
            long t = SampleLog.Start();
            // Steps the physics directly instead of through Engine.Frame, so the sample holds only
            // the step and its event dispatch.
            _engine.Physics.Step(1f / 50f);
            _engine.Physics.DispatchEvents();
            SampleLog.Stop(t);
        }
    }

    /// <summary>Carves along the points as a stroke would, in samples of 0.1 units.</summary>
    public static void Stroke(CarvableTerrain terrain, params Vector2[] points)
    {
        for (int i = 1; i < points.Length; i++)
        {
            // Rounding up keeps samples at or below 0.1 units: a 9.02 unit leg gets 91. Two equal
            // points give n = 0 and carve nothing.
            int n = (int)MathF.Ceiling(Vector2.Distance(points[i - 1], points[i]) / 0.1f);
            for (int k = 1; k <= n; k++)
                terrain.Carve(Vector2.Lerp(points[i - 1], points[i], (k - 1f) / n), Vector2.Lerp(points[i - 1], points[i], k / (float)n), CarvingTool.BrushRadius);
        }
    }
}
