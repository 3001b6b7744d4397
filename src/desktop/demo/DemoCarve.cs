using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Terrain;

namespace Pelvrin.Desktop.Demo;

/// <summary>Carves a few strokes into the demo cake over the first seconds, as a drag at 6 units/s would.</summary>
public sealed class DemoCarve : Component
{
    private const float Speed = 6f;

    private int _stroke;
    private float _along;

    public List<Vector2[]> Strokes { get; } = new();

    protected override void Update()
    {
        var terrain = GameObject.GetComponent<CarvableTerrain>();
        if (terrain == null || _stroke >= Strokes.Count) return;
        var points = Strokes[_stroke];
        float from = _along;
        _along += Speed * Engine.Time.DeltaTime;
        terrain.Carve(PointAt(points, from), PointAt(points, _along), CarvingTool.BrushRadius);
        if (_along >= Length(points))
        {
            _stroke++;
            _along = 0;
        }
    }

    private static float Length(Vector2[] points)
    {
        float sum = 0;
        for (int i = 1; i < points.Length; i++) sum += Vector2.Distance(points[i - 1], points[i]);
        return sum;
    }

    private static Vector2 PointAt(Vector2[] points, float distance)
    {
        for (int i = 1; i < points.Length; i++)
        {
            float len = Vector2.Distance(points[i - 1], points[i]);
            if (distance <= len) return Vector2.Lerp(points[i - 1], points[i], len > 0 ? distance / len : 1);
            distance -= len;
        }
        return points[^1];
    }
}
