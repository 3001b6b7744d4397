/*
 * Rasterises shapes, images and block text into an in-memory picture, and encodes such a picture
 * as a PNG. Drawing calls take design coordinates, multiply them by the canvas scale, limit their
 * loops to the current clip and hand single pixels to Blend; Clear alone writes the pixel array
 * directly. The clip stack is the state that carries over between calls, so a PushClip stays in
 * force until its PopClip. Once drawing is done, PngWriter can turn the target into a file or
 * stream, reading its pixels row by row.
 */
using System.Numerics;

namespace Pelvrin.Platform.Drawing;

/// <summary>
/// Draws into an <see cref="Image"/> on the CPU: the same renderers the window uses, with no GPU and no window
/// (level pictures, headless screenshots). Text is drawn as plain blocks: good enough to place it, not to read it.
/// </summary>
public sealed class SoftwareCanvas : ICanvas
{
    /// <summary>
    /// Clips in target pixels. Each was intersected with the one below it when pushed, so the top
    /// entry alone is the effective clip.
    /// </summary>
    private readonly Stack<RectI> _clips = new();
    private readonly float _scale;

    /// <summary>A canvas of the design space scaled by <paramref name="scale"/> (0.5 gives 540 × 960).</summary>
    public SoftwareCanvas(float scale = 0.5f)
    {
        _scale = scale;
        Target = new Image((int)(1080 * scale), (int)(1920 * scale), "software-canvas");
    }

    /// <summary>A canvas of any size in pixels; drawing coordinates are multiplied by <paramref name="scale"/>.</summary>
    public SoftwareCanvas(int width, int height, float scale)
    {
        _scale = scale;
        Target = new Image(width, height, "software-canvas");
    }

    public Image Target { get; }

    /// <summary>
    /// With nothing pushed this is the whole target. Loops bounded by it stay inside the pixel
    /// array, which Blend relies on.
    /// </summary>
    private RectI Clip => _clips.Count > 0 ? _clips.Peek() : new RectI(0, 0, Target.Width, Target.Height);

    /// <summary>
    /// Ignores the clip and replaces pixels without blending, alpha included.
    /// </summary>
    public void Clear(Color color) => Array.Fill(Target.Pixels, color.Packed);

