using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;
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
        terrain.Carve(Polyline.PointAt(points, from), Polyline.PointAt(points, _along), CarvingTool.BrushRadius);
        if (_along >= Polyline.Length(points))
        {
            _stroke++;
            _along = 0;
        }
    }

}
