using System.Numerics;

/// <summary>
/// The signed distance (negative inside) to a polygon of many points, exact within <c>reach</c> of its edges and
/// clamped to ±reach beyond: its edges are filed in a grid of cells, so a query looks only at the few edges near it.
/// Painting a wall of a few hundred points then costs about what a box costs.
/// </summary>
public sealed class PolygonField
{
    private readonly Vector2[] _points;
    private readonly float _reach;
    private readonly Vector2 _origin;
    private readonly float _cell;
    private readonly int _cols, _rows;
    private readonly List<int>?[] _edges;
    /// <summary>Per cell with no edge near: +1 outside, −1 inside; 0 for cells that have edges.</summary>
    private readonly sbyte[] _side;

    public PolygonField(Vector2[] points, float reach)
    {
        if (points.Length < 3) throw new ArgumentException("a polygon needs at least 3 points", nameof(points));
        _points = points;
        _reach = reach;
        var min = points.Aggregate(Vector2.Min) - new Vector2(reach * 2);
        var max = points.Aggregate(Vector2.Max) + new Vector2(reach * 2);
        _origin = min;
        _cell = MathF.Max(reach, 0.05f);
        _cols = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / _cell));
        _rows = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / _cell));
        _edges = new List<int>?[_cols * _rows];
        _side = new sbyte[_cols * _rows];
        for (int i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            var (c0, r0) = CellOf(Vector2.Min(a, b) - new Vector2(reach));
            var (c1, r1) = CellOf(Vector2.Max(a, b) + new Vector2(reach));
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++)
                    (_edges[r * _cols + c] ??= new List<int>(4)).Add(i);
        }
        for (int r = 0; r < _rows; r++)
            for (int c = 0; c < _cols; c++)
                if (_edges[r * _cols + c] == null)
                    _side[r * _cols + c] = (sbyte)(Inside(_origin + new Vector2((c + 0.5f) * _cell, (r + 0.5f) * _cell)) ? -1 : 1);
    }

    public float Distance(Vector2 p)
    {
        int c = (int)MathF.Floor((p.X - _origin.X) / _cell), r = (int)MathF.Floor((p.Y - _origin.Y) / _cell);
        if (c < 0 || r < 0 || c >= _cols || r >= _rows) return _reach;
        int k = r * _cols + c;
        var edges = _edges[k];
        if (edges == null) return _side[k] * _reach;
        float best = _reach * _reach;
        foreach (int i in edges)
        {
            var a = _points[i];
            var e = _points[(i + 1) % _points.Length] - a;
            var w = p - a;
            var d = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(1e-9f, e.LengthSquared()), 0, 1);
            best = MathF.Min(best, d.LengthSquared());
        }
        return (Inside(p) ? -1 : 1) * MathF.Sqrt(best);
    }

    /// <summary>Even-odd rule, as the cake's polygons are filled.</summary>
    public bool Inside(Vector2 p)
    {
        bool inside = false;
        var v = _points;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
        return inside;
    }

    private (int Col, int Row) CellOf(Vector2 p) =>
        (Math.Clamp((int)MathF.Floor((p.X - _origin.X) / _cell), 0, _cols - 1), Math.Clamp((int)MathF.Floor((p.Y - _origin.Y) / _cell), 0, _rows - 1));
}
