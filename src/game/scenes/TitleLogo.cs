/*
 * Paints the logo back to front on each Draw, so the order of the calls decides what covers what;
 * only the cake bobs, while the letters stand still.
 */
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
        // Lets pointer input pass to whatever lies under the logo.
        RaycastTarget = false;
        Size = new Vector2(9, 4);
    }

    public float FontSize { get; set; } = 160;

    public override void Draw(ICanvas canvas)
    {
        var r = ScreenRect;
        // Gentle bob, so the start screen feels alive.
        float bob = MathF.Sin(IsAlive ? Engine.Time.Time * 2f : 0f) * 6f;
        CakeSliceArt.Draw(canvas, new Vector2(r.Center.X, r.Y + r.Height * 0.28f + bob), r.Height * 0.24f);

        var size = canvas.MeasureText(Title, FontSize);
        var at = new Vector2(r.Center.X - size.X / 2, r.Y + r.Height * 0.52f);
        canvas.DrawText(Title, at + new Vector2(10, 14), FontSize, Color.Black.WithAlpha((byte)60));
        // Twelve copies, 30 degrees apart on a circle of radius 9, merge into an outline; the fill
        // drawn next at the centre leaves just their rim showing.
        for (int k = 0; k < 12; k++)
        {
            float a = k * MathF.PI / 6;
            canvas.DrawText(Title, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 9f, FontSize, Outline);
        }
        canvas.DrawText(Title, at, FontSize, Fill);
        // Limits the lighter tone to the top 45% of the text's measured height; without the
        // matching PopClip later drawing would be cut too.
        canvas.PushClip(new RectF(at.X - 10, at.Y, size.X + 20, size.Y * 0.45f));
        canvas.DrawText(Title, at, FontSize, Shine);
        canvas.PopClip();
    }
}
