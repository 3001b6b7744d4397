using Pelvrin.Desktop;

namespace Pelvrin.Tests.Desktop;

public sealed class FrameStatsTests
{
    [Theory]
    [InlineData(new double[] { 5 }, 0.5, 5)]
    [InlineData(new double[] { 5 }, 0.99, 5)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 0.5, 2)]       // nearest rank: the 2nd of 4, whatever the input order
    [InlineData(new double[] { 1, 2, 3, 4, 5 }, 0.5, 3)]
    [InlineData(new double[] { 1, 2, 3, 4, 5 }, 0.99, 5)]
    [InlineData(new double[] { 1, 2, 3, 4, 5 }, 0, 1)]
    public void Percentile_is_the_nearest_rank(double[] values, double fraction, double expected) =>
        Assert.Equal(expected, FrameStats.Percentile(values, fraction));

    /// <summary>
    /// Slow frames (200 ms, seen first) among a hundred of 16 ms; whether p99 and the median show them. With nearest
    /// ranks p99 is the 99th of 100 frames, so it shows slow frames once they are more than one in a hundred.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, false, false)]
    [InlineData(2, true, false)]
    [InlineData(50, true, false)]
    [InlineData(51, true, true)]
    public void Slow_frames_show_in_p99_once_more_than_one_in_a_hundred_and_in_the_median_once_more_than_half(int slow, bool inP99, bool inMedian)
    {
        var values = Enumerable.Repeat(0.2, slow).Concat(Enumerable.Repeat(0.016, 100 - slow)).ToArray();

        Assert.Equal(inP99 ? 0.2 : 0.016, FrameStats.Percentile(values, 0.99));
        Assert.Equal(inMedian ? 0.2 : 0.016, FrameStats.Percentile(values, 0.5));
    }

    [Fact]
    public void Reports_once_per_interval_and_starts_over()
    {
        var stats = new FrameStats(reportEverySeconds: 1f);
        var reports = new List<string>();
        for (int i = 0; i < 75; i++)
            if (stats.Add(0.02, 0.004) is { } line) reports.Add(line);

        var only = Assert.Single(reports); // 50 frames of 20 ms make one second
        Assert.Contains("over 50 frames", only);
        Assert.Contains("median 20.00 ms", only);
        Assert.Contains("work median 4.00 ms", only);
        Assert.Contains("over 25 frames", stats.Flush());
        Assert.Null(stats.Flush());
    }

    [Fact]
    public void Reports_the_bytes_allocated_a_frame_and_the_gen0_collections_of_each_interval()
    {
        var stats = new FrameStats(reportEverySeconds: 1f);
        var reports = new List<string>();
        long allocated = 5000;
        for (int i = 0; i < 100; i++)
        {
            allocated += i < 50 ? 100 : 300;
            if (stats.Add(0.02, 0.004, allocated, gen0Collections: i < 70 ? 3 : 4) is { } line) reports.Add(line);
        }

        Assert.Equal(2, reports.Count);
        Assert.Contains("allocated 100 bytes a frame, 0 gen0 collections", reports[0]);
        Assert.Contains("allocated 300 bytes a frame, 1 gen0 collections", reports[1]);
    }
}
