using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using Pelvrin.Platform;
using Pelvrin.Platform.Terrain;
using AetherTerrain = nkast.Aether.Physics2D.Common.TextureTools.Terrain;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Pelvrin.Bench;

/// <summary>The drag every carving scenario replays: 6 units at 6 units/s, one sample per 60 Hz frame (0.1 units).</summary>
public static class Drag
{
    public const int Samples = 60;
    public const float Radius = CarvingTool.BrushRadius;

    /// <summary>A diagonal drag across several chunks, centred on the terrain.</summary>
    public static Vector2[] Points(Vector2 terrainSize)
    {
        var center = terrainSize / 2;
        var half = new Vector2(2.4f, -1.8f); // 6 units long
        var points = new Vector2[Samples + 1];
        for (int i = 0; i <= Samples; i++) points[i] = Vector2.Lerp(center - half, center + half, i / (float)Samples);
        return points;
    }
}

/// <summary>Our carve on a full cake: mask, colliders of the touched chunks, picture region.</summary>
public sealed class OurCarveScenario
{
    private Engine _engine = null!;
    private CarvableTerrain _terrain = null!;
    private Vector2[] _points = Array.Empty<Vector2>();

    public void Setup(Vector2 size)
    {
        _engine?.Shutdown();
        _engine = new Engine();
        CarvableTerrain? terrain = null;
        _engine.AddScene(new SceneDefinition("bench", (scene, _) =>
        {
            var go = scene.AddRoot(new GameObject("cake"));
            terrain = go.AddComponent(new CarvableTerrain { Shapes = new[] { TerrainShape.Rect(0, 0, size.X, size.Y) } });
        }));
        _engine.LoadSceneNow(0);
        _terrain = terrain!;
        _points = Drag.Points(size);
    }

    public void Run()
    {
        for (int i = 1; i < _points.Length; i++)
        {
            long t = SampleLog.Start();
            _terrain.Carve(_points[i - 1], _points[i], Drag.Radius);
            SampleLog.Stop(t);
        }
    }
}

/// <summary>
/// Aether's own destructible terrain at our resolution: 25 points per unit (4 design pixels a point), marching squares
/// at point resolution, <see cref="CellSize"/> points a cell; each sample clears the same capsule of points and
/// regenerates the dirtied cells.
/// </summary>
public sealed class AetherCarveScenario
{
    private const int PointsPerUnit = 25;
    private AetherTerrain _terrain = null!;
    private Vector2[] _points = Array.Empty<Vector2>();
    private Vector2 _size;

    public TriangulationAlgorithm Decomposer { get; set; } = new AetherTerrain(new World(), new AABB()).Decomposer;

    /// <summary>Points per side of the terrain's cells: each carve regenerates the cells it dirtied.</summary>
    public int CellSize { get; set; } = 32;

    public void Setup(Vector2 size)
    {
        _size = size;
        var world = new World(new AVector2(0, -9.81f));
        _terrain = new AetherTerrain(world, new AABB(new AVector2(0, 0), new AVector2(size.X, size.Y)))
        {
            PointsPerUnit = PointsPerUnit,
            CellSize = CellSize,
            SubCellSize = 1,
            Decomposer = Decomposer,
        };
        _terrain.Initialize();
        // -1 is inside; ApplyData stops one short of the upper bounds, hence the extra row and column.
        int w = (int)(size.X * PointsPerUnit) + 2, h = (int)(size.Y * PointsPerUnit) + 2;
        var data = new sbyte[w, h];
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                data[x, y] = -1;
        _terrain.ApplyData(data, default);
        _points = Drag.Points(size);
    }

    public void Run()
    {
        for (int i = 1; i < _points.Length; i++)
        {
            long t = SampleLog.Start();
            ClearCapsule(_points[i - 1], _points[i], Drag.Radius);
            _terrain.RegenerateTerrain();
            SampleLog.Stop(t);
        }
    }

    private void ClearCapsule(Vector2 a, Vector2 b, float r)
    {
        // Point (x, y) of the terrain's cloud stands at (x, height - y) / PointsPerUnit; y runs down from the top.
        var lo = Vector2.Min(a, b) - new Vector2(r);
        var hi = Vector2.Max(a, b) + new Vector2(r);
        var d = b - a;
        float len2 = Math.Max(d.LengthSquared(), 1e-12f);
        for (int x = (int)(lo.X * PointsPerUnit); x <= (int)(hi.X * PointsPerUnit) + 1; x++)
            for (int y = (int)((_size.Y - hi.Y) * PointsPerUnit); y <= (int)((_size.Y - lo.Y) * PointsPerUnit) + 1; y++)
            {
                var p = new Vector2(x / (float)PointsPerUnit, _size.Y - y / (float)PointsPerUnit);
                float t = Math.Clamp(Vector2.Dot(p - a, d) / len2, 0, 1);
                if (Vector2.DistanceSquared(p, a + t * d) > r * r) continue;
                // A quarter point inside, so the terrain's rounding lands on (x, y).
                var at = p + new Vector2(0.25f, -0.25f) / PointsPerUnit;
                _terrain.ModifyTerrain(new AVector2(at.X, at.Y), 1);
            }
    }
}
