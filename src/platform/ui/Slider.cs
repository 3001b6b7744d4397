/*
 * Draws a rounded track with a fill growing from its left edge, and reports changes to the value
 * that sets the fill's width.
 */
using Pelvrin.Platform.Drawing;

namespace Pelvrin.Platform.Ui;

/// <summary>A horizontal bar showing a value between 0 and 1.</summary>
public class Slider : UiElement
{
    private float _value;

    public Slider() => RaycastTarget = false;

    public float Value
    {
        get => _value;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            // Compared after clamping, so setting 1.5 on a full bar raises nothing.
            if (v == _value) return;
            _value = v;
            ValueChanged?.Invoke(v);
        }
    }

    public event Action<float>? ValueChanged;

    public Color TrackColor { get; set; } = Color.Hex(0x6B3E26, 160);
    public Color FillColor { get; set; } = Color.Hex(0xF7C873);

    public override void Draw(ICanvas canvas)
    {
        var r = ScreenRect;
        canvas.FillRoundedRect(r, r.Height / 2, TrackColor);
        // The fill is at least as wide as the bar is high, keeping its ends round: 200 by 20 at
        // 0.05 gives 20, not 10.
        if (_value > 0)
            canvas.FillRoundedRect(new RectF(r.X, r.Y, Math.Max(r.Height, r.Width * _value), r.Height), r.Height / 2, FillColor);
    }
}