    public void FillRect(RectF rect, Color color)
    {
        var c = Clip;
        // Both edges are rounded and the end is exclusive, so two rectangles sharing an edge
        // neither overlap nor leave a gap. At scale 0.5, edges at 3 and 7 become 1.5 and 3.5,
        // round to 2 and 4, and fill columns 2 and 3. A rectangle whose edges round to the same
        // number draws nothing.
        int x0 = Math.Max(c.X, (int)MathF.Round(rect.X * _scale)), x1 = Math.Min(c.Right, (int)MathF.Round(rect.Right * _scale));
        int y0 = Math.Max(c.Y, (int)MathF.Round(rect.Y * _scale)), y1 = Math.Min(c.Bottom, (int)MathF.Round(rect.Bottom * _scale));
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) Blend(x, y, color);
    }

    public void FillRoundedRect(RectF rect, float radius, Color color)
    {
        // Half the shorter side is the limit, or opposite corners would overlap: a 100 × 40
        // rectangle asked for radius 30 gets 20, and its side strips shrink to height 0.
        float r = Math.Min(radius, Math.Min(rect.Width, rect.Height) / 2);
        // A full-height middle and two side strips shortened by r at both ends leave four r × r
        // corners for the quarter discs.
        FillRect(new RectF(rect.X + r, rect.Y, rect.Width - 2 * r, rect.Height), color);
        FillRect(new RectF(rect.X, rect.Y + r, r, rect.Height - 2 * r), color);
        FillRect(new RectF(rect.Right - r, rect.Y + r, r, rect.Height - 2 * r), color);
        FillQuarter(new Vector2(rect.X + r, rect.Y + r), r, color, -1, -1);
        FillQuarter(new Vector2(rect.Right - r, rect.Y + r), r, color, 1, -1);
        FillQuarter(new Vector2(rect.X + r, rect.Bottom - r), r, color, -1, 1);
        FillQuarter(new Vector2(rect.Right - r, rect.Bottom - r), r, color, 1, 1);
    }

    /// <summary>
    /// The signs choose the quadrant: sx −1 is left and 1 right, sy −1 is up and 1 down. Centre and
    /// radius arrive unscaled, as for FillRect.
    /// </summary>
    private void FillQuarter(Vector2 center, float radius, Color color, int sx, int sy)
    {
        var c = center * _scale;
        float r = radius * _scale;
        var clip = Clip;
        // Left and right quarters split at the same truncated centre column, which belongs to the
        // right one, so quarters sharing a centre do not blend a pixel twice. The + 1 keeps the
        // last, partly covered column inside the exclusive bound.
        int xa = sx < 0 ? (int)(c.X - r) : (int)c.X, xb = sx < 0 ? (int)c.X : (int)(c.X + r) + 1;
        int ya = sy < 0 ? (int)(c.Y - r) : (int)c.Y, yb = sy < 0 ? (int)c.Y : (int)(c.Y + r) + 1;
        for (int y = Math.Max(ya, clip.Y); y < Math.Min(yb, clip.Bottom); y++)
            for (int x = Math.Max(xa, clip.X); x < Math.Min(xb, clip.Right); x++)
            {
                float dx = x + 0.5f - c.X, dy = y + 0.5f - c.Y;
                if (dx * dx + dy * dy <= r * r) Blend(x, y, color);
            }
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        var c = center * _scale;
        float r = radius * _scale;
        var clip = Clip;
        int x0 = Math.Max(clip.X, (int)(c.X - r)), x1 = Math.Min(clip.Right, (int)(c.X + r) + 1);
        int y0 = Math.Max(clip.Y, (int)(c.Y - r)), y1 = Math.Min(clip.Bottom, (int)(c.Y + r) + 1);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                // A pixel is filled whole or not at all, by its centre. With the centre at 10 and
                // r = 2, column 11 is 1.5 away and can be filled, column 12 is 2.5 away and
                // cannot.
                float dx = x + 0.5f - c.X, dy = y + 0.5f - c.Y;
                if (dx * dx + dy * dy <= r * r) Blend(x, y, color);
            }
    }

    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color)
    {
        var d = b - a;
        float len = d.Length();
        // So short a segment gives no usable direction, and a zero length would divide by zero
        // below; a dot of the line's thickness stands for it.
        if (len < 1e-4f) { FillCircle(a, thickness / 2, color); return; }
        // The normal, half the thickness long. From (0, 0) to (10, 0) with thickness 4 it is (0,
        // 2), so the quad spans y −2 to 2 and ends flush with both points.
        var n = new Vector2(-d.Y, d.X) / len * (thickness / 2);
        Span<Vector2> quad = stackalloc Vector2[] { a + n, b + n, b - n, a - n };
        FillPolygon(quad, color);
    }

    /// <summary>Scan-line fill (even-odd), which also covers the convex polygons the interface promises.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3) return;
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in points) { minY = MathF.Min(minY, p.Y * _scale); maxY = MathF.Max(maxY, p.Y * _scale); }
        var clip = Clip;
        int y0 = Math.Max(clip.Y, (int)MathF.Floor(minY)), y1 = Math.Min(clip.Bottom, (int)MathF.Ceiling(maxY));
        // An edge crosses a row at most once, so one slot per point is enough. Larger polygons use
        // the heap to keep the stack use bounded.
        Span<float> xs = points.Length <= 64 ? stackalloc float[points.Length] : new float[points.Length];
        for (int y = y0; y < y1; y++)
        {
            float sy = y + 0.5f;
            int n = 0;
            for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
            {
                float ay = points[i].Y * _scale, by = points[j].Y * _scale;
                // The half-open test counts a vertex lying exactly on the row once where the
                // outline passes through it. With the row at 4.5, an edge from 2 to 4.5 is skipped
                // and the next, from 4.5 to 9, counts. Horizontal edges fail both halves, so by −
                // ay below is not zero.
                if ((ay <= sy && by > sy) || (by <= sy && ay > sy))
                {
                    float ax = points[i].X * _scale, bx = points[j].X * _scale;
                    xs[n++] = ax + (sy - ay) / (by - ay) * (bx - ax);
                }
            }
            // Crossings were found in edge order; only after sorting does each pair (0 and 1, 2
            // and 3) bound a stretch inside the polygon.
            xs[..n].Sort();
            for (int k = 0; k + 1 < n; k += 2)
            {
                int x0 = Math.Max(clip.X, (int)MathF.Round(xs[k])), x1 = Math.Min(clip.Right, (int)MathF.Round(xs[k + 1]));
                for (int x = x0; x < x1; x++) Blend(x, y, color);
            }
        }
    }

    public void DrawImage(Image image, RectF source, RectF dest, float rotation, Color tint)
    {
        if (rotation != 0f)
        {
            DrawImageRotated(image, source, dest, rotation, tint);
            return;
        }
        var clip = Clip;
        int x0 = Math.Max(clip.X, (int)(dest.X * _scale)), x1 = Math.Min(clip.Right, (int)MathF.Ceiling(dest.Right * _scale));
        int y0 = Math.Max(clip.Y, (int)(dest.Y * _scale)), y1 = Math.Min(clip.Bottom, (int)MathF.Ceiling(dest.Bottom * _scale));
        // Source pixels per target pixel. A 100-wide source drawn 100 wide at scale 0.5 gives 2,
        // so the first column samples source column 1; there is no filtering.
        float sx = source.Width / (dest.Width * _scale), sy = source.Height / (dest.Height * _scale);
        for (int y = y0; y < y1; y++)
        {
            int v = (int)(source.Y + (y + 0.5f - dest.Y * _scale) * sy);
            // Guards the array index: a sample outside the image leaves the target pixel as it
            // was.
            if (v < 0 || v >= image.Height) continue;
            for (int x = x0; x < x1; x++)
            {
                int u = (int)(source.X + (x + 0.5f - dest.X * _scale) * sx);
                if (u < 0 || u >= image.Width) continue;
                var c = Color.FromPacked(image.Pixels[v * image.Width + u]);
                // Tint scales each channel, alpha included: 200 under a tint of 128 becomes 100.
                // White would change nothing, so it is skipped.
                if (tint != Color.White) c = new Color((byte)(c.R * tint.R / 255), (byte)(c.G * tint.G / 255), (byte)(c.B * tint.B / 255), (byte)(c.A * tint.A / 255));
                Blend(x, y, c);
            }
        }
    }

    /// <summary>Like the window: degrees clockwise on the screen (y down) about the destination's centre.</summary>
    private void DrawImageRotated(Image image, RectF source, RectF dest, float rotation, Color tint)
    {
        var clip = Clip;
        var c = dest.Center * _scale;
        float hw = dest.Width * _scale / 2, hh = dest.Height * _scale / 2;
        float rad = rotation * MathF.PI / 180f, cs = MathF.Cos(rad), sn = MathF.Sin(rad);
        // Half extents of the upright box around the turned rectangle: at 90 degrees, halves of 50
        // and 20 become 20 and 50.
        float ex = MathF.Abs(cs) * hw + MathF.Abs(sn) * hh, ey = MathF.Abs(sn) * hw + MathF.Abs(cs) * hh;
        int x0 = Math.Max(clip.X, (int)(c.X - ex)), x1 = Math.Min(clip.Right, (int)MathF.Ceiling(c.X + ex));
        int y0 = Math.Max(clip.Y, (int)(c.Y - ey)), y1 = Math.Min(clip.Bottom, (int)MathF.Ceiling(c.Y + ey));
        float su = source.Width / (hw * 2), sv = source.Height / (hh * 2);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                // Going from target pixels back to the source, not forward, leaves no holes in the
                // turned picture. At 90 degrees a pixel 10 below the centre reads from 10 right of
                // the image's centre.
                float dx = x + 0.5f - c.X, dy = y + 0.5f - c.Y;
                // Back into the unrotated destination.
                float lx = cs * dx + sn * dy + hw, ly = -sn * dx + cs * dy + hh;
                // The bounding box has corners the turned rectangle does not reach; they are
                // dropped here.
                if (lx < 0 || ly < 0 || lx >= hw * 2 || ly >= hh * 2) continue;
                int u = (int)(source.X + lx * su), v = (int)(source.Y + ly * sv);
                if (u < 0 || v < 0 || u >= image.Width || v >= image.Height) continue;
                var p = Color.FromPacked(image.Pixels[v * image.Width + u]);
                if (tint != Color.White) p = new Color((byte)(p.R * tint.R / 255), (byte)(p.G * tint.G / 255), (byte)(p.B * tint.B / 255), (byte)(p.A * tint.A / 255));
                Blend(x, y, p);
            }
    }

    public void DrawText(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Left)
    {
        // A block per visible character, so layouts can be judged without a font.
        float advance = size * 0.55f;
        for (int i = 0; i < text.Length; i++)
        {
            // A space draws nothing but still takes its advance, because positions come from the
            // index.
            if (char.IsWhiteSpace(text[i])) continue;
            // At size 40 the advance is 22 and the block 16.5 × 26, set 3.2 in and 8 down, at 60%
            // of the colour's alpha.
            FillRect(new RectF(position.X + i * advance + size * 0.08f, position.Y + size * 0.2f, advance * 0.75f, size * 0.65f), color.WithAlpha((byte)(color.A * 0.6f)));
        }
    }

    /// <summary>
    /// The 0.55 must match the advance in DrawText, or measured layouts drift from the drawn
    /// blocks. Ten characters at size 40 measure 220 × 40.
    /// </summary>
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.55f, size);

    public void PushClip(RectF rect)
    {
        var r = new RectI((int)(rect.X * _scale), (int)(rect.Y * _scale), (int)MathF.Ceiling(rect.Width * _scale), (int)MathF.Ceiling(rect.Height * _scale));
        // Intersecting with the clip in force means a nested clip can narrow the drawable area but
        // not widen it.
        _clips.Push(r.Intersect(Clip));
    }

    public void PopClip()
    {
        // A pop on an empty stack is ignored; the whole target stays drawable.
        if (_clips.Count > 0) _clips.Pop();
    }

    /// <summary>
    /// Writes one pixel with no bounds check; callers must already have limited x and y to the
    /// clip.
    /// </summary>
    private void Blend(int x, int y, Color c)
    {
        if (c.A == 0) return;
        ref uint dst = ref Target.Pixels[y * Target.Width + x];
        if (c.A == 255) { dst = c.Packed; return; }
        var d = Color.FromPacked(dst);
        int a = c.A, ia = 255 - a;
        // Source over target: 200 at alpha 128 over 100 gives (200 × 128 + 100 × 127) / 255 = 150.
        // Over an opaque pixel the alpha stays 255.
        dst = new Color((byte)((c.R * a + d.R * ia) / 255), (byte)((c.G * a + d.G * ia) / 255), (byte)((c.B * a + d.B * ia) / 255), (byte)Math.Min(255, a + d.A * ia / 255)).Packed;
    }
}

