using System.Buffers.Binary;

namespace Pelvrin.Platform.Audio;

/// <summary>Mono float PCM (−1 … 1) to and from the bytes of a 16-bit WAV file (exports, the music cache).</summary>
public static class WavEncoder
{
    public const int HeaderSize = 44;

    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate)
    {
        int dataSize = samples.Length * 2;
        var bytes = new byte[HeaderSize + dataSize];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataSize);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);          // format chunk size
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);           // integer PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);           // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2); // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);           // bytes per frame
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);          // bits per sample
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataSize);
        var data = s[HeaderSize..];
        for (int i = 0; i < samples.Length; i++)
        {
            float v = samples[i];
            // NaN would turn into an arbitrary value: treat it as silence.
            v = float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], (short)MathF.Round(v * short.MaxValue));
        }
        return bytes;
    }

    /// <summary>
    /// The samples of a file <see cref="Encode"/> wrote (mono, 16-bit, the given rate); null for anything else, a
    /// short or damaged file included, so a bad cache entry is made again rather than played.
    /// </summary>
    public static float[]? Decode(ReadOnlySpan<byte> bytes, int sampleRate)
    {
        if (bytes.Length < HeaderSize) return null;
        if (!bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..16].SequenceEqual("WAVEfmt "u8) || !bytes[36..40].SequenceEqual("data"u8))
            return null;
        if (BinaryPrimitives.ReadInt16LittleEndian(bytes[20..]) != 1 || BinaryPrimitives.ReadInt16LittleEndian(bytes[22..]) != 1
            || BinaryPrimitives.ReadInt32LittleEndian(bytes[24..]) != sampleRate || BinaryPrimitives.ReadInt16LittleEndian(bytes[34..]) != 16)
            return null;
        int dataSize = BinaryPrimitives.ReadInt32LittleEndian(bytes[40..]);
        if (dataSize < 0 || dataSize % 2 != 0 || dataSize != bytes.Length - HeaderSize) return null;
        var samples = new float[dataSize / 2];
        var data = bytes[HeaderSize..];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]) / (float)short.MaxValue;
        return samples;
    }
}
