/*
 * Times the three parts of each carve sample separately and sums them over many drags. Setup
 * builds a fresh cake but leaves the sums alone, so a caller can alternate Setup and Run to gather
 * drags, and call Reset once the warm-up drags are over. Report and MeanSample then divide the
 * sums by the samples counted since that Reset.
 */
using System.Diagnostics;
using System.Numerics;
using Pelvrin.Platform.Physics;
using Pelvrin.Platform.Terrain;

namespace Pelvrin.Bench;

/// <summary>
/// The same drag as <see cref="OurCarveScenario"/> with the parts of a carve timed one by one (the mask capsule, the
/// colliders of the chunks it reached, the picture), to see where a sample's time goes.
/// </summary>
public sealed class CarvePartsScenario
{
    private TerrainMask _mask = null!;
    private TerrainColliders _colliders = null!;
    private TerrainPicture _picture = null!;
    private Vector2[] _points = Array.Empty<Vector2>();
    private readonly double[] _totals = new double[3];
    /// <summary>
    /// Sums for the first sample of each drag only; the same times are also in the totals.
    /// </summary>
    private readonly double[] _firsts = new double[3];
    private int _drags;
    private int _samples;

    public void Setup(Vector2 size)
    {
        _mask = TerrainMask.FromShapes(new[] { TerrainShape.Rect(0, 0, size.X, size.Y) });
        _colliders = new TerrainColliders(new PhysicsWorld(), _mask, Vector2.Zero, 0);
        _colliders.BuildAll();
        _picture = new TerrainPicture(_mask, 4);
        _picture.RenderAll();
        _points = Drag.Points(size);
    }

    public void Reset()
    {
        Array.Clear(_totals);
        Array.Clear(_firsts);
        _samples = 0;
        _drags = 0;
    }

    public void Run()
    {
        // Four timestamps bound three parts, part k lying between t[k] and t[k + 1]. Allocated
        // outside the loop, since stackalloc memory is released only when the method returns.
        Span<long> t = stackalloc long[4];
        for (int i = 1; i < _points.Length; i++)
        {
            t[0] = Stopwatch.GetTimestamp();
            var cells = _mask.CarveCapsule(_points[i - 1], _points[i], Drag.Radius);
            t[1] = Stopwatch.GetTimestamp();
            // A sample that removed nothing adds neither time nor count, so the means cover only
            // samples that did all three parts.
            if (cells.IsEmpty) continue;
            _colliders.Rebuild(_mask.CarvedChunks);
            t[2] = Stopwatch.GetTimestamp();
            _picture.Update(cells);
            t[3] = Stopwatch.GetTimestamp();
            for (int k = 0; k < 3; k++)
            {
                double ms = Stopwatch.GetElapsedTime(t[k], t[k + 1]).TotalMilliseconds;
                _totals[k] += ms;
                if (i == 1) _firsts[k] += ms;
            }
            _samples++;
            if (i == 1) _drags++;
        }
    }

    /// <summary>The mean of a sample's three parts, in milliseconds.</summary>
    public double MeanSample => (_totals[0] + _totals[1] + _totals[2]) / _samples;

    /// <summary>
    /// Needs a carved sample, and a carved first sample, since the last Reset; otherwise 0 / 0
    /// shows as NaN.
    /// </summary>
    public string Report() =>
        $"mask {_totals[0] / _samples:0.0000} ms, colliders {_totals[1] / _samples:0.0000} ms, picture {_totals[2] / _samples:0.0000} ms a sample (n={_samples}); the first sample of a drag (a whole brush): mask {_firsts[0] / _drags:0.0000} ms, colliders {_firsts[1] / _drags:0.0000} ms, picture {_firsts[2] / _drags:0.0000} ms";
}
