/*
 * Checks the WAV encoder byte by byte against the file layout, then checks that the decoder takes
 * back what the encoder wrote and turns down the rest. The tests work on byte arrays in memory,
 * with a 44-byte header followed by two bytes for each sample. Decode is given the rate the caller
 * expects and answers null when the data does not fit.
 */
using System.Buffers.Binary;
using Pelvrin.Platform.Audio;

namespace Pelvrin.Tests.Platform.Audio;

public sealed class WavEncoderTests
{
    [Fact]
    public void Header_describes_mono_16_bit_pcm_at_the_clip_rate()
    {
        var wav = WavEncoder.Encode(new float[100], 22050);

        // 100 samples of 2 bytes make 200 bytes of data behind the 44-byte header.
        Assert.Equal(44 + 200, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out its own 8-byte chunk head: 244 - 8 = 236.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));      // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));      // mono
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)));  // bytes per second
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(200, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
    }

    /// <summary>
    /// Full scale is 32767 on both sides, so -1 does not become -32768. Half of it is 16383.5 and
    /// must round to 16384, where plain truncation would give 16383.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(3f, 32767)]       // clipped, not wrapped around
    [InlineData(-7f, -32767)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 32767)]
    public void Samples_become_clamped_16_bit_values(float sample, short expected)
    {
        var wav = WavEncoder.Encode([sample], 44100);

        Assert.Equal(expected, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44)));
    }
}

public sealed class WavDecoderTests
{
    [Fact]
    public void What_the_encoder_wrote_reads_back_within_one_step_of_16_bits()
    {
        // The 0.8 keeps the wave inside the range, so clamping plays no part in the round trip.
        var samples = Enumerable.Range(0, 500).Select(i => MathF.Sin(i * 0.05f) * 0.8f).ToArray();
        var back = WavEncoder.Decode(WavEncoder.Encode(samples, 44100), 44100)!;
        Assert.Equal(samples.Length, back.Length);
        for (int i = 0; i < samples.Length; i++) Assert.Equal(samples[i], back[i], 1f / 30000);
    }

    [Theory]
    [InlineData("short")]
    [InlineData("cut")]
    [InlineData("rate")]
    [InlineData("magic")]
    public void A_damaged_or_foreign_file_reads_as_nothing(string damage)
    {
        var wav = WavEncoder.Encode(new float[100], 44100);
        // Of the 244 bytes, "short" ends inside the header, while "cut" keeps a header that
        // promises 200 data bytes with 190 left. "rate" is a well-formed file at another rate than
        // the one asked for.
        byte[] bad = damage switch
        {
            "short" => wav[..20],
            "cut" => wav[..^10],
            "rate" => WavEncoder.Encode(new float[100], 22050),
            _ => wav.Select((b, i) => i == 0 ? (byte)'X' : b).ToArray(),
        };
        Assert.Null(WavEncoder.Decode(bad, 44100));
    }
}
