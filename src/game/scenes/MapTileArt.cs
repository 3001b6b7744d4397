using System.Numerics;
using Pelvrin.Platform.Drawing;

/// <summary>Pictures of the map screen, painted in code once: the star rows of the tiles and the page dots.</summary>
public static class MapTileArt
{
    public const int MaxStars = 3;
    private static readonly Dictionary<string, Image> Cache = new();

    /// <summary>One picture per star count 0 … <see cref="MaxStars"/>: gold stars, then grey ones.</summary>
    public static Image[] StarRows()
    {
        var rows = new Image[MaxStars + 1];
        for (int n = 0; n <= MaxStars; n++) rows[n] = StarRow(n);
        return rows;
    }

    public static Image StarRow(int gold) => Get("stars" + gold, 360, 120, img =>
    {
        for (int s = 0; s < MaxStars; s++)
        {
            var fill = s < gold ? Palette.Gold : Color.Hex(0xD8CEC4);
            var centre = new Vector2(60 + s * 120, 62);
            for (int y = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++)
                    if (InFivePointStar(new Vector2(x + 0.5f, y + 0.5f) - centre, 52, 22)) img.SetPixel(x, y, fill);
        }
    });

    public static Image Dot(bool on) => Get(on ? "dotOn" : "dotOff", 48, 48, img =>
    {
        var fill = on ? Color.Hex(0x8B3A62) : Color.Hex(0xE8D9CC);
        for (int y = 0; y < 48; y++)
            for (int x = 0; x < 48; x++)
                if (Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(24, 24)) <= 20) img.SetPixel(x, y, fill);
    });

    private static Image Get(string key, int w, int h, Action<Image> paint)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var img)) return img;
            img = new Image(w, h, key);
            paint(img);
            img.MarkAllDirty();
            return Cache[key] = img;
        }
    }

    /// <summary>Inside a five-pointed star, point up: the angle picks a spoke, and the edge runs straight between tips.</summary>
    private static bool InFivePointStar(Vector2 p, float outer, float inner)
    {
        float r = p.Length();
        if (r > outer) return false;
        if (r <= inner) return true;
        const float spoke = MathF.PI / 5; // half the angle between tips
        float a = MathF.Atan2(p.X, -p.Y);
        float k = MathF.Abs(((a % (2 * spoke)) + 2 * spoke) % (2 * spoke) - spoke); // 0 at a valley, spoke at a tip
        // The edge from the valley point (inner, angle 0) to the tip (outer, angle spoke), in polar form.
        var valley = new Vector2(inner, 0);
        var tip = new Vector2(outer * MathF.Cos(spoke), outer * MathF.Sin(spoke));
        var q = new Vector2(r * MathF.Cos(k), r * MathF.Sin(k));
        var edge = tip - valley;
        float cross = edge.X * (q.Y - valley.Y) - edge.Y * (q.X - valley.X);
        return cross >= 0;
    }
}
