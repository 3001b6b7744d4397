/*
 * Builds the five cake looks as procedural pixel tiles plus layer, coat and drip settings, and
 * hands them out by topic number. `For` picks a `Lazy` slot; the first request runs that topic's
 * builder, and later requests get the same shared `TerrainLook`. A builder starts with a painter
 * that allocates a tile (`Sponge`, `Mottled` or `Glossy`) and may pass it on to one that draws
 * into that same array (`Speckled`, `Sprinkled` or `Swirled`). The randomness comes from fixed or
 * colour-derived seeds and a hash, so a rebuilt look has the same pixels.
 */
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Terrain;

/// <summary>
/// Each topic's cake, made in code once: vanilla sponge with buttercream layers and sprinkles; strawberry sponge with
/// berry bits, jam layers and a red glaze that drips; candy with swirled stripes, pink layers and white icing; matcha
/// sponge with cream layers under a dusting of powder; dark chocolate with ganache layers under a glossy glaze that runs
/// down in long drips.
/// </summary>
public static class CakeLooks
{
    /// <summary>
    /// Must be a power of two, because `Disc` wraps coordinates with `&amp; (S - 1)`, and a
    /// multiple of 64 for the stripes in `Swirled` to meet at the tile edge.
    /// </summary>
    private const int S = TerrainLook.TileSize;

    /// <summary>
    /// Slot order is topic order: topic 1 reads index 0. `Lazy` also matters for initialisation:
    /// static fields are set from top to bottom, so a builder run right here would find `Sprinkles`
    /// still null.
    /// </summary>
    private static readonly Lazy<TerrainLook>[] Looks =
    {
        new(Vanilla), new(Strawberry), new(Candy), new(Matcha), new(DarkChocolate),
    };

    /// <summary>The look of a topic (1 … 5; anything else gives the first).</summary>
    public static TerrainLook For(int topic) => Looks[topic is >= 1 and <= 5 ? topic - 1 : 0].Value;

    private static readonly Color[] Sprinkles =
    {
        Color.Hex(0xF58FC0), Color.Hex(0x7FD3F7), Color.Hex(0xFFD86B), Color.Hex(0x9ED98F), Color.Hex(0xC9A2F2), Color.Hex(0xFF8A65),
    };

    private static TerrainLook Vanilla()
    {
        var s = TopicStyle.Vanilla;
        var cream = Color.Hex(0xFFF6E2);
        return new TerrainLook
        {
            Sponge = Sponge(s.Sponge, s.SpongeDark),
            Cream = s.Cream,
            Crumb = s.Crumb,
            Layer = Speckled(Mottled(cream, Color.Hex(0xF6E6C4), 7), Color.Hex(0xD9B26F), 0.012f, 0.9f),
            LayerSpacing = 2.2f,
            LayerWidth = 0.2f,
            LayerLine = Color.Hex(0xD9A95E),
            Coat = Sprinkled(Mottled(Color.White, cream, 11), 0.045f),
            CoatEdge = Color.White,
            CoatDepth = 0.3f,
            DripLength = 0.4f,
            DripSpacing = 0.8f,
            DripWidth = 0.24f,
        };
    }

    private static TerrainLook Strawberry()
    {
        var s = TopicStyle.Strawberry;
        var jam = Color.Hex(0xD23A5A);
        // The berry bits go straight into the array `Sponge` has just allocated, so no other look
        // sees them.
        var sponge = Speckled(Sponge(Color.Hex(0xFAC4D0), Color.Hex(0xF09AB0), holes: 0.6f), Color.Hex(0xD9486A), 0.02f, 1.4f);
        return new TerrainLook
        {
            Sponge = sponge,
            Cream = Color.Hex(0xFFF7F9),
            Crumb = s.Crumb,
            Layer = Speckled(Mottled(jam, Color.Hex(0xB82848), 5), Color.Hex(0xFFE08A), 0.02f, 0.7f),
            LayerSpacing = 1.8f,
            LayerWidth = 0.24f,
            LayerLine = Color.Hex(0xFFF3F6),
            Coat = Glossy(Color.Hex(0xE0405F), Color.Hex(0xF27C93)),
            CoatEdge = Color.Hex(0xF9A3B5),
            CoatDepth = 0.22f,
            DripLength = 0.9f,
            DripSpacing = 0.6f,
            DripWidth = 0.2f,
        };
    }

