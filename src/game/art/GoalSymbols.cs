using System.Numerics;
using Pelvrin.Platform.Drawing;

/// <summary>The shape each goal colour carries besides its colour, so no level depends on telling green from red.</summary>
public enum GoalSymbol { Leaf, Heart, Flame }

/// <summary>
/// Which symbol goes with which goal, and the symbols' shapes in a unit box (−1 … 1, y up), painted into the balls,
/// the cups and the level bar's icons.
/// </summary>
public static class GoalSymbols
{
    public static GoalSymbol ForGoal(string goal) => goal switch
    {
        "pup" or "pupball1" => GoalSymbol.Heart,
        "red" or "redb" => GoalSymbol.Flame,
        _ => GoalSymbol.Leaf,
    };

    public static GoalSymbol ForCupTag(string tag) => tag switch
    {
        "Winpup" => GoalSymbol.Heart,
        "Winred" => GoalSymbol.Flame,
        _ => GoalSymbol.Leaf,
    };

    public static GoalSymbol ForKind(WinDecision.Kind kind) => ForGoal(kind.ToString());

    public static Color ColorOf(WinDecision.Kind kind) => Palette.ForGoal(kind.ToString());

    /// <summary>How much of a pixel of size <paramref name="pixel"/> (unit-box units) round <paramref name="q"/> the symbol covers.</summary>
    public static float Cover(GoalSymbol symbol, Vector2 q, float pixel)
    {
        const int n = 4;
        int inside = 0;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
                if (Inside(symbol, q + new Vector2((i + 0.5f) / n - 0.5f, (j + 0.5f) / n - 0.5f) * pixel)) inside++;
        return inside / (float)(n * n);
    }

    public static bool Inside(GoalSymbol symbol, Vector2 q) => symbol switch
    {
        GoalSymbol.Heart => InHeart(q),
        GoalSymbol.Flame => InFlame(q),
        _ => InLeaf(q),
    };

    /// <summary>The classic heart curve (x² + y² − 1)³ ≤ x² y³, scaled into the box.</summary>
    private static bool InHeart(Vector2 q)
    {
        float x = q.X * 1.18f, y = q.Y * 1.18f + 0.12f;
        float a = x * x + y * y - 1;
        return a * a * a - x * x * y * y * y <= 0;
    }

    /// <summary>A leaf: two arcs meeting in points, tilted, with a thin middle vein left open and a short stem.</summary>
    private static bool InLeaf(Vector2 q)
    {
        const float c = 0.7071f;
        // Turned so the leaf points to the upper right.
        var p = new Vector2(c * q.X + c * q.Y, -c * q.X + c * q.Y);
        bool blade = Vector2.Distance(p, new Vector2(0, -0.5f)) <= 1.02f && Vector2.Distance(p, new Vector2(0, 0.5f)) <= 1.02f;
        bool vein = MathF.Abs(p.Y) < 0.05f && p.X > -0.6f && p.X < 0.55f;
        bool stem = MathF.Abs(p.Y) < 0.08f && p.X <= -0.7f && p.X >= -1.1f;
        return (blade && !vein) || stem;
    }

    /// <summary>A flame: a tall tongue leaning right and a shorter one to its left on a round foot, a small flame open inside.</summary>
    private static bool InFlame(Vector2 q)
    {
        bool outer = InTongue(q, new Vector2(0.08f, -0.42f), 0.5f, 1.0f, 0.3f)
            || InTongue(q, new Vector2(-0.3f, -0.42f), 0.36f, 0.35f, -0.35f)
            || Vector2.Distance(q, new Vector2(0f, -0.5f)) <= 0.46f;
        bool inner = InTongue(q, new Vector2(0.02f, -0.55f), 0.22f, 0.05f, 0.1f);
        return outer && !inner;
    }

    /// <summary>A drop with its round foot at <paramref name="foot"/> narrowing to a tip at height <paramref name="tipY"/>, bent sideways.</summary>
    private static bool InTongue(Vector2 p, Vector2 foot, float radius, float tipY, float bend)
    {
        if (Vector2.Distance(p, foot) <= radius) return true;
        if (p.Y < foot.Y || p.Y > tipY) return false;
        float t = (p.Y - foot.Y) / (tipY - foot.Y);
        float half = radius * MathF.Pow(1 - t, 1.3f) * (1 + 0.3f * MathF.Sin(t * MathF.PI));
        return MathF.Abs(p.X - foot.X - bend * t * t) <= half;
    }

    // The bar draws its icons every frame: looked up here by kind, not by a text key built each time.
    private static readonly Sprite?[] Icons = new Sprite?[Enum.GetValues<WinDecision.Kind>().Length * 2];

    /// <summary>A level bar icon: a waiting slot (a ring round the symbol in the ball's colour) or an arrived ball.</summary>
    public static Sprite Icon(WinDecision.Kind kind, bool arrived) => Icons[(int)kind * 2 + (arrived ? 1 : 0)] ??= PaintIcon(kind, arrived);

    private static Sprite PaintIcon(WinDecision.Kind kind, bool arrived) => PieceSprites.Get($"goal-icon|{ForKind(kind)}|{ColorOf(kind).Packed:x8}|{arrived}", () =>
    {
        var color = ColorOf(kind);
        var symbol = ForKind(kind);
        const float r = 0.28f;
        return PieceSprites.Paint("goal-icon", new Vector2(-r), new Vector2(r), p =>
        {
            float d = p.Length() - r;
            float cover = PieceSprites.Cover(d);
            if (cover <= 0) return Color.Transparent;
            float mark = Cover(symbol, p / (r * 0.62f), 0.01f / (r * 0.62f));
            if (!arrived)
            {
                var slot = Color.Hex(0xFFF6E6, 230);
                var ring = PieceSprites.Over(slot, color, PieceSprites.Cover(MathF.Abs(d + 0.025f) - 0.02f));
                return PieceSprites.Over(ring, color.WithAlpha(0.75f), mark).WithAlpha((byte)(cover * 255));
            }
            float light = Vector2.Dot(p / r, Vector2.Normalize(new Vector2(-0.6f, 0.8f)));
            var c = light > 0 ? Color.Lerp(color, Color.White, light * 0.25f) : Palette.Darker(color, 1 + light * 0.25f);
            if (-d < 0.025f) c = Palette.Darker(color, 0.68f);
            c = PieceSprites.Over(c, Color.White, mark);
            return c.WithAlpha((byte)(cover * 255));
        });
    });
}
