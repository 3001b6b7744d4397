using System.Numerics;

/// <summary>
/// Closed curves of the level format, sampled into polygons: a centripetal Catmull-Rom spline through control points
/// (with optional sharp corners) and a rectangle with rounded corners. Sampling is adaptive: a piece of the curve is
/// split until it strays less than <see cref="Tolerance"/> from its chord, so round parts get many points and straight
/// runs only their ends.
/// </summary>
public static class SmoothOutline
{
    /// <summary>How far a sampled edge may stray from the true curve: half a design pixel.</summary>
    public const float Tolerance = 0.005f;

    /// <summary>Sampled points closer than this to the previous one are dropped (the physics needs a gap between vertices).</summary>
    public const float MinGap = 0.02f;

    public const int MaxPoints = 4096;

    private const float Alpha = 0.5f;
    private const int MaxDepth = 12;

    /// <summary>
    /// The closed curve through <paramref name="control"/>, in order; where <paramref name="corner"/> is true for a point
    /// the curve passes it with a kink (the segments either side start straight out of it), elsewhere smoothly. With
    /// every point a corner the result is the control polygon itself.
    /// </summary>
    public static Vector2[] Sample(IReadOnlyList<Vector2> control, IReadOnlyList<bool>? corner = null)
    {
        int n = control.Count;
        if (n < 3) throw new ArgumentException("an outline needs at least 3 points", nameof(control));
        bool IsCorner(int i) => corner != null && corner[((i % n) + n) % n];
        var result = new List<Vector2>(n * 8);
        int first = -1;
        for (int i = 0; i < n; i++) if (IsCorner(i)) { first = i; break; }
        if (first < 0)
        {
            for (int i = 0; i < n; i++)
                Segment(control[(i - 1 + n) % n], control[i], control[(i + 1) % n], control[(i + 2) % n], result);
        }
        else
        {
            // Runs from corner to corner; the points beyond a run's ends are mirrored so it leaves each corner straight.
            for (int k = 0; k < n; k++)
            {
                int i = first + k;
                var p1 = control[i % n];
                var p2 = control[(i + 1) % n];
                var p0 = IsCorner(i) ? 2 * p1 - p2 : control[(i - 1 + n) % n];
                var p3 = IsCorner(i + 1) ? 2 * p2 - p1 : control[(i + 2) % n];
                Segment(p0, p1, p2, p3, result);
            }
        }
        return Clean(result);
    }

    /// <summary>A rectangle from its bottom-left corner and size, each corner rounded with <paramref name="radius"/>, anticlockwise.</summary>
    public static Vector2[] RoundedRect(float x, float y, float width, float height, float radius)
    {
        radius = MathF.Min(radius, MathF.Min(width, height) / 2);
        if (radius <= 0) return new[] { new Vector2(x, y), new Vector2(x + width, y), new Vector2(x + width, y + height), new Vector2(x, y + height) };
        // Steps per quarter so that each chord strays at most the tolerance from the arc.
        float step = 2 * MathF.Acos(MathF.Max(0f, 1 - Tolerance / radius));
        int steps = Math.Clamp((int)MathF.Ceiling(MathF.PI / 2 / MathF.Max(step, 1e-3f)), 1, 64);
        var centres = new[]
        {
            new Vector2(x + width - radius, y + radius), new Vector2(x + width - radius, y + height - radius),
            new Vector2(x + radius, y + height - radius), new Vector2(x + radius, y + radius),
        };
        var points = new List<Vector2>(4 * (steps + 1));
        for (int c = 0; c < 4; c++)
            for (int s = 0; s <= steps; s++)
            {
                float a = (c - 1) * MathF.PI / 2 + s * (MathF.PI / 2) / steps;
                points.Add(centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            }
        return Clean(points);
    }

    /// <summary>
    /// The first place where two edges of the closed polygon cross or touch (other than neighbours at their shared
    /// point), or null when the polygon is simple.
    /// </summary>
    public static Vector2? FindCrossing(IReadOnlyList<Vector2> polygon)
    {
        int n = polygon.Count;
        for (int i = 0; i < n; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % n];
            var lo = Vector2.Min(a, b);
            var hi = Vector2.Max(a, b);
            for (int j = i + 2; j < n; j++)
            {
                if (i == 0 && j == n - 1) continue; // neighbours through the closing edge
                var c = polygon[j];
                var d = polygon[(j + 1) % n];
                if (MathF.Max(c.X, d.X) < lo.X || MathF.Min(c.X, d.X) > hi.X || MathF.Max(c.Y, d.Y) < lo.Y || MathF.Min(c.Y, d.Y) > hi.Y) continue;
                if (SegmentsMeet(a, b, c, d)) return (a + b) / 2;
            }
        }
        return null;
    }

