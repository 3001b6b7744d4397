using System.Numerics;
using Pelvrin.Platform.Drawing;

/// <summary>The game's emblem: a wedge of cake in three layers, cream between, a green ball with a smile on top.</summary>
public static class CakeSliceArt
{
    private static readonly Color[] Layers = { Color.Hex(0xF3D08B), Color.Hex(0xF7B2C4), Color.Hex(0xF3D08B) };
    private static readonly Color Cream = Color.Hex(0xFFF8EC);
    private static readonly Color Face = Color.Hex(0x2B1B12);

    /// <summary>Draws the slice with its top edge's middle at <paramref name="top"/>, <paramref name="h"/> pixels high (the ball rises above).</summary>
    public static void Draw(ICanvas c, Vector2 top, float h)
    {
        // Line widths and offsets scale with the slice; at the title's size (96 px) they are whole pixels.
        float px = h / 96f;
        float w = h * 2.2f;
        var left = new Vector2(top.X - w / 2, top.Y + h * 0.15f);
        var right = new Vector2(top.X + w / 2, top.Y - h * 0.05f);
        Span<Vector2> quad = stackalloc Vector2[4];
        float layer = h / 3;
        for (int i = 0; i < 3; i++)
        {
            float y0 = i * layer, y1 = (i + 1) * layer;
            quad[0] = left + new Vector2(0, y0);
            quad[1] = right + new Vector2(0, y0);
            quad[2] = right + new Vector2(0, y1);
            quad[3] = left + new Vector2(0, y1);
            c.FillPolygon(quad, Layers[i]);
            if (i > 0) c.DrawLine(left + new Vector2(0, y0), right + new Vector2(0, y0), 8 * px, Cream);
        }
        c.DrawLine(left, right, 14 * px, Cream);
        var ball = new Vector2(top.X + w * 0.05f, top.Y - h * 0.42f);
        float br = h * 0.42f;
        c.FillCircle(ball + new Vector2(0, 6 * px), br, Color.Black.WithAlpha((byte)50));
        c.FillCircle(ball, br, Color.Hex(0x4FA844));
        c.FillCircle(ball - new Vector2(3 * px, 3 * px), br * 0.9f, Color.Hex(0x6CCB5F));
        c.FillCircle(ball + new Vector2(-br * 0.35f, -br * 0.4f), br * 0.22f, Color.Hex(0xC9F2C2));
        c.FillCircle(ball + new Vector2(-br * 0.32f, -br * 0.05f), br * 0.13f, Face);
        c.FillCircle(ball + new Vector2(br * 0.32f, -br * 0.05f), br * 0.13f, Face);
        c.DrawLine(ball + new Vector2(-br * 0.3f, br * 0.3f), ball + new Vector2(0, br * 0.45f), 7 * px, Face);
        c.DrawLine(ball + new Vector2(0, br * 0.45f), ball + new Vector2(br * 0.3f, br * 0.3f), 7 * px, Face);
    }
}
