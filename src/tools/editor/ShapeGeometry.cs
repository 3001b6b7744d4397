/*
 * Computes on shape records for the editor: outlines, hit tests, drag handles and edits that
 * return a new shape. Edits copy the arrays they alter, so the shape passed in keeps its values.
 * Where an edit does not apply, InsertPoint and RemovePoint give null and the others give back the
 * shape they got. An outline holds control points and a curve sampled from them, so edits to its
 * points or corner flags go through Outline, which samples again. Edits do not call Problem, so a
 * caller has to ask it whether the result would load.
 */
using System.Numerics;

namespace Pelvrin.Tools.Editor;

/// <summary>The editor's geometry on a level file's shapes: outlines to draw, hit tests, handles, moves and point edits.</summary>
public static class ShapeGeometry
{
    /// <summary>The shape's edge as a closed polygon in the template's frame.</summary>
    public static Vector2[] Edge(ShapeSpec s) => s switch
    {
        _ when s.SampledPoints() is { } points => points,
        ShapeSpec.Rect r => [new(r.X, r.Y), new(r.X + r.Width, r.Y), new(r.X + r.Width, r.Y + r.Height), new(r.X, r.Y + r.Height)],
        ShapeSpec.Circle c => Enumerable.Range(0, 48).Select(i => new Vector2(c.X + c.Radius * MathF.Cos(i * MathF.Tau / 48), c.Y + c.Radius * MathF.Sin(i * MathF.Tau / 48))).ToArray(),
        ShapeSpec.Polygon p => p.Points,
        _ => Array.Empty<Vector2>(),
    };

    /// <summary>
    /// Circles and sharp rectangles are tested exactly, border included; other shapes, a rounded
    /// rectangle among them, go by their Edge polygon. Cut plays no part, so a hole is hit like a
    /// solid shape.
    /// </summary>
    public static bool Contains(ShapeSpec s, Vector2 p) => s switch
    {
        ShapeSpec.Circle c => Vector2.Distance(p, new Vector2(c.X, c.Y)) <= c.Radius,
        ShapeSpec.Rect { Round: <= 0 } r => p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height,
        _ => Inside(Edge(s), p),
    };

