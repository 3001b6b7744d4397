using System.Numerics;
using BenchmarkDotNet.Attributes;
using nkast.Aether.Physics2D.Common.Decomposition;

namespace Pelvrin.Bench;

/// <summary>
/// One invocation is one second of dragging: 60 carve samples of 0.1 units over a fresh cake. Our carve on the level's
/// full 10.8 × 19.2 cake and on one four times larger, and Aether's destructible terrain on the full cake at the same
/// point resolution: the setting the bench always ran (cell 32, the default Earclip decomposer), cell 16, and the
/// Seidel decomposer at both, the fastest setting found (the others in Aether 2.2.0 were slower, or Bayazit failed).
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
    public void SetupAether() => SetupAether(nameof(CarveAetherTerrain), TriangulationAlgorithm.Earclip, 32);

    [IterationSetup(Target = nameof(CarveAetherCell16))]
    public void SetupAether16() => SetupAether(nameof(CarveAetherCell16), TriangulationAlgorithm.Earclip, 16);

    [IterationSetup(Target = nameof(CarveAetherSeidelCell16))]
    public void SetupAetherSeidel16() => SetupAether(nameof(CarveAetherSeidelCell16), TriangulationAlgorithm.Seidel, 16);

    [IterationSetup(Target = nameof(CarveAetherSeidelCell32))]
    public void SetupAetherSeidel32() => SetupAether(nameof(CarveAetherSeidelCell32), TriangulationAlgorithm.Seidel, 32);

    private void SetupAether(string name, TriangulationAlgorithm decomposer, int cell)
    {
        _aether.Decomposer = decomposer;
        _aether.CellSize = cell;
        _aether.Setup(Level);
        SampleLog.BeginIteration(name);
    }

    [Benchmark(Baseline = true)]
    public void CarveOurs() => _ours.Run();

    [Benchmark]
    public void CarveOursFourTimesLarger() => _ours.Run();

    /// <summary>The setting the bench always ran: Earclip, cell 32.</summary>
    [Benchmark]
    public void CarveAetherTerrain() => _aether.Run();

    [Benchmark]
    public void CarveAetherCell16() => _aether.Run();

    [Benchmark]
    public void CarveAetherSeidelCell16() => _aether.Run();

    [Benchmark]
    public void CarveAetherSeidelCell32() => _aether.Run();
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
