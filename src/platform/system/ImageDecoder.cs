/*
 * Turns the bytes of a PNG into an Image, first walking the chunks and then the rows. TryDecode
 * checks the leading signature and turns the listed exceptions into null. Decode takes size and
 * channel count from IHDR, gathers the IDAT bodies, inflates them as one stream and rebuilds the
 * rows from top to bottom. That order matters, because Reconstruct predicts from the finished row
 * above. All buffers are local, so calls share no state.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Pelvrin.Platform.Drawing;

namespace Pelvrin.Platform.Shell;

/// <summary>
/// Decodes downloaded pictures: PNG of 8 bits per channel (grey, grey with alpha, RGB, RGBA), not interlaced. The
/// input is untrusted: every length is checked, pictures larger than <see cref="MaxSide"/> are refused, and a
/// damaged file gives null, never an exception.
/// </summary>
public static class ImageDecoder
{
    public const int MaxSide = 4096;
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static Image? TryDecode(byte[]? bytes, string name = "")
    {
        if (bytes == null || bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(Signature)) return null;
        try { return Decode(bytes, name); }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or IndexOutOfRangeException or EndOfStreamException)
        {
            return null;
        }
    }

    private static Image? Decode(byte[] bytes, string name)
    {
        int width = 0, height = 0, channels = 0;
        using var packed = new MemoryStream();
        for (int at = 8; at + 12 <= bytes.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            // The 12 bytes are length, kind and checksum. Subtracting keeps a huge length from
            // overflowing: in a 100-byte file at offset 33, a body may hold at most 55 bytes.
            if (length < 0 || length > bytes.Length - at - 12) return null;
            var kind = bytes.AsSpan(at + 4, 4);
            var body = bytes.AsSpan(at + 8, length);
            at += 12 + length;
            if (kind.SequenceEqual("IHDR"u8))
            {
                if (length < 13) return null;
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || body[8] != 8 || body[12] != 0) return null;
                // Maps the PNG colour type to bytes per pixel; palette pictures (type 3) fall to 0
                // and are refused.
                channels = body[9] switch { 0 => 1, 4 => 2, 2 => 3, 6 => 4, _ => 0 };
                if (channels == 0) return null;
            }
            else if (kind.SequenceEqual("IDAT"u8)) packed.Write(body);
            else if (kind.SequenceEqual("IEND"u8)) break;
        }
        if (channels == 0) return null;

        int rowBytes = width * channels;
        // Each row is preceded by its filter byte. At the largest size this is 16385 * 4096 =
        // 67,112,960 bytes, which fits an int.
        var scanlines = new byte[(rowBytes + 1) * height];
        packed.Position = 0;
        // Data that ends early makes ReadExactly throw EndOfStreamException, which TryDecode
        // answers with null.
        using (var inflate = new ZLibStream(packed, CompressionMode.Decompress)) inflate.ReadExactly(scanlines);

        var image = new Image(width, height, name);
        // Starts as zeros, which is what PNG filters expect above the first row.
        var above = new byte[rowBytes];
        var line = new byte[rowBytes];
        for (int y = 0; y < height; y++)
        {
            int start = y * (rowBytes + 1);
            scanlines.AsSpan(start + 1, rowBytes).CopyTo(line);
            if (!Reconstruct(scanlines[start], line, above, channels)) return null;
            for (int x = 0; x < width; x++)
            {
                int p = x * channels;
                var c = channels switch
                {
                    1 => new Color(line[p], line[p], line[p]),
                    2 => new Color(line[p], line[p], line[p], line[p + 1]),
                    3 => new Color(line[p], line[p + 1], line[p + 2]),
                    _ => new Color(line[p], line[p + 1], line[p + 2], line[p + 3]),
                };
                image.SetPixel(x, y, c);
            }
            (above, line) = (line, above);
        }
        return image;
    }

    /// <summary>Undoes a scanline's filter in place; false for a filter type PNG does not have.</summary>
    private static bool Reconstruct(byte filter, byte[] line, byte[] above, int bpp)
    {
        if (filter > 4) return false;
        for (int i = 0; i < line.Length; i++)
        {
            // The same channel of the pixel before, already rebuilt in this loop; 0 for the first
            // pixel.
            int left = i >= bpp ? line[i - bpp] : 0;
            int up = above[i];
            int upLeft = i >= bpp ? above[i - bpp] : 0;
            int predicted = filter switch
            {
                1 => left,
                2 => up,
                3 => (left + up) >> 1,
                4 => PaethPredictor(left, up, upLeft),
                _ => 0,
            };
            // The cast keeps the sum modulo 256, as PNG filters require: 200 + 100 gives 44.
            line[i] = (byte)(line[i] + predicted);
        }
        return true;
    }

    private static int PaethPredictor(int left, int up, int upLeft)
    {
        // Picks the neighbour nearest the estimate, ties going to left, then up. For 10, 20 and 15
        // the estimate is 15, so upLeft wins.
        int estimate = left + up - upLeft;
        int dl = Math.Abs(estimate - left), du = Math.Abs(estimate - up), dul = Math.Abs(estimate - upLeft);
        if (dl <= du && dl <= dul) return left;
        return du <= dul ? up : upLeft;
    }
}
