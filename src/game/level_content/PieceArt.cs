/*
 * Paints the pieces as flat shapes given in world units. Each renderer's Draw reads its object's
 * transform, takes its shades from Palette and passes the shapes to WorldDraw, which turns world
 * units into canvas pixels; only the ball's mouth goes to the canvas directly and so does its own
 * scaling. Shapes are painted back to front, so the order of statements inside a Draw decides what
 * stays visible. PieceFactory creates these renderers with the same sizes it gives the colliders,
 * so a change of proportions here has to be matched there.
 */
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

    /// <summary>
    /// Has to agree with ForCupTag, or a ball and its cup stop matching: "pup" and "Winpup" both
    /// give Pink, "red" and "Winred" both give Red. The green goals have no arm of their own and
    /// reach Green through the default.
    /// </summary>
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

    /// <summary>
    /// Scales the channels and cuts off the fraction, leaving alpha alone: Green's 108, 203, 95
    /// become 75, 142, 66 at 0.7. Keep k between 0 and 1, since a larger factor can push a channel
    /// past what a byte holds.
    /// </summary>
    public static Color Darker(Color c, float k = 0.7f) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);
    public static Color Lighter(Color c, float k = 0.45f) => Color.Lerp(c, Color.White, k);
}

/// <summary>Shared helpers to draw world-space shapes on the canvas.</summary>
public static class WorldDraw
{
    public const float Ppu = Space.PixelsPerUnit;

    public static Vector2 Px(Vector2 world) => Space.WorldToPixels(world);

    /// <summary>
    /// The centre goes through the full world-to-pixel mapping, while the radius is a length and is
    /// only scaled.
    /// </summary>
    public static void Circle(ICanvas c, Vector2 center, float radius, Color color) => c.FillCircle(Px(center), radius * Ppu, color);

    /// <summary>A box of the given size centred at a local offset of the transform.</summary>
    public static void Box(ICanvas c, Transform t, Vector2 offset, Vector2 size, Color color, float angle = 0f)
    {
        Span<Vector2> pts = stackalloc Vector2[4];
        var h = size / 2;
        float rad = angle * MathF.PI / 180f;
        float cs = MathF.Cos(rad), sn = MathF.Sin(rad);
        // The corners run round the outline in order; swapping two of them would make the polygon
        // cross itself.
        ReadOnlySpan<Vector2> corners = stackalloc Vector2[] { new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y) };
        for (int i = 0; i < 4; i++)
        {
            var k = corners[i];
            // The corner is first turned about the box's own centre, then shifted by the offset,
            // and only then moved by the transform. With offset (0, 1), size (2, 1) and angle 90,
            // corner (-1, -0.5) turns to (0.5, -1) and lands at local (0.5, 0).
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
        // The same corner order and rotation as in Box, but added to a world centre with no
        // transform involved, so an object's own rotation has no effect here.
        pts[0] = Px(center + new Vector2(cs * -h.X - sn * -h.Y, sn * -h.X + cs * -h.Y));
        pts[1] = Px(center + new Vector2(cs * h.X - sn * -h.Y, sn * h.X + cs * -h.Y));
        pts[2] = Px(center + new Vector2(cs * h.X - sn * h.Y, sn * h.X + cs * h.Y));
        pts[3] = Px(center + new Vector2(cs * -h.X - sn * h.Y, sn * -h.X + cs * h.Y));
        c.FillPolygon(pts, color);
    }

    public static void Polygon(ICanvas c, Transform t, ReadOnlySpan<Vector2> local, Color color)
    {
        // Up to 64 points fit a small stack buffer, which spares an allocation on each draw;
        // longer outlines go to the heap so that their length can't exhaust the stack.
        Span<Vector2> pts = local.Length <= 64 ? stackalloc Vector2[local.Length] : new Vector2[local.Length];
        for (int i = 0; i < local.Length; i++) pts[i] = Px(t.TransformPoint(local[i]));
        c.FillPolygon(pts, color);
    }
}

/// <summary>A goal ball with a face, a highlight and a soft shadow.</summary>
public sealed class BallArt : Renderer
{
    public float Radius { get; set; } = 0.3f;
    public Color Color { get; set; } = Palette.Green;

    public override void Draw(ICanvas c)
    {
        var p = Transform.Position2;
        float r = Radius;
        // The shadow comes first so the ball covers it. Its shift is in world axes, so it stays at
        // the lower right however the ball rolls, just as the highlight stays at the upper left.
        WorldDraw.Circle(c, p + new Vector2(0.04f, -0.05f), r * 1.02f, Color.Black.WithAlpha((byte)50));
        WorldDraw.Circle(c, p, r, Palette.Darker(Color, 0.75f));
        WorldDraw.Circle(c, p + new Vector2(-0.02f, 0.02f), r * 0.9f, Color);
        WorldDraw.Circle(c, p + new Vector2(-r * 0.35f, r * 0.38f), r * 0.22f, Palette.Lighter(Color, 0.6f));
        // The face turns with the ball.
        float rad = Transform.Rotation * MathF.PI / 180f;
        // Turns an offset about the ball's centre by the ball's rotation, which is converted from
        // degrees above. At 90 degrees the left eye moves from (-0.32r, 0.1r) to (-0.1r, -0.32r).
        Vector2 Rot(Vector2 v) => new(MathF.Cos(rad) * v.X - MathF.Sin(rad) * v.Y, MathF.Sin(rad) * v.X + MathF.Cos(rad) * v.Y);
        var eyeL = p + Rot(new Vector2(-r * 0.32f, r * 0.1f));
        var eyeR = p + Rot(new Vector2(r * 0.32f, r * 0.1f));
        WorldDraw.Circle(c, eyeL, r * 0.17f, Color.White);
        WorldDraw.Circle(c, eyeR, r * 0.17f, Color.White);
        WorldDraw.Circle(c, eyeL + Rot(new Vector2(0.01f, -0.01f)), r * 0.09f, Color.Hex(0x2B1B12));
        WorldDraw.Circle(c, eyeR + Rot(new Vector2(0.01f, -0.01f)), r * 0.09f, Color.Hex(0x2B1B12));
        var mouthA = p + Rot(new Vector2(-r * 0.25f, -r * 0.28f));
        var mouthM = p + Rot(new Vector2(0, -r * 0.42f));
        var mouthB = p + Rot(new Vector2(r * 0.25f, -r * 0.28f));
        // DrawLine takes pixels, so both the end points and the width are converted here. The two
        // strokes share the lower middle point and form the smile.
        c.DrawLine(WorldDraw.Px(mouthA), WorldDraw.Px(mouthM), r * 0.09f * WorldDraw.Ppu, Color.Hex(0x2B1B12));
        c.DrawLine(WorldDraw.Px(mouthM), WorldDraw.Px(mouthB), r * 0.09f * WorldDraw.Ppu, Color.Hex(0x2B1B12));
    }
}

