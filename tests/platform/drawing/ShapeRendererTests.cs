/*
 * Checks where shapes land on the screen by letting the host draw one frame onto a canvas that
 * only takes notes. World units become design pixels at 100 to the unit with y turned over, so a
 * height of 10 units lies at 1920 - 1000 = 920 px. RecordingCanvas keeps the calls the test asks
 * about and ignores the others.
 */
using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Physics;
using Pelvrin.Tests.Platform.Physics;

namespace Pelvrin.Tests.Platform.Drawing;

/// <summary>Keeps what was drawn: polygons' points, circles, and lines with their colours.</summary>
internal sealed class RecordingCanvas : ICanvas
{
    public List<Vector2[]> Polygons { get; } = new();
    public List<(Vector2 Center, float Radius, Color Color)> Circles { get; } = new();
    public List<(Vector2 A, Vector2 B, Color Color)> Lines { get; } = new();

    /// <summary>
    /// Does not empty the lists, so shapes from several frames would pile up.
    /// </summary>
    public void Clear(Color color) { }
    public void FillRect(RectF rect, Color color) { }
    public void FillRoundedRect(RectF rect, float radius, Color color) { }
    public void FillCircle(Vector2 center, float radius, Color color) => Circles.Add((center, radius, color));
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) => Lines.Add((a, b, color));
    /// <summary>
    /// The span is only valid during the call and cannot be stored, so the points are copied.
    /// </summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) => Polygons.Add(points.ToArray());
    public void DrawImage(Image image, RectF source, RectF dest, float rotation, Color tint) { }
    public void DrawText(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Left) { }
    public Vector2 MeasureText(string text, float size) => Vector2.Zero;
    public void PushClip(RectF rect) { }
    public void PopClip() { }
}

public class ShapeRendererTests
{
    [Fact]
    public void A_box_is_drawn_at_the_object_pose_in_design_pixels_and_a_circle_by_its_scaled_radius()
    {
        var canvas = new RecordingCanvas();
        var host = PhysicsScene.Host(e =>
        {
            var box = new GameObject("box");
            box.AddComponent(ShapeRenderer.Box(new Vector2(2, 1), Color.White, Color.Black));
            e.Place(box, new Vector3(5, 10, 0), rotation: 90f);
            var ball = new GameObject("ball");
            ball.Transform.LocalScale = new Vector2(2, 2);
            ball.AddComponent(ShapeRenderer.Circle(0.5f, Color.White));
            e.Place(ball, new Vector3(1, 1, 0));
        });
        host.Canvas = canvas;
        // Exactly one frame: a second would add another polygon and circle and break the Single
        // checks.
        host.Step();

        // Turned a quarter: 1 unit wide and 2 tall about (500, 920) px.
        var quad = Assert.Single(canvas.Polygons);
        Assert.Equal(450f, quad.Min(p => p.X), 0.01f);
        Assert.Equal(550f, quad.Max(p => p.X), 0.01f);
        Assert.Equal(820f, quad.Min(p => p.Y), 0.01f);
        Assert.Equal(1020f, quad.Max(p => p.Y), 0.01f);
        // The outline arrives as four separate lines, one for each side. The ball was given no
        // second colour and adds none in black.
        Assert.Equal(4, canvas.Lines.Count(l => l.Color == Color.Black));
        var circle = Assert.Single(canvas.Circles);
        Assert.Equal(new Vector2(100, 1820), circle.Center);
        // Radius 0.5 × scale 2 × 100 px = 100 px.
        Assert.Equal(100f, circle.Radius, 0.01f);
    }
}
