using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Pelvrin.Bench;

/// <summary>
/// In process (so the per-sample columns can read what the invocations recorded), one invocation per iteration (a
/// drag, or a run of steps, on a fresh setup), allocations measured.
/// </summary>
public sealed class BenchConfig : ManualConfig
{
    public const int Iterations = 15;

    public BenchConfig()
    {
        AddJob(Job.Default
            .WithToolchain(InProcessEmitToolchain.Instance)
            .WithWarmupCount(10)
            .WithIterationCount(Iterations)
            .WithInvocationCount(1)
            .WithUnrollFactor(1));
        AddDiagnoser(MemoryDiagnoser.Default);
        AddColumn(new SampleColumn("Sample p50", 50, Iterations), new SampleColumn("Sample p99", 99, Iterations));
        // One invocation lasts well under 100 ms by design: it is one second of dragging, or of physics.
        WithOptions(ConfigOptions.DisableOptimizationsValidator);
    }
}
