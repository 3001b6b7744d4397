using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Pelvrin.Bench;

/// <summary>
/// One invocation is one second of dragging: 60 carve samples of 0.1 units over a fresh cake. Our carve on the level's
/// full 10.8 × 19.2 cake and on one four times larger, and Aether's destructible terrain on the full cake.
/// </summary>
[Config(typeof(BenchConfig))]
public class CarveBenchmarks
{
    private static readonly Vector2 Level = new(10.8f, 19.2f);
    private readonly OurCarveScenario _ours = new();
    private readonly AetherCarveScenario _aether = new();

    [IterationSetup(Target = nameof(CarveOurs))]
    public void SetupOurs() { _ours.Setup(Level); SampleLog.BeginIteration(nameof(CarveOurs)); }

    [IterationSetup(Target = nameof(CarveOursFourTimesLarger))]
    public void SetupOursLarge() { _ours.Setup(Level * 2); SampleLog.BeginIteration(nameof(CarveOursFourTimesLarger)); }

    [IterationSetup(Target = nameof(CarveAetherTerrain))]
    public void SetupAether() { _aether.Setup(Level); SampleLog.BeginIteration(nameof(CarveAetherTerrain)); }

    [Benchmark(Baseline = true)]
    public void CarveOurs() => _ours.Run();

    [Benchmark]
    public void CarveOursFourTimesLarger() => _ours.Run();

    [Benchmark]
    public void CarveAetherTerrain() => _aether.Run();
}

/// <summary>One invocation is one second of physics: 50 fixed steps with 40 balls resting on a carved cake.</summary>
[Config(typeof(BenchConfig))]
public class PhysicsStepBenchmarks
{
    private readonly RestingBallsScenario _scene = new();

    [GlobalSetup]
    public void Setup() => _scene.Setup();

    [IterationSetup]
    public void BeginIteration() => SampleLog.BeginIteration(nameof(StepFortyRestingBalls));

    [Benchmark]
    public void StepFortyRestingBalls() => _scene.Run();
}
