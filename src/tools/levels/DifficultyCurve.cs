/*
 * Turns the figures measured for one topic into an in-memory chart image. Draw fixes the mapping
 * from level and tries to pixels, then paints in layers: background, grid and axes, title,
 * connecting line, level markers. Later layers overwrite earlier ones, so the order of the steps
 * decides what stays visible. FillRect does the clipping for the shapes drawn here, and DrawLine
 * builds its line from small FillRect squares.
 */
using Pelvrin.Platform.Drawing;

namespace Pelvrin.Tools.Levels;

/// <summary>
/// One topic's difficulty curve: level number across, the solver's tries up (log scale) on the way down to the top
/// line, where the levels it did not solve within its budget sit, drawn as hollow red squares.
/// </summary>
public static class DifficultyCurve
{
    public const int Width = 720, Height = 420;
    private const int Left = 64, Right = 24, Top = 40, Bottom = 48;

    private static readonly Color Paper = Color.Hex(0xFFF8EE), Ink = Color.Hex(0x3A2416), Grid = Color.Hex(0xE6D8C6);
    private static readonly Color Line = Color.Hex(0xB0603A), Solved = Color.Hex(0x4A7A2A), Unsolved = Color.Hex(0xC8323A);

    public static Image Draw(IReadOnlyList<LabFigures> topic, int budget, TopicFigures? figures)
    {
        var image = new Image(Width, Height, "difficulty");
        Array.Fill(image.Pixels, Paper.Packed);
        int plotW = Width - Left - Right, plotH = Height - Top - Bottom;
        // The scale ends one try above the budget. The floor of 10 keeps the logarithm at 1 or
        // more, so a budget of 0 does not make Y divide by zero.
        double top = Math.Log10(Math.Max(budget + 1, 10));
        // The plot has 19 equal steps for 20 levels: level 1 lands at x 64 and level 20 at x 696.
        int X(int level) => Left + (int)Math.Round((level - 1) / 19.0 * plotW);
        // Pixel rows grow downwards, so the height is subtracted from the base line. With a budget
        // of 999, 1 try sits at y 372, 10 tries at 261 and 1000 at 40. Values below 1 are raised
        // to 1 to keep the logarithm from going negative.
        int Y(double tries) => Top + plotH - (int)Math.Round(Math.Log10(Math.Max(1, tries)) / top * plotH);

        foreach (int t in new[] { 1, 10, 100, 1000 }.Where(t => t <= budget))
        {
            FillRect(image, Left, Y(t), plotW, 1, Grid);
            string label = t.ToString(System.Globalization.CultureInfo.InvariantCulture);
            PixelFont.Draw(image, label, Left - 8 - PixelFont.Measure(label, 2), Y(t) - 7, Ink, 2);
        }
        FillRect(image, Left, Y(budget + 1), plotW, 1, Unsolved.WithAlpha(255));
        foreach (int level in new[] { 1, 5, 10, 15, 20 })
        {
            string label = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
            FillRect(image, X(level), Top + plotH, 1, 6, Ink);
            PixelFont.Draw(image, label, X(level) - PixelFont.Measure(label, 2) / 2, Top + plotH + 12, Ink, 2);
        }
        FillRect(image, Left, Top + plotH, plotW, 2, Ink);
        FillRect(image, Left, Top, 2, plotH, Ink);

        string name = topic.Count > 0 ? $"map{topic[0].Target.Topic}" : "";
        string title = figures == null ? $"{name} solver tries" : $"{name} solver tries   spearman {figures.Spearman:0.00}   level 20 rank {figures.LastRank}";
        PixelFont.Draw(image, title, Left, 12, Ink, 2);

        // Levels without a solver run are dropped, so the line joins the neighbours on either side
        // of a gap. Sorting by level keeps it running from left to right.
        var points = topic.Where(f => f.Solver != null).OrderBy(f => f.Target.Level)
            .Select(f => (X: X(f.Target.Level), Y: Y(f.Solver!.Difficulty), f.Solver!.Found)).ToList();
        for (int i = 1; i < points.Count; i++) DrawLine(image, points[i - 1].X, points[i - 1].Y, points[i].X, points[i].Y, Line);
        foreach (var p in points)
        {
            if (p.Found) FillRect(image, p.X - 4, p.Y - 4, 9, 9, Solved);
            else
            {
                // The smaller paper square covers the middle of the red one and the line beneath
                // it, leaving a rim 2 pixels wide.
                FillRect(image, p.X - 5, p.Y - 5, 11, 11, Unsolved);
                FillRect(image, p.X - 3, p.Y - 3, 7, 7, Paper);
            }
        }
        return image;
    }

    private static void FillRect(Image image, int x, int y, int w, int h, Color c)
    {
        // Clipping to the image keeps a shape that overlaps an edge from writing outside the pixel
        // array or into the neighbouring row.
        for (int yy = Math.Max(0, y); yy < Math.Min(image.Height, y + h); yy++)
            for (int xx = Math.Max(0, x); xx < Math.Min(image.Width, x + w); xx++)
                image.Pixels[yy * image.Width + xx] = c.Packed;
    }

    private static void DrawLine(Image image, int x0, int y0, int x1, int y1, Color c)
    {
        // Stepping along the longer axis leaves no gaps. Two equal points give 0 steps, which
        // still draws one dot, and the checks below avoid dividing by zero.
        int steps = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0));
        for (int i = 0; i <= steps; i++)
        {
            int x = x0 + (steps == 0 ? 0 : (x1 - x0) * i / steps), y = y0 + (steps == 0 ? 0 : (y1 - y0) * i / steps);
            FillRect(image, x - 1, y - 1, 2, 2, c);
        }
    }
}
