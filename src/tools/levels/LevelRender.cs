using Pelvrin.Platform.Drawing;

namespace Pelvrin.Tools.Levels;

/// <summary>Draws levels without a window, with the game's own renderers: one picture as placed, one with its hints.</summary>
public static class LevelRender
{
    public const float Scale = 0.5f;

    /// <summary>The level as placed and the same with every hint trail shown; null pictures when it did not start.</summary>
    public static (Image? Plain, Image? Hints, string? Error) Render(int topic, int level, float scale = Scale)
    {
        using var run = LevelRun.Start(topic, level);
        if (run.Error != null) return (null, null, run.Error);
        run.Host.Find("A/HUD")?.SetActive(false);
        var plain = new SoftwareCanvas(scale);
        run.Host.Engine.Draw(plain);
        foreach (var h in ControllerTopic1.Hints) h.SetActive(true);
        var hints = new SoftwareCanvas(scale);
        run.Host.Engine.Draw(hints);
        return (plain.Target, hints.Target, run.LoggedErrors.FirstOrDefault());
    }

    /// <summary>Lines of caption under each picture of a contact sheet.</summary>
    public const int CaptionLines = 3;

    /// <summary>
    /// Twenty pictures in five columns and four rows, with a thin gap; under each its caption (the level number and
    /// its idea), wrapped to the picture's width.
    /// </summary>
    public static Image ContactSheet(IReadOnlyList<Image?> pictures, IReadOnlyList<string>? captions = null, int columns = 5)
    {
        int w = pictures.FirstOrDefault(p => p != null)?.Width ?? 270, h = pictures.FirstOrDefault(p => p != null)?.Height ?? 480;
        int rows = (pictures.Count + columns - 1) / columns;
        const int gap = 8, lineHeight = PixelFont.GlyphHeight + 3;
        int caption = captions == null ? 0 : CaptionLines * lineHeight + 6;
        var sheet = new Image(columns * (w + gap) + gap, rows * (h + caption + gap) + gap, "sheet");
        Array.Fill(sheet.Pixels, Color.Hex(0x3A2416).Packed);
        for (int i = 0; i < pictures.Count; i++)
        {
            int ox = gap + (i % columns) * (w + gap), oy = gap + (i / columns) * (h + caption + gap);
            if (captions != null && i < captions.Count)
            {
                var lines = PixelFont.Wrap(captions[i], w);
                for (int k = 0; k < Math.Min(CaptionLines, lines.Count); k++)
                    PixelFont.Draw(sheet, lines[k], ox, oy + h + 5 + k * lineHeight, Color.Hex(0xFFF6E6));
            }
            var p = pictures[i];
            if (p == null) continue;
            for (int y = 0; y < Math.Min(h, p.Height); y++)
                Array.Copy(p.Pixels, y * p.Width, sheet.Pixels, (oy + y) * sheet.Width + ox, Math.Min(w, p.Width));
        }
        return sheet;
    }
}
