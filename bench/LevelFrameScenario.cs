using Pelvrin.Tools.Levels;

namespace Pelvrin.Bench;

/// <summary>
/// The busiest level (the one with the most pieces, found from the level files, so a redesign moves the bench with it)
/// running in the headless game while the pointer drags back and forth along its hint strokes (<see cref="LevelDrag"/>):
/// every timed sample is one whole frame of the real loop (input, fixed physics steps with their callbacks, the game's
/// components and routines, the carve of the pointer's segment, the draw pass to a canvas that draws nothing).
/// </summary>
public sealed class LevelFrameScenario
{
    public const int FramesPerRun = 60;

    private LevelDrag? _drag;

    public static (int Topic, int Level, int Pieces) Level { get; } = LevelDrag.Busiest();

    /// <summary>A fresh game with the level started, the pointer pressed at the start of its first stroke.</summary>
    public void Setup()
    {
        _drag?.Dispose();
        _drag = LevelDrag.Start(Level.Topic, Level.Level);
    }

    /// <summary>One second of dragging: 60 frames, each with one pointer move.</summary>
    public void Run()
    {
        var drag = _drag!;
        for (int i = 0; i < FramesPerRun; i++)
        {
            long t = SampleLog.Start();
            drag.Frame();
            SampleLog.Stop(t);
        }
    }
}

/// <summary>One invocation is one second of dragging in the busiest level, on a fresh level each iteration.</summary>
[BenchmarkDotNet.Attributes.Config(typeof(BenchConfig))]
public class LevelFrameBenchmarks
{
    private readonly LevelFrameScenario _scene = new();

    [BenchmarkDotNet.Attributes.IterationSetup]
    public void Setup()
    {
        _scene.Setup();
        SampleLog.BeginIteration(nameof(FrameBusiestLevelDrag));
    }

    [BenchmarkDotNet.Attributes.Benchmark]
    public void FrameBusiestLevelDrag() => _scene.Run();
}
