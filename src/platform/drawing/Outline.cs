/*
 * Approximates curves with short straight canvas lines, covering each joint with a filled dot as
 * wide as the line so no notch shows. The rounded rectangle draws its four sides first, then a
 * quarter arc per corner through a shared helper.
 */
using System.Numerics;

namespace Pelvrin.Platform.Drawing;

/// <summary>Outlines drawn with the canvas's lines: a ring, and the rim of a rounded rectangle.</summary>
public static class Outline
{
    /// <summary>
    /// Segments per quarter turn, 11.25 degrees each; a full ring takes 32.
    /// </summary>
    private const int ArcSegments = 8;

    public static void Circle(ICanvas canvas, Vector2 center, float radius, float thickness, Color color)
    {
        int segments = ArcSegments * 4;
        // Starts at angle 0, the rightmost point; the last step comes back to it, closing the ring
        // and dotting the first joint.
        var last = center + new Vector2(radius, 0);
        for (int i = 1; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var next = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            canvas.DrawLine(last, next, thickness, color);
            canvas.FillCircle(next, thickness / 2, color);
            last = next;
        }
    }

    public static void RoundedRect(ICanvas canvas, RectF rect, float radius, float thickness, Color color)
    {
        // Capped at half the shorter side so corners never overlap, and at least 0: a 100 × 40
        // rectangle with radius 30 gets 20.
        float r = MathF.Max(0, MathF.Min(radius, MathF.Min(rect.Width, rect.Height) / 2));
        // Straight sides between the corners, then a quarter arc round each corner.
        canvas.DrawLine(new Vector2(rect.X + r, rect.Y), new Vector2(rect.Right - r, rect.Y), thickness, color);
        canvas.DrawLine(new Vector2(rect.X + r, rect.Bottom), new Vector2(rect.Right - r, rect.Bottom), thickness, color);
        canvas.DrawLine(new Vector2(rect.X, rect.Y + r), new Vector2(rect.X, rect.Bottom - r), thickness, color);
        canvas.DrawLine(new Vector2(rect.Right, rect.Y + r), new Vector2(rect.Right, rect.Bottom - r), thickness, color);
        // With y down, angles grow clockwise on screen: −π/2 points up, so this arc runs from the
        // top side's end to the right side's start.
        Corner(canvas, new Vector2(rect.Right - r, rect.Y + r), r, -MathF.PI / 2, thickness, color);
        Corner(canvas, new Vector2(rect.Right - r, rect.Bottom - r), r, 0, thickness, color);
        Corner(canvas, new Vector2(rect.X + r, rect.Bottom - r), r, MathF.PI / 2, thickness, color);
        Corner(canvas, new Vector2(rect.X + r, rect.Y + r), r, MathF.PI, thickness, color);
    }

    private static void Corner(ICanvas canvas, Vector2 center, float r, float from, float thickness, Color color)
    {
        var last = center + new Vector2(MathF.Cos(from), MathF.Sin(from)) * r;
        // The loop dots only segment ends, so the joint with the incoming side is covered here.
        canvas.FillCircle(last, thickness / 2, color);
        for (int i = 1; i <= ArcSegments; i++)
        {
            float a = from + i * (MathF.PI / 2) / ArcSegments;
            var next = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            canvas.DrawLine(last, next, thickness, color);
            canvas.FillCircle(next, thickness / 2, color);
            last = next;
        }
    }
}
