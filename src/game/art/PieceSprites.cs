using System.Collections.Concurrent;
using System.Numerics;
using Pelvrin.Platform.Drawing;

/// <summary>A picture of a piece and where it sits in the piece's own frame (world units).</summary>
public sealed record Sprite(Image Image, Vector2 Center, Vector2 Size);

/// <summary>
/// The pieces' pictures, painted once per look from signed distances (negative inside) in the piece's own frame, at
/// one pixel per design pixel, with soft edges and a bevel lit from above. Drawing a piece is then one picture.
/// </summary>
public static class PieceSprites
{
    public const float PixelsPerUnit = 100f;
    private const float Pad = 0.03f;

    private static readonly ConcurrentDictionary<string, Lazy<Sprite>> Cache = new();

    /// <summary>The sprite for <paramref name="key"/>, painted on first use; safe to call from several threads.</summary>
    public static Sprite Get(string key, Func<Sprite> paint) =>
        Cache.GetOrAdd(key, static (_, p) => new Lazy<Sprite>(p), paint).Value;

    private static string K(params object[] parts) => string.Join('|', parts.Select(p => p switch
    {
        float f => f.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture),
        Vector2 v => K(v.X, v.Y),
        Color c => c.Packed.ToString("x8"),
        _ => p.ToString(),
    }));

    /// <summary>Paints the box <paramref name="min"/> … <paramref name="max"/> of the local frame, one colour per pixel.</summary>
    public static Sprite Paint(string name, Vector2 min, Vector2 max, Func<Vector2, Color> shade)
    {
        min -= new Vector2(Pad);
        max += new Vector2(Pad);
        int w = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) * PixelsPerUnit));
        int h = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) * PixelsPerUnit));
        var image = new Image(w, h, name);
        for (int py = 0; py < h; py++)
            for (int px = 0; px < w; px++)
            {
                var p = new Vector2(min.X + (px + 0.5f) / PixelsPerUnit, max.Y - (py + 0.5f) / PixelsPerUnit);
                image.Pixels[py * w + px] = shade(p).Packed;
            }
        image.MarkAllDirty();
        var size = new Vector2(w, h) / PixelsPerUnit;
        return new Sprite(image, new Vector2(min.X, max.Y) + new Vector2(size.X, -size.Y) / 2, size);
    }

    // ---- Shapes ----

    public static float CircleSd(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    public static float BoxSd(Vector2 p, Vector2 c, Vector2 half, float round)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(round);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - round;
    }

    public static float SegmentSd(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(1e-6f, ba.LengthSquared()), 0, 1);
        return (pa - ba * h).Length() - r;
    }

    public static float PolygonSd(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(1e-9f, e.LengthSquared()), 0, 1);
            d = MathF.Min(d, b.LengthSquared());
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
        }
        return (inside ? -1 : 1) * MathF.Sqrt(d);
    }

    // ---- Shading ----

    /// <summary>Coverage of a pixel by a shape at signed distance <paramref name="d"/> (world units).</summary>
    public static float Cover(float d) => Math.Clamp(0.5f - d * PixelsPerUnit, 0f, 1f);

    /// <summary><paramref name="top"/> over <paramref name="under"/> with straight alpha.</summary>
    public static Color Over(Color under, Color top, float amount = 1f)
    {
        float a = top.A / 255f * Math.Clamp(amount, 0, 1);
        if (a <= 0) return under;
        float ua = under.A / 255f;
        float oa = a + ua * (1 - a);
        if (oa <= 0) return Color.Transparent;
        byte Mix(byte t, byte u) => (byte)Math.Clamp((t * a + u * ua * (1 - a)) / oa, 0, 255);
        return new Color(Mix(top.R, under.R), Mix(top.G, under.G), Mix(top.B, under.B), (byte)(oa * 255));
    }

    /// <summary>
    /// A solid in <paramref name="fill"/>: a darker rim, a bevel (lighter where the surface faces up, darker where it
    /// faces down) and a light gradient from the top.
    /// </summary>
    public static Color Solid(Func<Vector2, float> sd, Vector2 p, Color fill, float rim = 0.035f, float bevel = 0.07f, float height = 1f)
    {
        float d = sd(p);
        float cover = Cover(d);
        if (cover <= 0) return Color.Transparent;
        const float e = 0.02f;
        float up = sd(p + new Vector2(0, e)) - sd(p - new Vector2(0, e));
        float facing = Math.Clamp(up / (2 * e), -1, 1); // +1 where the surface above is near
        var c = fill;
        if (-d < bevel)
        {
            float k = 1 - (-d / bevel);
            c = facing > 0 ? Color.Lerp(c, Color.White, 0.35f * k * facing) : Palette.Darker(c, 1 - 0.25f * k * -facing);
        }
        c = Color.Lerp(c, Palette.Lighter(fill, 0.25f), Math.Clamp(p.Y / MathF.Max(0.01f, height), 0, 1) * 0.3f);
        if (-d < rim) c = Palette.Darker(fill, 0.62f);
        return c.WithAlpha((byte)(cover * fill.A));
    }

    private static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    /// <summary>Pixel noise in 0 … 1 for speckles.</summary>
    public static float Speckle(Vector2 p, float cell) => Hash((int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Y / cell));

    // ---- Pieces ----

    /// <summary>A goal ball's body and face (turns with the ball), with its goal's symbol on the forehead.</summary>
    public static Sprite Ball(float r, Color color, GoalSymbol? symbol = null) => Get(K("ball", r, color, symbol?.ToString() ?? "-"), () =>
    {
        var ink = Color.Hex(0x2B1B12);
        var eyeL = new Vector2(-r * 0.33f, r * 0.12f);
        var eyeR = new Vector2(r * 0.33f, r * 0.12f);
        var pupil = new Vector2(r * 0.03f, -r * 0.03f);
        return Paint("ball", new Vector2(-r), new Vector2(r), p =>
        {
            float d = p.Length() - r;
            float cover = Cover(d);
            if (cover <= 0) return Color.Transparent;
            // Round: lighter towards the upper left, darker towards the lower right.
            float light = Vector2.Dot(p / r, Vector2.Normalize(new Vector2(-0.6f, 0.8f)));
            var c = light > 0 ? Color.Lerp(color, Color.White, light * 0.22f) : Palette.Darker(color, 1 + light * 0.28f);
            if (-d < r * 0.1f) c = Palette.Darker(color, 0.68f);
            foreach (var side in new[] { -1f, 1f })
            {
                float blush = Vector2.Distance(p, new Vector2(side * r * 0.56f, -r * 0.16f)) - r * 0.13f;
                c = Over(c, Color.Hex(0xFF6F91), Cover(blush * 0.4f) * 0.45f);
            }
            foreach (var eye in new[] { eyeL, eyeR })
            {
                c = Over(c, Color.White, Cover(CircleSd(p, eye, r * 0.2f)));
                c = Over(c, ink, Cover(CircleSd(p, eye + pupil, r * 0.11f)));
                c = Over(c, Color.White, Cover(CircleSd(p, eye + pupil + new Vector2(-r * 0.04f, r * 0.05f), r * 0.035f)));
            }
            // A smile: the lower part of a ring.
            float ring = MathF.Abs(Vector2.Distance(p, new Vector2(0, r * 0.02f)) - r * 0.36f) - r * 0.045f;
            float mouth = MathF.Max(ring, p.Y + r * 0.16f);
            c = Over(c, ink, Cover(mouth));
            if (symbol is { } mark)
            {
                // Above the eyes, white on a darker rim so its shape reads at a glance.
                float size = r * 0.4f;
                var q = (p - new Vector2(r * 0.03f, r * 0.52f)) / size;
                float px = 1f / PixelsPerUnit / size;
                c = Over(c, Palette.Darker(color, 0.55f), GoalSymbols.Cover(mark, q * 0.84f, px * 0.84f) * 0.8f);
                c = Over(c, Color.White, GoalSymbols.Cover(mark, q, px));
            }
            return c.WithAlpha((byte)(cover * 255));
        });
    });

    /// <summary>The gloss on a ball: stays at the upper left however the ball turns.</summary>
    public static Sprite Gloss(float r) => Get(K("gloss", r), () =>
        Paint("gloss", new Vector2(-r), new Vector2(r), p =>
        {
            var q = (p - new Vector2(-r * 0.38f, r * 0.48f)) / new Vector2(r * 0.26f, r * 0.15f);
            float spot = 1 - q.Length();
            float rimLight = MathF.Abs(p.Length() - r * 0.84f) < r * 0.05f && p.X < 0 && p.Y > 0 ? 0.25f : 0f;
            float a = MathF.Max(Math.Clamp(spot * 3, 0, 1) * 0.75f, rimLight * Math.Clamp(-p.X / r + p.Y / r - 0.6f, 0, 1));
            return Color.White.WithAlpha(a);
        }));

    /// <summary>A soft round shadow, tinted when drawn.</summary>
    public static Sprite Shadow() => Get("shadow", () =>
        Paint("shadow", new Vector2(-1), new Vector2(1), p =>
        {
            float t = Math.Clamp((p.Length() - 0.45f) / 0.55f, 0, 1);
            return Color.Black.WithAlpha((1 - t * t * (3 - 2 * t)) * 0.42f);
        }));

    /// <summary>
    /// A cup: two walls that widen a little towards their lips (drawn outwards only, so the inside matches the
    /// colliders), a floor on a foot, and a glassy inside in the ball's colour with the goal's symbol (a star when it
    /// has none).
    /// </summary>
    public static Sprite Cup(Vector2 size, float wall, Color color, GoalSymbol? symbol = null) => Get(K("cup", size, wall, color, symbol?.ToString() ?? "-"), () =>
    {
        float hw = size.X / 2, h = size.Y;
        const float flare = 0.06f;
        float Side(Vector2 p, float sign)
        {
            // A wall from the inner face outwards, thicker towards the top.
            var q = new Vector2(p.X * sign, p.Y);
            float inner = hw - wall - q.X;
            float outer = q.X - (hw + flare * Math.Clamp(q.Y / h, 0, 1));
            return MathF.Max(MathF.Max(inner, outer), MathF.Max(-q.Y, q.Y - h));
        }
        float Body(Vector2 p) => MathF.Min(
            MathF.Min(Side(p, -1), Side(p, 1)),
            MathF.Min(
                BoxSd(p, new Vector2(0, wall / 2), new Vector2(hw, wall / 2), 0.02f),
                MathF.Min(
                    BoxSd(p, new Vector2(-hw - flare / 2 + wall / 2, h), new Vector2(wall / 2 + flare, 0.05f), 0.05f),
                    BoxSd(p, new Vector2(hw + flare / 2 - wall / 2, h), new Vector2(wall / 2 + flare, 0.05f), 0.05f))));
        var glass = Palette.Lighter(color, 0.55f);
        return Paint("cup", new Vector2(-hw - flare - 0.02f, 0), new Vector2(hw + flare + 0.02f, h + 0.05f), p =>
        {
            var c = Color.Transparent;
            float inside = BoxSd(p, new Vector2(0, h * 0.5f), new Vector2(hw - wall * 0.6f, h * 0.48f), 0.02f);
            if (inside < 0)
            {
                // Back of the cup: a translucent tint, deeper at the bottom, with a stripe of shine and a star.
                float depth = 1 - Math.Clamp(p.Y / h, 0, 1);
                c = glass.WithAlpha(0.4f + 0.3f * depth);
                if (MathF.Abs(p.X + hw * 0.5f) < 0.035f && p.Y > h * 0.3f && p.Y < h * 0.85f) c = Over(c, Color.White, 0.45f);
                var centre = new Vector2(0, h * 0.42f);
                float mark = MathF.Min(hw, h) * 0.34f;
                if (symbol is { } s) c = Over(c, Palette.Darker(color, 0.85f), GoalSymbols.Cover(s, (p - centre) / mark, 1f / PixelsPerUnit / mark) * 0.85f);
                else if (InStar(p - centre, MathF.Min(hw, h) * 0.3f)) c = Over(c, Color.White, 0.55f);
                c = c.WithAlpha((byte)(c.A * Cover(inside)));
            }
            return Over(c, Solid(Body, p, color, rim: 0.025f, bevel: 0.05f, height: h));
        });
    });

    /// <summary>A loose block or candy: a rounded slab scored into squares.</summary>
    public static Sprite Block(Vector2 size, Color color, float square = 0.26f, float round = -1f) => Get(K("block", size, color, square, round), () =>
    {
        var half = size / 2;
        float corner = round >= 0 ? MathF.Min(round, MathF.Min(half.X, half.Y)) : MathF.Min(0.07f, MathF.Min(half.X, half.Y) * 0.5f);
        float Sd(Vector2 p) => BoxSd(p, Vector2.Zero, half, corner);
        int nx = Math.Max(1, (int)MathF.Round(size.X / square)), ny = Math.Max(1, (int)MathF.Round(size.Y / square));
        var tile = new Vector2(size.X / nx, size.Y / ny);
        return Paint("block", -half, half, p =>
        {
            var c = Solid(Sd, p, color, height: half.Y);
            return c.A == 0 || Sd(p) > -0.05f ? c : Grooved(c, color, p + half, tile);
        });
    });

    /// <summary>Grooves between square tiles of size <paramref name="tile"/> laid from the origin, lit on their lower side.</summary>
    private static Color Grooved(Color c, Color color, Vector2 p, Vector2 tile)
    {
        float gx = p.X / tile.X % 1f, gy = p.Y / tile.Y % 1f;
        if (gx < 0) gx += 1;
        if (gy < 0) gy += 1;
        float ex = MathF.Min(gx, 1 - gx) * tile.X, ey = MathF.Min(gy, 1 - gy) * tile.Y;
        float e = MathF.Min(ex, ey);
        if (e < 0.012f) return Palette.Darker(color, 0.72f).WithAlpha(c.A);
        if (e < 0.026f && (ey < ex ? gy < 0.5f : gx < 0.5f)) return Color.Lerp(c, Color.White, 0.18f);
        return c;
    }

    /// <summary>A fixed bar or paddle: a rounded stick with diagonal stripes.</summary>
    public static Sprite Bar(Vector2 size, Color color) => Get(K("bar", size, color), () =>
    {
        var half = size / 2;
        float round = MathF.Min(half.Y, 0.12f);
        float Sd(Vector2 p) => BoxSd(p, Vector2.Zero, half, round);
        var stripe = Palette.Lighter(color, 0.22f);
        return Paint("bar", -half, half, p =>
        {
            var c = Solid(Sd, p, color, rim: 0.03f, bevel: MathF.Min(0.06f, half.Y * 0.6f), height: half.Y);
            if (c.A == 0 || Sd(p) > -0.04f) return c;
            float band = ((p.X + p.Y) / 0.22f) % 1f;
            if (band < 0) band += 1;
            return band < 0.45f ? Color.Lerp(c, stripe, 0.55f).WithAlpha(c.A) : c;
        });
    });

    /// <summary>A wall of chocolate scaffolding: a slab scored into large tiles.</summary>
    public static Sprite WallBox(Vector2 size, Color color, float round = -1f) => Block(size, color, 0.5f, round);

    /// <summary>A wall of any outline: the slab's bevel along its edge and tiles on a half-unit grid of its frame.</summary>
    public static Sprite WallPolygon(Vector2[] points, Color color) => Get(K("wallpoly", string.Join(';', points.Select(v => K(v))), color), () =>
    {
        var min = points.Aggregate(Vector2.Min);
        var max = points.Aggregate(Vector2.Max);
        var field = new PolygonField(points, reach: 0.12f);
        var tile = new Vector2(0.5f);
        return Paint("wall", min, max, p =>
        {
            var c = Solid(field.Distance, p, color, height: (max.Y - min.Y) / 2);
            return c.A == 0 || field.Distance(p) > -0.05f ? c : Grooved(c, color, p, tile);
        });
    });

    /// <summary>A polygon piece (stone, rock, wall part), speckled when <paramref name="speckled"/>.</summary>
    public static Sprite Polygon(Vector2[] points, Color color, bool speckled) => Get(K("poly", string.Join(';', points.Select(v => K(v))), color, speckled), () =>
    {
        var min = points.Aggregate(Vector2.Min);
        var max = points.Aggregate(Vector2.Max);
        float height = MathF.Max(0.05f, (max.Y - min.Y) / 2);
        var mid = (min + max) / 2;
        // Shaded about the middle, so the light gradient runs over the piece wherever its points lie.
        var field = new PolygonField(points, reach: 0.12f);
        float Sd(Vector2 q) => field.Distance(q + mid);
        return Paint("polygon", min, max, p =>
        {
            var c = Solid(Sd, p - mid, color, rim: 0.03f, bevel: 0.09f, height: height);
            if (!speckled || c.A == 0) return c;
            float s = Speckle(p, 0.05f);
            if (s > 0.9f) return Palette.Darker(c, 0.8f);
            if (s < 0.06f) return Color.Lerp(c, Color.White, 0.25f);
            return c;
        });
    });

    /// <summary>A round piece: sugar, gravel, a peg; with a sparkle when <paramref name="shine"/>.</summary>
    public static Sprite Round(float r, Color color, bool shine) => Get(K("round", r, color, shine), () =>
        Paint("round", new Vector2(-r), new Vector2(r), p =>
        {
            var c = Solid(q => q.Length() - r, p, color, rim: MathF.Min(0.03f, r * 0.18f), bevel: r * 0.45f, height: r);
            if (shine && c.A > 0) c = Over(c, Color.White, Cover(CircleSd(p, new Vector2(-r * 0.35f, r * 0.35f), r * 0.2f)) * 0.8f);
            return c;
        }));

    /// <summary>A fixed peg: a button with a ring and a dimple; springy ones get a white ring.</summary>
    public static Sprite Peg(float r, Color color, bool bouncy) => Get(K("peg", r, color, bouncy), () =>
        Paint("peg", new Vector2(-r), new Vector2(r), p =>
        {
            var c = Solid(q => q.Length() - r, p, color, rim: MathF.Min(0.025f, r * 0.16f), bevel: r * 0.3f, height: r);
            if (c.A == 0) return c;
            float ring = MathF.Abs(p.Length() - r * 0.55f) - r * 0.09f;
            c = Over(c, bouncy ? Color.White : Palette.Darker(color, 0.8f), Cover(ring) * (bouncy ? 0.9f : 0.6f));
            c = Over(c, Color.White, Cover(CircleSd(p, new Vector2(-r * 0.3f, r * 0.35f), r * 0.16f)) * 0.7f);
            return c;
        }));

    /// <summary>A gold coin with a raised star.</summary>
    public static Sprite Coin(float r) => Get(K("coin", r), () =>
    {
        var gold = Palette.Gold;
        return Paint("coin", new Vector2(-r), new Vector2(r), p =>
        {
            var c = Solid(q => q.Length() - r, p, gold, rim: r * 0.1f, bevel: r * 0.25f, height: r);
            if (c.A == 0) return c;
            if (MathF.Abs(p.Length() - r * 0.72f) < r * 0.05f) c = Palette.Darker(gold, 0.8f).WithAlpha(c.A);
            if (InStar(p, r * 0.5f)) c = Color.Lerp(gold, Color.White, p.Y > 0 ? 0.45f : 0.15f).WithAlpha(c.A);
            return c;
        });
    });

    /// <summary>Inside a five-pointed star of outer radius <paramref name="r"/>, one point up.</summary>
    public static bool InStar(Vector2 p, float r)
    {
        float a = MathF.Atan2(p.X, p.Y);
        float k = a / (MathF.PI * 2 / 5) % 1f;
        if (k < 0) k += 1;
        float edge = r * (0.45f + 0.55f * MathF.Pow(MathF.Abs(1 - 2 * k), 1.6f));
        return p.Length() <= edge;
    }

    /// <summary>A spring pad: a cushioned top over a zigzag coil and a base plate.</summary>
    public static Sprite Spring(Vector2 size, Color color) => Get(K("spring", size, color), () =>
    {
        var half = size / 2;
        float pad = size.Y * 0.42f;
        float Top(Vector2 p) => BoxSd(p, new Vector2(0, half.Y - pad / 2), new Vector2(half.X, pad / 2), pad * 0.45f);
        float Base(Vector2 p) => BoxSd(p, new Vector2(0, -half.Y + 0.025f), new Vector2(half.X * 0.85f, 0.025f), 0.02f);
        float Coil(Vector2 p)
        {
            const int turns = 5;
            float y0 = -half.Y + 0.05f, y1 = half.Y - pad;
            float d = float.MaxValue;
            for (int i = 0; i < turns; i++)
            {
                float xa = -half.X * 0.75f + i * (half.X * 1.5f / turns), xb = xa + half.X * 1.5f / turns;
                d = MathF.Min(d, SegmentSd(p, new Vector2(xa, y0), new Vector2((xa + xb) / 2, y1), 0.018f));
                d = MathF.Min(d, SegmentSd(p, new Vector2((xa + xb) / 2, y1), new Vector2(xb, y0), 0.018f));
            }
            return d;
        }
        var metal = Color.Hex(0xB8C2CC);
        return Paint("spring", -half, half, p =>
        {
            var c = Solid(Coil, p, metal, rim: 0.008f, bevel: 0.015f, height: half.Y);
            c = Over(c, Solid(Base, p, Color.Hex(0x8A96A3), rim: 0.01f, bevel: 0.02f, height: half.Y));
            var top = Solid(Top, p, color, rim: 0.025f, bevel: pad * 0.4f, height: half.Y);
            return Over(c, top);
        });
    });

    /// <summary>A bomb's body: a glossy sphere with a metal cap and a curling fuse (turns with the bomb).</summary>
    public static Sprite Bomb(float r) => Get(K("bomb", r), () =>
    {
        var body = Palette.Bomb;
        var fuseA = new Vector2(0.02f, r * 1.05f);
        var fuseB = new Vector2(r * 0.25f, r * 1.35f);
        var fuseC = new Vector2(r * 0.5f, r * 1.45f);
        return Paint("bomb", new Vector2(-r, -r), new Vector2(r, FuseTip(r).Y + 0.02f), p =>
        {
            var c = Color.Transparent;
            // The fuse: a cord with dark twists.
            float fuse = MathF.Min(SegmentSd(p, fuseA, fuseB, 0.03f), SegmentSd(p, fuseB, fuseC, 0.03f));
            if (fuse < 0.01f)
            {
                var cord = (((p.X + p.Y) / 0.05f) % 1f + 1) % 1f < 0.5f ? Color.Hex(0xD8B57E) : Color.Hex(0xA8844F);
                c = cord.WithAlpha(Cover(fuse));
            }
            float sphere = p.Length() - r;
            float cover = Cover(sphere);
            if (cover > 0)
            {
                float light = Vector2.Dot(p / r, Vector2.Normalize(new Vector2(-0.6f, 0.8f)));
                var s = light > 0 ? Color.Lerp(body, Color.Hex(0x6A6A80), light * 0.6f) : Palette.Darker(body, 1 + light * 0.4f);
                var q = (p - new Vector2(-r * 0.38f, r * 0.4f)) / new Vector2(r * 0.22f, r * 0.14f);
                s = Over(s, Color.White, Math.Clamp((1 - q.Length()) * 3, 0, 1) * 0.7f);
                c = Over(c, s.WithAlpha(cover));
            }
            var cap = Solid(q => BoxSd(q, new Vector2(0, r * 0.95f), new Vector2(r * 0.3f, r * 0.14f), 0.03f), p, Color.Hex(0x9AA0AA), rim: 0.015f, bevel: 0.04f, height: r);
            return Over(c, cap);
        });
    });

    /// <summary>Where the fuse ends, in the bomb's frame: the spark burns there.</summary>
    public static Vector2 FuseTip(float r) => new(r * 0.5f, r * 1.45f);
}
