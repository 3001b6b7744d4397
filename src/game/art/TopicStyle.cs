/*
 * Maps a topic number to a fixed set of colours and to a background image built from them.
 * TopicStyle.For picks the record, whose Id carries the number back out through Topic, and ApplyTo
 * hands that number to CakeLooks to dress the terrain. TopicBackground.For paints a topic's
 * picture on first request and then returns the same Image each time. Painting runs gradient
 * first, then one decoration routine, and nearly all the decorations go through Disc, which ends
 * in Blend on single pixels.
 */
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Terrain;

/// <summary>The look of a topic: cake colours, walls, loose pieces, background.</summary>
public sealed record TopicStyle(
    string Id, Color Sponge, Color SpongeDark, Color Cream, Color Crumb,
    Color Wall, Color Block, Color Bar, Color Peg, Color Pebble, Color BackgroundTop, Color BackgroundBottom)
{
    /// <summary>
    /// The fourth character of Id must be the digit that For maps to this style, because Topic
    /// reads it back: "map3" gives 3, while an Id of another shape gives 1.
    /// </summary>
    public static readonly TopicStyle Vanilla = new("map1",
        Color.Hex(0xF3D08B), Color.Hex(0xE2B86A), Color.Hex(0xFFF8EC), Color.Hex(0xB7834A),
        Palette.Chocolate, Palette.Chocolate, Color.Hex(0x8B5A3C), Palette.Peg, Palette.Sugar, Color.Hex(0xBFE6F5), Color.Hex(0xFCE9D2));

    public static readonly TopicStyle Strawberry = new("map2",
        Color.Hex(0xF7B2C4), Color.Hex(0xEE93AB), Color.Hex(0xFFF3F6), Color.Hex(0xC05A7A),
        Palette.Chocolate, Color.Hex(0x7A4A2E), Color.Hex(0x8B5A3C), Palette.Peg, Palette.Sugar, Color.Hex(0xFFE1EA), Color.Hex(0xFFF7F0));

    public static readonly TopicStyle Candy = new("map3",
        Color.Hex(0xB9E4F7), Color.Hex(0x8FD0EE), Color.Hex(0xFFFFFF), Color.Hex(0x5B9BC4),
        Color.Hex(0x6B3E7A), Color.Hex(0xD46BA5), Color.Hex(0x9C5CB8), Color.Hex(0xF2C14E), Palette.Sugar, Color.Hex(0xE9DDFB), Color.Hex(0xFDF3FF));

    public static readonly TopicStyle Matcha = new("map4",
        Color.Hex(0xB8D98A), Color.Hex(0x9CC46B), Color.Hex(0xFBFFF0), Color.Hex(0x6B8E3D),
        Color.Hex(0x5A3A22), Color.Hex(0x7A5230), Color.Hex(0x8B6A3C), Color.Hex(0xE8A0BF), Palette.Sugar, Color.Hex(0xDDF3D2), Color.Hex(0xFFF9EA));

    /// <summary>
    /// The only dark sky of the five: Ink weighs 0x1E2440 to about 37, below its limit of 110, and
    /// so turns pale; Vanilla's top comes to about 220.
    /// </summary>
    public static readonly TopicStyle Chocolate = new("map5",
        Color.Hex(0x7B4A2E), Color.Hex(0x633A22), Color.Hex(0xF2D7B6), Color.Hex(0x3A2213),
        Color.Hex(0x2E1A10), Color.Hex(0xA0673F), Color.Hex(0x4F3324), Color.Hex(0xD9B26F), Color.Hex(0xF2E6D8), Color.Hex(0x1E2440), Color.Hex(0x3B2F4F));

    /// <summary>
    /// An unknown number falls back to Vanilla, just as TopicBackground.For falls back to the first
    /// picture, so style and background still match.
    /// </summary>
    public static TopicStyle For(int topic) => topic switch
    {
        2 => Strawberry,
        3 => Candy,
        4 => Matcha,
        5 => Chocolate,
        _ => Vanilla,
    };

    /// <summary>Text drawn straight on the background: plum on a light sky, pale pink under the night sky.</summary>
    public Color Ink => 0.299f * BackgroundTop.R + 0.587f * BackgroundTop.G + 0.114f * BackgroundTop.B < 110f
        ? Color.Hex(0xF6DCEA) : Color.Hex(0x8B3A62);

    /// <summary>The topic's number, 1 … 5.</summary>
    public int Topic => Id.Length == 4 && Id[3] is >= '1' and <= '5' ? Id[3] - '0' : 1;

    /// <summary>
    /// Only the number is passed on, so a copy of a style with other colours but the same Id gives
    /// the terrain the same look.
    /// </summary>
    public void ApplyTo(CarvableTerrain terrain) => terrain.Look = CakeLooks.For(Topic);
}

