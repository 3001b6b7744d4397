using System.Diagnostics;
using System.Numerics;
using Pelvrin.Platform.Diagnostics;
using Raylib_cs;

namespace Pelvrin.Desktop;

/// <summary>
/// The fonts text is drawn with: a primary TTF found through fontconfig, loaded for a fixed set of codepoints, plus
/// fallback fonts for scripts the primary font does not cover. Each codepoint is drawn with the first font that was
/// loaded for it; without a TTF the built-in font stands in (ASCII only).
/// </summary>
public sealed class FontLibrary : IDisposable
{
    /// <summary>Glyphs are rasterised this large and scaled down with bilinear filtering.</summary>
    public const int LoadSize = 72;

    /// <summary>Font patterns tried in turn for the primary font.</summary>
    public static readonly string[] PrimaryPatterns = ["DejaVu Sans:style=Bold", "sans-serif:style=Bold", "sans-serif"];

    private static readonly string[] KnownPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
    ];

    private readonly List<(Font Font, HashSet<int> Codepoints, bool Owned)> _fonts = new();
    private readonly List<(int Start, int Length, int Font)> _runs = new();
    private readonly Log _log;

    private FontLibrary(Log log) => _log = log;

    /// <summary>Latin (with Latin-1 and Extended-A/B), Vietnamese, Cyrillic, digits and common punctuation.</summary>
    public static int[] BaseCodepoints()
    {
        var list = new List<int>();
        void Range(int from, int to) { for (int c = from; c <= to; c++) list.Add(c); }
        Range(0x20, 0x7E);     // ASCII
        Range(0xA0, 0xFF);     // Latin-1
        Range(0x100, 0x24F);   // Latin Extended-A and -B
        Range(0x300, 0x303);   // combining grave, acute, circumflex, tilde
        list.AddRange([0x309, 0x323]); // combining hook above and dot below (Vietnamese)
        Range(0x400, 0x482);   // Cyrillic, less the combining marks U+0483 … U+0489 (drawn oversized, never used alone)
        Range(0x48A, 0x4FF);
        Range(0x1EA0, 0x1EF9); // Vietnamese precomposed
        Range(0x2010, 0x2027); // dashes, quotes, bullets, ellipsis
        Range(0x2030, 0x203A); // per mille, primes, angle quotes
        list.AddRange([0x20AB, 0x20AC, 0x20BD, 0x2116, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715, 0x2605, 0x2606]);
        return list.ToArray();
    }

    /// <summary>
    /// Loads the primary font (with extra codepoints if given) and each fallback (a fontconfig pattern or a file,
    /// with the codepoints it is loaded for). Needs the window's graphics context.
    /// </summary>
    public static FontLibrary Load(Log log, IEnumerable<int>? extraCodepoints = null,
        IEnumerable<(string PatternOrFile, int[] Codepoints)>? fallbacks = null)
    {
        var lib = new FontLibrary(log);
        var codepoints = BaseCodepoints().Concat(extraCodepoints ?? []).Distinct().ToArray();
        string? file = PrimaryPatterns.Select(FindFile).FirstOrDefault(f => f != null) ?? KnownPaths.FirstOrDefault(File.Exists);
        if (file == null || !lib.TryAdd(file, codepoints))
        {
            log.Info("No TTF font found through fontconfig; text uses the built-in font (ASCII only).");
            var builtIn = Raylib.GetFontDefault();
            lib._fonts.Add((builtIn, Enumerable.Range(32, 95).ToHashSet(), false));
        }
        else
        {
            log.Info($"Font: {file}");
        }
        foreach (var (pattern, points) in fallbacks ?? [])
        {
            string? path = File.Exists(pattern) ? pattern : FindFile(pattern);
            if (path == null || !lib.TryAdd(path, points)) log.Info($"Fallback font '{pattern}' not found; its glyphs stay missing.");
        }
        return lib;
    }

    public Font Primary => _fonts[0].Font;

    /// <summary>The file fontconfig picks for a pattern, or null (no fontconfig, or no scalable font).</summary>
    public static string? FindFile(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            string output = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(5000);
            bool scalable = output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || output.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)
                || output.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase);
            return p.ExitCode == 0 && scalable && File.Exists(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>Adds a fallback font later (a fontconfig pattern or a file); false when none could be loaded.</summary>
    public bool AddFallback(string patternOrFile, int[] codepoints)
    {
        string? path = File.Exists(patternOrFile) ? patternOrFile : FindFile(patternOrFile);
        return path != null && TryAdd(path, codepoints);
    }

    /// <summary>True when some loaded font has a glyph for the codepoint.</summary>
    public bool Covers(int codepoint) => _fonts.Any(f => f.Codepoints.Contains(codepoint));

    private bool TryAdd(string file, int[] codepoints)
    {
        var font = file.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase)
            ? LoadFirstOfCollection(file, codepoints)
            : Raylib.LoadFontEx(file, LoadSize, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0) return false;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts.Add((font, codepoints.ToHashSet(), true));
        return true;
    }

    /// <summary>
    /// Loads the first font of a TrueType collection. Raylib reads single fonts only, and a collection's table
    /// offsets count from the file's start, so putting the first font's table directory at the front of the bytes
    /// makes the file read as that font.
    /// </summary>
    private static Font LoadFirstOfCollection(string file, int[] codepoints)
    {
        byte[] data;
        try { data = File.ReadAllBytes(file); }
        catch (IOException) { return default; }
        if (data.Length < 16 || data[0] != 't' || data[1] != 't' || data[2] != 'c' || data[3] != 'f') return default;
        int first = (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12));
        if (first <= 0 || first + 12 > data.Length) return default;
        int tables = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(first + 4));
        int directory = 12 + 16 * tables;
        if (first + directory > data.Length) return default;
        var patched = (byte[])data.Clone();
        Array.Copy(data, first, patched, 0, directory);
        return Raylib.LoadFontFromMemory(".ttf", patched, LoadSize, codepoints, codepoints.Length);
    }

    public void Draw(string text, Vector2 position, float size, Raylib_cs.Color color)
    {
        if (SplitRuns(text))
        {
            Raylib.DrawTextEx(Primary, text, position, size, 0, color);
            return;
        }
        foreach (var (start, length, font) in _runs)
        {
            string part = text.Substring(start, length);
            Raylib.DrawTextEx(_fonts[font].Font, part, position, size, 0, color);
            position.X += Raylib.MeasureTextEx(_fonts[font].Font, part, size, 0).X;
        }
    }

    public Vector2 Measure(string text, float size)
    {
        if (SplitRuns(text)) return Raylib.MeasureTextEx(Primary, text, size, 0);
        var total = new Vector2(0, size);
        foreach (var (start, length, font) in _runs)
        {
            var m = Raylib.MeasureTextEx(_fonts[font].Font, text.Substring(start, length), size, 0);
            total.X += m.X;
            total.Y = MathF.Max(total.Y, m.Y);
        }
        return total;
    }

    /// <summary>True when the whole text uses the primary font; otherwise fills the runs, one font each.</summary>
    private bool SplitRuns(string text)
    {
        _runs.Clear();
        if (_fonts.Count == 1) return true;
        int runStart = 0, runFont = -1;
        for (int i = 0; i < text.Length;)
        {
            System.Text.Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int width);
            int font = FontFor(rune.Value);
            if (font != runFont && i > 0)
            {
                _runs.Add((runStart, i - runStart, runFont));
                runStart = i;
            }
            runFont = font;
            i += width;
        }
        if (text.Length > 0) _runs.Add((runStart, text.Length - runStart, runFont));
        return _runs.Count <= 1 && (runFont <= 0);
    }

    private int FontFor(int codepoint)
    {
        for (int f = 0; f < _fonts.Count; f++)
            if (_fonts[f].Codepoints.Contains(codepoint)) return f;
        return 0;
    }

    public void Dispose()
    {
        foreach (var (font, _, owned) in _fonts)
            if (owned) Raylib.UnloadFont(font);
        _fonts.Clear();
    }
}
