using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Input;

/// <summary>Colours of the pieces; goal balls and their cups share a colour.</summary>
public static class Palette
{
    public static readonly Color Green = Color.Hex(0x6CCB5F);
    public static readonly Color Pink = Color.Hex(0xF58FC0);
    public static readonly Color Red = Color.Hex(0xE5484D);
    public static readonly Color Sugar = Color.Hex(0xFFF6E8);
    public static readonly Color Stone = Color.Hex(0x8C8A93);
    public static readonly Color Chocolate = Color.Hex(0x6B3E26);
    public static readonly Color ChocolateDark = Color.Hex(0x4A2A18);
    public static readonly Color Gold = Color.Hex(0xF4C542);
    public static readonly Color Peg = Color.Hex(0xC9A27E);
    public static readonly Color Rock = Color.Hex(0x7A6F66);
    public static readonly Color Spring = Color.Hex(0x4FC3F7);
    public static readonly Color Bomb = Color.Hex(0x2F2F3A);
    public static readonly Color Outline = Color.Hex(0x3A2416, 200);

    public static Color ForGoal(string goal) => goal switch
    {
        "pup" or "pupball1" => Pink,
        "red" or "redb" => Red,
        _ => Green,
    };

    public static Color ForCupTag(string tag) => tag switch
    {
        "Winpup" => Pink,
        "Winred" => Red,
        _ => Green,
    };

    public static Color Darker(Color c, float k = 0.7f) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);
    public static Color Lighter(Color c, float k = 0.45f) => Color.Lerp(c, Color.White, k);
}

/// <summary>Shared helpers to draw world-space shapes on the canvas.</summary>
public static class WorldDraw
{
    public const float Ppu = Space.PixelsPerUnit;

    public static Vector2 Px(Vector2 world) => Space.WorldToPixels(world);

    public static void Circle(ICanvas c, Vector2 center, float radius, Color color) => c.FillCircle(Px(center), radius * Ppu, color);

    /// <summary>A box of the given size centred at a local offset of the transform.</summary>
    public static void Box(ICanvas c, Transform t, Vector2 offset, Vector2 size, Color color, float angle = 0f)
    {
        Span<Vector2> pts = stackalloc Vector2[4];
        var h = size / 2;
        float rad = angle * MathF.PI / 180f;
        float cs = MathF.Cos(rad), sn = MathF.Sin(rad);
        ReadOnlySpan<Vector2> corners = stackalloc Vector2[] { new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y) };
        for (int i = 0; i < 4; i++)
        {
            var k = corners[i];
            var local = offset + new Vector2(cs * k.X - sn * k.Y, sn * k.X + cs * k.Y);
            pts[i] = Px(t.TransformPoint(local));
        }
        c.FillPolygon(pts, color);
    }

    /// <summary>A box at an absolute world centre, turned by degrees.</summary>
    public static void BoxAt(ICanvas c, Vector2 center, Vector2 size, Color color, float angle = 0f)
    {
        Span<Vector2> pts = stackalloc Vector2[4];
        var h = size / 2;
        float rad = angle * MathF.PI / 180f;
        float cs = MathF.Cos(rad), sn = MathF.Sin(rad);
        pts[0] = Px(center + new Vector2(cs * -h.X - sn * -h.Y, sn * -h.X + cs * -h.Y));
        pts[1] = Px(center + new Vector2(cs * h.X - sn * -h.Y, sn * h.X + cs * -h.Y));
        pts[2] = Px(center + new Vector2(cs * h.X - sn * h.Y, sn * h.X + cs * h.Y));
        pts[3] = Px(center + new Vector2(cs * -h.X - sn * h.Y, sn * -h.X + cs * h.Y));
        c.FillPolygon(pts, color);
    }

    /// <summary>Draws a sprite at its place in the transform's frame, turned and scaled with it.</summary>
    public static void Sprite(ICanvas c, Transform t, Sprite sprite, float extraDegrees = 0f, Color? tint = null)
    {
        var scale = t.LossyScale;
        var size = sprite.Size * Ppu * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var center = Px(t.TransformPoint(sprite.Center));
        // World angles turn anticlockwise with y up; the canvas turns clockwise with y down.
        c.DrawImage(sprite.Image, new RectF(0, 0, sprite.Image.Width, sprite.Image.Height), RectF.FromCenter(center, size), -(t.Rotation + extraDegrees), tint ?? Color.White);
    }

    /// <summary>Draws a sprite centred on a world point, unturned.</summary>
    public static void SpriteAt(ICanvas c, Vector2 world, Sprite sprite, float scale = 1f, Color? tint = null) =>
        c.DrawImage(sprite.Image, new RectF(0, 0, sprite.Image.Width, sprite.Image.Height), RectF.FromCenter(Px(world + sprite.Center * scale), sprite.Size * Ppu * scale), 0f, tint ?? Color.White);

    /// <summary>A soft shadow a little below and to the right of a piece of the given radius.</summary>
    public static void Shadow(ICanvas c, Vector2 world, float radius, float strength = 1f)
    {
        var image = PieceSprites.Shadow().Image;
        c.DrawImage(image, new RectF(0, 0, image.Width, image.Height),
            RectF.FromCenter(Px(world + new Vector2(radius * 0.12f, -radius * 0.22f)), new Vector2(radius * 2.5f, radius * 2.1f) * Ppu), 0f, Color.White.WithAlpha(strength));
    }

    public static void Polygon(ICanvas c, Transform t, ReadOnlySpan<Vector2> local, Color color)
    {
        Span<Vector2> pts = local.Length <= 64 ? stackalloc Vector2[local.Length] : new Vector2[local.Length];
        for (int i = 0; i < local.Length; i++) pts[i] = Px(t.TransformPoint(local[i]));
        c.FillPolygon(pts, color);
    }
}

