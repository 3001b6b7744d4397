using System.Diagnostics;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Pelvrin.Bench;

/// <summary>
/// Per-sample timings recorded inside a benchmark's invocation (one invocation is a whole drag or a run of steps), so
/// the summary can show the median and p99 of single samples, which a per-invocation mean hides. Runs in process.
/// </summary>
public static class SampleLog
{
    private static readonly Dictionary<string, List<List<double>>> Runs = new();
    private static List<double>? _current;

    /// <summary>Starts the samples of one iteration of a benchmark.</summary>
    public static void BeginIteration(string benchmark)
    {
        if (!Runs.TryGetValue(benchmark, out var runs)) Runs[benchmark] = runs = new List<List<double>>();
        _current = new List<double>(256);
        runs.Add(_current);
    }

    public static long Start() => Stopwatch.GetTimestamp();

    public static void Stop(long started) => _current?.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);

    /// <summary>The samples of the last <paramref name="iterations"/> iterations (warm-up and jitting runs left out).</summary>
    public static List<double> Measured(string benchmark, int iterations)
    {
        if (!Runs.TryGetValue(benchmark, out var runs)) return new List<double>();
        return runs.Skip(Math.Max(0, runs.Count - iterations)).SelectMany(r => r).ToList();
    }

    public static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.OrderBy(v => v).ToList();
        int index = (int)Math.Ceiling(p / 100.0 * sorted.Count) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Count - 1)];
    }
}

/// <summary>A summary column with a percentile of the per-sample timings, in milliseconds.</summary>
public sealed class SampleColumn(string name, double percentile, int iterations) : IColumn
{
    public string Id => "Sample" + name;
    public string ColumnName => name;
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => (int)percentile;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => $"p{percentile} of single samples (one carve, or one physics step), ms";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
    {
        var samples = SampleLog.Measured(benchmarkCase.Descriptor.WorkloadMethod.Name, iterations);
        return samples.Count == 0 ? "-" : SampleLog.Percentile(samples, percentile).ToString("0.0000") + $" (n={samples.Count})";
    }

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;
}
