using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Physics;
using Pelvrin.Platform.Terrain;

/// <summary>Particles flying out from the object's position, fading, then the object removes itself.</summary>
public sealed class BurstEffect : Renderer
{
    private struct Particle { public Vector2 P, V; public float Size; public Color Color; }

    private Particle[] _particles = Array.Empty<Particle>();
    private Vector2 _origin;
    private float _age;

    public int Count { get; set; } = 14;
    public float Speed { get; set; } = 3f;
    public float Lifetime { get; set; } = 0.9f;
    public float Gravity { get; set; } = -4f;
    public float Size { get; set; } = 0.09f;
    public Color[] Colors { get; set; } = { Palette.Gold, Color.White };
    public bool Stars { get; set; } = true;
    /// <summary>Seeded per copy so runs stay repeatable.</summary>
    public int Seed { get; set; } = 7;

    public BurstEffect() => Layer = DrawLayer.Overlay;

    protected override void Start()
    {
        var rng = new Random(Seed);
        _particles = new Particle[Count];
        var origin = _origin = Transform.Position2;
        for (int i = 0; i < Count; i++)
        {
            float a = (float)(rng.NextDouble() * Math.PI * 2);
            float s = Speed * (0.5f + (float)rng.NextDouble() * 0.7f);
            _particles[i] = new Particle
            {
                P = origin,
                V = new Vector2(MathF.Cos(a), MathF.Sin(a)) * s,
                Size = Size * (0.6f + (float)rng.NextDouble() * 0.8f),
                Color = Colors[i % Colors.Length],
            };
        }
        Engine.Destroy(GameObject, Lifetime);
    }

    protected override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        _age += dt;
        for (int i = 0; i < _particles.Length; i++)
        {
            ref var p = ref _particles[i];
            p.V.Y += Gravity * dt;
            // Air slows confetti, so it drifts down instead of dropping.
            if (!Stars) p.V *= MathF.Max(0, 1 - 1.6f * dt);
            p.P += p.V * dt;
        }
    }

    public override void Draw(ICanvas c)
    {
        float fade = Math.Clamp(1f - _age / Lifetime, 0f, 1f);
        if (Stars)
        {
            // A ring of light goes out first, then the stars tumble away.
            float ring = Math.Clamp(_age / 0.35f, 0f, 1f);
            if (ring < 1f) WorldDraw.SpriteAt(c, _origin, EffectSprites.Ring(), 0.3f + ring * Speed * 0.45f, Colors[0].WithAlpha((1 - ring) * 0.8f));
        }
        var star = EffectSprites.Star();
        var paper = EffectSprites.Confetti();
        foreach (var p in _particles)
        {
            var color = p.Color.WithAlpha(fade * (p.Color.A / 255f));
            if (Stars)
            {
                var px = WorldDraw.Px(p.P);
                float size = p.Size * WorldDraw.Ppu * 3.2f;
                c.DrawImage(star.Image, new RectF(0, 0, star.Image.Width, star.Image.Height), RectF.FromCenter(px, new Vector2(size)), _age * 200f + p.V.X * 30f, color);
            }
            else
            {
                // Paper flutters: its width swings as it turns over.
                float turn = MathF.Abs(MathF.Cos(_age * 9f + p.V.X));
                var px = WorldDraw.Px(p.P);
                var size = new Vector2(p.Size * 1.8f * MathF.Max(0.15f, turn), p.Size) * WorldDraw.Ppu;
                c.DrawImage(paper.Image, new RectF(0, 0, paper.Image.Width, paper.Image.Height), RectF.FromCenter(px, size), _age * 160f + p.V.Y * 25f, color);
            }
        }
    }

    public static void DrawStar(ICanvas c, Vector2 center, float radius, Color color, float spin)
    {
        Span<Vector2> tri = stackalloc Vector2[3];
        for (int k = 0; k < 5; k++)
        {
            float a0 = spin + k * MathF.PI * 2 / 5;
            float a1 = a0 + MathF.PI / 5, am = a0 - MathF.PI / 5;
            tri[0] = center;
            tri[1] = center + new Vector2(MathF.Sin(am), -MathF.Cos(am)) * radius * 0.45f;
            tri[2] = center + new Vector2(MathF.Sin(a0), -MathF.Cos(a0)) * radius;
            c.FillPolygon(tri, color);
            tri[1] = center + new Vector2(MathF.Sin(a0), -MathF.Cos(a0)) * radius;
            tri[2] = center + new Vector2(MathF.Sin(a1), -MathF.Cos(a1)) * radius * 0.45f;
            c.FillPolygon(tri, color);
        }
    }
}

