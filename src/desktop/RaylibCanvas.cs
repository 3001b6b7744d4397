using System.Numerics;
using Pelvrin.Platform.Drawing;
using Raylib_cs;
using Color = Pelvrin.Platform.Drawing.Color;
using Image = Pelvrin.Platform.Drawing.Image;

namespace Pelvrin.Desktop;

/// <summary>
/// Draws the engine's primitives with Raylib into the render texture of the design space (1080 × 1920, y down),
/// which may have fewer pixels than the design: <see cref="Scale"/> maps design pixels to its pixels.
/// </summary>
public sealed unsafe class RaylibCanvas(FontLibrary fonts, TextureCache textures) : ICanvas
{
    private readonly Stack<RectI> _clips = new();

    public TextureCache Textures => textures;
    public FontLibrary Fonts => fonts;

    /// <summary>Render texture pixels per design pixel (1 for a 1080 × 1920 texture).</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>Called at the start of each frame, inside the render texture's drawing.</summary>
    public void BeginFrame()
    {
        _clips.Clear();
        // Polygons come in either winding; draw both faces.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        Rlgl.Scalef(Scale, Scale, 1f);
    }

    /// <summary>Called at the end of each frame: closes clips left open by a failed drawer.</summary>
    public void EndFrame()
    {
        if (_clips.Count > 0)
        {
            _clips.Clear();
            Raylib.EndScissorMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        Rlgl.EnableBackfaceCulling();
        textures.EndFrame();
    }

    public void Clear(Color color) => Raylib.ClearBackground(ToRaylib(color));

    public void FillRect(RectF rect, Color color) =>
        Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), ToRaylib(color));

    public void FillRoundedRect(RectF rect, float radius, Color color)
    {
        float shorter = MathF.Min(rect.Width, rect.Height);
        if (radius <= 0 || shorter <= 0)
        {
            FillRect(rect, color);
            return;
        }
        float roundness = Math.Clamp(2 * radius / shorter, 0f, 1f);
        int segments = Math.Clamp((int)(radius / 3), 4, 24);
        Raylib.DrawRectangleRounded(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), roundness, segments, ToRaylib(color));
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (radius <= 0) return;
        // Enough segments that a large disc stays round.
        int segments = Math.Clamp((int)(radius * 0.6f), 16, 128);
        Raylib.DrawCircleSector(center, radius, 0, 360, segments, ToRaylib(color));
    }

    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) =>
        Raylib.DrawLineEx(a, b, thickness, ToRaylib(color));

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3) return;
        fixed (Vector2* p = points)
            Raylib.DrawTriangleFan(p, points.Length, ToRaylib(color));
    }

    public void DrawImage(Image image, RectF source, RectF dest, float rotation, Color tint)
    {
        var texture = textures.Get(image);
        var origin = new Vector2(dest.Width / 2, dest.Height / 2);
        var centred = new Rectangle(dest.X + origin.X, dest.Y + origin.Y, dest.Width, dest.Height);
        Raylib.DrawTexturePro(texture, new Rectangle(source.X, source.Y, source.Width, source.Height), centred, origin, rotation, ToRaylib(tint));
    }

    public void DrawText(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Left)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return;
        if (align != TextAlign.Left)
        {
            float width = fonts.Measure(text, size).X;
            position.X -= align == TextAlign.Center ? width / 2 : width;
        }
        fonts.Draw(text, position, size, ToRaylib(color));
    }

    public Vector2 MeasureText(string text, float size) =>
        string.IsNullOrEmpty(text) ? new Vector2(0, size) : fonts.Measure(text, size);

    public void PushClip(RectF rect)
    {
        var r = new RectI((int)MathF.Floor(rect.X), (int)MathF.Floor(rect.Y), (int)MathF.Ceiling(rect.Right) - (int)MathF.Floor(rect.X),
            (int)MathF.Ceiling(rect.Bottom) - (int)MathF.Floor(rect.Y));
        if (_clips.Count > 0) r = r.Intersect(_clips.Peek());
        _clips.Push(r);
        ApplyClip(r);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count == 0) Raylib.EndScissorMode();
        else ApplyClip(_clips.Peek());
    }

    private void ApplyClip(RectI r)
    {
        // Inside a render texture Raylib flips the scissor box itself (GL counts rows from the bottom), so the
        // rectangle is given in the texture's pixels, y down; the scissor ignores the scale, so it is applied here.
        // An empty clip still has to clip everything.
        int x0 = (int)MathF.Floor(r.X * Scale), y0 = (int)MathF.Floor(r.Y * Scale);
        int x1 = (int)MathF.Ceiling(r.Right * Scale), y1 = (int)MathF.Ceiling(r.Bottom * Scale);
        Raylib.BeginScissorMode(x0, y0, Math.Max(x1 - x0, 0), Math.Max(y1 - y0, 0));
    }

    public static Raylib_cs.Color ToRaylib(Color c) => new(c.R, c.G, c.B, c.A);
}
