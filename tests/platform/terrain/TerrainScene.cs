/*
 * Sets up a small running game for terrain tests and gives short ways to drive and read it. Create
 * registers a scene whose callback builds the cake, the tool and the balls, loads it and runs one
 * frame, so the caller gets objects that have already been stepped. Tests then move the pointer
 * with Drag and read the balls by index.
 */
using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Hosting;
using Pelvrin.Platform.Physics;
using Pelvrin.Platform.Terrain;

namespace Pelvrin.Tests.Platform.Terrain;

/// <summary>A headless scene with a cake, a camera object carrying the carving tool, and balls.</summary>
internal sealed class TerrainScene
{
    private TerrainScene(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    /// <summary>
    /// Null until the scene callback has run, which Create sees to before it returns.
    /// </summary>
    public CarvableTerrain Terrain { get; private set; } = null!;
    public CarvingTool Tool { get; private set; } = null!;
    /// <summary>
    /// In the order of the positions given to Create, so index i here is the object named "ball"
    /// plus i.
    /// </summary>
    public List<GameObject> Balls { get; } = new();

    /// <summary>Builds the scene: the cake from <paramref name="shapes"/>, balls at <paramref name="balls"/>.</summary>
    public static TerrainScene Create(IReadOnlyList<TerrainShape> shapes, IEnumerable<Vector2>? balls = null, float ballRadius = 0.3f, int chunkCells = TerrainMask.DefaultChunkCells)
    {
        // The callback captures this variable and fills the object in, so it must be assigned
        // before LoadSceneNow runs the callback.
        TerrainScene? built = null;
        var host = new HeadlessHost();
        host.Engine.AddScene(new SceneDefinition("t", (scene, _) =>
        {
            var cake = scene.AddRoot(new GameObject("cake"));
            built!.Terrain = cake.AddComponent(new CarvableTerrain { Shapes = shapes, ChunkCells = chunkCells });
            var cam = scene.AddRoot(new GameObject("cam"));
            built.Tool = cam.AddComponent(new CarvingTool());
            int n = 0;
            foreach (var at in balls ?? Array.Empty<Vector2>())
            {
                var ball = new GameObject($"ball{n++}");
                ball.AddComponent(new RigidBody2D());
                ball.AddComponent(new CircleCollider2D { Radius = ballRadius, Friction = 0.5f });
                built.Balls.Add(host.Engine.Place(ball, new Vector3(at, 0)));
            }
        }));
        built = new TerrainScene(host);
        host.Engine.LoadSceneNow(0);
        host.Step();
        return built;
    }

    public Vector2 BallPosition(int i = 0) => Balls[i].Transform.Position2;

    public RigidBody2D BallBody(int i = 0) => Balls[i].GetComponent<RigidBody2D>()!;

    /// <summary>Drags the pointer through world points at a speed, one sample a frame.</summary>
    public void Drag(float unitsPerSecond, params Vector2[] points) => Host.Drag(points, unitsPerSecond);

    /// <summary>Every pose of every ball, as raw bits.</summary>
    public int[] PoseBits()
    {
        // Three values a ball: x, y, rotation. Comparing bits allows no tolerance, so two runs
        // match only if they are identical; even 0 and -0 differ.
        var bits = new List<int>();
        foreach (var b in Balls)
        {
            var p = b.Transform.Position;
            bits.Add(BitConverter.SingleToInt32Bits(p.X));
            bits.Add(BitConverter.SingleToInt32Bits(p.Y));
            bits.Add(BitConverter.SingleToInt32Bits(b.Transform.Rotation));
        }
        return bits.ToArray();
    }
}
