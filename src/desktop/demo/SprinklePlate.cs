/*
 * Shows a turning picture that is edited while it is on screen. Awake paints the whole image once,
 * Update adds one small disc on every sixth frame, and Draw scales the 256-pixel image to 560
 * pixels. Update and Draw do nothing until Awake has created the image.
 */
using System.Numerics;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Input;

namespace Pelvrin.Desktop.Demo;

/// <summary>
/// A round cake top made in code that gains a sprinkle every few frames, each one marking only its own small
/// patch of the picture as changed; it turns slowly to show rotated drawing.
/// </summary>
public sealed class SprinklePlate : Renderer
{
    public const int Size = 256;
    private static readonly Color[] SprinkleColors = [Color.Hex(0xE74C3C), Color.Hex(0x3498DB), Color.Hex(0xF1C40F), Color.Hex(0x2ECC71), Color.White];

    private readonly Random _random = new(11);
    private Image? _image;
    private int _frames;

    protected override void Awake()
    {
        _image = new Image(Size, Size, "sprinkles");
        var icing = Color.Hex(0xF8B8C8);
        var rim = Color.Hex(0xD98CA0);
        float r = Size / 2f;
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            // Measures from the pixel's centre, so the disc is symmetric. With r = 128, distances
            // above 118 and up to 128 become rim, and anything beyond is transparent.
            float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
            var c = d > r ? Color.Transparent : d > r - 10 ? rim : icing;
            _image.SetPixel(x, y, c);
        }
        _image.MarkAllDirty();
    }

    protected override void Update()
    {
        if (_image == null || ++_frames % 6 != 0) return;
        float angle = (float)(_random.NextDouble() * Math.Tau);
        // The square root spreads sprinkles evenly over the area instead of crowding the middle.
        // The distance stays below 128 - 24 = 104, so a sprinkle of radius 4 remains on the icing
        // and inside the image.
        float dist = (float)Math.Sqrt(_random.NextDouble()) * (Size / 2f - 24);
        int cx = (int)(Size / 2f + MathF.Cos(angle) * dist), cy = (int)(Size / 2f + MathF.Sin(angle) * dist);
        var color = SprinkleColors[_random.Next(SprinkleColors.Length)];
        for (int y = cy - 4; y <= cy + 4; y++)
        for (int x = cx - 4; x <= cx + 4; x++)
            if ((x - cx) * (x - cx) + (y - cy) * (y - cy) <= 16) _image.SetPixel(x, y, color);
        // The 9 × 9 patch covers cx - 4 to cx + 4 inclusive, the full reach of the loops above; a
        // changed pixel outside it would go unreported.
        _image.MarkDirty(new RectI(cx - 4, cy - 4, 9, 9));
    }

    public override void Draw(ICanvas canvas)
    {
        if (_image == null) return;
        var center = Space.WorldToPixels(Transform.Position2);
        float spin = Engine.Time.Time * 12f;
        canvas.DrawImage(_image, new RectF(0, 0, Size, Size), RectF.FromCenter(center, new Vector2(560, 560)), spin, Color.White);
    }
}