/// <summary>A round loose piece: sugar, gravel, coin, bomb body, peg.</summary>
public sealed class RoundArt : Renderer
{
    public float Radius { get; set; } = 0.2f;
    public Color Color { get; set; } = Palette.Sugar;
    public bool Shine { get; set; } = true;

    public override void Draw(ICanvas c)
    {
        var p = Transform.Position2;
        WorldDraw.Circle(c, p, Radius, Palette.Darker(Color, 0.72f));
        // Leaves a rim of 16% of the radius: 0.032 at the default 0.2.
        WorldDraw.Circle(c, p, Radius * 0.84f, Color);
        if (Shine) WorldDraw.Circle(c, p + new Vector2(-Radius * 0.3f, Radius * 0.3f), Radius * 0.25f, Palette.Lighter(Color, 0.7f));
    }
}

/// <summary>A box (block, bar, spring pad) with a darker rim.</summary>
public sealed class BoxArt : Renderer
{
    public Vector2 Size { get; set; } = new(1, 0.4f);
    public Vector2 Offset { get; set; }
    public Color Color { get; set; } = Palette.Chocolate;
    public bool Cross { get; set; }

    public override void Draw(ICanvas c)
    {
        WorldDraw.Box(c, Transform, Offset, Size, Palette.Darker(Color, 0.7f));
        // Takes 0.04 off each side for the rim, so 1 by 0.4 gives an inner box of 0.92 by 0.32.
        // The floor of 0.01 keeps sides of 0.08 or less from reaching zero or turning negative.
        var inner = new Vector2(MathF.Max(0.01f, Size.X - 0.08f), MathF.Max(0.01f, Size.Y - 0.08f));
        WorldDraw.Box(c, Transform, Offset, inner, Color);
        if (Cross)
        {
            // The second bar is the first with width and height swapped, which gives a
            // right-angled cross without any rotation.
            WorldDraw.Box(c, Transform, Offset, new Vector2(Size.Y, Size.X), Palette.Darker(Color, 0.7f));
            WorldDraw.Box(c, Transform, Offset, new Vector2(inner.Y, inner.X), Color);
        }
    }
}

/// <summary>A filled polygon (stone, rock, wall part).</summary>
public sealed class PolygonArt : Renderer
{
    public Vector2[] Points { get; set; } = Array.Empty<Vector2>();
    public Color Color { get; set; } = Palette.Stone;

    public override void Draw(ICanvas c)
    {
        // Fewer than three points enclose no area; this also covers the empty default.
        if (Points.Length < 3) return;
        WorldDraw.Polygon(c, Transform, Points, Color);
    }
}

/// <summary>A cup in its ball's colour: two walls and a floor.</summary>
public sealed class CupArt : Renderer
{
    public Vector2 Size { get; set; } = new(1.4f, 1.0f);
    public float Wall { get; set; } = 0.14f;
    public Color Color { get; set; } = Palette.Green;

    public override void Draw(ICanvas c)
    {
        var s = Size;
        var dark = Palette.Darker(Color, 0.7f);
        // The cup's origin is the middle of its underside, so the shapes extend upwards from y =
        // 0. The see-through filling is painted first, and the walls and floor then cover its
        // edges. At 1.4 wide with walls of 0.14, the wall centres lie at x = -0.63 and 0.63.
        WorldDraw.Box(c, Transform, new Vector2(0, s.Y * 0.45f), new Vector2(s.X - Wall * 2, s.Y * 0.9f), Color.WithAlpha((byte)70));
        WorldDraw.Box(c, Transform, new Vector2(-s.X / 2 + Wall / 2, s.Y / 2), new Vector2(Wall, s.Y), dark);
        WorldDraw.Box(c, Transform, new Vector2(s.X / 2 - Wall / 2, s.Y / 2), new Vector2(Wall, s.Y), dark);
        WorldDraw.Box(c, Transform, new Vector2(0, Wall / 2), new Vector2(s.X, Wall), dark);
        // Lips on top of the walls, 1.6 times as wide as a wall and reaching from 0.02 below the
        // cup's height to 0.06 above it. They are only drawn: PieceFactory's wall colliders end at
        // the height itself.
        WorldDraw.Box(c, Transform, new Vector2(-s.X / 2 + Wall / 2, s.Y + 0.02f), new Vector2(Wall * 1.6f, 0.08f), Color);
        WorldDraw.Box(c, Transform, new Vector2(s.X / 2 - Wall / 2, s.Y + 0.02f), new Vector2(Wall * 1.6f, 0.08f), Color);
    }
}
