using System.Numerics;

namespace Pelvrin.Tools.Editor;

/// <summary>
/// What a brush stroke covers, as one shape of a level file: a click is a circle of the brush, a drag the outline of
/// every point within the brush's radius of the path (traced as the zero line of that distance, so its edges are
/// smooth, then thinned to a polygon that strays at most <see cref="Tolerance"/> from it). A loop drawn back onto
/// itself fills the hole it closes.
/// </summary>
public static class BrushSweep
{
    /// <summary>Grid step of the trace, units.</summary>
    public const float Step = 0.05f;
    /// <summary>How far the polygon may stray from the true outline, units (under a design pixel).</summary>
    public const float Tolerance = 0.008f;
    /// <summary>Coordinates are written to a thousandth of a unit.</summary>
    public const float Grain = 0.001f;

    /// <summary>The shape a stroke of the brush makes (world units), added or cut.</summary>
    public static ShapeSpec Shape(IReadOnlyList<Vector2> path, float radius, bool cut)
    {
        var points = Simplify(path.ToList(), 0.02f);
        float length = 0;
        for (int i = 1; i < points.Count; i++) length += Vector2.Distance(points[i - 1], points[i]);
        if (points.Count < 2 || length < radius * 0.25f)
            return new ShapeSpec.Circle(Round(path[0].X), Round(path[0].Y), Round(radius), cut);
        return new ShapeSpec.Polygon(Outline(points, radius), cut);
    }

    /// <summary>To the nearest thousandth, as the file will read it.</summary>
    public static float Round(float v) => (float)Math.Round(v, 3);

    /// <summary>The outer outline of the points within <paramref name="radius"/> of the polyline, anticlockwise.</summary>
    public static Vector2[] Outline(IReadOnlyList<Vector2> path, float radius)
    {
        var min = path.Aggregate(Vector2.Min) - new Vector2(radius + 2 * Step);
        var max = path.Aggregate(Vector2.Max) + new Vector2(radius + 2 * Step);
        int nx = (int)MathF.Ceiling((max.X - min.X) / Step) + 1, ny = (int)MathF.Ceiling((max.Y - min.Y) / Step) + 1;
        var f = new float[nx * ny];
        for (int j = 0; j < ny; j++)
            for (int i = 0; i < nx; i++)
                f[j * nx + i] = Distance(min + new Vector2(i, j) * Step, path) - radius;

        var loops = Trace(f, nx, ny, min);
        var outer = loops.MaxBy(l => MathF.Abs(SmoothOutline.SignedArea(l))) ?? Array.Empty<Vector2>();
        var simple = Simplify(outer.Append(outer[0]).ToList(), Tolerance);
        simple.RemoveAt(simple.Count - 1);
        if (SmoothOutline.SignedArea(simple) < 0) simple.Reverse();
        var rounded = new List<Vector2>();
        foreach (var p in simple)
        {
            var q = new Vector2(Round(p.X), Round(p.Y));
            if (rounded.Count == 0 || Vector2.Distance(rounded[^1], q) > Grain) rounded.Add(q);
        }
        return rounded.ToArray();
    }

