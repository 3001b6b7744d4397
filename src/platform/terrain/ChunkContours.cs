using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Pelvrin.Platform.Terrain;

/// <summary>One traced contour of a chunk: open (both ends on the chunk's border) or a closed loop.</summary>
public readonly record struct ContourLine(int Start, int Count, bool Closed, int StartKey, int EndKey);

/// <summary>
/// Traces the surface of one chunk of a <see cref="TerrainMask"/> with marching squares, solid on the left of the
/// direction of travel, and simplifies it (Douglas-Peucker). Vertices sit halfway between two cell centres and are
/// named by a key of that cell pair, so the two chunks on either side of a border agree on the point where a line
/// crosses it. A border with solid on both sides crosses no square edge, so it gives no line. Buffers are reused;
/// the result is valid until the next <see cref="Trace"/>.
/// </summary>
public sealed class ChunkContours
{
    // Square edges: bottom, right, top, left.
    private const int B = 0, R = 1, T = 2, L = 3;

    // For each corner pattern (bit 0 lower-left, 1 lower-right, 2 upper-right, 3 upper-left): the segments as
    // (from edge, to edge) pairs. The saddles 5 and 10 join the solid corners.
    private static readonly int[][] Segments =
    {
        [], [B, L], [R, B], [R, L], [T, R], [B, R, T, L], [T, B], [T, L],
        [L, T], [B, T], [L, B, R, T], [R, T], [L, R], [B, R], [L, B], [],
    };

    private readonly List<Vector2> _raw = new();
    private readonly List<int> _rawKeys = new();
    private readonly List<Vector2> _points = new();
    private readonly List<ContourLine> _lines = new();
    private readonly List<int> _froms = new();
    private readonly Stack<(int, int)> _ranges = new();
    private int[] _next = Array.Empty<int>();
    private int[] _nextPass = Array.Empty<int>();
    private int[] _incomingPass = Array.Empty<int>();
    private int[] _donePass = Array.Empty<int>();
    private int _pass;
    private bool[] _keep = Array.Empty<bool>();
    private float _cellSize = TerrainMask.DefaultCellSize;

    /// <summary>The simplified points of all lines, in the mask's frame.</summary>
    public IReadOnlyList<Vector2> Points => _points;
    public ListView<ContourLine> Lines => new(_lines);

    /// <summary>False makes chunks up to 63 squares wide scan cell by cell too, as wider ones do (for comparing the two).</summary>
    internal bool ByBits { get; set; } = true;

    /// <summary>How far a simplified line may stray from the traced one, in cells.</summary>
    public float ToleranceCells { get; set; } = 0.45f;

    /// <summary>Traces and simplifies chunk (cx, cy).</summary>
    public void Trace(TerrainMask mask, int cx, int cy)
    {
        _points.Clear();
        _lines.Clear();
        _froms.Clear();
        _cellSize = mask.CellSize;
        var sq = mask.ChunkSquares(cx, cy);
        if (sq.IsEmpty) return;
        int stride = sq.Width + 1;
        int size = stride * (sq.Height + 1) * 2;
        if (_next.Length < size)
        {
            _next = new int[size];
            _nextPass = new int[size];
            _incomingPass = new int[size];
            _donePass = new int[size];
            _pass = 0;
        }
        // A vertex's way out, way in and walk count for this trace only when they hold this trace's number, so nothing
        // needs clearing between traces.
        if (_pass == int.MaxValue)
        {
            Array.Clear(_nextPass);
            Array.Clear(_incomingPass);
            Array.Clear(_donePass);
            _pass = 0;
        }
        int pass = ++_pass;

        var cells = mask.Cells;
        int w = mask.Width;
        if (ByBits && sq.Width + 1 <= 64) ScanByBits(cells, w, sq, stride, pass);
        else Scan(cells, w, sq, stride, pass);

        // Open lines start where nothing in this chunk leads in: on the border.
        foreach (int start in _froms)
            if (_incomingPass[start] != pass && _donePass[start] != pass) Walk(mask, sq, stride, start, closed: false);
        foreach (int start in _froms)
            if (_donePass[start] != pass) Walk(mask, sq, stride, start, closed: true);
    }

