using System.Numerics;

namespace Pelvrin.Desktop;

/// <summary>
/// Where the design space (1080 × 1920) sits in a window of any size: scaled to fit, centred, with bars on the
/// two sides that are left over.
/// </summary>
public readonly record struct Letterbox(float Scale, Vector2 Offset, Vector2 DesignSize)
{
    /// <summary>The fit of a design size into a window size (both in pixels).</summary>
    public static Letterbox Fit(Vector2 window, Vector2 design)
    {
        float scale = MathF.Max(0f, MathF.Min(window.X / design.X, window.Y / design.Y));
        // Whole pixels for the offset keep the picture's edges sharp.
        var offset = new Vector2(MathF.Floor((window.X - design.X * scale) / 2), MathF.Floor((window.Y - design.Y * scale) / 2));
        return new Letterbox(scale, offset, design);
    }

    /// <summary>The picture's rectangle in window pixels: x, y, width, height.</summary>
    public (float X, float Y, float Width, float Height) Content => (Offset.X, Offset.Y, DesignSize.X * Scale, DesignSize.Y * Scale);

    /// <summary>A window point in design pixels, unclamped.</summary>
    public Vector2 ToDesign(Vector2 window) => Scale > 0 ? (window - Offset) / Scale : Vector2.Zero;

    /// <summary>A window point in design pixels, or null when it lies in a bar (outside the picture).</summary>
    public Vector2? ToDesignInside(Vector2 window)
    {
        if (Scale <= 0) return null;
        var p = ToDesign(window);
        return p.X >= 0 && p.Y >= 0 && p.X <= DesignSize.X && p.Y <= DesignSize.Y ? p : null;
    }

    /// <summary>A window point in design pixels, moved onto the picture's nearest edge when it lies outside.</summary>
    public Vector2 ToDesignClamped(Vector2 window) => Vector2.Clamp(ToDesign(window), Vector2.Zero, DesignSize);
}
