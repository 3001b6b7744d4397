/// <summary>
/// A tileable sponge pattern made once in code: shades 0 … 199 of soft noise (0 the light sponge colour, 199 the dark)
/// and 200 … 255 inside the air holes. The terrain picture maps the shades through its colours.
/// </summary>
public static class SpongeTexture
{
    public const int Size = 128;
    public const int Mask = Size - 1;

    /// <summary>Row by row, <see cref="Size"/> × <see cref="Size"/>.</summary>
    public static readonly byte[] Shades = Make();

    private static byte[] Make()
    {
        var shades = new byte[Size * Size];
        uint seed = 0x9E3779B9u;
        var coarse = Lattice(Size / 16, ref seed);
        var fine = Lattice(Size / 4, ref seed);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float n = 0.65f * Sample(coarse, Size / 16, x, y) + 0.35f * Sample(fine, Size / 4, x, y);
                shades[y * Size + x] = (byte)Math.Clamp(n * 150f, 0f, 199f);
            }
        // Air holes: small soft discs, wrapping around the tile edges.
        for (int h = 0; h < 70; h++)
        {
            float cx = Next(ref seed) * Size, cy = Next(ref seed) * Size;
            float r = 1.2f + Next(ref seed) * Next(ref seed) * 4.5f;
            int reach = (int)MathF.Ceiling(r) + 1;
            for (int dy = -reach; dy <= reach; dy++)
                for (int dx = -reach; dx <= reach; dx++)
                {
                    float dist = MathF.Sqrt(dx * dx + dy * dy);
                    if (dist > r) continue;
                    int x = ((int)cx + dx) & Mask, y = ((int)cy + dy) & Mask;
                    // Darker towards the upper side of the hole, as if lit from above.
                    float depth = 1f - dist / r;
                    byte shade = (byte)(200 + Math.Clamp(depth * 40f + (dy < 0 ? 15f : 0f), 0f, 55f));
                    if (shade > shades[y * Size + x] || shades[y * Size + x] < 200) shades[y * Size + x] = shade;
                }
        }
        return shades;
    }

    private static float[] Lattice(int n, ref uint seed)
    {
        var values = new float[n * n];
        for (int i = 0; i < values.Length; i++) values[i] = Next(ref seed);
        return values;
    }

    /// <summary>Smooth value noise over an n × n lattice that wraps, so the tile repeats without seams.</summary>
    private static float Sample(float[] lattice, int n, int x, int y)
    {
        float cell = Size / (float)n;
        float u = x / cell, v = y / cell;
        int i0 = (int)u, j0 = (int)v;
        float fx = Smooth(u - i0), fy = Smooth(v - j0);
        int i1 = (i0 + 1) % n, j1 = (j0 + 1) % n;
        i0 %= n;
        j0 %= n;
        float a = lattice[j0 * n + i0], b = lattice[j0 * n + i1], c = lattice[j1 * n + i0], d = lattice[j1 * n + i1];
        return (a + (b - a) * fx) * (1 - fy) + (c + (d - c) * fx) * fy;
    }

    private static float Smooth(float t) => t * t * (3 - 2 * t);

    private static float Next(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFFFF) / 16777216f;
    }
}
