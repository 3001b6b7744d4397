/*
 * Paints the house-ad pictures pixel by pixel with a few private shape helpers. Each public method
 * creates an image, paints from back to front and returns it, so the order of the calls decides
 * what covers what. Rect overwrites whole pixels, while Circle blends its soft edge into what is
 * already there and so needs its background painted first.
 */
using Pelvrin.Platform.Drawing;

namespace Quibra.Services;

/// <summary>
/// Pictures of the house ads, painted in code in the game's look: a slice of the topic's cake with its cream, goal
/// balls in their colours and a cup, on the topic's sky.
/// </summary>
public static class HouseAdArt
{
    /// <summary>A cake scene of a topic at any size; wide, square and tall pictures all keep the cake in view.</summary>
    public static Image Scene(TopicStyle style, int width, int height, string name, Color[] balls)
    {
        var img = new Image(width, height, name);
        Gradient(img, style.BackgroundTop, style.BackgroundBottom);
        // Unit for cream, cup and balls: a tenth of the shorter side, so they keep their shape in
        // any format. A 1200 by 600 picture gives u = 60.
        float u = Math.Min(width, height) / 10f;
        float baseY = height * 0.92f;
        float cakeTop = height * 0.52f;
        // Sponge with a darker crumb line, cream poured over the top.
        Rect(img, width * 0.06f, cakeTop, width * 0.94f, baseY, style.Sponge);
        Rect(img, width * 0.06f, cakeTop + (baseY - cakeTop) * 0.55f, width * 0.94f, cakeTop + (baseY - cakeTop) * 0.62f, style.SpongeDark);
        // Circles of radius 0.5u stand 0.9u apart, so neighbours overlap by 0.1u and leave no gap.
        // The strip drawn next covers their middle, leaving a scalloped edge above and below.
        for (float x = width * 0.06f; x < width * 0.94f; x += u * 0.9f) Circle(img, x + u * 0.45f, cakeTop, u * 0.5f, style.Cream);
        Rect(img, width * 0.06f, cakeTop - u * 0.1f, width * 0.94f, cakeTop + u * 0.25f, style.Cream);
        // A carved channel down to the cup.
        float cx = width * 0.68f;
        // The channel is one flat colour taken 60% down the sky gradient, so it reads as a hole
        // through the cake.
        Rect(img, cx - u * 0.6f, cakeTop - u * 0.3f, cx + u * 0.6f, baseY - u * 0.2f, Color.Lerp(style.BackgroundTop, style.BackgroundBottom, 0.6f));
        // Cup, then balls rolling towards it.
        var cup = Palette.ForCupTag("Win");
        // The darker box goes first; the lighter one, inset by 0.2u at the sides and bottom,
        // leaves it visible as the cup's wall.
        Rect(img, cx - u * 0.9f, baseY - u * 1.1f, cx + u * 0.9f, baseY - u * 0.15f, Palette.Darker(cup, 0.8f));
        Rect(img, cx - u * 0.7f, baseY - u * 1.0f, cx + u * 0.7f, baseY - u * 0.35f, Palette.Lighter(cup, 0.5f));
        for (int i = 0; i < balls.Length; i++)
        {
            // Balls step right by 16% of the width and alternate between 0.9u and 1.4u above the
            // cake. Five fit, at 0.22 to 0.86; a sixth would have its centre at 1.02, past the
            // right edge.
            float bx = width * (0.22f + 0.16f * i), by = cakeTop - u * (0.9f + 0.5f * (i % 2));
            Circle(img, bx, by, u * 0.62f, Palette.Darker(balls[i], 0.75f));
            Circle(img, bx, by, u * 0.55f, balls[i]);
            Circle(img, bx - u * 0.18f, by - u * 0.2f, u * 0.16f, Palette.Lighter(balls[i], 0.7f));
        }
        Rect(img, 0, baseY, width, height, style.Wall);
        return img;
    }

    /// <summary>A round icon: a ball of the topic's colour on a cream tile.</summary>
    public static Image Icon(Color ball, Color tile, string name, int size = 128)
    {
        var img = new Image(size, size, name);
        // Pixels outside the rounded tile keep this transparency.
        img.Fill(Color.Transparent);
        RoundRect(img, 0, 0, size, size, size * 0.22f, tile);
        Circle(img, size * 0.5f, size * 0.52f, size * 0.32f, Palette.Darker(ball, 0.75f));
        Circle(img, size * 0.5f, size * 0.52f, size * 0.28f, ball);
        Circle(img, size * 0.41f, size * 0.42f, size * 0.08f, Palette.Lighter(ball, 0.7f));
        return img;
    }