/// <summary>A goal ball with a face, a highlight and a soft shadow.</summary>
public sealed class BallArt : Renderer
{
    private Sprite? _sprite, _gloss;

    public float Radius { get; set; } = 0.3f;
    public Color Color { get; set; } = Palette.Green;
    /// <summary>The goal's symbol on the ball, so its cup is found without telling colours apart.</summary>
    public GoalSymbol? Symbol { get; set; }

    public override void Draw(ICanvas c)
    {
        var p = Transform.Position2;
        WorldDraw.Shadow(c, p, Radius);
        // The face turns with the ball; the gloss stays where the light is. Sprites are found by a text key: once.
        _sprite ??= PieceSprites.Ball(Radius, Color, Symbol);
        _gloss ??= PieceSprites.Gloss(Radius);
        WorldDraw.Sprite(c, Transform, _sprite);
        WorldDraw.SpriteAt(c, p, _gloss);
    }
}

/// <summary>A round loose piece (sugar, gravel, coin) or a round wall part; gold ones are drawn as coins.</summary>
public sealed class RoundArt : Renderer
{
    private Sprite? _sprite;
    private bool _loose;

    public float Radius { get; set; } = 0.2f;
    public Color Color { get; set; } = Palette.Sugar;
    public bool Shine { get; set; } = true;

    public override void Draw(ICanvas c)
    {
        if (_sprite == null)
        {
            _loose = GetComponent<Pelvrin.Platform.Physics.RigidBody2D>() is { BodyType: Pelvrin.Platform.Physics.RigidBodyType.Dynamic };
            _sprite = Color == Palette.Gold ? PieceSprites.Coin(Radius)
                : !_loose && Shine ? PieceSprites.Peg(Radius, Color, Color == Palette.Spring)
                : PieceSprites.Round(Radius, Color, Shine);
        }
        if (_loose) WorldDraw.Shadow(c, Transform.Position2, Radius, 0.7f);
        WorldDraw.Sprite(c, Transform, _sprite);
    }
}

/// <summary>The look a <see cref="BoxArt"/> takes.</summary>
public enum BoxLook
{
    /// <summary>Chosen from the piece: a spring pad in the spring colour, a slab for loose blocks and walls, else a bar.</summary>
    Auto,
    Block,
    Bar,
    Wall,
    Spring,
}

/// <summary>A box piece: block, bar, wall slab or spring pad.</summary>
public sealed class BoxArt : Renderer
{
    private Sprite? _sprite;
    private BoxLook _look;

    public Vector2 Size { get; set; } = new(1, 0.4f);
    public Vector2 Offset { get; set; }
    public Color Color { get; set; } = Palette.Chocolate;
    public bool Cross { get; set; }
    public BoxLook Look { get; set; }
    /// <summary>Corner radius of a wall slab; below zero the look's own small rounding.</summary>
    public float Round { get; set; } = -1f;

    /// <summary>The look this box draws with, once <see cref="BoxLook.Auto"/> is resolved.</summary>
    public BoxLook ResolvedLook
    {
        get
        {
            if (Look != BoxLook.Auto) return Look;
            if (Color == Palette.Spring) return BoxLook.Spring;
            var body = GetComponent<Pelvrin.Platform.Physics.RigidBody2D>();
            if (body is { BodyType: Pelvrin.Platform.Physics.RigidBodyType.Dynamic } && GetComponent<Pelvrin.Platform.Physics.HingeJoint2D>() == null) return BoxLook.Block;
            // Walls are placed by their rectangles' centres; bars sit on their own object's centre.
            return body is { BodyType: Pelvrin.Platform.Physics.RigidBodyType.Static } && Offset != Vector2.Zero ? BoxLook.Wall : BoxLook.Bar;
        }
    }