/// <summary>
/// The full-screen picture behind a topic, painted once at half the design resolution: vanilla with soft light and
/// sprinkles, strawberry with polka dots, candy stripes, matcha with flowers, dark chocolate under a night sky.
/// </summary>
public static class TopicBackground
{
    public const int Width = 540, Height = 960;

    /// <summary>
    /// Index 0 holds topic 1. Lazy runs Paint once per topic even when threads ask together, and an
    /// exception thrown by Paint is kept and rethrown on later requests.
    /// </summary>
    private static readonly Lazy<Image>[] Pictures = Enumerable.Range(1, 5).Select(t => new Lazy<Image>(() => Paint(t))).ToArray();

    /// <summary>The picture of a topic (1 … 5; anything else gives the first).</summary>
    public static Image For(int topic) => Pictures[topic is >= 1 and <= 5 ? topic - 1 : 0].Value;

    private static Image Paint(int topic)
    {
        var style = TopicStyle.For(topic);
        var img = new Image(Width, Height, "background-" + style.Id);
        for (int y = 0; y < Height; y++)
        {
            // t runs from exactly 0 on the top row to 1 on the bottom one; the smoothstep below
            // flattens the gradient at both ends.
            float t = y / (float)(Height - 1);
            uint row = Color.Lerp(style.BackgroundTop, style.BackgroundBottom, t * t * (3 - 2 * t)).Packed;
            Array.Fill(img.Pixels, row, y * Width, Width);
        }
        // A fixed seed per topic gives the same picture on every run. Adding, removing or
        // reordering draws from rng moves everything painted after them.
        var rng = new Random(100 + topic);
        switch (topic)
        {
            case 2: PolkaDots(img); break;
            case 3: Stripes(img); break;
            case 4: Flowers(img, rng); break;
            case 5: NightSky(img, rng); break;
            default: Sprinkles(img, rng); break;
        }
        // The painters write into Pixels directly, so the image is marked once, after the last
        // write.
        img.MarkAllDirty();
        return img;
    }

    private static void Blend(Image img, int x, int y, Color c, float amount)
    {
        // The cast turns a negative coordinate into a huge one, so one comparison per axis rejects
        // both sides; shapes may therefore hang over the edges.
        if ((uint)x >= Width || (uint)y >= Height || amount <= 0) return;
        int i = y * Width + x;
        img.Pixels[i] = PieceSprites.Over(Color.FromPacked(img.Pixels[i]), c, amount).Packed;
    }

    /// <summary>A soft-edged disc.</summary>
    private static void Disc(Image img, float cx, float cy, float r, Color c, float amount)
    {
        for (int y = (int)(cy - r - 1); y <= (int)(cy + r + 1); y++)
            for (int x = (int)(cx - r - 1); x <= (int)(cx + r + 1); x++)
            {
                // Distance is taken from the pixel's centre. Coverage falls from 1 to 0 across one
                // pixel around the rim: with r = 9 it is full up to 8.5, half at 9 and gone at
                // 9.5.
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                Blend(img, x, y, c, amount * Math.Clamp(r - d + 0.5f, 0, 1));
            }
    }

    private static void Sprinkles(Image img, Random rng)
    {
        for (int i = 0; i < 9; i++)
            Disc(img, rng.Next(Width), rng.Next(Height), 40 + rng.Next(70), Color.White, 0.18f);
        Color[] colors = { Color.Hex(0xF58FC0), Color.Hex(0x7FD3F7), Color.Hex(0xFFD86B), Color.Hex(0xA8E0A0), Color.Hex(0xC9A2F2) };
        for (int i = 0; i < 70; i++)
        {
            float x = rng.Next(Width), y = rng.Next(Height), a = (float)(rng.NextDouble() * Math.PI);
            var d = new System.Numerics.Vector2(MathF.Cos(a), MathF.Sin(a)) * 5f;
            var c = colors[i % colors.Length];
            // Nine discs, 1.25 pixels apart, form a rod with rounded ends. They overlap, so the
            // 0.4 builds up along the middle. Half a turn of angles is enough, as the rod is
            // symmetric about its centre.
            for (float s = -1; s <= 1; s += 0.25f) Disc(img, x + d.X * s, y + d.Y * s, 2.2f, c, 0.4f);
        }
    }