    /// <summary>
    /// The squares of a chunk up to 63 squares wide, a row of cells as one bit mask: only the squares whose four cells
    /// differ are looked at.
    /// </summary>
    private void ScanByBits(ReadOnlySpan<byte> cells, int w, CellRect sq, int stride, int pass)
    {
        int n = sq.Width + 1;
        ulong lower = RowBits(cells.Slice(sq.Y0 * w + sq.X0, n));
        ulong squares = n == 64 ? ulong.MaxValue >> 1 : (1UL << (n - 1)) - 1;
        for (int j = sq.Y0; j < sq.Y1; j++)
        {
            ulong upper = RowBits(cells.Slice((j + 1) * w + sq.X0, n));
            // Square k reads cells k and k + 1 of both rows; it has a segment unless all four are alike.
            ulong mixed = ((lower ^ (lower >> 1)) | (upper ^ (upper >> 1)) | (lower ^ upper)) & squares;
            while (mixed != 0)
            {
                int k = BitOperations.TrailingZeroCount(mixed);
                mixed &= mixed - 1;
                int pattern = (int)((lower >> k) & 1) | (int)((lower >> (k + 1)) & 1) << 1
                    | (int)((upper >> (k + 1)) & 1) << 2 | (int)((upper >> k) & 1) << 3;
                AddSegments(sq, stride, sq.X0 + k, j, pattern, pass);
            }
            lower = upper;
        }
    }

    /// <summary>Bit k set where cell k of the row (at most 64 cells) is solid.</summary>
    private static ulong RowBits(ReadOnlySpan<byte> row)
    {
        ulong bits = 0;
        int k = 0;
        if (Vector256.IsHardwareAccelerated)
            for (; k + 32 <= row.Length; k += 32)
                bits |= (ulong)(Vector256.Create(row.Slice(k, 32)) << 7).ExtractMostSignificantBits() << k;
        for (; k < row.Length; k++) bits |= (ulong)row[k] << k;
        return bits;
    }

    private void Scan(ReadOnlySpan<byte> cells, int w, CellRect sq, int stride, int pass)
    {
        for (int j = sq.Y0; j < sq.Y1; j++)
        {
            int row = j * w;
            for (int i = sq.X0; i < sq.X1; i++)
            {
                // Eight squares at once where both rows are all solid or all empty: the inside of the cake, or air.
                if (i + 9 <= sq.X1 + 1 && Uniform(cells, row + i, row + w + i))
                {
                    i += 7;
                    continue;
                }
                int pattern = cells[row + i] | cells[row + i + 1] << 1 | cells[row + w + i + 1] << 2 | cells[row + w + i] << 3;
                AddSegments(sq, stride, i, j, pattern, pass);
            }
        }
    }

    private void AddSegments(CellRect sq, int stride, int i, int j, int pattern, int pass)
    {
        var segs = Segments[pattern];
        for (int s = 0; s < segs.Length; s += 2)
        {
            int from = Local(sq, stride, i, j, segs[s]);
            int to = Local(sq, stride, i, j, segs[s + 1]);
            _next[from] = to;
            _nextPass[from] = pass;
            _incomingPass[to] = pass;
            _froms.Add(from);
        }
    }

    private static bool Uniform(ReadOnlySpan<byte> cells, int lower, int upper)
    {
        // Cells lower … lower+8 and upper … upper+8 (nine each, as eight squares read) are all 0 or all 1.
        ulong a = BinaryPrimitives.ReadUInt64LittleEndian(cells.Slice(lower, 8));
        ulong b = BinaryPrimitives.ReadUInt64LittleEndian(cells.Slice(lower + 1, 8));
        ulong c = BinaryPrimitives.ReadUInt64LittleEndian(cells.Slice(upper, 8));
        ulong d = BinaryPrimitives.ReadUInt64LittleEndian(cells.Slice(upper + 1, 8));
        return (a == 0 || a == 0x0101010101010101UL) && a == b && a == c && a == d;
    }

    private void Walk(TerrainMask mask, CellRect sq, int stride, int start, bool closed)
    {
        _raw.Clear();
        _rawKeys.Clear();
        // Every vertex has at most one way in and one way out, so a walk from a vertex with no way in is a simple
        // path, and what is left after those are gone are loops.
        int cur = start;
        while (true)
        {
            _donePass[cur] = _pass;
            _raw.Add(Position(mask, sq, stride, cur, out int key));
            _rawKeys.Add(key);
            cur = _nextPass[cur] == _pass ? _next[cur] : -1;
            if (cur < 0 || cur == start) break;
        }
        int first = _points.Count;
        Simplify(closed);
        int count = _points.Count - first;
        if (closed) _lines.Add(new ContourLine(first, count, true, -1, -1));
        else _lines.Add(new ContourLine(first, count, false, _rawKeys[0], _rawKeys[^1]));
    }

