using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Hosting;
using Pelvrin.Platform.Input;
using Pelvrin.Platform.Physics;
using Pelvrin.Platform.Terrain;

namespace Pelvrin.Bench;

/// <summary>
/// A stress scene, not a game level: a full-width cake with three carved valleys, 200 loose pieces (balls of three
/// sizes and small square blocks) settled on it, and the pointer dragging across the cake through the carving tool,
/// one move a frame at the standard stroke speed. Every timed sample is one whole frame of the headless loop (input,
/// physics steps with their events, updates, the carve, the draw pass to a canvas that draws nothing).
/// </summary>
public sealed class StressScenario
{
    public const int Pieces = 200;
    public const int FramesPerRun = 60;

    private HeadlessHost _host = null!;
    private Vector2[] _path = Array.Empty<Vector2>();
    private int _at;

    public void Setup()
    {
        _host = new HeadlessHost(canvas: NullCanvas.Instance);
        var engine = _host.Engine;
        engine.AddScene(new SceneDefinition("stress", (scene, _) =>
        {
            scene.AddRoot(new GameObject("cam")).AddComponent(new CarvingTool());
            scene.AddRoot(new GameObject("cake")).AddComponent(new CarvableTerrain { Shapes = new[] { TerrainShape.Rect(0.2f, 0.4f, 10.4f, 11.6f) } });
            var random = new Random(20);
            for (int i = 0; i < Pieces; i++)
            {
                var piece = new GameObject($"piece{i}");
                piece.AddComponent(new RigidBody2D());
                if (i % 5 == 4) piece.AddComponent(new BoxCollider2D { Size = new Vector2(0.3f, 0.3f), Friction = 0.5f });
                else piece.AddComponent(new CircleCollider2D { Radius = 0.12f + 0.05f * (i % 3), Friction = 0.5f });
                // Rows above the cake, a little jitter so they do not stack in columns.
                float x = 0.6f + (i % 20) * 0.5f + (float)random.NextDouble() * 0.1f;
                float y = 12.6f + (i / 20) * 0.55f;
                engine.Place(piece, new Vector3(x, y, 0));
            }
        }));
        engine.LoadSceneNow(0);
        var terrain = engine.FindObjectOfType<CarvableTerrain>()!;
        for (int v = 0; v < 3; v++)
        {
            float x = 1.8f + v * 3.5f;
            RestingBallsScenario.Stroke(terrain, new Vector2(x - 1.4f, 12.2f), new Vector2(x, 9.5f), new Vector2(x + 1.4f, 12.2f));
        }
        _host.Advance(4f); // the pieces fall and settle in the valleys
        // Back and forth across the cake below the valleys, 6 units a second.
        var from = new Vector2(0.8f, 8.2f);
        var to = new Vector2(10f, 6.5f);
        int steps = (int)MathF.Ceiling(Vector2.Distance(from, to) / (6f / 60f));
        _path = Enumerable.Range(0, steps + 1).Select(k => Vector2.Lerp(from, to, k / (float)steps)).ToArray();
        _at = 0;
        _host.PointerDown(Space.WorldToPixels(_path[0]));
        _host.Step();
    }

    public void Run()
    {
        for (int i = 0; i < FramesPerRun; i++)
        {
            _at = (_at + 1) % (2 * _path.Length - 2);
            var p = _at < _path.Length ? _path[_at] : _path[2 * _path.Length - 2 - _at];
            _host.PointerMove(Space.WorldToPixels(p));
            long t = SampleLog.Start();
            _host.Step();
            SampleLog.Stop(t);
        }
    }

    /// <summary>Awake bodies now (the stress is in the bodies that move).</summary>
    public int AwakeBodies => _host.Engine.Physics.Bodies.Count(b => b.IsAwake);
}

/// <summary>One invocation is one second of dragging over the stress scene, on a fresh scene each iteration.</summary>
[Config(typeof(BenchConfig))]
public class StressBenchmarks
{
    private readonly StressScenario _scene = new();

    [IterationSetup]
    public void Setup()
    {
        _scene.Setup();
        SampleLog.BeginIteration(nameof(FrameTwoHundredPieces));
    }

    [Benchmark]
    public void FrameTwoHundredPieces() => _scene.Run();
}