    private static TerrainLook Candy()
    {
        var s = TopicStyle.Candy;
        // Stripes are blended over the finished sponge at partial strength, so its grain still
        // shows through them.
        return new TerrainLook
        {
            Sponge = Swirled(Sponge(s.Sponge, s.SpongeDark, holes: 0.4f), Color.Hex(0xF7B8D8), Color.White),
            Cream = s.Cream,
            Crumb = s.Crumb,
            Layer = Sprinkled(Mottled(Color.Hex(0xF48FC0), Color.Hex(0xE873AE), 6), 0.05f, only: Color.White),
            LayerSpacing = 2.6f,
            LayerWidth = 0.22f,
            LayerLine = Color.Hex(0xFFFFFF),
            Coat = Sprinkled(Mottled(Color.White, Color.Hex(0xF3F7FF), 9), 0.06f),
            CoatEdge = Color.White,
            CoatDepth = 0.26f,
            DripLength = 0.5f,
            DripSpacing = 0.9f,
            DripWidth = 0.26f,
        };
    }

    private static TerrainLook Matcha()
    {
        var s = TopicStyle.Matcha;
        // No drip values are set here, so those of `TerrainLook` itself apply.
        return new TerrainLook
        {
            Sponge = Sponge(s.Sponge, s.SpongeDark, holes: 0.8f),
            Cream = s.Cream,
            Crumb = s.Crumb,
            Layer = Speckled(Mottled(Color.Hex(0xFAFBEA), Color.Hex(0xEEF2D6), 8), Color.Hex(0x8A4B3C), 0.01f, 1.6f),
            LayerSpacing = 1.6f,
            LayerWidth = 0.2f,
            LayerLine = Color.Hex(0x86AE55),
            Coat = Speckled(Mottled(Color.Hex(0x86B04F), Color.Hex(0x6F9A3C), 3), Color.Hex(0xB9D98A), 0.12f, 0.7f),
            CoatEdge = Color.Hex(0x5E8A34),
            CoatDepth = 0.16f,
        };
    }

    private static TerrainLook DarkChocolate()
    {
        var s = TopicStyle.Chocolate;
        return new TerrainLook
        {
            Sponge = Sponge(s.Sponge, s.SpongeDark),
            Cream = Color.Hex(0xA8744C),
            Crumb = s.Crumb,
            Layer = Mottled(Color.Hex(0xC99B6B), Color.Hex(0xB5855A), 5),
            LayerSpacing = 2.0f,
            LayerWidth = 0.14f,
            LayerLine = Color.Hex(0x4A2A18),
            Coat = Glossy(Color.Hex(0x2E170C), Color.Hex(0x5A3421)),
            CoatEdge = Color.Hex(0x7A4A30),
            CoatDepth = 0.3f,
            DripLength = 1.1f,
            DripSpacing = 0.7f,
            DripWidth = 0.22f,
        };
    }

    // ---- Tiles: S × S packed colours that wrap at their edges ----

