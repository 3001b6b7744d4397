/*
 * Checks the finished samples of effects and songs for level, length, unique names and clean
 * looping. Effects are fetched directly, while songs are waited for through a shared Lazy; Every
 * joins the two, and Clip picks from it by name. The theories receive clip names as data, so
 * listing the cases already waits for the songs.
 */
using Pelvrin.Platform.Audio;

namespace Pelvrin.Tests.Game.Art;

public class SoundClipsTests
{
    private static readonly SoundClips.Bank Effects = SoundClips.Get();

    /// <summary>The songs, waited for: they are made on workers.</summary>
    private static readonly Lazy<IReadOnlyList<AudioClip>> Songs = new(() =>
    {
        var all = MusicBank.Get().All;
        Assert.True(Task.WaitAll(all.Select(c => c.Ready).ToArray(), TimeSpan.FromMinutes(2)), "songs not made in time");
        return all;
    });

    private static IEnumerable<AudioClip> Every => Effects.All.Concat(Songs.Value);

    public static TheoryData<string> Names => new(SoundClips.Get().All.Select(c => c.Name)
        .Concat(Songs.Value.Select(c => c.Name)));

    /// <summary>
    /// Single throws when a name is missing or used twice, so lookups rely on names being unique.
    /// </summary>
    private static AudioClip Clip(string name) => Every.Single(c => c.Name == name);

    /// <summary>
    /// Ten times the log of the mean square equals twenty times the log of the RMS: a constant 0.1
    /// gives -20 dB. Silence gives negative infinity, which no range here accepts.
    /// </summary>
    private static double RmsDb(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += v * v;
        return 10 * Math.Log10(sum / s.Length);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_stays_under_0_dBFS_with_headroom_and_is_neither_silent_nor_loud(string name)
    {
        var clip = Clip(name);
        Assert.Equal(SoundClips.Rate, clip.SampleRate);
        Assert.All(clip.Samples, v => Assert.True(float.IsFinite(v)));
        float peak = clip.Samples.Max(MathF.Abs);
        Assert.True(peak <= SoundClips.PeakLimit + 1e-4f, $"peak {peak}");
        double rms = RmsDb(clip.Samples);
        // Songs must match one common level within 0.1 dB, whereas effects may lie anywhere in a
        // 12 dB band. The name's prefix decides which rule applies.
        if (name.StartsWith("music")) Assert.InRange(rms, 20 * Math.Log10(SoundClips.MusicRms) - 0.1, 20 * Math.Log10(SoundClips.MusicRms) + 0.1);
        else Assert.InRange(rms, -26, -14);
    }

    [Fact]
    public void Every_clip_has_its_own_name()
    {
        var names = Every.Select(c => c.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Theory]
    [InlineData("button", 0.05, 0.2)]
    [InlineData("hint", 0.3, 1.0)]
    [InlineData("buy", 0.3, 1.0)]
    [InlineData("popup", 0.8, 2.0)]
    [InlineData("right", 0.2, 0.8)]
    [InlineData("tap", 0.03, 0.15)]
    [InlineData("thud", 0.1, 0.4)]
    [InlineData("spring", 0.2, 0.8)]
    [InlineData("blast", 0.6, 2.0)]
    [InlineData("lost", 0.6, 1.5)]
    [InlineData("topic_done", 1.5, 3.5)]
    public void Effects_are_short_and_begin_and_end_in_silence(string name, double min, double max)
    {
        var clip = Clip(name);
        Assert.InRange(clip.Length, min, max);
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f);
        Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f);
    }

    public static TheoryData<string> Loops => new(new[] { "carve", "fuse" }.Concat(Songs.Value.Select(c => c.Name)));

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_join_without_a_click_and_keep_their_level_across_the_join(string name)
    {
        var s = Clip(name).Samples;
        // The step across the loop point is no bigger than an ordinary step inside the clip.
        var steps = new float[s.Length - 1];
        for (int i = 0; i + 1 < s.Length; i++) steps[i] = MathF.Abs(s[i + 1] - s[i]);
        Array.Sort(steps);
        // After sorting, this is the step that about 99% of the steps do not exceed: 1001 samples
        // give 1000 steps, and index 990 is taken. Leaving out the largest 1% keeps a few sharp
        // attacks from hiding a click at the seam.
        float typical = steps[(int)(steps.Length * 0.99)];
        Assert.True(MathF.Abs(s[0] - s[^1]) <= typical, $"seam {MathF.Abs(s[0] - s[^1])} vs {typical}");
        // Either side of the join (a bar's length for a song): the same loudness within a few dB, not a fade-out and restart.
        int w = Math.Min(s.Length / 2, SoundClips.Rate * 2);
        // Each window is at most two seconds and never more than half the clip, so the two do not
        // overlap.
        Assert.InRange(RmsDb(s.AsSpan(0, w)) - RmsDb(s.AsSpan(s.Length - w)), -6, 6);
    }
}
