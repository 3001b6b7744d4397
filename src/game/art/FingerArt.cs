using System.Numerics;
using Pelvrin.Platform.Drawing;

/// <summary>The tutorial's fingertip: an index finger coming from the upper right, its tip at the sprite's origin.</summary>
public static class FingerArt
{
    private static readonly Color Skin = Color.Hex(0xF5C6A5);
    private static readonly Color Nail = Color.Hex(0xFFE9E0);

    private static readonly Vector2 Knuckle = new(0.46f, 0.92f);
    private const float Width = 0.19f;

    private static readonly Lazy<Sprite> Picture = new(Paint);

    public static Sprite Finger => Picture.Value;

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - r;
    }

    private static Sprite Paint()
    {
        var tip = new Vector2(0, Width * 0.2f);
        var axis = Vector2.Normalize(Knuckle - tip);
        var side = new Vector2(-axis.Y, axis.X);
        // The finger and, past the knuckle, the back of the hand it comes from.
        float Sd(Vector2 p) => MathF.Min(Capsule(p, tip, Knuckle, Width), Capsule(p, Knuckle + axis * 0.2f, Knuckle + axis * 0.9f + side * 0.25f, Width * 2.1f));
        var nailFrom = tip + axis * 0.08f + side * 0.05f;
        var nailTo = tip + axis * 0.3f + side * 0.07f;
        return PieceSprites.Paint("finger", new Vector2(-0.3f, -0.3f), new Vector2(1.5f, 1.9f), p =>
        {
            var c = PieceSprites.Solid(Sd, p, Skin, rim: 0.025f, bevel: 0.1f, height: 1.5f);
            if (c.A == 0) return c;
            float nail = Capsule(p, nailFrom, nailTo, Width * 0.55f);
            c = PieceSprites.Over(c, Nail, PieceSprites.Cover(nail) * 0.9f);
            // A crease at the knuckle.
            float crease = MathF.Abs(Vector2.Dot(p - (tip + axis * 0.55f), axis)) - 0.012f;
            if (Sd(p) < -0.05f) c = PieceSprites.Over(c, Palette.Darker(Skin, 0.8f), PieceSprites.Cover(crease) * 0.7f);
            // The hand fades out towards the top, as if reaching in from beyond the cake.
            return c.WithAlpha((byte)(c.A * Math.Clamp((1.85f - p.Y) / 0.7f, 0f, 1f)));
        });
    }
}