    /// <summary>The small ad-choices mark: an "i" in a circle.</summary>
    public static Image AdChoices(int size = 40)
    {
        var img = new Image(size, size, "adchoices");
        img.Fill(Color.Transparent);
        Circle(img, size / 2f, size / 2f, size * 0.45f, Color.Hex(0x4FC3F7));
        Rect(img, size * 0.44f, size * 0.42f, size * 0.56f, size * 0.78f, Color.White);
        Circle(img, size / 2f, size * 0.27f, size * 0.07f, Color.White);
        return img;
    }

    private static void Gradient(Image img, Color top, Color bottom)
    {
        for (int y = 0; y < img.Height; y++)
        {
            // The last row divides to exactly 1 and gets the bottom colour. Max keeps a one-row
            // image from dividing by zero; it gets the top colour.
            uint c = Color.Lerp(top, bottom, y / (float)Math.Max(1, img.Height - 1)).Packed;
            Array.Fill(img.Pixels, c, y * img.Width, img.Width);
        }
        img.MarkAllDirty();
    }

    private static void Rect(Image img, float x0, float y0, float x1, float y1, Color c)
    {
        // Edges are cut to whole pixels and clamped to the image, with the right and bottom ones
        // exclusive: x from -3.5 to 10.7 fills columns 0 to 9. A rectangle wholly outside fills
        // nothing.
        int ax = Math.Clamp((int)x0, 0, img.Width), bx = Math.Clamp((int)x1, 0, img.Width);
        int ay = Math.Clamp((int)y0, 0, img.Height), by = Math.Clamp((int)y1, 0, img.Height);
        for (int y = ay; y < by; y++) Array.Fill(img.Pixels, c.Packed, y * img.Width + ax, Math.Max(0, bx - ax));
    }

    private static void Circle(Image img, float cx, float cy, float r, Color c)
    {
        // Bounding box with a pixel of margin for the soft edge, clipped to the image so that
        // Blend gets only valid coordinates.
        int y0 = Math.Max(0, (int)(cy - r - 1)), y1 = Math.Min(img.Height - 1, (int)(cy + r + 1));
        int x0 = Math.Max(0, (int)(cx - r - 1)), x1 = Math.Min(img.Width - 1, (int)(cx + r + 1));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                // Coverage falls from 1 to 0 across one pixel around the radius. With r = 10, a
                // pixel centre at distance 9.5 gets 1, at 10 gets 0.5 and at 10.5 gets 0.
                float cover = Math.Clamp(r - d + 0.5f, 0f, 1f);
                if (cover > 0) Blend(img, x, y, c, cover);
            }
    }

    private static void RoundRect(Image img, float x0, float y0, float x1, float y1, float radius, Color c)
    {
        // Two crossing bars leave the four corner squares open, and a circle rounds each. The
        // radius must not exceed half the shorter side, or the bars vanish.
        Rect(img, x0 + radius, y0, x1 - radius, y1, c);
        Rect(img, x0, y0 + radius, x1, y1 - radius, c);
        Circle(img, x0 + radius, y0 + radius, radius, c);
        Circle(img, x1 - radius, y0 + radius, radius, c);
        Circle(img, x0 + radius, y1 - radius, radius, c);
        Circle(img, x1 - radius, y1 - radius, radius, c);
    }

    private static void Blend(Image img, int x, int y, Color c, float cover)
    {
        // The colour is weighted by coverage times its own alpha: white at half coverage over
        // black gives 127. Alpha keeps the larger of the old and new values, so an opaque pixel
        // stays opaque and a circle's edge over transparency is partly transparent.
        var under = img.GetPixel(x, y);
        float a = cover * c.A / 255f;
        byte Mix(byte top, byte bottom) => (byte)(top * a + bottom * (1 - a));
        img.SetPixel(x, y, new Color(Mix(c.R, under.R), Mix(c.G, under.G), Mix(c.B, under.B), (byte)Math.Max(under.A, (int)(a * 255))));
    }
}
