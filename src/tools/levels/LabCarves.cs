using System.Numerics;
using Pelvrin.Platform.Input;

namespace Pelvrin.Tools.Levels;

/// <summary>Strokes as hands draw them, and the naive carves that ignore the level.</summary>
public static class LabCarves
{
    /// <summary>Bias (units) of the tolerance sweep, each at every speed of <see cref="Speeds"/>.</summary>
    public static readonly float[] Biases = Enumerable.Range(-6, 13).Select(i => i * 0.05f).ToArray();
    public static readonly float[] Speeds = { 2f, 6f, 14f };
    /// <summary>The generous carve draws each stroke twice, this far apart.</summary>
    public const float GenerousGap = 0.15f;
    /// <summary>Clearing the whole cake: rows this far apart, drawn this fast.</summary>
    public const float ClearRow = 0.5f, ClearSpeed = 40f;

    /// <summary>
    /// The stroke moved sideways by a constant distance: positive to the left of the drawing direction. Each corner
    /// moves along the mean of its two sides' normals, far enough that both sides keep the distance (mitre, at most twice).
    /// </summary>
    public static Vector2[] Offset(IReadOnlyList<Vector2> stroke, float d)
    {
        var result = new Vector2[stroke.Count];
        for (int i = 0; i < stroke.Count; i++)
        {
            var before = i > 0 ? Normal(stroke[i - 1], stroke[i]) : (Vector2?)null;
            var after = i + 1 < stroke.Count ? Normal(stroke[i], stroke[i + 1]) : (Vector2?)null;
            var n = (before, after) switch
            {
                ({ } b, { } a) => Mitre(b, a),
                ({ } b, null) => b,
                (null, { } a) => a,
                _ => Vector2.Zero,
            };
            result[i] = stroke[i] + n * d;
        }
        return result;
    }

    private static Vector2 Normal(Vector2 a, Vector2 b)
    {
        var dir = b - a;
        float len = dir.Length();
        return len < 1e-6f ? Vector2.Zero : new Vector2(-dir.Y, dir.X) / len;
    }

    private static Vector2 Mitre(Vector2 a, Vector2 b)
    {
        var sum = a + b;
        float len = sum.Length();
        if (len < 1e-4f) return a;
        var m = sum / len;
        float cos = Vector2.Dot(m, a);
        return m / MathF.Max(cos, 0.5f);
    }

    public static Carve Biased(IReadOnlyList<Vector2[]> hints, float d, float speed) => new(hints.Select(s => Offset(s, d)).ToArray(), speed);

    /// <summary>Frames later than the other trials that the timing trials start the hint, and pauses (s) between strokes.</summary>
    public static readonly int[] LateFrames = { 1, 3, 10, 24 };
    public static readonly float[] Pauses = { 0.3f, 0.8f, 1.5f, 2.5f };
    /// <summary>The level check's share of them: one late start and one pause.</summary>
    private const int QuickLate = 10;
    private const float QuickPause = 0.8f;

    /// <summary>
    /// The hint at the standard speed, drawn at other moments: from the level's first frame, a little later, and with
    /// the pauses a hand makes between strokes. A level whose win hangs on the frame a stroke starts loses some of them.
    /// <paramref name="quick"/> gives the first frame, one late start and one pause.
    /// </summary>
    public static IEnumerable<(string Name, Carve Carve)> Timings(IReadOnlyList<Vector2[]> hints, bool quick = false)
    {
        yield return ("first frame", new Carve(hints, StartFrames: 0));
        foreach (int frames in quick ? [QuickLate] : LateFrames)
            yield return ($"late {frames}", new Carve(hints, StartFrames: LevelRun.StartFrames + frames));
        if (hints.Count < 2) yield break;
        foreach (float pause in quick ? [QuickPause] : Pauses)
            yield return ("pause " + pause.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), new Carve(hints, Pause: pause));
    }

    public static Carve Reversed(IReadOnlyList<Vector2[]> hints) => new(hints.Select(s => s.Reverse().ToArray()).ToArray());

    /// <summary>The strokes in another order (last first); null when there is only one.</summary>
    public static Carve? Reordered(IReadOnlyList<Vector2[]> hints) => hints.Count < 2 ? null : new(hints.Reverse().ToArray());

    public static Carve Generous(IReadOnlyList<Vector2[]> hints) =>
        new(hints.SelectMany(s => new[] { Offset(s, GenerousGap / 2), Offset(s, -GenerousGap / 2) }).ToArray());

    /// <summary>The naive carves by name, each one stroke per goal ball (clearing: the whole cake, row by row).</summary>
    public static IReadOnlyList<(string Name, Carve Carve)> Naive(LabSubject subject)
    {
        const float floor = 0.3f;
        Vector2 Above(Vector2 cup) => cup + new Vector2(0, 0.35f);
        var balls = subject.Balls;
        var list = new List<(string, Carve)>
        {
            ("drop", PerBall(balls, b => [b.Start, new Vector2(b.Start.X, floor)])),
            ("line", PerBall(balls, b => [b.Start, Above(b.Cup)])),
            ("across-down", PerBall(balls, b => [b.Start, new Vector2(b.Cup.X, b.Start.Y), Above(b.Cup)])),
            ("down-across", PerBall(balls, b => [b.Start, new Vector2(b.Start.X, Above(b.Cup).Y), Above(b.Cup)])),
            ("clear", Clear(subject)),
        };
        return list;
    }

    private static Carve PerBall(IReadOnlyList<LabBall> balls, Func<LabBall, Vector2[]> stroke) =>
        new(balls.Where(b => b.Needed).Select(stroke).ToArray());

    /// <summary>Back and forth over the cake's bounds from its top down, fast, as one long scrub.</summary>
    public static Carve Clear(LabSubject subject)
    {
        var (min, max) = subject.CakeBounds;
        var points = new List<Vector2>();
        bool right = true;
        float left = Math.Max(0.05f, min.X - 0.2f), rightX = Math.Min(Space.WorldWidth - 0.05f, max.X + 0.2f);
        for (float y = max.Y + 0.1f; y >= min.Y - 0.3f; y -= ClearRow)
        {
            points.Add(new Vector2(right ? left : rightX, y));
            points.Add(new Vector2(right ? rightX : left, y));
            right = !right;
        }
        return new Carve(points.Count < 2 ? Array.Empty<Vector2[]>() : [points.ToArray()], ClearSpeed);
    }
}