    /// <summary>The shared sponge noise and air holes in two colours; <paramref name="holes"/> below 1 makes the holes fainter.</summary>
    private static uint[] Sponge(Color light, Color dark, float holes = 1f)
    {
        var hole = Color.Lerp(dark, Color.Black, 0.18f * holes);
        var palette = new uint[256];
        // Shades 0 to 199 are the crumb, running evenly from light to dark.
        for (int i = 0; i < 200; i++) palette[i] = Color.Lerp(light, dark, i / 199f).Packed;
        // Shades 200 to 255 are air holes. With `holes` at 1 they start at `dark`, continuing the
        // crumb ramp; at 0.4 they start only 0.64 of the way from light to dark and end at a less
        // blackened colour.
        for (int i = 200; i < 256; i++) palette[i] = Color.Lerp(Color.Lerp(light, dark, 1 - 0.6f * (1 - holes)), hole, (i - 200) / 55f).Packed;
        var tile = new uint[S * S];
        var shades = SpongeTexture.Shades;
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
                tile[y * S + x] = palette[shades[(y & SpongeTexture.Mask) * SpongeTexture.Size + (x & SpongeTexture.Mask)]];
        return tile;
    }

    /// <summary>Soft blotches of <paramref name="b"/> in <paramref name="a"/>, <paramref name="cells"/> blotches across.</summary>
    private static uint[] Mottled(Color a, Color b, int cells)
    {
        var tile = new uint[S * S];
        // The salt is fixed, so two tiles with the same `cells` have blotches in the same places,
        // whatever their colours.
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
                tile[y * S + x] = Color.Lerp(a, b, Noise(x, y, cells, 17)).Packed;
        return tile;
    }

    /// <summary>Small round bits of <paramref name="bit"/> (seeds, berry bits), covering about <paramref name="share"/> of the tile.</summary>
    private static uint[] Speckled(uint[] tile, Color bit, float share, float radius)
    {
        // Seeding from the colour gives different bits different layouts, so changing a bit's
        // colour also moves the specks.
        var rng = new Random(31 + (int)bit.Packed % 997);
        // Wanted area divided by the area of one disc: share 0.012 at radius 0.9 gives about 47
        // discs per 10,000 pixels. Overlaps are not counted.
        int count = (int)(share * S * S / (MathF.PI * radius * radius));
        for (int i = 0; i < count; i++)
            Disc(tile, (float)rng.NextDouble() * S, (float)rng.NextDouble() * S, radius * (0.7f + 0.6f * (float)rng.NextDouble()), bit);
        return tile;
    }

    /// <summary>Sprinkles: short rounded sticks in many colours (or one), turned every way.</summary>
    private static uint[] Sprinkled(uint[] tile, float share, Color? only = null)
    {
        var rng = new Random(5);
        // 14 is roughly one stick's area in pixels: 4.4 long by 2.2 wide, plus two round ends of
        // radius 1.1, makes about 13.5.
        int count = (int)(share * S * S / 14f);
        for (int i = 0; i < count; i++)
        {
            var color = only ?? Sprinkles[i % Sprinkles.Length];
            // Half a turn is enough for the angle, since a stick looks the same from either end.
            float x = (float)rng.NextDouble() * S, y = (float)rng.NextDouble() * S, a = (float)(rng.NextDouble() * Math.PI);
            float dx = MathF.Cos(a) * 2.2f, dy = MathF.Sin(a) * 2.2f;
            // Nine overlapping discs 0.55 pixels apart form the stick. The step 0.25 is exact in
            // binary, so `t` does reach 1 and both ends are drawn.
            for (float t = -1; t <= 1; t += 0.25f) Disc(tile, x + dx * t, y + dy * t, 1.1f, color);
        }
        return tile;
    }