/// <summary>
/// An explosion: carves a crater in the cake, pushes nearby pieces with a short-lived point effector, and shows a
/// flash, a fireball, crumbs of the cake flying out and puffs of smoke. The bomb removes this object after half a second.
/// </summary>
public sealed class Explosion : Renderer
{
    public const float CraterRadius = 0.9f;
    public const float PushRadius = 2.2f;
    public const float PushForce = 60f;
    private const float Life = 0.5f;

    private struct Bit { public Vector2 P, V; public float Size, Spin; }

    private readonly Bit[] _debris = new Bit[16];
    private readonly Bit[] _smoke = new Bit[7];
    private Color _crumb = Color.Hex(0xB7834A);
    private float _age;

    public Explosion() => Layer = DrawLayer.Overlay;

    protected override void Awake()
    {
        var center = Transform.Position2;
        foreach (var terrain in Engine.ActiveScene?.Roots.SelectMany(r => r.GetComponentsInChildren<CarvableTerrain>()) ?? Enumerable.Empty<CarvableTerrain>())
        {
            terrain.Carve(center, center, CraterRadius);
            _crumb = terrain.CrumbColor;
        }
        GameObject.AddComponent(new PointEffector2D { Radius = PushRadius, ForceMagnitude = PushForce });
        GameObject.AddComponent(new pointEffect());
        var rng = new Random(3);
        for (int i = 0; i < _debris.Length; i++)
        {
            float a = (float)(rng.NextDouble() * Math.PI * 2), speed = 3f + (float)rng.NextDouble() * 5f;
            _debris[i] = new Bit { P = center, V = new Vector2(MathF.Cos(a), MathF.Sin(a) + 0.4f) * speed, Size = 0.06f + (float)rng.NextDouble() * 0.08f, Spin = (float)rng.NextDouble() * 720 - 360 };
        }
        for (int i = 0; i < _smoke.Length; i++)
        {
            float a = i * MathF.PI * 2 / _smoke.Length;
            _smoke[i] = new Bit { P = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.3f, V = new Vector2(MathF.Cos(a) * 0.8f, 1.2f + MathF.Sin(a) * 0.5f), Size = 0.35f + i % 3 * 0.1f };
        }
    }

    protected override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        _age += dt;
        for (int i = 0; i < _debris.Length; i++)
        {
            _debris[i].V.Y -= 12f * dt;
            _debris[i].P += _debris[i].V * dt;
        }
        for (int i = 0; i < _smoke.Length; i++) _smoke[i].P += _smoke[i].V * dt;
    }

    public override void Draw(ICanvas c)
    {
        float t = Math.Clamp(_age / Life, 0f, 1f);
        var p = Transform.Position2;
        var glow = EffectSprites.Glow();
        // Smoke under the fire: grey puffs that rise, grow and thin out.
        foreach (var s in _smoke)
            WorldDraw.SpriteAt(c, s.P, glow, s.Size * (1 + t * 1.6f), Color.Hex(0x5E5A66).WithAlpha(MathF.Min(t * 4, 1) * (1 - t) * 0.55f));
        WorldDraw.SpriteAt(c, p, glow, CraterRadius * (0.8f + t * 1.1f), Color.Hex(0xFF8A3D).WithAlpha((1 - t) * 0.9f));
        WorldDraw.SpriteAt(c, p, glow, CraterRadius * (0.5f + t * 0.7f), Color.Hex(0xFFD36B).WithAlpha((1 - t) * (1 - t)));
        // The flash: white, gone within the first fifth.
        float flash = Math.Clamp(1 - _age / 0.1f, 0f, 1f);
        if (flash > 0) WorldDraw.SpriteAt(c, p, glow, CraterRadius * 2.2f, Color.White.WithAlpha(flash));
        var chunk = EffectSprites.Confetti();
        foreach (var d in _debris)
        {
            var size = new Vector2(d.Size * 1.3f, d.Size) * WorldDraw.Ppu;
            c.DrawImage(chunk.Image, new RectF(0, 0, chunk.Image.Width, chunk.Image.Height), RectF.FromCenter(WorldDraw.Px(d.P), size), d.Spin * _age, _crumb.WithAlpha(1 - t * t));
        }
    }
}

/// <summary>A hint overlay: the path to carve as a dashed trail that crawls towards a big arrow head, with a ring where to start.</summary>
public sealed class HintTrail : Renderer
{
    public Vector2[] Points { get; set; } = Array.Empty<Vector2>();
    public Color Color { get; set; } = Color.Hex(0xFFFFFF, 235);
    public Color Shadow { get; set; } = Color.Hex(0x3A2416, 110);

