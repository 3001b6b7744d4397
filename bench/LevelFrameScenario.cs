using System.Numerics;
using Pelvrin.Platform.Input;
using Pelvrin.Platform;
using Pelvrin.Tools.Levels;

namespace Pelvrin.Bench;

/// <summary>
/// The busiest level (map2 level 14, 39 pieces) running in the headless game while the pointer drags along its hint
/// strokes: every timed sample is one whole frame of the real loop (input, fixed physics steps with their callbacks,
/// the game's components and routines, the carve of the pointer's segment), drawing left out.
/// </summary>
public sealed class LevelFrameScenario
{
    public const int Topic = 2, Level = 14;
    public const int FramesPerRun = 60;

    private LevelRun? _run;
    private Vector2[] _path = Array.Empty<Vector2>();

    /// <summary>A fresh game with the level started, the pointer pressed at the start of its first stroke.</summary>
    public void Setup()
    {
        _run?.Dispose();
        _run = LevelRun.Start(Topic, Level);
        if (_run.Error != null) throw new InvalidOperationException(_run.Error);
        var file = LevelFile.Load(LevelFile.PathFor(GamePaths.Levels, Topic, Level));
        _path = Resample(file.Hints.SelectMany(s => s).ToList(), LevelCheck.StrokeSpeed * (1f / 60f), FramesPerRun + 1);
        _run.Host.PointerDown(Space.WorldToPixels(_path[0]));
        _run.Host.Step();
    }

    /// <summary>One second of dragging: 60 frames, each with one pointer move.</summary>
    public void Run()
    {
        var host = _run!.Host;
        for (int i = 1; i <= FramesPerRun; i++)
        {
            host.PointerMove(Space.WorldToPixels(_path[i]));
            long t = SampleLog.Start();
            host.Step();
            SampleLog.Stop(t);
        }
    }

    /// <summary>Pieces placed by the level's set-up script.</summary>
    public int Pieces => _run!.Host.Engine.AllObjects().Select(o => o.GetComponent<LevelSetup>()).OfType<LevelSetup>().Sum(s => s.Placed.Count);

    /// <summary>Points every <paramref name="step"/> units along the polyline (the strokes one after another).</summary>
    private static Vector2[] Resample(List<Vector2> points, float step, int count)
    {
        var result = new List<Vector2> { points[0] };
        for (int i = 1; i < points.Count && result.Count < count; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            int n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / step));
            for (int k = 1; k <= n && result.Count < count; k++) result.Add(Vector2.Lerp(a, b, k / (float)n));
        }
        while (result.Count < count) result.Add(result[^1]);
        return result.ToArray();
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