    /// <summary>Even-odd point in polygon.</summary>
    public static bool Inside(IReadOnlyList<Vector2> poly, Vector2 p)
    {
        // Flips at each edge that a ray from p towards greater X crosses; an odd count means
        // inside. An empty polygon gives false.
        bool inside = false;
        // j trails i and starts at the last point, so the closing edge is tested too.
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            // A point level with p counts as not above, so a corner shared by two edges is not
            // counted twice, and a level edge fails the first test before the division by b.Y -
            // a.Y. In a unit square with p at (0.5, 0.5), the edge at X = 1 flips the flag and the
            // one at X = 0 does not.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>The points a designer drags: a polygon's corners, an outline's control points, a rectangle's corners, a circle's rim.</summary>
    public static Vector2[] Handles(ShapeSpec s) => s switch
    {
        ShapeSpec.Polygon p => p.Points,
        ShapeSpec.Outline o => o.Control,
        ShapeSpec.Rect r => [new(r.X, r.Y), new(r.X + r.Width, r.Y), new(r.X + r.Width, r.Y + r.Height), new(r.X, r.Y + r.Height)],
        ShapeSpec.Circle c => [new(c.X + c.Radius, c.Y)],
        _ => Array.Empty<Vector2>(),
    };

    /// <summary>
    /// An outline is sampled again from its moved, rounded control points; shifting the old samples
    /// would let curve and control points drift apart.
    /// </summary>
    public static ShapeSpec Move(ShapeSpec s, Vector2 d) => s switch
    {
        ShapeSpec.Rect r => r with { X = Round(r.X + d.X), Y = Round(r.Y + d.Y) },
        ShapeSpec.Circle c => c with { X = Round(c.X + d.X), Y = Round(c.Y + d.Y) },
        ShapeSpec.Polygon p => p with { Points = p.Points.Select(v => RoundPoint(v + d)).ToArray() },
        ShapeSpec.Outline o => Outline(o.Control.Select(v => RoundPoint(v + d)).ToArray(), o.Corners, o.Cut),
        _ => s,
    };

    /// <summary>The shape with one handle moved to a point (a rectangle keeps the opposite corner where it was).</summary>
    public static ShapeSpec MoveHandle(ShapeSpec s, int handle, Vector2 to)
    {
        to = RoundPoint(to);
        switch (s)
        {
            case ShapeSpec.Polygon p:
                // A with-copy shares the array, so writing into it without the clone would change
                // the old shape as well.
                var points = (Vector2[])p.Points.Clone();
                points[handle] = to;
                return p with { Points = points };
            case ShapeSpec.Outline o:
                var control = (Vector2[])o.Control.Clone();
                control[handle] = to;
                return Outline(control, o.Corners, o.Cut);
            case ShapeSpec.Rect r:
                var corners = Handles(r);
                // Handles lists the corners in order round the rectangle, so two further on is the
                // opposite one: dragging corner 1 holds corner 3.
                var fixedCorner = corners[(handle + 2) % 4];
                // Taking min and max lets the handle pass the fixed corner without a negative
                // size: fixed (2, 2) and a drag to (1, 3) give X 1, Y 2 and size 1 × 1.
                var min = Vector2.Min(fixedCorner, to);
                var max = Vector2.Max(fixedCorner, to);
                var size = Vector2.Max(max - min, new Vector2(0.05f));
                // The corner radius may not exceed half the shorter side: 0.5 on a 2 × 0.6
                // rectangle becomes 0.3.
                float round = MathF.Min(r.Round, MathF.Min(size.X, size.Y) / 2);
                return r with { X = min.X, Y = min.Y, Width = Round(size.X), Height = Round(size.Y), Round = Round(round) };
            case ShapeSpec.Circle c:
                // The centre stays and the handle index is not read, since a circle has one
                // handle.
                return c with { Radius = Round(MathF.Max(0.05f, Vector2.Distance(to, new Vector2(c.X, c.Y)))) };
        }
        return s;
    }

    /// <summary>A point more after <paramref name="after"/>, half-way to the next; null when the shape has no such points.</summary>
    public static ShapeSpec? InsertPoint(ShapeSpec s, int after)
    {
        switch (s)
        {
            case ShapeSpec.Polygon p:
                return p with { Points = Insert(p.Points, after) };
            case ShapeSpec.Outline o:
                // Corners runs parallel to Control, so the flag goes in at the same index as the
                // new point, which starts smooth.
                var corners = o.Corners.ToList();
                corners.Insert(after + 1, false);
                return Outline(Insert(o.Control, after), corners.ToArray(), o.Cut);
        }
        return null;
    }

    private static Vector2[] Insert(Vector2[] points, int after)
    {
        var list = points.ToList();
        // The modulo joins the last point to the first: after = 3 of four points gives the middle
        // of points 3 and 0, appended at index 4.
        list.Insert(after + 1, RoundPoint((points[after] + points[(after + 1) % points.Length]) / 2));
        return list.ToArray();
    }

    /// <summary>The shape less one point; null when that would leave fewer than three.</summary>
    public static ShapeSpec? RemovePoint(ShapeSpec s, int i)
    {
        switch (s)
        {
            case ShapeSpec.Polygon p when p.Points.Length > 3:
                return p with { Points = p.Points.Where((_, k) => k != i).ToArray() };
            // Both arrays drop the same index, which keeps flags and points paired.
            case ShapeSpec.Outline o when o.Control.Length > 3:
                return Outline(o.Control.Where((_, k) => k != i).ToArray(), o.Corners.Where((_, k) => k != i).ToArray(), o.Cut);
        }
        return null;
    }

    public static ShapeSpec ToggleCorner(ShapeSpec s, int i)
    {
        if (s is not ShapeSpec.Outline o) return s;
        var corners = (bool[])o.Corners.Clone();
        corners[i] = !corners[i];
        return Outline(o.Control, corners, o.Cut);
    }

    /// <summary>
    /// Cut does not enter the sampling, so an outline keeps its sampled points here.
    /// </summary>
    public static ShapeSpec WithCut(ShapeSpec s, bool cut) => s switch
    {
        ShapeSpec.Rect r => r with { Cut = cut },
        ShapeSpec.Circle c => c with { Cut = cut },
        ShapeSpec.Polygon p => p with { Cut = cut },
        ShapeSpec.Outline o => o with { Cut = cut },
        _ => s,
    };

    /// <summary>An outline through control points, sampled as the loader samples it.</summary>
    public static ShapeSpec.Outline Outline(Vector2[] control, bool[] corners, bool cut) =>
        new(control, corners, SmoothOutline.Sample(control, corners), cut);

    /// <summary>Why the shape would not load (its curve or edges cross), or null.</summary>
    public static string? Problem(ShapeSpec s)
    {
        var edge = s is ShapeSpec.Polygon p ? p.Points : s is ShapeSpec.Outline o ? o.Points : null;
        if (edge == null) return null;
        // Crossings are looked for first: a figure of eight with equal lobes has a signed area of
        // zero and would otherwise be reported as enclosing nothing.
        if (SmoothOutline.FindCrossing(edge) is { } at) return $"its edge crosses itself near ({at.X:0.00}, {at.Y:0.00})";
        if (MathF.Abs(SmoothOutline.SignedArea(edge)) < 1e-3f) return "it encloses no area";
        return null;
    }

    /// <summary>One line for the shape list: what it is and how big.</summary>
    public static string Describe(ShapeSpec s)
    {
        string what = s switch
        {
            ShapeSpec.Rect { Round: > 0 } r => $"rounded rect {r.Width:0.##} × {r.Height:0.##}",
            ShapeSpec.Rect r => $"rect {r.Width:0.##} × {r.Height:0.##}",
            ShapeSpec.Circle c => $"circle r {c.Radius:0.##}",
            ShapeSpec.Polygon p => $"polygon, {p.Points.Length} points",
            ShapeSpec.Outline o => $"outline, {o.Control.Length} points",
            _ => "shape",
        };
        return (s.Cut ? "cut: " : "add: ") + what;
    }

    /// <summary>
    /// Uses the brush's own rounding, so dragged and brushed shapes land on the same steps.
    /// </summary>
    public static float Round(float v) => BrushSweep.Round(v);

    public static Vector2 RoundPoint(Vector2 v) => new(Round(v.X), Round(v.Y));
}