/// <summary>Writes an <see cref="Image"/> as an 8-bit RGBA PNG.</summary>
public static class PngWriter
{
    public static void Write(Image image, string path)
    {
        // The full path is taken first because a bare file name has no folder part to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var file = File.Create(path);
        Write(image, file);
    }

    /// <summary>
    /// Chunk order matters: the header comes first and the empty IEND last. The stream is left open
    /// for the caller.
    /// </summary>
    public static void Write(Image image, Stream output)
    {
        output.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        // Width and height, big-endian, then five single bytes; the last three stay 0 for standard
        // compression, standard filtering and no interlacing.
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.Height);
        header[8] = 8; // bit depth
        header[9] = 6; // RGBA
        Chunk(output, "IHDR", header);
        using var raw = new MemoryStream();
        // The inner block disposes the compressor before raw is read, since the end of the zlib
        // data is written only then.
        using (var z = new System.IO.Compression.ZLibStream(raw, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[image.Width * 4 + 1];
            for (int y = 0; y < image.Height; y++)
            {
                // Each row starts with its filter type; 0 means the pixel bytes follow unchanged.
                row[0] = 0;
                // Copies the packed pixels as they lie in memory, so their bytes must be in R, G,
                // B, A order there.
                System.Runtime.InteropServices.MemoryMarshal.AsBytes(image.Pixels.AsSpan(y * image.Width, image.Width)).CopyTo(row.AsSpan(1));
                z.Write(row);
            }
        }
        Chunk(output, "IDAT", raw.ToArray());
        Chunk(output, "IEND", Array.Empty<byte>());
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data but not the
    /// length.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc(typeBytes, data);
        Span<byte> c = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(c, crc);
        s.Write(c);
    }

    private static readonly uint[] CrcTable = MakeTable();

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // One step per bit of the byte value, with the reflected CRC-32 polynomial, so that
            // Crc can take a whole byte per lookup.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static uint Crc(byte[] type, byte[] data)
    {
        uint c = 0xFFFFFFFFu;
        // The register runs on from type into data, which gives the checksum of the two joined
        // without copying them together.
        foreach (var b in type) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        foreach (var b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
