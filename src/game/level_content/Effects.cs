/*
 * Draws overlay effects above the level: a particle burst, an explosion flash and an animated hint
 * trail. The burst fills its particle array once in Start, moves it in Update and only reads it in
 * Draw. The explosion does its lasting work in Awake, then merely ages and draws; the pointEffect
 * it adds ends the push well before the flash has faded. The trail keeps no running state and
 * derives its dash offset from engine time at each draw. Positions stay in world units until
 * drawing turns them into canvas pixels.
 */
using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Physics;
using Pelvrin.Platform.Terrain;

/// <summary>Particles flying out from the object's position, fading, then the object removes itself.</summary>
public sealed class BurstEffect : Renderer
{
    private struct Particle { public Vector2 P, V; public float Size; public Color Color; }

    /// <summary>
    /// Empty until Start fills it, so Update and Draw have nothing to loop over before then.
    /// </summary>
    private Particle[] _particles = Array.Empty<Particle>();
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
        // One generator supplies angle, speed and size in that order for each particle, so
        // reordering those calls changes the burst a given seed produces.
        var rng = new Random(Seed);
        _particles = new Particle[Count];
        // Read once: particles hold world positions of their own and do not follow the object if
        // it moves later.
        var origin = Transform.Position2;
        for (int i = 0; i < Count; i++)
        {
            float a = (float)(rng.NextDouble() * Math.PI * 2);
            // Gives 0.5 to 1.2 times Speed, so 1.5 to 3.6 at the default of 3.
            float s = Speed * (0.5f + (float)rng.NextDouble() * 0.7f);
            _particles[i] = new Particle
            {
                P = origin,
                V = new Vector2(MathF.Cos(a), MathF.Sin(a)) * s,
                Size = Size * (0.6f + (float)rng.NextDouble() * 0.8f),
                Color = Colors[i % Colors.Length],
            };
        }
        // Uses the same span as the fade in Draw, so removal falls due as the alpha reaches zero.
        Engine.Destroy(GameObject, Lifetime);
    }

    protected override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        _age += dt;
        for (int i = 0; i < _particles.Length; i++)
        {
            // Particle is a struct, so without ref the changes would go to a copy and be lost.
            ref var p = ref _particles[i];
            p.V.Y += Gravity * dt;
            p.P += p.V * dt;
        }
    }

    public override void Draw(ICanvas c)
    {
        float fade = Math.Clamp(1f - _age / Lifetime, 0f, 1f);
        foreach (var p in _particles)
        {
            var color = p.Color.WithAlpha(fade * (p.Color.A / 255f));
            if (Stars) DrawStar(c, WorldDraw.Px(p.P), p.Size * WorldDraw.Ppu * 1.6f, color, _age * 6f);
            else WorldDraw.BoxAt(c, p.P, new Vector2(p.Size * 1.6f, p.Size), color, _age * 300f + p.V.X * 40f);
        }
    }

    public static void DrawStar(ICanvas c, Vector2 center, float radius, Color color, float spin)
    {
        Span<Vector2> tri = stackalloc Vector2[3];
        // Each of the five points, 72 degrees apart, is two triangles meeting along the line from
        // centre to tip. Their outer corners lie 36 degrees either side at 0.45 of the radius,
        // which makes the notches.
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
/// An explosion: carves a crater in the cake, pushes nearby pieces with a short-lived point effector, and flashes.
/// The bomb removes this object after half a second.
/// </summary>
public sealed class Explosion : Renderer
{
    public const float CraterRadius = 0.9f;
    public const float PushRadius = 2.2f;
    public const float PushForce = 60f;

    private float _age;

    public Explosion() => Layer = DrawLayer.Overlay;

    protected override void Awake()
    {
        var center = Transform.Position2;
        foreach (var terrain in Engine.ActiveScene?.Roots.SelectMany(r => r.GetComponentsInChildren<CarvableTerrain>()) ?? Enumerable.Empty<CarvableTerrain>())
            terrain.Carve(center, center, CraterRadius);
        // Added before pointEffect, whose Start looks this effector up on the same object.
        GameObject.AddComponent(new PointEffector2D { Radius = PushRadius, ForceMagnitude = PushForce });
        GameObject.AddComponent(new pointEffect());
    }

    protected override void Update() => _age += Engine.Time.DeltaTime;

    public override void Draw(ICanvas c)
    {
        // Runs from 0 to 1 over half a second; every circle's alpha has a factor of 1 - t, so all
        // vanish together while still growing.
        float t = Math.Clamp(_age / 0.5f, 0f, 1f);
        var p = Transform.Position2;
        WorldDraw.Circle(c, p, CraterRadius * (0.6f + t), Color.Hex(0xFFF2B0).WithAlpha((1 - t) * 0.9f));
        WorldDraw.Circle(c, p, CraterRadius * (0.4f + t * 0.8f), Color.Hex(0xFF9F43).WithAlpha((1 - t) * 0.8f));
        WorldDraw.Circle(c, p, CraterRadius * (0.2f + t * 1.3f), Color.Hex(0x6B6B6B).WithAlpha((1 - t) * 0.35f));
    }
}

/// <summary>Gives the point effector on its own object a lifetime of 0.1 s; the object itself stays.</summary>
public class pointEffect : Component
{
    public const float Lifetime = 0.1f;
    public PointEffector2D? poi;

    protected override void Start()
    {
        poi = GetComponent<PointEffector2D>();
        if (poi != null) Engine.Destroy(poi, Lifetime);
    }
}

/// <summary>A hint overlay: the path to carve as a dashed trail with an arrow head.</summary>
public sealed class HintTrail : Renderer
{
    public Vector2[] Points { get; set; } = Array.Empty<Vector2>();
    public Color Color { get; set; } = Color.Hex(0xFFFFFF, 230);
    public Color Shadow { get; set; } = Color.Hex(0x3A2416, 120);

    public HintTrail() => Layer = DrawLayer.Overlay;

    public override void Draw(ICanvas c)
    {
        if (Points.Length < 2) return;
        float dash = 0.28f, gap = 0.18f, width = 12f;
        float phase = (Engine.Time.Time * 0.6f) % (dash + gap);
        Span<Vector2> head = stackalloc Vector2[3];
        // The shadow goes first, 4 wider and shifted by (3, 3) after conversion to pixels, so the
        // coloured pass covers all but its rim.
        for (int pass = 0; pass < 2; pass++)
        {
            var color = pass == 0 ? Shadow : Color;
            var shift = pass == 0 ? new Vector2(3, 3) : Vector2.Zero;
            float w = pass == 0 ? width + 4 : width;
            float carried = -phase;
            for (int i = 1; i < Points.Length; i++)
            {
                var a = Points[i - 1];
                var b = Points[i];
                float len = Vector2.Distance(a, b);
                // Skips near-zero segments, which would make the division below blow up; carried
                // stays as it was.
                if (len < 1e-4f) continue;
                var dir = (b - a) / len;
                for (float s = carried; s < len; s += dash + gap)
                {
                    // Clips the dash to this segment; one lying wholly before its start gives s1
                    // <= s0 and is not drawn.
                    float s0 = MathF.Max(0, s), s1 = MathF.Min(len, s + dash);
                    if (s1 > s0) c.DrawLine(WorldDraw.Px(a + dir * s0) + shift, WorldDraw.Px(a + dir * s1) + shift, w, color);
                }
                // Carries the pattern round the corner. The remainder keeps the sign of the
                // dividend, so carried stays at or below zero: from 0, a segment of length 1
                // leaves -0.08, and the next one draws the remaining 0.20 of that dash.
                carried = (carried - len) % (dash + gap);
            }
            var end = Points[^1];
            var prev = Points[^2];
            var d = Vector2.Normalize(end - prev);
            var n = new Vector2(-d.Y, d.X);
            // The tip reaches 0.25 past the last point, and the base sits 0.1 behind it, 0.44 wide
            // in world units.
            head[0] = WorldDraw.Px(end + d * 0.25f) + shift;
            head[1] = WorldDraw.Px(end - d * 0.1f + n * 0.22f) + shift;
            head[2] = WorldDraw.Px(end - d * 0.1f - n * 0.22f) + shift;
            c.FillPolygon(head, color);
        }
    }
}
