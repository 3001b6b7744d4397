using System.Numerics;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Input;

namespace Pelvrin.Tools.Levels;

/// <summary>
/// A level played as a player plays it for measuring: started through its grid, drawn to a canvas that draws nothing,
/// the pointer held down and moved one step a frame at the standard stroke speed back and forth along the level's
/// hint strokes, so carving, crumbs, sounds and contacts all run as they do in the window.
/// </summary>
public sealed class LevelDrag : IDisposable
{
    private readonly LevelRun _run;
    private readonly Vector2[] _path;
    private int _at;
    private int _direction = 1;

    private LevelDrag(LevelRun run, Vector2[] path)
    {
        _run = run;
        _path = path;
    }

    public LevelRun Run => _run;
    public int Topic { get; private init; }
    public int Level { get; private init; }

    /// <summary>The level with the most pieces (spawn points), the first of them in campaign order on a tie.</summary>
    public static (int Topic, int Level, int Pieces) Busiest(string? levelsDir = null)
    {
        levelsDir ??= GamePaths.Levels;
        (int Topic, int Level, int Pieces) best = (1, 1, -1);
        for (int t = 1; t <= Topics.Count; t++)
            for (int l = 1; l <= Topics.LevelsPerTopic; l++)
            {
                string path = LevelFile.PathFor(levelsDir, t, l);
                if (!File.Exists(path)) continue;
                int pieces;
                try { pieces = LevelFile.Load(path).Spawns.Count; }
                catch (LevelFileException) { continue; }
                if (pieces > best.Pieces) best = (t, l, pieces);
            }
        if (best.Pieces < 0) throw new InvalidOperationException($"No level file can be read under {levelsDir}.");
        return best;
    }

    /// <summary>Starts the level and presses the pointer at the start of its first hint stroke.</summary>
    public static LevelDrag Start(int topic, int level)
    {
        var run = LevelRun.Start(topic, level);
        if (run.Error != null)
        {
            run.Dispose();
            throw new InvalidOperationException($"map{topic}/{level:00}: {run.Error}");
        }
        var file = LevelFile.Load(LevelFile.PathFor(GamePaths.Levels, topic, level));
        var strokes = file.Hints.Where(s => s.Length > 0).SelectMany(s => s).ToList();
        if (strokes.Count == 0) strokes.Add(new Vector2(Space.WorldWidth / 2, Space.WorldHeight / 2));
        var drag = new LevelDrag(run, Resample(strokes, LevelCheck.StrokeSpeed * Platform.Hosting.HeadlessHost.FrameTime))
        {
            Topic = topic,
            Level = level,
        };
        run.Host.Canvas = NullCanvas.Instance;
        run.Host.PointerDown(Space.WorldToPixels(drag._path[0]));
        run.Host.Step();
        return drag;
    }

    /// <summary>One frame: the pointer moves one step along the path (turning at its ends), then the loop runs.</summary>
    public void Frame()
    {
        if (_path.Length > 1)
        {
            if (_at + _direction < 0 || _at + _direction >= _path.Length) _direction = -_direction;
            _at += _direction;
        }
        _run.Host.PointerMove(Space.WorldToPixels(_path[_at]));
        _run.Host.Step();
    }

    public void Dispose() => _run.Dispose();

    /// <summary>Points every <paramref name="step"/> units along the polyline (the strokes one after another).</summary>
    private static Vector2[] Resample(List<Vector2> points, float step)
    {
        var result = new List<Vector2> { points[0] };
        for (int i = 1; i < points.Count; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            int n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / step));
            for (int k = 1; k <= n; k++) result.Add(Vector2.Lerp(a, b, k / (float)n));
        }
        return result.ToArray();
    }
}
