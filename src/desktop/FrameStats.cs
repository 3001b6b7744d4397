namespace Pelvrin.Desktop;

/// <summary>
/// Collects frame times and, every few seconds of frames, reports their median and 99th percentile: both for the
/// whole frame (including the wait for the frame rate) and for the host's own work (update and drawing); and the
/// main thread's allocation per frame and the gen0 collections over the interval.
/// </summary>
public sealed class FrameStats(float reportEverySeconds = 5f)
{
    private readonly List<double> _frames = new();
    private readonly List<double> _work = new();
    private double _elapsed;
    private long _allocatedAtStart = -1, _allocated;
    private int _gen0AtStart = -1, _gen0, _allocationFrames;

    /// <summary>
    /// Adds one frame (seconds) with the running totals of bytes allocated on the main thread and of gen0 collections
    /// after it; returns a report line when the interval is full, else null.
    /// </summary>
    public string? Add(double frameSeconds, double workSeconds, long allocatedBytes = 0, int gen0Collections = 0)
    {
        if (_allocatedAtStart < 0)
        {
            // An interval counts from the totals after the frame before it; the very first frame only sets them.
            bool first = _allocated == 0 && _gen0 == 0;
            _allocatedAtStart = first ? allocatedBytes : _allocated;
            _gen0AtStart = first ? gen0Collections : _gen0;
            _allocationFrames = first ? 0 : 1;
        }
        else _allocationFrames++;
        _allocated = allocatedBytes;
        _gen0 = gen0Collections;
        _frames.Add(frameSeconds);
        _work.Add(workSeconds);
        _elapsed += frameSeconds;
        return _elapsed >= reportEverySeconds ? Flush() : null;
    }

    /// <summary>The report for the frames collected so far (null when there are none); starts a new interval.</summary>
    public string? Flush()
    {
        if (_frames.Count == 0) return null;
        long bytes = _allocated - _allocatedAtStart;
        string line = $"Frame time over {_frames.Count} frames: median {Ms(Percentile(_frames, 0.5))} ms, p99 {Ms(Percentile(_frames, 0.99))} ms; " +
                      $"work median {Ms(Percentile(_work, 0.5))} ms, p99 {Ms(Percentile(_work, 0.99))} ms; " +
                      $"allocated {bytes / Math.Max(1, _allocationFrames)} bytes a frame, {_gen0 - _gen0AtStart} gen0 collections.";
        _allocatedAtStart = _gen0AtStart = -1;
        _frames.Clear();
        _work.Clear();
        _elapsed = 0;
        return line;
    }

    /// <summary>The nearest-rank percentile (0 … 1) of the values; sorts a copy.</summary>
    public static double Percentile(IReadOnlyCollection<double> values, double fraction)
    {
        if (values.Count == 0) throw new ArgumentException("No values.", nameof(values));
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(Math.Clamp(fraction, 0, 1) * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    private static string Ms(double seconds) => (seconds * 1000).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
}
