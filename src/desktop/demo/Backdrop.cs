/*
 * Paints the design area as 48 flat strips blended from Top to Bottom, then covers the last 60
 * units with the floor.
 */
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Input;

namespace Pelvrin.Desktop.Demo;

/// <summary>A warm vertical gradient behind everything, with a chocolate floor.</summary>
public sealed class Backdrop : Renderer
{
    private const int Bands = 48;
    private static readonly Color Top = Color.Hex(0xFFF1DC);
    private static readonly Color Bottom = Color.Hex(0xF6C28B);

    public Backdrop() => Layer = DrawLayer.Background;

    public override void Draw(ICanvas canvas)
    {
        float band = Space.DesignHeight / Bands;
        // Strips are one unit taller than their step, so rounding leaves no gaps; dividing by
        // Bands - 1 makes the last strip exactly Bottom.
        for (int i = 0; i < Bands; i++)
            canvas.FillRect(new RectF(0, i * band, Space.DesignWidth, band + 1), Color.Lerp(Top, Bottom, i / (Bands - 1f)));
        canvas.FillRect(new RectF(0, Space.DesignHeight - 60, Space.DesignWidth, 60), Color.Hex(0x6B3A1F));
    }
}
