using System.Numerics;

namespace Pelvrin.Platform.Drawing;

public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Transparent = new(0, 0, 0, 0);

    public Color WithAlpha(byte a) => this with { A = a };
    public Color WithAlpha(float a) => this with { A = (byte)Math.Clamp(a * 255f, 0, 255) };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new Color((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }

    /// <summary>Packed as 0xAABBGGRR, the byte order R, G, B, A in memory on little-endian machines.</summary>
    public uint Packed => (uint)(R | (G << 8) | (B << 16) | (A << 24));
    public static Color FromPacked(uint p) => new((byte)p, (byte)(p >> 8), (byte)(p >> 16), (byte)(p >> 24));

    public static Color Hex(uint rgb, byte a = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);
}

/// <summary>Rectangle in design pixels (x right, y down).</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;
    public static RectF FromCenter(Vector2 c, Vector2 size) => new(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);
}

/// <summary>Integer pixel rectangle.</summary>
public readonly record struct RectI(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public static RectI Union(RectI a, RectI b)
    {
        if (a.IsEmpty) return b;
        if (b.IsEmpty) return a;
        int x = Math.Min(a.X, b.X), y = Math.Min(a.Y, b.Y);
        return new RectI(x, y, Math.Max(a.Right, b.Right) - x, Math.Max(a.Bottom, b.Bottom) - y);
    }

    public RectI Intersect(RectI o)
    {
        int x = Math.Max(X, o.X), y = Math.Max(Y, o.Y);
        int r = Math.Min(Right, o.Right), b = Math.Min(Bottom, o.Bottom);
        return r <= x || b <= y ? default : new RectI(x, y, r - x, b - y);
    }
}

/// <summary>
/// A picture made in code: RGBA pixels (packed as <see cref="Color.Packed"/>). Hosts keep a GPU copy and upload only
/// the dirty region after a change.
/// </summary>
public sealed class Image
{
    public Image(int width, int height, string name = "")
    {
        Width = width;
        Height = height;
        Name = name;
        Pixels = new uint[width * height];
        Dirty = new RectI(0, 0, width, height);
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public uint[] Pixels { get; }

    /// <summary>Rises with every change; hosts compare it with their copy.</summary>
    public int Version { get; private set; }

    /// <summary>The part changed since the host last took the changes.</summary>
    public RectI Dirty { get; private set; }

    public void MarkDirty(RectI region)
    {
        region = region.Intersect(new RectI(0, 0, Width, Height));
        if (region.IsEmpty) return;
        Dirty = RectI.Union(Dirty, region);
        Version++;
    }

    public void MarkAllDirty() => MarkDirty(new RectI(0, 0, Width, Height));

    /// <summary>Returns the dirty region and clears it (called by the host before uploading).</summary>
    public RectI TakeDirty()
    {
        var d = Dirty;
        Dirty = default;
        return d;
    }

    public void SetPixel(int x, int y, Color c) => Pixels[y * Width + x] = c.Packed;
    public Color GetPixel(int x, int y) => Color.FromPacked(Pixels[y * Width + x]);

    public void Fill(Color c)
    {
        Array.Fill(Pixels, c.Packed);
        MarkAllDirty();
    }
}

public enum TextAlign { Left, Center, Right }

/// <summary>The narrow drawing surface the hosts implement. Coordinates are design pixels (1080 × 1920, y down).</summary>
public interface ICanvas
{
    void Clear(Color color);
    void FillRect(RectF rect, Color color);
    void FillRoundedRect(RectF rect, float radius, Color color);
    void FillCircle(Vector2 center, float radius, Color color);
    void DrawLine(Vector2 a, Vector2 b, float thickness, Color color);
    /// <summary>Fills a convex polygon.</summary>
    void FillPolygon(ReadOnlySpan<Vector2> points, Color color);
    /// <summary>Draws <paramref name="source"/> of the image into <paramref name="dest"/>, rotated by degrees about the destination's centre.</summary>
    void DrawImage(Image image, RectF source, RectF dest, float rotation, Color tint);
    void DrawText(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Left);
    Vector2 MeasureText(string text, float size);
    void PushClip(RectF rect);
    void PopClip();
}

/// <summary>Draws nothing; measures text with the given function (a layout check measures with the window's font).</summary>
public class MeasuringCanvas(Func<string, float, Vector2> measure) : ICanvas
{
    public void Clear(Color color) { }
    public void FillRect(RectF rect, Color color) { }
    public void FillRoundedRect(RectF rect, float radius, Color color) { }
    public void FillCircle(Vector2 center, float radius, Color color) { }
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) { }
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) { }
    public void DrawImage(Image image, RectF source, RectF dest, float rotation, Color tint) { }
    public void DrawText(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Left) { }
    public Vector2 MeasureText(string text, float size) => measure(text, size);
    public void PushClip(RectF rect) { }
    public void PopClip() { }
}

/// <summary>Draws nothing; measures text by a fixed advance. Used by the headless host.</summary>
public sealed class NullCanvas() : MeasuringCanvas((text, size) => new(text.Length * size * 0.55f, size))
{
    public static readonly NullCanvas Instance = new();
}

/// <summary>Draw layers, back to front.</summary>
public static class DrawLayer
{
    public const int Background = -100;
    public const int World = 0;
    public const int Overlay = 50;
    public const int Ui = 100;
    public const int Popup = 200;
    public const int Debug = 1000;
}

/// <summary>A component that draws. Renderers draw by layer, then order, then scene order.</summary>
public abstract class Renderer : Component
{
    public int Layer { get; set; } = DrawLayer.World;
    public int Order { get; set; }
    public bool Visible { get; set; } = true;

    public abstract void Draw(ICanvas canvas);
}
