using System.Numerics;

namespace Pelvrin.Platform.Drawing;

/// <summary>Walking along an open line of points (a hint stroke, a drag).</summary>
public static class Polyline
{
    public static float Length(ReadOnlySpan<Vector2> points)
    {
        float sum = 0;
        for (int i = 1; i < points.Length; i++) sum += Vector2.Distance(points[i - 1], points[i]);
        return sum;
    }

    /// <summary>The point <paramref name="distance"/> along the line from its first point; its last point beyond its end.</summary>
    public static Vector2 PointAt(ReadOnlySpan<Vector2> points, float distance)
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
