/*
 * Decodes PNG bytes into a flat RGBA array, so that tests can check sizes and pixels. Read walks
 * the chunks, takes the format from IHDR and joins the IDAT data, then inflates it and restores
 * the rows from top to bottom. Unfilter restores one row in place from the finished row above it
 * and calls Paeth for filter 4. A wrong signature, an unsupported format or an unknown filter
 * throws InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Pelvrin.Tests.Desktop;

/// <summary>A decoded picture: RGBA bytes, four per pixel, rows top to bottom.</summary>
internal sealed record PngPicture(int Width, int Height, byte[] Rgba)
{
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // x must stay below Width: at width 540, (540, 0) gives index 2160, which is pixel (0,
            // 1).
            int i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }
}

/// <summary>Reads 8-bit RGB or RGBA, non-interlaced PNG files: enough for the game's own screenshots.</summary>
internal static class PngReader
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static PngPicture Read(string path) => Read(File.ReadAllBytes(path));

    public static PngPicture Read(byte[] file)
    {
        var span = file.AsSpan();
        if (span.Length < 8 || !span[..8].SequenceEqual(Signature)) throw new InvalidDataException("Not a PNG file.");
        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        int pos = 8;
        // A chunk takes 12 bytes besides its data: length, type and checksum, four each.
        while (pos + 12 <= span.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(span[pos..]);
            var type = System.Text.Encoding.ASCII.GetString(span.Slice(pos + 4, 4));
            var data = span.Slice(pos + 8, length);
            // Moves on before the switch, so that IEND can overwrite the position to end the loop.
            // IHDR at 8 with 13 data bytes puts the next chunk at 33. Chunk types without a case
            // are skipped.
            pos += 12 + length;
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    byte depth = data[8], colorType = data[9], interlace = data[12];
                    // The code below counts on one byte per channel and a single pass of rows.
                    // Colour type 2 is RGB, 6 is RGBA.
                    if (depth != 8 || interlace != 0 || colorType is not (2 or 6))
                        throw new InvalidDataException($"Unsupported PNG: depth {depth}, colour type {colorType}, interlace {interlace}.");
                    channels = colorType == 6 ? 4 : 3;
                    break;
                case "IDAT":
                    // The IDAT chunks are slices of one zlib stream, cut anywhere, so they are
                    // joined before inflating.
                    compressed.Write(data);
                    break;
                case "IEND":
                    pos = span.Length;
                    break;
            }
        }
        if (channels == 0) throw new InvalidDataException("PNG without a header chunk.");

        int stride = width * channels;
        // Each row starts with one filter byte: 540 × 960 RGBA has a stride of 2160 and inflates
        // to 2161 × 960 bytes. Fewer bytes than that make ReadExactly throw.
        var raw = new byte[(stride + 1) * height];
        compressed.Position = 0;
        using (var z = new ZLibStream(compressed, CompressionMode.Decompress))
            z.ReadExactly(raw);

        var rgba = new byte[width * height * 4];
        // The first row has nothing above it, and the filters count that as zeros. After each row
        // the two buffers swap, so this one holds the restored row above.
        var previous = new byte[stride];
        var row = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            raw.AsSpan(y * (stride + 1) + 1, stride).CopyTo(row);
            Unfilter(filter, row, previous, channels);
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = row[x * channels];
                rgba[o + 1] = row[x * channels + 1];
                rgba[o + 2] = row[x * channels + 2];
                rgba[o + 3] = channels == 4 ? row[x * channels + 3] : (byte)255;
            }
            (previous, row) = (row, previous);
        }
        return new PngPicture(width, height, rgba);
    }

    private static void Unfilter(int filter, byte[] row, byte[] up, int bpp)
    {
        for (int i = 0; i < row.Length; i++)
        {
            // Left, above and above-left bytes of the same channel, bpp bytes apart. Going
            // forward, row[i - bpp] is already restored. Sums wrap at 256: with filter 3, byte
            // 250, a 200 and b 101 give 250 + 150 = 400, stored as 144.
            int a = i >= bpp ? row[i - bpp] : 0, b = up[i], c = i >= bpp ? up[i - bpp] : 0;
            row[i] = filter switch
            {
                0 => row[i],
                1 => (byte)(row[i] + a),
                2 => (byte)(row[i] + b),
                3 => (byte)(row[i] + (a + b) / 2),
                4 => (byte)(row[i] + Paeth(a, b, c)),
                _ => throw new InvalidDataException($"Unknown PNG filter {filter}."),
            };
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20, 12
        // the estimate is 18 and the distances are 8, 2 and 6, so the result is 20.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
