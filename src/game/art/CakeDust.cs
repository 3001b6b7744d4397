using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Terrain;

/// <summary>
/// What carving and landing look like: crumbs that fall from the brush as it takes cake away and bounce on the cake
/// below (drawn only, no physics: they read the terrain's mask), and short puffs of dust where a ball lands. Fixed
/// pools, so a frame allocates nothing; when a pool is full the oldest crumb or puff makes way.
/// </summary>
public sealed class CakeDust : Renderer
{
    public const int MaxCrumbs = 192;
    public const int MaxPuffs = 12;
    /// <summary>Cake area (square units) a crumb stands for; a sample of the standard brush drops two or three.</summary>
    public const float AreaPerCrumb = 0.025f;
    private const int CrumbsPerSample = 4;
    private const float Gravity = -14f;

    [ThreadStatic] private static CakeDust? _current;

    private struct Crumb
    {
        public Vector2 P, V;
        public float Age, Life, Size;
        public int Bounces;
        public Color Color;
    }

    private struct Cloud
    {
        public Vector2 P;
        public float Age, Life, Size;
        public Color Color;
    }

    private readonly Crumb[] _crumbs = new Crumb[MaxCrumbs];
    private readonly Cloud[] _puffs = new Cloud[MaxPuffs];
    private readonly List<CarvableTerrain> _terrains = new();
    private readonly Action<Vector2, Vector2> _onCarved;
    private int _nextCrumb, _nextPuff;
    private float _seenArea;
    private uint _seed = 0x9E3779B9u;
    private CarvingTool? _tool;

    public CakeDust()
    {
        Layer = DrawLayer.World;
        // Above the cake (its order is −10), under the pieces.
        Order = -5;
        _onCarved = OnCarved;
    }

    /// <summary>The dust of the running level, if any.</summary>
    public static CakeDust? Current => _current is { IsAlive: true } d ? d : null;

    /// <summary>The carving tool whose samples drop crumbs.</summary>
    public CarvingTool? Tool
    {
        get => _tool;
        set
        {
            if (_tool != null) _tool.Carved -= _onCarved;
            _tool = value;
            if (_tool != null)
            {
                _tool.Carved += _onCarved;
                _seenArea = _tool.CarvedArea;
            }
        }
    }

    /// <summary>Crumbs in the air or settling (tests read it).</summary>
    public int LiveCrumbs => Count(_crumbs.AsSpan());

    /// <summary>Each live crumb's place and how often it has bounced (tests read them).</summary>
    public IEnumerable<(Vector2 Position, int Bounces)> Crumbs()
    {
        for (int i = 0; i < _crumbs.Length; i++)
            if (_crumbs[i].Life > 0) yield return (_crumbs[i].P, _crumbs[i].Bounces);
    }

    public int LivePuffs
    {
        get
        {
            int n = 0;
            foreach (var p in _puffs) if (p.Life > 0) n++;
            return n;
        }
    }

    protected override void Awake() => _current = this;

    protected override void OnDestroy()
    {
        if (_current == this) _current = null;
        Tool = null;
    }

    /// <summary>A puff of dust at a world point, <paramref name="strength"/> 0 … 1 from how hard something landed.</summary>
    public void Puff(Vector2 at, float strength, Color color)
    {
        strength = Math.Clamp(strength, 0f, 1f);
        ref var p = ref _puffs[_nextPuff];
        _nextPuff = (_nextPuff + 1) % MaxPuffs;
        p = new Cloud { P = at, Age = 0, Life = 0.3f + 0.25f * strength, Size = 0.18f + 0.22f * strength, Color = color };
    }

    /// <summary>The crumb colour of the cake under a point, or a light dust where there is none.</summary>
    public Color DustAt(Vector2 at)
    {
        foreach (var t in Terrains())
            if (t.IsAlive && t.IsSolidNear(at, 0.12f)) return t.CrumbColor;
        return Color.Hex(0xD9C7B0);
    }

    private void OnCarved(Vector2 from, Vector2 to)
    {
        if (_tool == null) return;
        float area = _tool.CarvedArea - _seenArea;
        _seenArea = _tool.CarvedArea;
        if (area <= 0) return;
        int n = Math.Min(CrumbsPerSample, (int)MathF.Ceiling(area / AreaPerCrumb));
        var color = CrumbColor();
        float radius = _tool.Radius;
        for (int i = 0; i < n; i++)
        {
            // From the rim of the brush somewhere along the stretch just carved, thrown a little outwards and up.
            float a = Next() * MathF.PI * 2;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var at = Vector2.Lerp(from, to, Next()) + dir * radius * (0.6f + 0.4f * Next());
            ref var c = ref _crumbs[_nextCrumb];
            _nextCrumb = (_nextCrumb + 1) % MaxCrumbs;
            float shade = 0.8f + 0.4f * Next();
            c = new Crumb
            {
                P = at,
                V = dir * (0.6f + 1.2f * Next()) + new Vector2(0, 0.8f + 0.8f * Next()),
                Age = 0,
                Life = 0.9f + 0.6f * Next(),
                Size = 0.022f + 0.03f * Next(),
                Color = shade > 1f ? Color.Lerp(color, Color.White, (shade - 1f) * 0.6f) : Palette.Darker(color, shade),
            };
        }
    }

