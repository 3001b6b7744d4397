using System.Numerics;
using Pelvrin.Platform.Drawing;

/// <summary>What a shop badge shows.</summary>
public enum ShopBadge
{
    /// <summary>A screen struck through: the ads go.</summary>
    NoAds,
    /// <summary>A wrapped present with a bow.</summary>
    Gift,
    /// <summary>A tick: the one-time button has been used.</summary>
    Received,
}

/// <summary>
/// The round badges at the left end of the shop's one-time buttons, painted once: a white picture on a disc of the
/// button's colour. A strip puts the badge at the left of a button-wide picture (the gift's button draws its own).
/// </summary>
public static class ShopBadges
{
    private const int N = 64;

    public static Image Paint(ShopBadge badge, Color fill, bool strip = false)
    {
        var image = new Image(strip ? N * 4 : N, N, badge == ShopBadge.Received ? "received" : "badge");
        var centre = new Vector2(strip ? 28 : N / 2f, N / 2f);
        float radius = strip ? 22 : N / 2f - 1;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = Vector2.Distance(p, centre);
                float cover = Math.Clamp(radius - d + 0.5f, 0, 1);
                if (cover <= 0) { image.SetPixel(x, y, Color.Transparent); continue; }
                // The picture in a unit box (−1 … 1, y up) over the disc.
                var q = new Vector2(p.X - centre.X, centre.Y - p.Y) / (radius * 0.62f);
                var c = Mark(badge, q) ? Color.White : fill;
                if (d > radius - 2.5f) c = Palette.Darker(fill, 0.8f);
                image.SetPixel(x, y, c.WithAlpha(cover));
            }
        image.MarkAllDirty();
        return image;
    }

    private static bool Mark(ShopBadge badge, Vector2 q) => badge switch
    {
        ShopBadge.NoAds => InNoAds(q),
        ShopBadge.Gift => InGift(q),
        _ => InTick(q),
    };

    /// <summary>A screen's outline with a stand, and a bar across it.</summary>
    private static bool InNoAds(Vector2 q)
    {
        var a = Vector2.Abs(q - new Vector2(0, 0.12f));
        bool frame = a.X <= 0.95f && a.Y <= 0.62f && (a.X >= 0.72f || a.Y >= 0.4f);
        bool stand = MathF.Abs(q.X) <= 0.12f && q.Y < -0.5f && q.Y > -0.85f || MathF.Abs(q.X) <= 0.45f && q.Y <= -0.78f && q.Y > -0.95f;
        // The bar from the top left to the bottom right, with a gap round it so it reads over the frame.
        float bar = MathF.Abs(q.X + q.Y) / 1.4142f;
        bool inBar = bar < 0.14f && MathF.Abs(q.X - q.Y) < 2.1f;
        bool gap = bar < 0.28f;
        return inBar || (!gap && (frame || stand));
    }

    /// <summary>A box with a lid, a ribbon down its middle and two loops of a bow.</summary>
    private static bool InGift(Vector2 q)
    {
        bool box = MathF.Abs(q.X) <= 0.78f && q.Y >= -0.9f && q.Y <= 0.15f;
        bool lid = MathF.Abs(q.X) <= 0.92f && q.Y > 0.15f && q.Y <= 0.45f;
        bool ribbon = MathF.Abs(q.X) <= 0.13f && q.Y <= 0.45f;
        bool seam = q.Y > 0.1f && q.Y < 0.2f;
        bool loops = Vector2.Distance(q, new Vector2(-0.32f, 0.68f)) is >= 0.1f and <= 0.3f
            || Vector2.Distance(q, new Vector2(0.32f, 0.68f)) is >= 0.1f and <= 0.3f;
        return ((box || lid) && !ribbon && !seam) || (loops && q.Y > 0.45f);
    }

    private static bool InTick(Vector2 q)
    {
        var a = new Vector2(-0.55f, 0.02f);
        var b = new Vector2(-0.15f, -0.4f);
        var c = new Vector2(0.6f, 0.45f);
        return Segment(q, a, b) < 0.16f || Segment(q, b, c) < 0.16f;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }
}
