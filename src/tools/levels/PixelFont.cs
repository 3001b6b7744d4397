/*
 * Draws short texts straight into an image's pixel array from a built-in glyph table, for pictures
 * made without the game's fonts. The table is built once, when the class is first used, and only
 * read after that. Wrap splits a text into lines that fit a width, and the caller then passes each
 * line to Draw, which looks up one glyph per character. Wrap, Measure and Draw all rely on the
 * same fixed advance per character, so a change to the spacing must keep the three in step.
 */
using Pelvrin.Platform.Drawing;

namespace Pelvrin.Tools.Levels;

/// <summary>
/// A 5 × 7 pixel font for the tools' pictures (captions on contact sheets, labels on curves), which are drawn without a
/// window and so without the game's fonts. Capitals, digits and common punctuation; small letters are drawn as capitals.
/// </summary>
public static class PixelFont
{
    /// <summary>
    /// Advance is the glyph width plus one blank column between characters.
    /// </summary>
    public const int GlyphWidth = 5, GlyphHeight = 7, Advance = 6;

    private static readonly Dictionary<char, byte[]> Glyphs = Build();

    private static Dictionary<char, byte[]> Build()
    {
        // Each entry holds one hex byte per row, top to bottom. It needs GlyphHeight of them,
        // since Draw indexes every row without checking the length.
        var rows = new Dictionary<char, string>
        {
            ['0'] = "0E 11 13 15 19 11 0E", ['1'] = "04 0C 04 04 04 04 0E", ['2'] = "0E 11 01 02 04 08 1F",
            ['3'] = "1F 02 04 02 01 11 0E", ['4'] = "02 06 0A 12 1F 02 02", ['5'] = "1F 10 1E 01 01 11 0E",
            ['6'] = "06 08 10 1E 11 11 0E", ['7'] = "1F 01 02 04 08 08 08", ['8'] = "0E 11 11 0E 11 11 0E",
            ['9'] = "0E 11 11 0F 01 02 0C",
            ['A'] = "0E 11 11 1F 11 11 11", ['B'] = "1E 11 11 1E 11 11 1E", ['C'] = "0E 11 10 10 10 11 0E",
            ['D'] = "1C 12 11 11 11 12 1C", ['E'] = "1F 10 10 1E 10 10 1F", ['F'] = "1F 10 10 1E 10 10 10",
            ['G'] = "0E 11 10 17 11 11 0F", ['H'] = "11 11 11 1F 11 11 11", ['I'] = "0E 04 04 04 04 04 0E",
            ['J'] = "07 02 02 02 02 12 0C", ['K'] = "11 12 14 18 14 12 11", ['L'] = "10 10 10 10 10 10 1F",
            ['M'] = "11 1B 15 15 11 11 11", ['N'] = "11 11 19 15 13 11 11", ['O'] = "0E 11 11 11 11 11 0E",
            ['P'] = "1E 11 11 1E 10 10 10", ['Q'] = "0E 11 11 11 15 12 0D", ['R'] = "1E 11 11 1E 14 12 11",
            ['S'] = "0F 10 10 0E 01 01 1E", ['T'] = "1F 04 04 04 04 04 04", ['U'] = "11 11 11 11 11 11 0E",
            ['V'] = "11 11 11 11 11 0A 04", ['W'] = "11 11 11 15 15 15 0A", ['X'] = "11 11 0A 04 0A 11 11",
            ['Y'] = "11 11 11 0A 04 04 04", ['Z'] = "1F 01 02 04 08 10 1F",
            ['.'] = "00 00 00 00 00 0C 0C", [','] = "00 00 00 00 0C 04 08", [':'] = "00 0C 0C 00 0C 0C 00",
            [';'] = "00 0C 0C 00 0C 04 08", ['-'] = "00 00 00 1F 00 00 00", ['!'] = "04 04 04 04 04 00 04",
            ['?'] = "0E 11 01 02 04 00 04", ['\''] = "04 04 08 00 00 00 00", ['"'] = "0A 0A 00 00 00 00 00",
            ['('] = "02 04 08 08 08 04 02", [')'] = "08 04 02 02 02 04 08", ['/'] = "01 01 02 04 08 10 10",
            ['+'] = "00 04 04 1F 04 04 00", ['%'] = "18 19 02 04 08 13 03", ['&'] = "0C 12 14 08 15 12 0D",
            ['='] = "00 00 1F 00 1F 00 00", ['<'] = "02 04 08 10 08 04 02", ['>'] = "08 04 02 01 02 04 08",
            ['*'] = "00 04 15 0E 15 04 00", ['#'] = "0A 0A 1F 0A 1F 0A 0A", [' '] = "00 00 00 00 00 00 00",
        };
        return rows.ToDictionary(r => r.Key, r => r.Value.Split(' ').Select(h => Convert.ToByte(h, 16)).ToArray());
    }

    private static byte[] Glyph(char c)
    {
        // Each replacement is a single character, so the text keeps the length that Measure and
        // Wrap count.
        c = c switch { '—' or '–' or '−' => '-', '…' => '.', '’' or '‘' => '\'', '“' or '”' => '"', '×' => 'X', _ => char.ToUpperInvariant(c) };
        // Characters without a glyph show as a question mark, so that entry must stay in the
        // table.
        return Glyphs.TryGetValue(c, out var g) ? g : Glyphs['?'];
    }

    /// <summary>Width in pixels of a text at a scale.</summary>
    public static int Measure(string text, int scale = 1) => Math.Max(0, text.Length * Advance - 1) * scale;

    /// <summary>Draws a text with its top left corner at (x, y), each font pixel a square of <paramref name="scale"/>.</summary>
    public static void Draw(Image image, string text, int x, int y, Color color, int scale = 1)
    {
        uint packed = color.Packed;
        for (int i = 0; i < text.Length; i++)
        {
            var g = Glyph(text[i]);
            int ox = x + i * Advance * scale;
            for (int row = 0; row < GlyphHeight; row++)
                for (int col = 0; col < GlyphWidth; col++)
                {
                    // Bit 4 is the leftmost column and bit 0 the rightmost. Clear bits are
                    // skipped, so the background shows through.
                    if ((g[row] & (0x10 >> col)) == 0) continue;
                    for (int sy = 0; sy < scale; sy++)
                        for (int sx = 0; sx < scale; sx++)
                        {
                            int px = ox + col * scale + sx, py = y + row * scale + sy;
                            // The cast turns a negative coordinate into a huge number, so one
                            // comparison per axis clips both edges.
                            if ((uint)px < (uint)image.Width && (uint)py < (uint)image.Height) image.Pixels[py * image.Width + px] = packed;
                        }
                }
        }
    }

    /// <summary>Splits a text into lines of at most <paramref name="width"/> pixels at a scale, at spaces.</summary>
    public static List<string> Wrap(string text, int width, int scale = 1)
    {
        // Inverts Measure: the added 1 stands for the gap the last character does not need. At
        // scale 1, a width of 270 gives 271 / 6 = 45 characters, which measure 269 pixels. At
        // least one character is allowed, even if the width is narrower.
        int perLine = Math.Max(1, (width / scale + 1) / Advance);
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string next = line.Length == 0 ? word : line + " " + word;
            if (next.Length <= perLine) { line = next; continue; }
            if (line.Length > 0) lines.Add(line);
            // A word longer than a whole line keeps only its first perLine characters.
            line = word.Length <= perLine ? word : word[..perLine];
        }
        // The loop stores a line only when the next word overflows it, so the last is added here.
        // Blank text gives an empty list.
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