    /// <summary>Twice the signed area (positive anticlockwise).</summary>
    public static float SignedArea(IReadOnlyList<Vector2> polygon)
    {
        float sum = 0;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
            sum += polygon[j].X * polygon[i].Y - polygon[i].X * polygon[j].Y;
        return sum / 2;
    }

    private static bool SegmentsMeet(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float d1 = Cross(d - c, a - c), d2 = Cross(d - c, b - c), d3 = Cross(b - a, c - a), d4 = Cross(b - a, d - a);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))) return true;
        const float eps = 1e-6f;
        return (MathF.Abs(d1) < eps && OnSegment(c, d, a)) || (MathF.Abs(d2) < eps && OnSegment(c, d, b))
            || (MathF.Abs(d3) < eps && OnSegment(a, b, c)) || (MathF.Abs(d4) < eps && OnSegment(a, b, d));
    }

    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 p) =>
        p.X >= MathF.Min(a.X, b.X) - 1e-6f && p.X <= MathF.Max(a.X, b.X) + 1e-6f && p.Y >= MathF.Min(a.Y, b.Y) - 1e-6f && p.Y <= MathF.Max(a.Y, b.Y) + 1e-6f;

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    /// <summary>Appends the curve from p1 towards p2 (without p2), Barry and Goldman's form of the centripetal spline.</summary>
    private static void Segment(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, List<Vector2> into)
    {
        float t0 = 0;
        float t1 = t0 + Knot(p0, p1);
        float t2 = t1 + Knot(p1, p2);
        float t3 = t2 + Knot(p2, p3);
        Vector2 At(float t)
        {
            var a1 = Lerp(p0, p1, t0, t1, t);
            var a2 = Lerp(p1, p2, t1, t2, t);
            var a3 = Lerp(p2, p3, t2, t3, t);
            var b1 = Lerp(a1, a2, t0, t2, t);
            var b2 = Lerp(a2, a3, t1, t3, t);
            return Lerp(b1, b2, t1, t2, t);
        }
        // A first even split catches S-bends whose middle lies on the chord.
        const int Start = 4;
        var prev = p1;
        into.Add(p1);
        for (int k = 1; k <= Start; k++)
        {
            float ta = t1 + (t2 - t1) * (k - 1) / Start, tb = t1 + (t2 - t1) * k / Start;
            var next = k == Start ? p2 : At(tb);
            Refine(At, ta, tb, prev, next, 0, into);
            if (k < Start) into.Add(next);
            prev = next;
        }
    }

    private static void Refine(Func<float, Vector2> at, float ta, float tb, Vector2 a, Vector2 b, int depth, List<Vector2> into)
    {
        if (depth >= MaxDepth || into.Count >= MaxPoints * 4) return;
        float tm = (ta + tb) / 2;
        var m = at(tm);
        if (DistanceToSegment(m, a, b) <= Tolerance && Vector2.Distance(a, b) < 1f) return;
        Refine(at, ta, tm, a, m, depth + 1, into);
        into.Add(m);
        Refine(at, tm, tb, m, b, depth + 1, into);
    }

    /// <summary>The centripetal knot interval; never zero, so repeated points cannot divide by zero.</summary>
    private static float Knot(Vector2 a, Vector2 b) => MathF.Max(MathF.Pow(Vector2.Distance(a, b), Alpha), 1e-4f);

    private static Vector2 Lerp(Vector2 a, Vector2 b, float ta, float tb, float t) => a + (b - a) * ((t - ta) / (tb - ta));

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var d = b - a;
        float len2 = d.LengthSquared();
        float t = len2 > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, d) / len2, 0, 1) : 0;
        return Vector2.Distance(p, a + d * t);
    }

    /// <summary>Drops points too close to the last kept one and points on a straight line between their neighbours.</summary>
    private static Vector2[] Clean(List<Vector2> points)
    {
        var kept = new List<Vector2>(points.Count);
        foreach (var p in points)
            if (kept.Count == 0 || Vector2.Distance(kept[^1], p) >= MinGap) kept.Add(p);
        while (kept.Count > 3 && Vector2.Distance(kept[^1], kept[0]) < MinGap) kept.RemoveAt(kept.Count - 1);
        // Straight runs keep only their ends.
        for (int pass = 0; pass < 2 && kept.Count > 3; pass++)
        {
            var straightened = new List<Vector2>(kept.Count);
            for (int i = 0; i < kept.Count; i++)
            {
                var prev = straightened.Count > 0 ? straightened[^1] : kept[^1];
                var next = kept[(i + 1) % kept.Count];
                if (kept.Count - (i - straightened.Count) > 3 && DistanceToSegment(kept[i], prev, next) < Tolerance * 0.1f) continue;
                straightened.Add(kept[i]);
            }
            kept = straightened;
        }
        return kept.ToArray();
    }
}
