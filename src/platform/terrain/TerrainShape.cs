using System.Numerics;

namespace Pelvrin.Platform.Terrain;

public enum TerrainShapeKind { Rect, Circle, Polygon }

/// <summary>
/// One shape of a cake, in the terrain object's own frame: a rectangle (bottom-left corner and size), a circle or a
/// polygon, added to the cake or, with <see cref="Cut"/>, cut out of what the earlier shapes made.
/// </summary>
public sealed record TerrainShape(TerrainShapeKind Kind, Vector2 Position, Vector2 Size, float Radius, IReadOnlyList<Vector2> Points, bool Cut)
{
    /// <summary>A rectangle from its bottom-left corner (x, y) and its size.</summary>
    public static TerrainShape Rect(float x, float y, float width, float height, bool cut = false) =>
        new(TerrainShapeKind.Rect, new Vector2(x, y), new Vector2(width, height), 0, Array.Empty<Vector2>(), cut);

    public static TerrainShape Circle(float cx, float cy, float radius, bool cut = false) =>
        new(TerrainShapeKind.Circle, new Vector2(cx, cy), Vector2.Zero, radius, Array.Empty<Vector2>(), cut);

    /// <summary>A simple polygon, either winding.</summary>
    public static TerrainShape Polygon(IReadOnlyList<Vector2> points, bool cut = false) =>
        new(TerrainShapeKind.Polygon, Vector2.Zero, Vector2.Zero, 0, points.ToArray(), cut);

    /// <summary>The lower-left and upper-right corners of the shape's bounding box.</summary>
    public (Vector2 Min, Vector2 Max) Bounds()
    {
        switch (Kind)
        {
            case TerrainShapeKind.Rect:
                return (Vector2.Min(Position, Position + Size), Vector2.Max(Position, Position + Size));
            case TerrainShapeKind.Circle:
                return (Position - new Vector2(Radius), Position + new Vector2(Radius));
            default:
                if (Points.Count == 0) return (Vector2.Zero, Vector2.Zero);
                var min = Points[0];
                var max = Points[0];
                foreach (var p in Points)
                {
                    min = Vector2.Min(min, p);
                    max = Vector2.Max(max, p);
                }
                return (min, max);
        }
    }

    /// <summary>True when the point lies inside the shape (even-odd rule for polygons).</summary>
    public bool Contains(Vector2 p)
    {
        switch (Kind)
        {
            case TerrainShapeKind.Rect:
                var (min, max) = Bounds();
                return p.X >= min.X && p.X < max.X && p.Y >= min.Y && p.Y < max.Y;
            case TerrainShapeKind.Circle:
                return Vector2.DistanceSquared(p, Position) < Radius * Radius;
            default:
                bool inside = false;
                for (int i = 0, j = Points.Count - 1; i < Points.Count; j = i++)
                {
                    var a = Points[i];
                    var b = Points[j];
                    if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
                }
                return inside;
        }
    }
}
