using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Pelvrin.Platform.Diagnostics;
using Raylib_cs;

namespace Pelvrin.Desktop;

/// <summary>
/// The fonts text is drawn with: a primary TTF found through fontconfig, loaded for a fixed set of codepoints, plus
/// fallback fonts for scripts the primary font does not cover. Each codepoint is drawn with the first font that was
/// loaded for it; without a TTF the built-in font stands in (ASCII only). Loaded for metrics only, it needs no window
/// and measures exactly as the window's fonts do (layout checks).
/// </summary>
public sealed unsafe class FontLibrary : IDisposable
{
    /// <summary>Glyphs are rasterised this large and scaled down with bilinear filtering.</summary>
    public const int LoadSize = 72;

    /// <summary>Padding around each glyph in the atlas, as Raylib's own loader leaves.</summary>
    private const int GlyphPadding = 4;

    /// <summary>How far a face that fontconfig says to embolden is thickened on each side, in pixels at <see cref="LoadSize"/>.</summary>
    public const int EmboldenPixels = 2;

    /// <summary>Font patterns tried in turn for the primary font.</summary>
    public static readonly string[] PrimaryPatterns = ["DejaVu Sans:style=Bold", "sans-serif:style=Bold", "sans-serif"];

    /// <summary>The Japanese face: a heavy weight to sit with the bold primary font (fontconfig says when it has only a lighter one).</summary>
    public const string JapanesePattern = "sans-serif:lang=ja:weight=bold";

