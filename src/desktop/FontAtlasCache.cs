using System.Security.Cryptography;
using Pelvrin.Platform.Diagnostics;

namespace Pelvrin.Desktop;

/// <summary>
/// A rasterised face as the atlas cache keeps it: the font it came from (and whether its glyphs were emboldened), what
/// it was rasterised for, each glyph's
/// metrics (value, offset x, offset y, advance: four ints a glyph), its place in the atlas (x, y, width, height: four
/// floats a glyph) and the atlas pixels with their mipmap levels one after another.
/// </summary>
public sealed record FontAtlasEntry(
    string FontFile, int FaceIndex, bool Embolden, int LoadSize, int Padding, int[] Codepoints,
    int[] Glyphs, float[] Recs, int Width, int Height, int Format, int BytesPerPixel, int Mipmaps, byte[] Pixels)
{
    /// <summary>The bytes of an atlas with its mipmap levels, as Raylib keeps them.</summary>
    public static long DataSize(int width, int height, int mipmaps, int bytesPerPixel)
    {
        long total = 0;
        for (int level = 0; level < mipmaps; level++)
            total += (long)Math.Max(width >> level, 1) * Math.Max(height >> level, 1) * bytesPerPixel;
        return total;
    }
}

/// <summary>
/// The primary face's atlas and glyph table from an earlier run, in the cache folder: rasterising about a thousand
/// glyphs takes a few hundred milliseconds at start-up, reading them back a few. An entry counts only for the same
/// font file (path, length and time of its last change), glyph size, padding and codepoints, and only whole: a hash
/// of the rest closes the file, so a damaged or half-written one reads as no entry and is rasterised anew.
/// </summary>
public static class FontAtlasCache
{
    public const string FileName = "font-atlas.bin";

    /// <summary>The Japanese face's entry (the glyphs the Japanese texts use).</summary>
    public const string JapaneseFileName = "font-atlas-ja.bin";

    /// <summary>Raise when the layout below changes.</summary>
    private const int Version = 4;

    private const uint Magic = 0x41465650; // "PVFA"
    private const int HashLength = 32;

    /// <summary>The cached face for this font file and these settings, or null when there is none that fits.</summary>
    public static FontAtlasEntry? TryRead(string file, int[] codepoints, int loadSize, int padding)
    {
        try
        {
            if (!File.Exists(file)) return null;
            byte[] bytes = File.ReadAllBytes(file);
            if (bytes.Length < 8 + HashLength) return null;
            int body = bytes.Length - HashLength;
            if (!SHA256.HashData(bytes.AsSpan(0, body)).AsSpan().SequenceEqual(bytes.AsSpan(body))) return null;
            using var reader = new BinaryReader(new MemoryStream(bytes, 0, body, writable: false));
            if (reader.ReadUInt32() != Magic || reader.ReadInt32() != Version) return null;
            string font = reader.ReadString();
            int index = reader.ReadInt32();
            bool embolden = reader.ReadBoolean();
            long length = reader.ReadInt64(), changed = reader.ReadInt64();
            var info = new FileInfo(font);
            if (!info.Exists || info.Length != length || info.LastWriteTimeUtc.Ticks != changed) return null;
            if (reader.ReadInt32() != loadSize || reader.ReadInt32() != padding || reader.ReadInt32() != codepoints.Length) return null;
            foreach (int c in codepoints)
                if (reader.ReadInt32() != c) return null;
            int width = reader.ReadInt32(), height = reader.ReadInt32(), format = reader.ReadInt32();
            int bpp = reader.ReadInt32(), mipmaps = reader.ReadInt32(), count = codepoints.Length;
            if (width is <= 0 or > 16384 || height is <= 0 or > 16384 || bpp is < 1 or > 4 || mipmaps is < 1 or > 15) return null;
            long size = FontAtlasEntry.DataSize(width, height, mipmaps, bpp);
            if (reader.ReadInt64() != size || body - reader.BaseStream.Position != count * 32L + size) return null;
            var glyphs = new int[count * 4];
            var recs = new float[count * 4];
            for (int i = 0; i < glyphs.Length; i += 4)
            {
                for (int k = 0; k < 4; k++) glyphs[i + k] = reader.ReadInt32();
                for (int k = 0; k < 4; k++) recs[i + k] = reader.ReadSingle();
                if (glyphs[i] != codepoints[i / 4] || !Inside(recs.AsSpan(i, 4), width, height)) return null;
            }
            var pixels = reader.ReadBytes((int)size);
            return new FontAtlasEntry(font, index, embolden, loadSize, padding, codepoints, glyphs, recs, width, height, format, bpp, mipmaps, pixels);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Unreadable, or a font path this system cannot hold: rasterised anew.
            return null;
        }
    }

    private static bool Inside(ReadOnlySpan<float> rec, int width, int height) =>
        rec[0] >= 0 && rec[1] >= 0 && rec[2] >= 0 && rec[3] >= 0 && rec[0] + rec[2] <= width && rec[1] + rec[3] <= height;

    /// <summary>Stores a rasterised face, whole or not at all (written aside, then moved into place); false when it could not be.</summary>
    public static bool Write(string file, FontAtlasEntry entry, Log? log)
    {
        // A name of this process's own: two games starting at once do not write into one temporary file.
        string temp = $"{file}.{Environment.ProcessId}.part";
        try
        {
            var info = new FileInfo(entry.FontFile);
            var stream = new MemoryStream(entry.Pixels.Length + entry.Codepoints.Length * 36 + 256);
            using (var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
            {
                writer.Write(Magic);
                writer.Write(Version);
                writer.Write(entry.FontFile);
                writer.Write(entry.FaceIndex);
                writer.Write(entry.Embolden);
                writer.Write(info.Length);
                writer.Write(info.LastWriteTimeUtc.Ticks);
                writer.Write(entry.LoadSize);
                writer.Write(entry.Padding);
                writer.Write(entry.Codepoints.Length);
                foreach (int c in entry.Codepoints) writer.Write(c);
                writer.Write(entry.Width);
                writer.Write(entry.Height);
                writer.Write(entry.Format);
                writer.Write(entry.BytesPerPixel);
                writer.Write(entry.Mipmaps);
                writer.Write((long)entry.Pixels.Length);
                for (int i = 0; i < entry.Glyphs.Length; i += 4)
                {
                    for (int k = 0; k < 4; k++) writer.Write(entry.Glyphs[i + k]);
                    for (int k = 0; k < 4; k++) writer.Write(entry.Recs[i + k]);
                }
                writer.Write(entry.Pixels);
            }
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
            using (var output = File.Create(temp))
            {
                stream.WriteTo(output);
                output.Write(SHA256.HashData(stream.GetBuffer().AsSpan(0, (int)stream.Length)));
            }
            File.Move(temp, file, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Info($"Font cache: {file} could not be written ({e.Message}); the next start rasterises the font again.");
            try { File.Delete(temp); }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>Removes an entry that no longer fits, so the next start rasterises anew.</summary>
    public static void Drop(string file, Log? log, string why)
    {
        try
        {
            File.Delete(file);
            log?.Info($"Font cache: {why}; the cached atlas is dropped and made again at the next start.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
