using System.Numerics;
using BenchmarkDotNet.Running;
using Pelvrin.Bench;

if (args.Length > 0 && args[0] == "--alloc")
{
    AllocationProfile.Run(args.Length > 1 ? int.Parse(args[1]) : 600);
    return;
}

// `--fingerprint` prints hashes of the colliders and pictures a set of drags leaves: a faster carve must keep them.
if (args.Length > 0 && args[0] == "--fingerprint")
{
    CarveFingerprint.Print();
    return;
}

// `--trial` runs each scenario a few times without BenchmarkDotNet, to check that it survives and to get a rough figure.
if (args.Length > 0 && args[0] == "--trial")
{
    var size = new Vector2(10.8f, 19.2f);
    void Trial(string name, Action setup, Action run)
    {
        for (int i = 0; i < 5; i++)
        {
            setup();
            SampleLog.BeginIteration(name);
            run();
        }
        var s = SampleLog.Measured(name, 3);
        Console.WriteLine($"{name}: p50 {SampleLog.Percentile(s, 50):0.0000} ms, p99 {SampleLog.Percentile(s, 99):0.0000} ms (n={s.Count})");
    }
    var ours = new OurCarveScenario();
    Trial("ours", () => ours.Setup(size), ours.Run);
    // Both cakes, a drag of one after a drag of the other: the machine's speed swings (a run of the bench can land
    // 1.5 × slower than the one before it), so only drags taken side by side tell whether a cost grows with the cake.
    // 25 measured drags each, since only one sample in 60 is a drag's first.
    (string Label, Vector2 Size, CarvePartsScenario Parts)[] cakes = [("ours", size, new()), ("ours4x", size * 2, new())];
    for (int i = 0; i < 28; i++)
        foreach (var (_, cake, parts) in cakes)
        {
            if (i == 3) parts.Reset();
            parts.Setup(cake);
            parts.Run();
        }
    foreach (var (label, _, parts) in cakes) Console.WriteLine($"{label}, by part: {parts.Report()}");
    Console.WriteLine($"ours4x / ours, a sample: {cakes[1].Parts.MeanSample / cakes[0].Parts.MeanSample:0.00}");
    if (args.Length > 1 && args[1] == "parts") return;
    Trial("ours4x", () => ours.Setup(size * 2), ours.Run);
    var aether = new AetherCarveScenario();
    if (args.Length > 1) aether.Decomposer = Enum.Parse<nkast.Aether.Physics2D.Common.Decomposition.TriangulationAlgorithm>(args[1]);
    foreach (int cell in args.Length > 2 ? args[2].Split(',').Select(int.Parse) : [32, 16])
    {
        aether.CellSize = cell;
        Trial($"aether-{aether.Decomposer}-cell{cell}", () => aether.Setup(size), aether.Run);
    }
    var physics = new RestingBallsScenario();
    physics.Setup();
    Trial("step", () => { }, physics.Run);
    var level = new LevelFrameScenario();
    Trial($"busiest level map{LevelFrameScenario.Level.Topic}/{LevelFrameScenario.Level.Level:00} frame", level.Setup, level.Run);
    var stress = new StressScenario();
    Trial("stress frame", stress.Setup, stress.Run);
    Console.WriteLine($"stress: {stress.AwakeBodies} of {StressScenario.Pieces} pieces awake at the end");
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(SampleLog).Assembly).Run(args, BenchmarkDotNet.Configs.DefaultConfig.Instance);
