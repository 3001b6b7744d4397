using System.Numerics;
using Pelvrin.Platform.Input;

namespace Pelvrin.Platform.Drawing;

/// <summary>The outline a <see cref="ShapeRenderer"/> draws.</summary>
public enum ShapeKind
{
    Circle,
    Box,
    Polygon,
}

/// <summary>
/// Draws a plain circle, box or convex polygon at its object's pose (world units, with the transform's rotation and
/// scale), filled and optionally outlined: the look of physics pieces until their art exists.
/// </summary>
public sealed class ShapeRenderer : Renderer
{
    private const int MaxPoints = 64;

    public ShapeKind Shape { get; set; } = ShapeKind.Circle;
    /// <summary>Circle radius in world units.</summary>
    public float Radius { get; set; } = 0.5f;
    /// <summary>Box size in world units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;
    /// <summary>Polygon points in object-local world units; convex, at most 64.</summary>
    public Vector2[] Points { get; set; } = Array.Empty<Vector2>();
    /// <summary>Shift of the shape in the object's local space.</summary>
    public Vector2 Offset { get; set; }
    public Color Fill { get; set; } = Color.White;
    /// <summary>Outline colour; null draws none.</summary>
    public Color? Outline { get; set; }
    /// <summary>Outline width in design pixels.</summary>
    public float OutlineWidth { get; set; } = 3f;

    public static ShapeRenderer Circle(float radius, Color fill, Color? outline = null) =>
        new() { Shape = ShapeKind.Circle, Radius = radius, Fill = fill, Outline = outline };

    public static ShapeRenderer Box(Vector2 size, Color fill, Color? outline = null) =>
        new() { Shape = ShapeKind.Box, Size = size, Fill = fill, Outline = outline };

    public static ShapeRenderer Polygon(Vector2[] points, Color fill, Color? outline = null) =>
        new() { Shape = ShapeKind.Polygon, Points = points, Fill = fill, Outline = outline };

    public override void Draw(ICanvas canvas)
    {
        var t = Transform;
        if (Shape == ShapeKind.Circle)
        {
            var center = Space.WorldToPixels(t.TransformPoint(Offset));
            var scale = t.LossyScale;
            float r = Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * Space.PixelsPerUnit;
            if (Outline is { } ring)
            {
                canvas.FillCircle(center, r, ring);
                canvas.FillCircle(center, MathF.Max(0, r - OutlineWidth), Fill);
            }
            else canvas.FillCircle(center, r, Fill);
            return;
        }

        Span<Vector2> px = stackalloc Vector2[MaxPoints];
        int n;
        if (Shape == ShapeKind.Box)
        {
            float hx = Size.X / 2, hy = Size.Y / 2;
            px[0] = Space.WorldToPixels(t.TransformPoint(Offset + new Vector2(-hx, -hy)));
            px[1] = Space.WorldToPixels(t.TransformPoint(Offset + new Vector2(hx, -hy)));
            px[2] = Space.WorldToPixels(t.TransformPoint(Offset + new Vector2(hx, hy)));
            px[3] = Space.WorldToPixels(t.TransformPoint(Offset + new Vector2(-hx, hy)));
            n = 4;
        }
        else
        {
            n = Math.Min(Points.Length, MaxPoints);
            if (n < 3) return;
            for (int i = 0; i < n; i++) px[i] = Space.WorldToPixels(t.TransformPoint(Offset + Points[i]));
        }
        var poly = px[..n];
        canvas.FillPolygon(poly, Fill);
        if (Outline is { } line)
            for (int i = 0; i < n; i++) canvas.DrawLine(poly[i], poly[(i + 1) % n], OutlineWidth, line);
    }
}