    private static void PolkaDots(Image img)
    {
        const int step = 54;
        // Rows lie 27 pixels apart and odd ones shift by 27, which staggers the dots. Both loops
        // run past the picture so that dots cut by the right and bottom edges are drawn too.
        for (int row = 0; row * step / 2 < Height + step; row++)
            for (int col = 0; col * step < Width + step; col++)
            {
                float x = col * step + (row % 2) * step / 2f, y = row * step / 2f;
                Disc(img, x, y, 9, Color.White, 0.5f);
            }
        // A few strawberries' seeds scattered over the dots, as if from the cake.
        var rng = new Random(7);
        for (int i = 0; i < 60; i++) Disc(img, rng.Next(Width), rng.Next(Height), 2.2f, Color.Hex(0xE5484D), 0.35f);
    }

    private static void Stripes(Image img)
    {
        var candy = Color.Hex(0xF7A8D0);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                // x + y is constant along a diagonal, so the pattern repeats every 70 steps of it.
                // The upper half of band is pink with a one-step soft edge: step 35 gives 0, step
                // 50 gives 1. A thin white line sits around step 17.5, in the middle of the bare
                // half.
                float band = ((x + y) / 70f) % 1f;
                float edge = Math.Clamp(MathF.Min(band - 0.5f, 1 - band) * 70f, 0, 1);
                Blend(img, x, y, candy, 0.28f * edge);
                if (MathF.Abs(band - 0.25f) < 0.03f) Blend(img, x, y, Color.White, 0.35f);
            }
    }

    private static void Flowers(Image img, Random rng)
    {
        Color[] petals = { Color.White, Color.Hex(0xF9C6DA), Color.Hex(0xFFF1B8) };
        for (int i = 0; i < 42; i++)
        {
            float x = rng.Next(Width), y = rng.Next(Height), r = 7 + rng.Next(8), spin = (float)rng.NextDouble();
            var petal = petals[i % petals.Length];
            for (int k = 0; k < 5; k++)
            {
                // Petals stand 72 degrees apart at distance r; at 0.62 r their radius just makes
                // neighbours overlap.
                float a = spin + k * MathF.PI * 2 / 5;
                Disc(img, x + MathF.Cos(a) * r, y + MathF.Sin(a) * r, r * 0.62f, petal, 0.75f);
            }
            // Painted last, to cover the inner ends of the petals, which reach in to 0.38 r.
            Disc(img, x, y, r * 0.45f, Color.Hex(0xF2B33D), 0.9f);
        }
    }

    private static void NightSky(Image img, Random rng)
    {
        for (int i = 0; i < 160; i++)
        {
            // The power above 1 crowds the stars towards the top: a draw of 0.5 lands near row 309
            // instead of 408.
            float x = rng.Next(Width), y = (float)Math.Pow(rng.NextDouble(), 1.4) * Height * 0.85f;
            float r = 0.6f + (float)rng.NextDouble() * 1.6f;
            Disc(img, x, y, r, Color.Hex(0xFFF6D6), 0.5f + 0.5f * (float)rng.NextDouble());
            // Radii run from 0.6 to 2.2, so about a quarter of the stars get a cross of rays,
            // fading from 0.5 at the centre to about 0.07 at the tips.
            if (r > 1.8f)
                for (int k = -6; k <= 6; k++)
                {
                    float fade = 0.5f * (1 - MathF.Abs(k) / 7f);
                    Blend(img, (int)x + k, (int)y, Color.White, fade);
                    Blend(img, (int)x, (int)y + k, Color.White, fade);
                }
        }
        // A crescent moon with a glow.
        float mx = Width * 0.78f, my = Height * 0.12f;
        Disc(img, mx, my, 70, Color.Hex(0xFFF3C4), 0.08f);
        Disc(img, mx, my, 48, Color.Hex(0xFFF3C4), 0.1f);
        for (int y = (int)my - 32; y <= my + 32; y++)
            for (int x = (int)mx - 32; x <= mx + 32; x++)
            {
                // The crescent is a disc of radius 30 minus one of radius 26 centred 13 right and
                // 8 up, which leaves the lower left lit. At the moon's centre d1 is about 15, so
                // cover is 0; 20 pixels to the left d1 is about 34 and cover is 1.
                float d0 = MathF.Sqrt((x - mx) * (x - mx) + (y - my) * (y - my));
                float d1 = MathF.Sqrt((x - mx - 13) * (x - mx - 13) + (y - my + 8) * (y - my + 8));
                float cover = Math.Clamp(30 - d0, 0, 1) * Math.Clamp(d1 - 26, 0, 1);
                Blend(img, x, y, Color.Hex(0xFFF0B3), cover);
            }
    }
}
