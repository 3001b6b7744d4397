using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Ui;

/// <summary>The title logo: a slice of layered cake with a ball on top, and the name in outlined, two-tone letters.</summary>
public sealed class TitleLogo : UiElement
{
    public const string Title = "Pelvrin";

    private static readonly Color Outline = Color.Hex(0x4A2C1A);
    private static readonly Color Fill = Color.Hex(0xE8578A);
    private static readonly Color Shine = Color.Hex(0xFFC2D6);

    public TitleLogo()
    {
        RaycastTarget = false;
        Size = new Vector2(9, 4);
    }

    public float FontSize { get; set; } = 160;

    public override void Draw(ICanvas canvas)
    {
        var r = ScreenRect;
        // Gentle bob, so the start screen feels alive.
        float bob = MathF.Sin(IsAlive ? Engine.Time.Time * 2f : 0f) * 6f;
        DrawSlice(canvas, new Vector2(r.Center.X, r.Y + r.Height * 0.28f + bob), r.Height * 0.24f);

        var size = canvas.MeasureText(Title, FontSize);
        var at = new Vector2(r.Center.X - size.X / 2, r.Y + r.Height * 0.52f);
        canvas.DrawText(Title, at + new Vector2(10, 14), FontSize, Color.Black.WithAlpha((byte)60));
        for (int k = 0; k < 12; k++)
        {
            float a = k * MathF.PI / 6;
            canvas.DrawText(Title, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 9f, FontSize, Outline);
        }
        canvas.DrawText(Title, at, FontSize, Fill);
        canvas.PushClip(new RectF(at.X - 10, at.Y, size.X + 20, size.Y * 0.45f));
        canvas.DrawText(Title, at, FontSize, Shine);
        canvas.PopClip();
    }

    /// <summary>A wedge of cake in three layers, cream between, a green ball with a smile on top.</summary>
    private static void DrawSlice(ICanvas c, Vector2 top, float h)
    {
        float w = h * 2.2f;
        var left = new Vector2(top.X - w / 2, top.Y + h * 0.15f);
        var right = new Vector2(top.X + w / 2, top.Y - h * 0.05f);
        Span<Vector2> quad = stackalloc Vector2[4];
        Color[] layers = { Color.Hex(0xF3D08B), Color.Hex(0xF7B2C4), Color.Hex(0xF3D08B) };
        float layer = h / 3;
        for (int i = 0; i < 3; i++)
        {
            float y0 = i * layer, y1 = (i + 1) * layer;
            quad[0] = left + new Vector2(0, y0);
            quad[1] = right + new Vector2(0, y0);
            quad[2] = right + new Vector2(0, y1);
            quad[3] = left + new Vector2(0, y1);
            c.FillPolygon(quad, layers[i]);
            if (i > 0) c.DrawLine(left + new Vector2(0, y0), right + new Vector2(0, y0), 8, Color.Hex(0xFFF8EC));
        }
        c.DrawLine(left, right, 14, Color.Hex(0xFFF8EC));
        var ball = new Vector2(top.X + w * 0.05f, top.Y - h * 0.42f);
        float br = h * 0.42f;
        c.FillCircle(ball + new Vector2(0, 6), br, Color.Black.WithAlpha((byte)50));
        c.FillCircle(ball, br, Color.Hex(0x4FA844));
        c.FillCircle(ball - new Vector2(3, 3), br * 0.9f, Color.Hex(0x6CCB5F));
        c.FillCircle(ball + new Vector2(-br * 0.35f, -br * 0.4f), br * 0.22f, Color.Hex(0xC9F2C2));
        c.FillCircle(ball + new Vector2(-br * 0.32f, -br * 0.05f), br * 0.13f, Color.Hex(0x2B1B12));
        c.FillCircle(ball + new Vector2(br * 0.32f, -br * 0.05f), br * 0.13f, Color.Hex(0x2B1B12));
        c.DrawLine(ball + new Vector2(-br * 0.3f, br * 0.3f), ball + new Vector2(0, br * 0.45f), 7, Color.Hex(0x2B1B12));
        c.DrawLine(ball + new Vector2(0, br * 0.45f), ball + new Vector2(br * 0.3f, br * 0.3f), 7, Color.Hex(0x2B1B12));
    }
}
