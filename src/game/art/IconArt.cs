using System.Numerics;
using Pelvrin.Platform.Drawing;

/// <summary>
/// The program's icon: the emblem's slice of cake and its ball on a rounded tile of sky over cream, with sprinkles.
/// Drawn in a 1000 × 1000 space, four samples a pixel each way, so small sizes keep smooth edges.
/// </summary>
public static class IconArt
{
    public const float Space = 1000f;
    private const int Samples = 4;

    private static readonly Color Sky = Color.Hex(0x9ED8F2);
    private static readonly Color SkyLight = Color.Hex(0xD3EEFA);
    private static readonly Color Table = Color.Hex(0xFFEBD2);
    private static readonly Color Rim = Color.Hex(0xE8578A);

    /// <summary>The icon as a square RGBA picture of <paramref name="size"/> pixels; transparent outside the tile.</summary>
    public static Image Draw(int size)
    {
        if (size < 16) throw new ArgumentOutOfRangeException(nameof(size), size, "An icon is at least 16 pixels.");
        int big = size * Samples;
        var canvas = new SoftwareCanvas(big, big, big / Space);
        canvas.Clear(Color.Transparent);
        DrawTile(canvas);
        return Downsample(canvas.Target, size);
    }

    private static void DrawTile(ICanvas c)
    {
        const float margin = 40, radius = 170, rim = 28;
        var tile = new RectF(margin, margin, Space - 2 * margin, Space - 2 * margin);
        c.FillRoundedRect(tile, radius, Rim);
        var inner = new RectF(tile.X + rim, tile.Y + rim, tile.Width - 2 * rim, tile.Height - 2 * rim);
        float round = radius - rim;
        c.FillRoundedRect(inner, round, Sky);
        // A lighter band of sky at the top, then the cream the cake stands on; opaque, so nothing overlaps visibly.
        c.FillRoundedRect(new RectF(inner.X + 50, inner.Y + 36, inner.Width - 100, inner.Height * 0.22f), 100, SkyLight);
        float ground = inner.Y + inner.Height * 0.66f;
        c.FillRect(new RectF(inner.X, ground, inner.Width, inner.Bottom - round - ground), Table);
        c.FillRoundedRect(new RectF(inner.X, inner.Bottom - 2 * round, inner.Width, 2 * round), round, Table);
        Sprinkles(c, inner);
        CakeSliceArt.Draw(c, new Vector2(Space / 2, ground - 170), 290);
    }

    private static void Sprinkles(ICanvas c, RectF area)
    {
        (float X, float Y, float Angle, Color Color)[] sprinkles =
        {
            (0.14f, 0.18f, 30, Palette.Pink), (0.80f, 0.14f, -40, Palette.Gold), (0.88f, 0.42f, 70, Palette.Green),
            (0.10f, 0.50f, -20, Palette.Gold), (0.62f, 0.08f, 10, Palette.Green), (0.30f, 0.06f, -60, Palette.Spring),
            (0.22f, 0.86f, 45, Palette.Pink), (0.78f, 0.84f, -30, Palette.Spring), (0.52f, 0.92f, 80, Palette.Gold),
        };
        foreach (var (x, y, angle, colour) in sprinkles)
        {
            var at = new Vector2(area.X + area.Width * x, area.Y + area.Height * y);
            float a = angle * MathF.PI / 180;
            var half = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 22;
            c.DrawLine(at - half, at + half, 16, colour);
            c.FillCircle(at - half, 8, colour);
            c.FillCircle(at + half, 8, colour);
        }
    }

    /// <summary>Averages each block of samples, weighting colour by coverage so edges fade out cleanly.</summary>
    private static Image Downsample(Image big, int size)
    {
        var small = new Image(size, size, "icon");
        int n = big.Width / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                long r = 0, g = 0, b = 0, a = 0;
                for (int dy = 0; dy < n; dy++)
                    for (int dx = 0; dx < n; dx++)
                    {
                        var p = Color.FromPacked(big.Pixels[(y * n + dy) * big.Width + x * n + dx]);
                        r += p.R * p.A;
                        g += p.G * p.A;
                        b += p.B * p.A;
                        a += p.A;
                    }
                small.Pixels[y * size + x] = a == 0
                    ? Color.Transparent.Packed
                    : new Color((byte)(r / a), (byte)(g / a), (byte)(b / a), (byte)(a / (n * n))).Packed;
            }
        return small;
    }
}
