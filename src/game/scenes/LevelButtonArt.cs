using Pelvrin.Platform.Drawing;

/// <summary>Pictures of the level buttons, painted in code once per topic: finished, current and locked.</summary>
public static class LevelButtonArt
{
    private const int Size = 160;
    private static readonly Dictionary<string, Image> Cache = new();

    public static Image Finished(int topic) => Get("finished" + topic, img => Tile(img, TopicStyle.For(topic).Sponge, star: true));
    public static Image Current(int topic) => Get("current" + topic, img => Tile(img, Color.Hex(0xFFD86B), star: false));
    public static Image Locked() => Get("locked", img => { Tile(img, Color.Hex(0xCDBFB3), star: false); Lock(img); });

    private static Image Get(string key, Action<Image> paint)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var img)) return img;
            img = new Image(Size, Size, key);
            paint(img);
            img.MarkAllDirty();
            Cache[key] = img;
            return img;
        }
    }

    private static void Tile(Image img, Color fill, bool star)
    {
        var rim = Palette.Darker(fill, 0.72f);
        var light = Palette.Lighter(fill, 0.35f);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float d = RoundedBoxDistance(x + 0.5f, y + 0.5f, Size / 2f, Size / 2f, Size / 2f - 4, 30);
                Color c;
                if (d > 1) c = Color.Transparent;
                else if (d > -9) c = rim;
                else c = y < Size * 0.42f ? Color.Lerp(light, fill, y / (Size * 0.42f)) : fill;
                if (d > 0 && d <= 1) c = c.WithAlpha((byte)(255 * (1 - d)));
                img.SetPixel(x, y, c);
            }
        }
        if (star) StarBadge(img);
    }

    private static void StarBadge(Image img)
    {
        float cx = Size * 0.78f, cy = Size * 0.22f, r = 20;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                if (InStar(x - cx, y - cy, r)) img.SetPixel(x, y, Palette.Gold);
    }

    private static bool InStar(float x, float y, float r)
    {
        float a = MathF.Atan2(x, -y);
        float d = MathF.Sqrt(x * x + y * y);
        float k = (a / (MathF.PI * 2 / 5)) % 1f;
        if (k < 0) k += 1;
        float edge = r * (0.5f + 0.5f * MathF.Abs(1 - 2 * k));
        return d <= edge;
    }

    private static void Lock(Image img)
    {
        var body = Color.Hex(0x7A6A5E);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float fx = x - Size / 2f, fy = y - Size / 2f;
                bool inBody = MathF.Abs(fx) < 30 && fy > -6 && fy < 40;
                float ring = MathF.Sqrt(fx * fx + (fy + 8) * (fy + 8));
                bool inShackle = fy < -4 && ring > 16 && ring < 26;
                if (inBody || inShackle) img.SetPixel(x, y, body);
                if (inBody && MathF.Abs(fx) < 5 && fy > 8 && fy < 26) img.SetPixel(x, y, Color.Hex(0xCDBFB3));
            }
        }
    }

    private static float RoundedBoxDistance(float x, float y, float cx, float cy, float half, float radius)
    {
        float qx = MathF.Abs(x - cx) - (half - radius);
        float qy = MathF.Abs(y - cy) - (half - radius);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }
}
