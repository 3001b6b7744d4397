using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;

/// <summary>
/// A bomb's look: a glossy body with a curling fuse that turns with it, a spark at the fuse's end (flickering once
/// lit), and for a timed fuse a badge with the seconds left.
/// </summary>
public sealed class BombArt : Renderer
{
    private static readonly string[] Seconds = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];
    private Sprite? _body;
    private float _madeFor;

    public float Radius { get; set; } = 0.3f;
    public Bom? Bomb { get; set; }

    public override void Draw(ICanvas c)
    {
        var p = Transform.Position2;
        WorldDraw.Shadow(c, p, Radius, 0.8f);
        if (_body == null || _madeFor != Radius)
        {
            _body = PieceSprites.Bomb(Radius);
            _madeFor = Radius;
        }
        WorldDraw.Sprite(c, Transform, _body);
        var tip = Transform.TransformPoint(PieceSprites.FuseTip(Radius));
        bool lit = Bomb?.FuseStartedAt != null;
        float now = Engine.Time.Time;
        if (lit)
        {
            float flicker = 1f + 0.25f * MathF.Sin(now * 43f) + 0.15f * MathF.Sin(now * 71f);
            WorldDraw.Circle(c, tip, 0.13f * flicker, Color.Hex(0xFF7A1A, 110));
            WorldDraw.Circle(c, tip, 0.08f * flicker, Color.Hex(0xFFC247));
            BurstEffect.DrawStar(c, WorldDraw.Px(tip), 0.11f * flicker * WorldDraw.Ppu, Color.Hex(0xFFF4C2), now * 9f);
        }
        else WorldDraw.Circle(c, tip, 0.035f, Color.Hex(0x5A4630));
        if (Bomb is not Bomtime) return;
        float left = Bomb.FuseStartedAt is float started ? MathF.Max(0, Bomtime.Fuse3s - (now - started)) : Bomtime.Fuse3s;
        int whole = (int)MathF.Ceiling(left);
        string text = whole is >= 0 and <= 9 ? Seconds[whole] : whole.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A red badge that beats faster as the fuse burns down.
        float beat = lit ? 1f + 0.08f * MathF.Max(0, MathF.Sin(now * MathF.PI * (6 - left))) : 1f;
        var center = WorldDraw.Px(p);
        float r = Radius * 0.58f * WorldDraw.Ppu * beat;
        c.FillCircle(center, r + 4, Color.White);
        c.FillCircle(center, r, lit ? Color.Hex(0xE5484D) : Color.Hex(0x9A5A5C));
        float size = r * 1.35f;
        var measured = c.MeasureText(text, size);
        c.DrawText(text, center - measured / 2, size, Color.White);
    }
}