    private static float Distance(Vector2 p, IReadOnlyList<Vector2> path)
    {
        float best = float.MaxValue;
        for (int i = 1; i < path.Count; i++) best = MathF.Min(best, SegmentDistance(p, path[i - 1], path[i]));
        return path.Count == 1 ? Vector2.Distance(p, path[0]) : best;
    }

    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 < 1e-12f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Marching squares over the grid: the closed loops where the field crosses zero (inside is negative).</summary>
    private static List<Vector2[]> Trace(float[] f, int nx, int ny, Vector2 origin)
    {
        // Each crossing sits on a grid edge; a cell joins the crossings on its edges in pairs.
        var next = new Dictionary<(int, int, int), (int, int, int)>();
        var at = new Dictionary<(int, int, int), Vector2>();
        Vector2 Point((int I, int J, int Dir) e)
        {
            if (at.TryGetValue(e, out var p)) return p;
            int i2 = e.I + (e.Dir == 0 ? 1 : 0), j2 = e.J + (e.Dir == 1 ? 1 : 0);
            float a = f[e.J * nx + e.I], b = f[j2 * nx + i2];
            float t = Math.Clamp(a / (a - b), 0, 1);
            p = origin + (new Vector2(e.I, e.J) + t * new Vector2(i2 - e.I, j2 - e.J)) * Step;
            at[e] = p;
            return p;
        }
        for (int j = 0; j < ny - 1; j++)
            for (int i = 0; i < nx - 1; i++)
            {
                bool a = f[j * nx + i] < 0, b = f[j * nx + i + 1] < 0, c = f[(j + 1) * nx + i + 1] < 0, d = f[(j + 1) * nx + i] < 0;
                var bottom = (i, j, 0); var right = (i + 1, j, 1); var top = (i, j + 1, 0); var left = (i, j, 1);
                int code = (a ? 1 : 0) | (b ? 2 : 0) | (c ? 4 : 0) | (d ? 8 : 0);
                // Every segment has the inside on its right, so the loops run clockwise (turned round at the end).
                void Link((int, int, int) from, (int, int, int) to) => next[from] = to;
                switch (code)
                {
                    case 1: Link(left, bottom); break;
                    case 2: Link(bottom, right); break;
                    case 3: Link(left, right); break;
                    case 4: Link(right, top); break;
                    case 6: Link(bottom, top); break;
                    case 7: Link(left, top); break;
                    case 8: Link(top, left); break;
                    case 9: Link(top, bottom); break;
                    case 11: Link(top, right); break;
                    case 12: Link(right, left); break;
                    case 13: Link(right, bottom); break;
                    case 14: Link(bottom, left); break;
                    case 5 or 10:
                        float centre = (f[j * nx + i] + f[j * nx + i + 1] + f[(j + 1) * nx + i + 1] + f[(j + 1) * nx + i]) / 4;
                        bool joined = centre < 0;
                        if (code == 5)
                        {
                            if (joined) { Link(left, top); Link(right, bottom); }
                            else { Link(left, bottom); Link(right, top); }
                        }
                        else
                        {
                            if (joined) { Link(bottom, left); Link(top, right); }
                            else { Link(bottom, right); Link(top, left); }
                        }
                        break;
                }
            }
        var loops = new List<Vector2[]>();
        var seen = new HashSet<(int, int, int)>();
        foreach (var start in next.Keys)
        {
            if (seen.Contains(start)) continue;
            var loop = new List<Vector2>();
            var e = start;
            while (seen.Add(e) && next.TryGetValue(e, out var to))
            {
                loop.Add(Point(e));
                e = to;
            }
            if (loop.Count >= 3) loops.Add(loop.ToArray());
        }
        return loops;
    }

    /// <summary>Douglas–Peucker: the fewest of the points that keep within the tolerance of the polyline.</summary>
    public static List<Vector2> Simplify(List<Vector2> points, float tolerance)
    {
        if (points.Count < 3) return new List<Vector2>(points);
        var keep = new bool[points.Count];
        keep[0] = keep[^1] = true;
        var stack = new Stack<(int, int)>();
        stack.Push((0, points.Count - 1));
        while (stack.Count > 0)
        {
            var (a, b) = stack.Pop();
            float worst = -1;
            int at = -1;
            for (int i = a + 1; i < b; i++)
            {
                float d = SegmentDistance(points[i], points[a], points[b]);
                if (d > worst) { worst = d; at = i; }
            }
            if (at < 0 || worst <= tolerance) continue;
            keep[at] = true;
            stack.Push((a, at));
            stack.Push((at, b));
        }
        return points.Where((_, i) => keep[i]).ToList();
    }
}
