/*
 * Checks the samples of the game's sound clips as numbers, without playing them. Every clip is
 * held to a peak limit and to the loudness set for music or effects. Short effects must also start
 * and end near zero, and music loops must join smoothly.
 */
namespace Pelvrin.Tests.Game.Frontend;

public class SoundClipsTests
{
    private static readonly SoundClips.Bank Clips = SoundClips.Get();

    /// <summary>
    /// One test case per clip in the bank, so a new clip is covered without being listed here.
    /// </summary>
    public static TheoryData<string> Names => new(SoundClips.Get().All.Select(c => c.Name));

    /// <summary>
    /// Throws when the name is unknown or used twice.
    /// </summary>
    private static Pelvrin.Platform.Audio.AudioClip Clip(string name) => Clips.All.Single(c => c.Name == name);

    /// <summary>
    /// Ten times the logarithm of the mean square: a constant 0.1 has a mean square of 0.01, which
    /// gives -20 dB. The span must not be empty, as the mean is then not a number.
    /// </summary>
    private static double RmsDb(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += v * v;
        return 10 * Math.Log10(sum / s.Length);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_stays_under_the_peak_limit_and_is_at_its_channel_loudness(string name)
    {
        var clip = Clip(name);
        Assert.Equal(SoundClips.Rate, clip.SampleRate);
        Assert.All(clip.Samples, v => Assert.True(float.IsFinite(v)));
        float peak = clip.Samples.Max(MathF.Abs);
        Assert.True(peak <= SoundClips.PeakLimit + 1e-4f, $"peak {peak}");
        Assert.True(20 * Math.Log10(peak) < -1.0);
        double target = 20 * Math.Log10(name.StartsWith("music") ? SoundClips.MusicRms : SoundClips.EffectRms);
        // A clip may land under its target only when its peak held it back.
        double rms = RmsDb(clip.Samples);
        // Up to 4 dB too quiet is allowed, but just 0.1 dB too loud.
        Assert.InRange(rms, target - 4, target + 0.1);
    }

    [Theory]
    [InlineData("button", 0.05, 0.2)]
    [InlineData("hint", 0.3, 1.0)]
    [InlineData("buy", 0.3, 1.0)]
    [InlineData("popup", 0.8, 2.0)]
    [InlineData("right", 0.2, 0.8)]
    public void Effects_are_short_and_begin_and_end_in_silence(string name, double min, double max)
    {
        var clip = Clip(name);
        Assert.InRange(clip.Length, min, max);
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f);
        Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f);
    }

    [Theory]
    [InlineData("music_start")]
    [InlineData("music_topic")]
    [InlineData("music_play")]
    public void Music_loops_join_without_a_click_and_keep_their_level_across_the_join(string name)
    {
        var s = Clip(name).Samples;
        Assert.InRange(s.Length / (double)SoundClips.Rate, 10, 40);
        // The step across the loop point is no bigger than an ordinary step inside the clip.
        var steps = new float[s.Length - 1];
        for (int i = 0; i + 1 < s.Length; i++) steps[i] = MathF.Abs(s[i + 1] - s[i]);
        Array.Sort(steps);
        // The 90th percentile: nine in ten steps are no larger, so a few sharp attacks cannot
        // raise the limit for the join.
        float typical = steps[(int)(steps.Length * 0.9)];
        Assert.True(MathF.Abs(s[0] - s[^1]) <= typical, $"seam {MathF.Abs(s[0] - s[^1])} vs {typical}");
        // Half a second either side of the join: the same loudness within a few dB, not a fade-out and restart.
        int half = SoundClips.Rate / 2;
        // A difference of 6 dB is about a factor of two in amplitude, in either direction.
        Assert.InRange(RmsDb(s.AsSpan(0, half)) - RmsDb(s.AsSpan(s.Length - half)), -6, 6);
    }
}
