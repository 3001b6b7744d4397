/*
 * Wraps text greedily on each draw, measuring with the canvas, then draws the lines as a block
 * centred vertically on the label's rectangle.
 */
using System.Numerics;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Ui;

/// <summary>A label whose text breaks into lines at spaces to fit its width, lines centred on its object.</summary>
public sealed class WrappedLabel : Label
{
    public float LineSpacing { get; set; } = 1.2f;

    public override void Draw(ICanvas canvas)
    {
        if (string.IsNullOrEmpty(Text)) return;
        var rect = ScreenRect;
        var lines = new List<string>();
        var line = "";
        foreach (var word in Text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string next = line.Length == 0 ? word : line + " " + word;
            // At width 100, words of 60, 30 and 40 with spaces of 5 give 95, then 140, so the
            // third starts a new line. A word too wide by itself stays whole and overflows.
            if (line.Length > 0 && canvas.MeasureText(next, FontSize).X > rect.Width)
            {
                lines.Add(line);
                line = word;
            }
            else line = next;
        }
        if (line.Length > 0) lines.Add(line);
        float step = FontSize * LineSpacing;
        // Three lines with a step of 24 start 36 above the centre.
        float y = rect.Center.Y - step * lines.Count / 2;
        foreach (var l in lines)
        {
            var size = canvas.MeasureText(l, FontSize);
            float x = Align == TextAlign.Left ? rect.X : rect.Center.X - size.X / 2;
            canvas.DrawText(l, new Vector2(x, y + (step - size.Y) / 2), FontSize, Color);
            y += step;
        }
    }
}