    private void Simplify(bool closed)
    {
        int n = _raw.Count;
        if (_keep.Length < n + 1) _keep = new bool[Math.Max(n + 1, _keep.Length * 2)];
        Array.Clear(_keep, 0, n + 1);
        float tol = ToleranceCells;
        if (!closed)
        {
            _keep[0] = _keep[n - 1] = true;
            Reduce(0, n - 1, tol);
        }
        else
        {
            // Split the loop at its first point and the point farthest from it; both stay.
            int far = 0;
            float best = -1;
            for (int i = 1; i < n; i++)
            {
                float d = Vector2.DistanceSquared(_raw[0], _raw[i]);
                if (d > best) { best = d; far = i; }
            }
            _keep[0] = true;
            _keep[far] = true;
            Reduce(0, far, tol);
            _raw.Add(_raw[0]);
            Reduce(far, n, tol);
            _raw.RemoveAt(n);
        }
        int first = _points.Count;
        for (int i = 0; i < n; i++)
            if (_keep[i]) _points.Add(_raw[i]);
        TiltSteps(first, closed);
    }

    /// <summary>The longest stair tread that <see cref="TiltSteps"/> tilts, in cells.</summary>
    private const int MaxTread = 12;

    /// <summary>How far a tread's ends move, in cells: enough to tilt it, well inside the simplification's tolerance.</summary>
    private const float TreadTilt = 0.25f;

    /// <summary>
    /// A carved slope is a staircase of cells, and the simplified line can keep a level tread of it between two
    /// steps down; a ball that lands on one with no sideways speed would stay there, on a slope. Each short level
    /// segment between two segments going the same way (down, down or up, up) is tilted the same way by moving its
    /// ends a quarter of a cell, so the line keeps falling through it. Level floors and tops, and the ends of open
    /// lines (shared with the next chunk), stay where they are.
    /// </summary>
    private void TiltSteps(int first, bool closed)
    {
        int n = _points.Count - first;
        if (n < 4) return;
        float eps = _cellSize * 0.01f, longest = _cellSize * MaxTread, tilt = _cellSize * TreadTilt;
        for (int k = closed ? 0 : 1; k < (closed ? n : n - 2); k++)
        {
            var a = _points[first + (k - 1 + n) % n];
            var b = _points[first + k];
            var c = _points[first + (k + 1) % n];
            var d = _points[first + (k + 2) % n];
            if (MathF.Abs(c.Y - b.Y) > eps || MathF.Abs(c.X - b.X) > longest) continue;
            float before = b.Y - a.Y, after = d.Y - c.Y;
            if (MathF.Abs(before) <= eps || MathF.Abs(after) <= eps || (before > 0) != (after > 0)) continue;
            float way = before > 0 ? 1 : -1;
            _points[first + k] = b - new Vector2(0, way * tilt);
            _points[first + (k + 1) % n] = c + new Vector2(0, way * tilt);
            k++; // c is moved; the next tread starts after it
        }
    }

    private void Reduce(int a, int b, float tolCells)
    {
        var raw = CollectionsMarshal.AsSpan(_raw);
        _ranges.Clear();
        _ranges.Push((a, b));
        while (_ranges.Count > 0)
        {
            var (lo, hi) = _ranges.Pop();
            if (hi - lo < 2) continue;
            var p = raw[lo];
            var d = raw[hi] - p;
            float len = d.Length();
            float best = -1;
            int at = -1;
            for (int i = lo + 1; i < hi; i++)
            {
                var q = raw[i] - p;
                float dist = len > 1e-9f ? MathF.Abs(d.X * q.Y - d.Y * q.X) / len : q.Length();
                if (dist > best) { best = dist; at = i; }
            }
            if (best <= tolCells * _cellSize) continue;
            _keep[at] = true;
            _ranges.Push((at, hi));
            _ranges.Push((lo, at));
        }
    }

    // Local index of a square edge's vertex; bit 0 tells a horizontal cell pair (0) from a vertical one (1).
    private static int Local(CellRect sq, int stride, int i, int j, int edge)
    {
        int li = i - sq.X0, lj = j - sq.Y0;
        return edge switch
        {
            B => ((lj * stride) + li) * 2,
            T => (((lj + 1) * stride) + li) * 2,
            L => ((lj * stride) + li) * 2 + 1,
            _ => ((lj * stride) + li + 1) * 2 + 1,
        };
    }

    private Vector2 Position(TerrainMask mask, CellRect sq, int stride, int local, out int key)
    {
        int cell = local >> 1;
        int i = sq.X0 + cell % stride, j = sq.Y0 + cell / stride;
        bool vertical = (local & 1) != 0;
        key = ((j * mask.Width) + i) * 2 + (vertical ? 1 : 0);
        float c = mask.CellSize;
        return vertical
            ? mask.Origin + new Vector2((i + 0.5f) * c, (j + 1) * c)
            : mask.Origin + new Vector2((i + 1) * c, (j + 0.5f) * c);
    }

    /// <summary>Decodes a vertex key into its lower cell and whether the pair is vertical.</summary>
    public static (int I, int J, bool Vertical) DecodeKey(TerrainMask mask, int key)
    {
        int cell = key >> 1;
        return (cell % mask.Width, cell / mask.Width, (key & 1) != 0);
    }
}