    protected override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        if (dt <= 0) return;
        for (int i = 0; i < _crumbs.Length; i++)
        {
            ref var c = ref _crumbs[i];
            if (c.Life <= 0) continue;
            c.Age += dt;
            if (c.Age >= c.Life) { c.Life = 0; continue; }
            if (c.Bounces >= 3) continue; // settled on the cake until it fades
            c.V.Y += Gravity * dt;
            var next = c.P + c.V * dt;
            if (!SolidAt(next))
            {
                c.P = next;
                continue;
            }
            // Bounce off the cake: whichever way leads into it turns back, softened.
            if (SolidAt(new Vector2(c.P.X, next.Y))) c.V = new Vector2(c.V.X * 0.6f, -c.V.Y * 0.35f);
            if (SolidAt(new Vector2(next.X, c.P.Y))) c.V = new Vector2(-c.V.X * 0.4f, c.V.Y);
            c.Bounces++;
            if (c.V.LengthSquared() < 0.05f) c.Bounces = 3;
        }
        for (int i = 0; i < _puffs.Length; i++)
        {
            ref var p = ref _puffs[i];
            if (p.Life <= 0) continue;
            p.Age += dt;
            if (p.Age >= p.Life) p.Life = 0;
        }
    }

    public override void Draw(ICanvas canvas)
    {
        foreach (var c in _crumbs)
        {
            if (c.Life <= 0) continue;
            float fade = Math.Clamp((c.Life - c.Age) / 0.3f, 0f, 1f);
            canvas.FillCircle(WorldDraw.Px(c.P), c.Size * WorldDraw.Ppu, c.Color.WithAlpha(fade));
        }
        var glow = EffectSprites.Glow();
        foreach (var p in _puffs)
        {
            if (p.Life <= 0) continue;
            float t = p.Age / p.Life;
            float alpha = (1 - t) * (1 - t) * 0.7f;
            float size = p.Size * (0.6f + 0.9f * t);
            // Three clouds: one in the middle, two rolling out to the sides along the ground.
            WorldDraw.SpriteAt(canvas, p.P + new Vector2(0, size * 0.3f), glow, size, p.Color.WithAlpha(alpha));
            WorldDraw.SpriteAt(canvas, p.P + new Vector2(-size * 0.9f, size * 0.15f), glow, size * 0.7f, p.Color.WithAlpha(alpha * 0.8f));
            WorldDraw.SpriteAt(canvas, p.P + new Vector2(size * 0.9f, size * 0.15f), glow, size * 0.7f, p.Color.WithAlpha(alpha * 0.8f));
        }
    }

    private static int Count(ReadOnlySpan<Crumb> crumbs)
    {
        int n = 0;
        foreach (var c in crumbs) if (c.Life > 0) n++;
        return n;
    }

    private bool SolidAt(Vector2 p)
    {
        foreach (var t in Terrains())
            if (t.IsAlive && t.IsSolidAt(p)) return true;
        return false;
    }

    private Color CrumbColor()
    {
        foreach (var t in Terrains()) if (t.IsAlive) return t.CrumbColor;
        return Color.Hex(0xB7834A);
    }

    private List<CarvableTerrain> Terrains()
    {
        // The cakes are placed when the level starts and stay; one look after that finds them.
        if (_terrains.Count == 0) Engine.FindObjectsOfType(_terrains);
        return _terrains;
    }

    /// <summary>A number in 0 … 1 from a xorshift: repeatable from run to run, and no allocation.</summary>
    private float Next()
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return (_seed & 0xFFFFFF) / (float)0x1000000;
    }
}

/// <summary>On a ball: a puff of dust under it when it lands hard enough to be seen.</summary>
public sealed class LandingDust : Component
{
    /// <summary>Approach speed (units per second) from which a landing raises dust, and at which the puff is full.</summary>
    public const float Threshold = 1.6f;
    public const float FullSpeed = 7f;
    private const float Cooldown = 0.15f;

    private float _last = float.NegativeInfinity;

    public float Radius { get; set; } = 0.25f;

    /// <summary>Puffs this ball has raised (tests read it).</summary>
    public int Puffs { get; private set; }

    protected override void OnCollisionEnter2D(Pelvrin.Platform.Physics.Collision2D collision)
    {
        if (collision.ImpactSpeed < Threshold) return;
        float now = Engine.Time.Time;
        if (now - _last < Cooldown) return;
        if (CakeDust.Current is not { } dust) return;
        _last = now;
        Puffs++;
        var under = Transform.Position2 - new Vector2(0, Radius * 0.9f);
        float strength = (collision.ImpactSpeed - Threshold) / (FullSpeed - Threshold);
        dust.Puff(under, strength, Color.Lerp(dust.DustAt(under), Color.White, 0.35f));
    }
}