    public override void Draw(ICanvas c)
    {
        if (_sprite == null)
        {
            _look = ResolvedLook;
            var made = Make();
            _sprite = made with { Center = made.Center + Offset };
        }
        if (_look == BoxLook.Block) WorldDraw.Shadow(c, Transform.TransformPoint(Offset), MathF.Max(Size.X, Size.Y) * 0.5f, 0.6f);
        WorldDraw.Sprite(c, Transform, _sprite);
        if (Cross) WorldDraw.Sprite(c, Transform, _sprite, 90f);
    }

    private Sprite Make() => ResolvedLook switch
    {
        BoxLook.Spring => PieceSprites.Spring(Size, Color),
        BoxLook.Block => PieceSprites.Block(Size, Color),
        BoxLook.Wall => PieceSprites.WallBox(Size, Color, Round),
        _ => PieceSprites.Bar(Size, Color),
    };
}

/// <summary>The look a <see cref="PolygonArt"/> takes.</summary>
public enum PolygonLook
{
    /// <summary>A bevelled piece, speckled in the stone and rock colours.</summary>
    Plain,
    /// <summary>Chocolate scaffolding scored into tiles, as wall slabs are.</summary>
    Wall,
}

/// <summary>A polygon piece: stone, rock or wall part.</summary>
public sealed class PolygonArt : Renderer
{
    private Sprite? _sprite;

    public Vector2[] Points { get; set; } = Array.Empty<Vector2>();
    public Color Color { get; set; } = Palette.Stone;
    public PolygonLook Look { get; set; }

    public override void Draw(ICanvas c)
    {
        if (Points.Length < 3) return;
        _sprite ??= Look == PolygonLook.Wall ? PieceSprites.WallPolygon(Points, Color)
            : PieceSprites.Polygon(Points, Color, speckled: Color == Palette.Stone || Color == Palette.Rock);
        if (GetComponent<Pelvrin.Platform.Physics.RigidBody2D>() is { BodyType: Pelvrin.Platform.Physics.RigidBodyType.Dynamic })
            WorldDraw.Shadow(c, Transform.TransformPoint(_sprite.Center), MathF.Max(_sprite.Size.X, _sprite.Size.Y) * 0.45f, 0.7f);
        WorldDraw.Sprite(c, Transform, _sprite);
    }
}

/// <summary>A cup in its ball's colour: two walls with lips, a floor, and a tinted inside.</summary>
public sealed class CupArt : Renderer
{
    private Sprite? _sprite;

    public Vector2 Size { get; set; } = new(1.4f, 1.0f);
    public float Wall { get; set; } = 0.14f;
    public Color Color { get; set; } = Palette.Green;
    public GoalSymbol? Symbol { get; set; }

    /// <summary>How long the cup glows after its ball arrives, in seconds.</summary>
    public const float GlowTime = 1.4f;

    private float _glowAt = float.NegativeInfinity;

    /// <summary>True while the cup glows for an arrival.</summary>
    public bool IsGlowing => Engine.Time.Time - _glowAt < GlowTime;

    /// <summary>Its ball has arrived: the cup lights up from inside and fades back.</summary>
    public void Glow() => _glowAt = Engine.Time.Time;

    public override void Draw(ICanvas c)
    {
        float age = Engine.Time.Time - _glowAt;
        bool glowing = age < GlowTime;
        if (glowing)
        {
            // Light behind the cup in its colour, swelling once and fading, and a ring of light going out from it.
            float fade = 1f - age / GlowTime;
            var inside = Transform.TransformPoint(new Vector2(0, Size.Y * 0.5f));
            var light = Color.Lerp(Color, Palette.Gold, 0.35f);
            float swell = 1f + 0.3f * MathF.Sin(MathF.Min(age * 5f, MathF.PI));
            WorldDraw.SpriteAt(c, inside, EffectSprites.Glow(), Size.X * 0.95f * swell, light.WithAlpha(0.95f * fade));
            WorldDraw.SpriteAt(c, inside, EffectSprites.Glow(), Size.X * 0.6f * swell, Color.White.WithAlpha(0.7f * fade));
            float ring = Math.Clamp(age / 0.6f, 0f, 1f);
            if (ring < 1f) WorldDraw.SpriteAt(c, inside, EffectSprites.Ring(), Size.X * (0.55f + ring * 0.7f), light.WithAlpha((1 - ring) * 0.9f));
        }
        WorldDraw.Sprite(c, Transform, _sprite ??= PieceSprites.Cup(Size, Wall, Color, Symbol));
    }
}