    // Over the cake (order −10) and under every piece, so a ball stays in sight on its own trail.
    public HintTrail()
    {
        Layer = DrawLayer.World;
        Order = -8;
    }

    public override void Draw(ICanvas c)
    {
        if (Points.Length < 2) return;
        const float dash = 0.3f, gap = 0.2f, width = 14f;
        float phase = (Engine.Time.Time * 0.6f) % (dash + gap);
        Span<Vector2> head = stackalloc Vector2[3];
        var end = Points[^1];
        var d = Vector2.Normalize(end - Points[^2]);
        var n = new Vector2(-d.Y, d.X);
        for (int pass = 0; pass < 2; pass++)
        {
            var color = pass == 0 ? Shadow : Color;
            var shift = pass == 0 ? new Vector2(3, 4) : Vector2.Zero;
            float w = pass == 0 ? width + 6 : width;
            // Where to start: a ring that breathes.
            float breathe = 0.22f + 0.04f * MathF.Sin(Engine.Time.Time * 5f);
            var start = WorldDraw.Px(Points[0]) + shift;
            c.FillCircle(start, breathe * WorldDraw.Ppu + w / 2, color);
            if (pass == 1) c.FillCircle(start, breathe * WorldDraw.Ppu - w / 2, Color.Hex(0xFFB347, 200));
            float carried = phase - (dash + gap);
            for (int i = 1; i < Points.Length; i++)
            {
                var a = Points[i - 1];
                var b = Points[i];
                float len = Vector2.Distance(a, b);
                if (len < 1e-4f) continue;
                var dir = (b - a) / len;
                // The last segment stops short, under the arrow head.
                float stop = i == Points.Length - 1 ? MathF.Max(0, len - 0.2f) : len;
                for (float s = carried; s < stop; s += dash + gap)
                {
                    float s0 = MathF.Max(0, s), s1 = MathF.Min(stop, s + dash);
                    if (s1 <= s0) continue;
                    var p0 = WorldDraw.Px(a + dir * s0) + shift;
                    var p1 = WorldDraw.Px(a + dir * s1) + shift;
                    c.DrawLine(p0, p1, w, color);
                    c.FillCircle(p0, w / 2, color);
                    c.FillCircle(p1, w / 2, color);
                }
                carried = (carried - len) % (dash + gap);
            }
            float grow = pass == 0 ? 0.05f : 0f;
            head[0] = WorldDraw.Px(end + d * (0.32f + grow)) + shift;
            head[1] = WorldDraw.Px(end - d * (0.18f + grow) + n * (0.3f + grow)) + shift;
            head[2] = WorldDraw.Px(end - d * (0.18f + grow) - n * (0.3f + grow)) + shift;
            c.FillPolygon(head, color);
        }
    }
}

/// <summary>White pictures the effects tint: a soft glow, a star, a ring and a slip of paper.</summary>
public static class EffectSprites
{
    /// <summary>
    /// Paints every effect picture on a worker, so the first star of a level neither stalls its frame nor allocates on
    /// the main thread. Safe to call more than once: each picture is painted once.
    /// </summary>
    public static Task PaintAhead() => Task.Run(static () =>
    {
        Glow();
        Star();
        Ring();
        Confetti();
    });

    public static Sprite Glow() => PieceSprites.Get("fx-glow", () =>
        PieceSprites.Paint("glow", new Vector2(-1), new Vector2(1), p =>
        {
            float t = Math.Clamp(p.Length(), 0, 1);
            return Color.White.WithAlpha((1 - t) * (1 - t));
        }));

    public static Sprite Star() => PieceSprites.Get("fx-star", () =>
        PieceSprites.Paint("star", new Vector2(-0.5f), new Vector2(0.5f), p =>
        {
            // The star, with a faint halo round it.
            if (PieceSprites.InStar(p, 0.44f)) return Color.White;
            return Color.White.WithAlpha(Math.Clamp(0.25f - p.Length() * 0.5f, 0, 1));
        }));

    public static Sprite Ring() => PieceSprites.Get("fx-ring", () =>
        PieceSprites.Paint("ring", new Vector2(-1), new Vector2(1), p =>
            Color.White.WithAlpha(Math.Clamp(1 - MathF.Abs(p.Length() - 0.85f) / 0.12f, 0, 1))));

    public static Sprite Confetti() => PieceSprites.Get("fx-paper", () =>
        PieceSprites.Paint("paper", new Vector2(-0.2f, -0.1f), new Vector2(0.2f, 0.1f), p =>
            Color.White.WithAlpha(PieceSprites.Cover(PieceSprites.BoxSd(p, Vector2.Zero, new Vector2(0.2f, 0.1f), 0.03f)))));
}