    /// <summary>A glaze: streaks of a lighter shine running across.</summary>
    private static uint[] Glossy(Color glaze, Color shine)
    {
        var tile = new uint[S * S];
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float n = Noise(x, y, 4, 3);
                // Cutting off the negative half matters: the even power below would otherwise turn
                // it into a second set of streaks. The noise bends the lines, which repeat about
                // every 50 pixels across or 23 down.
                float streak = MathF.Max(0, MathF.Sin((x * 0.05f + y * 0.11f + n * 3f) * MathF.PI * 2 / 2.5f));
                // The sixth power narrows the shine: a streak of 0.9 keeps 0.53, one of 0.5 only
                // 0.016. The blend stays at or below 0.85.
                tile[y * S + x] = Color.Lerp(glaze, shine, MathF.Pow(streak, 6f) * 0.7f + n * 0.15f).Packed;
            }
        return tile;
    }

    /// <summary>Diagonal candy stripes of two colours swirled through the sponge.</summary>
    private static uint[] Swirled(uint[] tile, Color stripe, Color line)
    {
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                // A period of 64 pixels along x + y keeps the tile seamless.
                float wave = 4f * MathF.Sin((y / (float)S) * MathF.PI * 2);
                // Fraction of the 64-pixel period, kept in 0 … 1 even for a negative sum. A sum of
                // 70 gives 0.09, in the stripe; 22 gives 0.34, in the thin line beside it; from
                // 0.36 on the sponge is untouched.
                float band = ((x + y + wave) / 64f % 1f + 1f) % 1f;
                var c = Color.FromPacked(tile[y * S + x]);
                if (band < 0.32f) c = Color.Lerp(c, stripe, 0.6f);
                else if (band < 0.36f) c = Color.Lerp(c, line, 0.8f);
                tile[y * S + x] = c.Packed;
            }
        return tile;
    }

    /// <summary>
    /// Blends a soft-edged disc into the tile in place. Parts beyond one edge come back in at the
    /// opposite one, so callers may centre it anywhere.
    /// </summary>
    private static void Disc(uint[] tile, float cx, float cy, float r, Color color)
    {
        // The extra pixel makes room for the soft rim and for a centre that lies off the pixel
        // grid.
        int reach = (int)MathF.Ceiling(r) + 1;
        for (int dy = -reach; dy <= reach; dy++)
            for (int dx = -reach; dx <= reach; dx++)
            {
                int x = (int)MathF.Floor(cx) + dx, y = (int)MathF.Floor(cy) + dy;
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                // Coverage falls from 1 to 0 over one pixel around the rim: with `r` 1.1, a pixel
                // centre 0.6 away is fully covered, 1.1 away half, 1.6 away not at all.
                float cover = Math.Clamp(r - d + 0.5f, 0, 1);
                if (cover <= 0) continue;
                // The mask wraps negative coordinates too: -1 becomes S - 1.
                int k = (y & (S - 1)) * S + (x & (S - 1));
                tile[k] = Color.Lerp(Color.FromPacked(tile[k]), color, cover).Packed;
            }
    }

    /// <summary>Smooth value noise in 0 … 1 over a <paramref name="cells"/>-wide lattice that wraps with the tile.</summary>
    private static float Noise(int x, int y, int cells, int salt)
    {
        // Expects `x` and `y` within the tile and `cells` of at least 1; zero would make the
        // remainder in `L` throw.
        float u = x * cells / (float)S, v = y * cells / (float)S;
        int i0 = (int)u, j0 = (int)v;
        float fx = u - i0, fy = v - j0;
        // Smoothstep flattens the blend at lattice points, so no creases show between cells: 0.25
        // becomes about 0.16, while 0.5 stays put.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        // Wrapping the lattice index joins the edges: with 7 cells, the corner at 7 reads the same
        // value as the one at 0.
        float L(int i, int j) => Hash(((i % cells) + cells) % cells, ((j % cells) + cells) % cells, salt);
        float a = L(i0, j0), b = L(i0 + 1, j0), c = L(i0, j0 + 1), d = L(i0 + 1, j0 + 1);
        return (a + (b - a) * fx) * (1 - fy) + (c + (d - c) * fx) * fy;
    }

    private static float Hash(int x, int y, int salt)
    {
        // Relies on unchecked arithmetic: the `int` product already overflows at `x` = 6, and the
        // cast keeps the low 32 bits. In a checked context this would throw.
        uint h = (uint)(x * 374761393 + y * 668265263 + salt * 2246822519u);
        h = (h ^ (h >> 13)) * 1274126177u;
        // Folds the high bits into the low 16, then scales 0 … 65535 to 0 … 1, both ends included.
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}