    private static readonly string[] KnownPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
    ];

    private readonly List<(Font Font, HashSet<int> Codepoints, Ownership Owned)> _fonts = new();
    private readonly List<(int Start, int Length, int Font)> _runs = new();
    private readonly Log _log;
    private readonly bool _metricsOnly;

    private enum Ownership { BuiltIn, Raylib, MetricsOnly }

    /// <summary>A face fontconfig picked: its file, its index in a collection, and whether it asks to be emboldened (no heavier weight exists).</summary>
    public readonly record struct FontMatch(string File, int Index, bool Embolden);

    private FontLibrary(Log log, bool metricsOnly)
    {
        _log = log;
        _metricsOnly = metricsOnly;
    }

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
        list.AddRange([0x2212, 0x2717, 0x25B2, 0x25B6, 0x25BC, 0x25C0]); // minus, ballot x, the triangles of the level editor's steppers
        return list.ToArray();
    }

    /// <summary>
    /// The primary face found through fontconfig and rasterised into an atlas image, with no window needed: made on
    /// a worker while the window opens, so only the texture upload is left for the main thread.
    /// </summary>
    public sealed class PreparedFace
    {
        internal FontMatch? Match { get; init; }
        internal int[] Codepoints { get; init; } = [];
        internal GlyphInfo* Glyphs { get; init; }
        internal Rectangle* Recs { get; init; }
        internal Raylib_cs.Image Atlas { get; init; }
        internal bool Rasterised => Glyphs != null && Atlas.Data != null;
    }

    /// <summary>
    /// Finds and rasterises the primary face on a worker (see <see cref="PreparedFace"/>), or reads it from the cache
    /// folder (see <see cref="PrepareCached"/>).
    /// </summary>
    public static Task<PreparedFace> PreparePrimary(string? cacheFolder = null, Log? log = null) => Task.Run(() =>
        PrepareCached(FontAtlasCache.FileName, BaseCodepoints(), static () => FindPrimary() is { } m ? m with { Embolden = false } : null,
            cacheFolder, log));

    /// <summary>
    /// With a cache folder, the atlas of an earlier run is read from it instead of rasterising while its font file is
    /// unchanged (fontconfig is asked again afterwards, and a different answer drops the cached atlas for the next
    /// start); a new atlas is stored there.
    /// </summary>
    private static PreparedFace PrepareCached(string cacheName, int[] codepoints, Func<FontMatch?> find, string? cacheFolder, Log? log)
    {
        string? cacheFile = cacheFolder == null ? null : Path.Combine(cacheFolder, cacheName);
        if (cacheFile != null && FontAtlasCache.TryRead(cacheFile, codepoints, LoadSize, GlyphPadding) is { } entry
            && FromCache(entry) is { } cached)
        {
            _ = Task.Run(() =>
            {
                if (find() is { } now && (now.File != entry.FontFile || now.Index != entry.FaceIndex || now.Embolden != entry.Embolden))
                    FontAtlasCache.Drop(cacheFile, log, $"fontconfig now picks {now.File}");
            });
            return cached;
        }
        var face = Rasterise(find(), codepoints);
        if (cacheFile != null && ToCache(face) is { } made) FontAtlasCache.Write(cacheFile, made, log);
        return face;
    }

    private static int BytesPerPixel(PixelFormat format) => format switch
    {
        PixelFormat.UncompressedGrayscale => 1,
        PixelFormat.UncompressedGrayAlpha => 2,
        PixelFormat.UncompressedR8G8B8A8 => 4,
        _ => 0,
    };

    /// <summary>A cached face in Raylib's memory, or null when its pixel format is not one this build keeps.</summary>
    private static PreparedFace? FromCache(FontAtlasEntry entry)
    {
        var format = (PixelFormat)entry.Format;
        if (BytesPerPixel(format) != entry.BytesPerPixel) return null;
        int count = entry.Codepoints.Length;
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        var pixels = (byte*)Raylib.MemAlloc((uint)entry.Pixels.Length);
        for (int i = 0; i < count; i++)
        {
            var g = entry.Glyphs.AsSpan(i * 4, 4);
            var r = entry.Recs.AsSpan(i * 4, 4);
            glyphs[i] = new GlyphInfo { Value = g[0], OffsetX = g[1], OffsetY = g[2], AdvanceX = g[3] };
            recs[i] = new Rectangle(r[0], r[1], r[2], r[3]);
        }
        entry.Pixels.CopyTo(new Span<byte>(pixels, entry.Pixels.Length));
        return new PreparedFace
        {
            Match = new FontMatch(entry.FontFile, entry.FaceIndex, entry.Embolden),
            Codepoints = entry.Codepoints,
            Glyphs = glyphs,
            Recs = recs,
            Atlas = new Image { Data = pixels, Width = entry.Width, Height = entry.Height, Mipmaps = entry.Mipmaps, Format = format },
        };
    }

    /// <summary>A rasterised face as the cache keeps it, or null when it has nothing to keep.</summary>
    private static FontAtlasEntry? ToCache(PreparedFace face)
    {
        if (!face.Rasterised || face.Match is not { } match) return null;
        var atlas = face.Atlas;
        int bpp = BytesPerPixel(atlas.Format);
        long size = FontAtlasEntry.DataSize(atlas.Width, atlas.Height, atlas.Mipmaps, bpp);
        if (bpp == 0 || size > int.MaxValue) return null;
        int count = face.Codepoints.Length;
        var glyphs = new int[count * 4];
        var recs = new float[count * 4];
        for (int i = 0; i < count; i++)
        {
            var g = face.Glyphs[i];
            var r = face.Recs[i];
            glyphs[i * 4] = g.Value;
            glyphs[i * 4 + 1] = g.OffsetX;
            glyphs[i * 4 + 2] = g.OffsetY;
            glyphs[i * 4 + 3] = g.AdvanceX;
            recs[i * 4] = r.X;
            recs[i * 4 + 1] = r.Y;
            recs[i * 4 + 2] = r.Width;
            recs[i * 4 + 3] = r.Height;
        }
        var pixels = new ReadOnlySpan<byte>(atlas.Data, (int)size).ToArray();
        return new FontAtlasEntry(match.File, match.Index, match.Embolden, LoadSize, GlyphPadding, face.Codepoints, glyphs, recs,
            atlas.Width, atlas.Height, (int)atlas.Format, bpp, atlas.Mipmaps, pixels);
    }

    /// <summary>Finds (a fontconfig pattern or a file) and rasterises a fallback face on a worker, for <see cref="AddFallback"/>; kept in the cache folder under <paramref name="cacheName"/> as the primary face is.</summary>
    public static Task<PreparedFace> PrepareFallback(string patternOrFile, int[] codepoints, string? cacheFolder, string cacheName, Log? log) =>
        Task.Run(() => PrepareCached(cacheName, codepoints,
            () => File.Exists(patternOrFile) ? new FontMatch(patternOrFile, 0, false) : Match(patternOrFile), cacheFolder, log));

    /// <summary>The glyphs of a face and their atlas, emboldened where the match asks; needs no window.</summary>
    private static PreparedFace Rasterise(FontMatch? match, int[] codepoints)
    {
        var data = match is { } m ? FaceBytes(m.File, m.Index) : null;
        if (data == null) return new PreparedFace { Match = match, Codepoints = codepoints };
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, LoadSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return new PreparedFace { Match = match, Codepoints = codepoints };
        if (match!.Value.Embolden)
            for (int i = 0; i < codepoints.Length; i++) Embolden(ref glyphs[i], EmboldenPixels);
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, LoadSize, GlyphPadding, 0);
        // The mipmaps too (see Smooth): made by the GPU they cost the main thread about 100 ms under software GL.
        if (atlas.Data != null) Raylib.ImageMipmaps(&atlas);
        return new PreparedFace { Match = match, Codepoints = codepoints, Glyphs = glyphs, Recs = recs, Atlas = atlas };
    }

    /// <summary>
    /// A library with no font yet, for the frames before the primary face arrives from its worker: it draws no text
    /// and measures as the headless canvas does. The host swaps in the real library (and a new canvas, so cached
    /// layouts are made again) once it is there.
    /// </summary>
    public static FontLibrary Pending(Log log) => new(log, metricsOnly: false) { IsPending = true };

    /// <summary>True for the stand-in made by <see cref="Pending"/>.</summary>
    public bool IsPending { get; private init; }

    private static FontMatch? FindPrimary() =>
        PrimaryPatterns.Select(Match).FirstOrDefault(f => f != null)
        ?? KnownPaths.Where(File.Exists).Select(f => (FontMatch?)new FontMatch(f, 0, false)).FirstOrDefault();

    /// <summary>
    /// The library with a primary face prepared on a worker: its atlas goes to the GPU here (the window must be open);
    /// when the worker found nothing it could rasterise, the usual <see cref="Load"/> takes over.
    /// </summary>
    public static FontLibrary Load(Log log, PreparedFace prepared)
    {
        if (!prepared.Rasterised || prepared.Match is not { } match) return Load(log);
        var lib = new FontLibrary(log, metricsOnly: false);
        if (!lib.AddPrepared(prepared)) return Load(log);
        log.Info($"Font: {match.File}");
        return lib;
    }

    /// <summary>Takes a face rasterised on a worker (its atlas goes to the GPU here); false, and the face freed, when that fails.</summary>
    public bool AddPrepared(PreparedFace prepared)
    {
        if (!prepared.Rasterised) return false;
        var texture = Raylib.LoadTextureFromImage(prepared.Atlas);
        Raylib.UnloadImage(prepared.Atlas);
        var font = new Font
        {
            BaseSize = LoadSize,
            GlyphCount = prepared.Codepoints.Length,
            GlyphPadding = GlyphPadding,
            Glyphs = prepared.Glyphs,
            Recs = prepared.Recs,
            Texture = texture,
        };
        if (texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            return false;
        }
        font.Texture = Smooth(texture);
        _fonts.Add((font, prepared.Codepoints.ToHashSet(), Ownership.Raylib));
        return true;
    }

    /// <summary>Adds a fallback rasterised on a worker; false (and nothing added) when it found no font.</summary>
    public bool AddFallback(PreparedFace prepared)
    {
        if (prepared.Match is not { } match || !AddPrepared(prepared)) return false;
        LogFallback(match);
        return true;
    }

    private void LogFallback(FontMatch match)
    {
        if (match.Embolden) _log.Info($"Font: {match.File} (face {match.Index}), emboldened: fontconfig has no heavier weight.");
        else _log.Info($"Font: {match.File} (face {match.Index})");
    }

    /// <summary>
    /// Loads the primary font (with extra codepoints if given) and each fallback (a fontconfig pattern or a file,
    /// with the codepoints it is loaded for). Needs the window's graphics context unless <paramref name="metricsOnly"/>.
    /// </summary>
    public static FontLibrary Load(Log log, IEnumerable<int>? extraCodepoints = null,
        IEnumerable<(string PatternOrFile, int[] Codepoints)>? fallbacks = null, bool metricsOnly = false)
    {
        var lib = new FontLibrary(log, metricsOnly);
        var codepoints = BaseCodepoints().Concat(extraCodepoints ?? []).Distinct().ToArray();
        var match = FindPrimary();
        if (match == null || !lib.TryAdd(match.Value with { Embolden = false }, codepoints))
        {
            log.Info("No TTF font found through fontconfig; text uses the built-in font (ASCII only).");
            if (!metricsOnly) lib._fonts.Add((Raylib.GetFontDefault(), Enumerable.Range(32, 95).ToHashSet(), Ownership.BuiltIn));
        }
        else
        {
            log.Info($"Font: {match.Value.File}");
        }
        foreach (var (pattern, points) in fallbacks ?? [])
            if (!lib.AddFallback(pattern, points)) log.Info($"Fallback font '{pattern}' not found; its glyphs stay missing.");
        return lib;
    }

    /// <summary>False when no TTF was found (the window then draws with the built-in font).</summary>
    public bool HasFont => _fonts.Count > 0 && _fonts[0].Owned != Ownership.BuiltIn;

    public Font Primary => _fonts[0].Font;

    /// <summary>The file fontconfig picks for a pattern, or null (no fontconfig, or no scalable font).</summary>
    public static string? FindFile(string pattern) => Match(pattern)?.File;

    /// <summary>The face fontconfig picks for a pattern, or null (no fontconfig, or no scalable font).</summary>
    public static FontMatch? Match(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}\n%{index}\n%{embolden}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(5000);
            return p.ExitCode == 0 ? ParseMatch(output) : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>Reads fc-match's "file, index, embolden" lines; null unless the file is a scalable font that exists.</summary>
    public static FontMatch? ParseMatch(string output)
    {
        var lines = output.Split('\n');
        string file = lines[0].Trim();
        bool scalable = file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)
            || file.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase);
        if (!scalable || !File.Exists(file)) return null;
        int index = lines.Length > 1 && int.TryParse(lines[1].Trim(), out int i) && i >= 0 ? i : 0;
        bool embolden = lines.Length > 2 && string.Equals(lines[2].Trim(), "True", StringComparison.OrdinalIgnoreCase);
        return new FontMatch(file, index, embolden);
    }

    /// <summary>Adds a fallback font later (a fontconfig pattern or a file); false when none could be loaded.</summary>
    public bool AddFallback(string patternOrFile, int[] codepoints)
    {
        var match = File.Exists(patternOrFile) ? new FontMatch(patternOrFile, 0, false) : Match(patternOrFile);
        if (match == null || !TryAdd(match.Value, codepoints)) return false;
        LogFallback(match.Value);
        return true;
    }

    /// <summary>
    /// Mipmaps and trilinear filtering: glyphs rasterised at <see cref="LoadSize"/> are drawn far smaller in a small
    /// window's render texture, and plain bilinear filtering would let them shimmer.
    /// </summary>
    private static Texture2D Smooth(Texture2D texture)
    {
        if (texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    /// <summary>True when some loaded font has a glyph for the codepoint.</summary>
    public bool Covers(int codepoint) => _fonts.Any(f => f.Codepoints.Contains(codepoint));

    private bool TryAdd(FontMatch match, int[] codepoints)
    {
        byte[]? data = FaceBytes(match.File, match.Index);
        if (data == null) return false;
        Font font;
        if (!_metricsOnly && !match.Embolden)
        {
            font = Raylib.LoadFontFromMemory(".ttf", data, LoadSize, codepoints, codepoints.Length);
            if (font.Texture.Id == 0 || font.GlyphCount == 0) return false;
        }
        else if (!Build(data, codepoints, match.Embolden ? EmboldenPixels : 0, out font)) return false;
        if (!_metricsOnly) font.Texture = Smooth(font.Texture);
        _fonts.Add((font, codepoints.ToHashSet(), _metricsOnly ? Ownership.MetricsOnly : Ownership.Raylib));
        return true;
    }

    /// <summary>
    /// Rasterises the glyphs, thickens them by <paramref name="embolden"/> pixels on each side (a heavier look for a
    /// face with no heavier weight) and, with a window, packs them into a texture as Raylib's loader does.
    /// </summary>
    private bool Build(byte[] data, int[] codepoints, int embolden, out Font font)
    {
        font = default;
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, LoadSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return false;
        int count = codepoints.Length;
        if (embolden > 0)
            for (int i = 0; i < count; i++) Embolden(ref glyphs[i], embolden);
        font.BaseSize = LoadSize;
        font.GlyphCount = count;
        font.GlyphPadding = GlyphPadding;
        font.Glyphs = glyphs;
        if (_metricsOnly)
        {
            // Measuring reads the advances, and a glyph's width where it has no advance.
            var recs = (Rectangle*)NativeMemory.AllocZeroed((nuint)(count * sizeof(Rectangle)));
            for (int i = 0; i < count; i++) recs[i] = new Rectangle(0, 0, glyphs[i].Image.Width, glyphs[i].Image.Height);
            font.Recs = recs;
            return true;
        }
        Rectangle* packed = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &packed, count, LoadSize, GlyphPadding, 0);
        font.Recs = packed;
        font.Texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        if (font.Texture.Id != 0) return true;
        Raylib.UnloadFont(font);
        font = default;
        return false;
    }

    /// <summary>Grows a glyph's coverage by a disc of the given radius (its bitmap grows to match) and widens its advance.</summary>
    private static void Embolden(ref GlyphInfo glyph, int radius)
    {
        var image = glyph.Image;
        if (image.Data == null || image.Width <= 0 || image.Height <= 0 || image.Format != PixelFormat.UncompressedGrayscale) return;
        int w = image.Width, h = image.Height, nw = w + 2 * radius, nh = h + 2 * radius;
        var src = (byte*)image.Data;
        var dst = (byte*)Raylib.MemAlloc((uint)(nw * nh));
        for (int y = 0; y < nh; y++)
            for (int x = 0; x < nw; x++)
            {
                int best = 0;
                for (int dy = -radius; dy <= radius; dy++)
                    for (int dx = -radius; dx <= radius; dx++)
                    {
                        if (dx * dx + dy * dy > radius * radius + radius) continue;
                        int sx = x - radius + dx, sy = y - radius + dy;
                        if ((uint)sx < (uint)w && (uint)sy < (uint)h) best = Math.Max(best, src[sy * w + sx]);
                    }
                dst[y * nw + x] = (byte)best;
            }
        Raylib.MemFree(image.Data);
        glyph.Image = new Image { Data = dst, Width = nw, Height = nh, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        glyph.OffsetX -= radius;
        glyph.OffsetY -= radius;
        if (glyph.AdvanceX > 0) glyph.AdvanceX += radius;
    }

    /// <summary>
    /// A font file's bytes as a single font: a face of a TrueType collection is read by putting its table directory
    /// at the front (a collection's table offsets count from the file's start, so the bytes then read as that font).
    /// </summary>
    private static byte[]? FaceBytes(string file, int index)
    {
        byte[] data;
        try { data = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (!file.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase)) return data;
        if (data.Length < 16 || data[0] != 't' || data[1] != 't' || data[2] != 'c' || data[3] != 'f') return null;
        int faces = (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
        if (index >= faces || 12 + 4 * (index + 1) > data.Length) index = 0;
        int first = (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + 4 * index));
        if (first <= 0 || first + 12 > data.Length) return null;
        int tables = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(first + 4));
        int directory = 12 + 16 * tables;
        if (first + directory > data.Length) return null;
        var patched = (byte[])data.Clone();
        Array.Copy(data, first, patched, 0, directory);
        return patched;
    }

    public void Draw(string text, Vector2 position, float size, Raylib_cs.Color color)
    {
        if (_metricsOnly) throw new InvalidOperationException("Fonts loaded for metrics only do not draw.");
        if (_fonts.Count == 0) return;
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
        if (_fonts.Count == 0) return new Vector2(text.Length * size * 0.55f, size);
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
        {
            if (owned == Ownership.Raylib) Raylib.UnloadFont(font);
            else if (owned == Ownership.MetricsOnly)
            {
                Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
                NativeMemory.Free(font.Recs);
            }
        }
        _fonts.Clear();
    }
}
