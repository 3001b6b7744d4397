using System.Numerics;

namespace Pelvrin.Platform.Terrain;

/// <summary>
/// The cake as a byte mask (1 solid, 0 empty) over a grid of square cells in the terrain's own frame, row 0 at the
/// bottom. The outermost ring of cells is always empty, so every contour closes inside the mask. Colliders are kept
/// per chunk of <see cref="ChunkCells"/> × <see cref="ChunkCells"/> marching squares; a square (i, j) reads the
/// cells (i … i+1, j … j+1).
/// </summary>
public sealed class TerrainMask
{
    /// <summary>4 design pixels per cell.</summary>
    public const float DefaultCellSize = 0.04f;
    public const int DefaultChunkCells = 32;

    private readonly byte[] _cells;
    private readonly bool[] _chunkCarved;
    private readonly List<int> _carvedChunks = new();
    private readonly int[] _runLo, _runHi;

    public TerrainMask(Vector2 origin, int width, int height, float cellSize = DefaultCellSize, int chunkCells = DefaultChunkCells)
    {
        if (width < 2 || height < 2) throw new ArgumentOutOfRangeException(nameof(width), "A mask needs at least 2 × 2 cells.");
        if (cellSize <= 0) throw new ArgumentOutOfRangeException(nameof(cellSize));
        if (chunkCells < 1) throw new ArgumentOutOfRangeException(nameof(chunkCells));
        Origin = origin;
        Width = width;
        Height = height;
        CellSize = cellSize;
        ChunkCells = chunkCells;
        _cells = new byte[width * height];
        ChunksX = (width - 1 + chunkCells - 1) / chunkCells;
        ChunksY = (height - 1 + chunkCells - 1) / chunkCells;
        _chunkCarved = new bool[ChunksX * ChunksY];
        _runLo = new int[height];
        _runHi = new int[height];
    }

    /// <summary>Lower-left corner of cell (0, 0).</summary>
    public Vector2 Origin { get; }
    public int Width { get; }
    public int Height { get; }
    public float CellSize { get; }
    public int ChunkCells { get; }
    public int ChunksX { get; }
    public int ChunksY { get; }
    public int ChunkCount => ChunksX * ChunksY;

    /// <summary>The size of the mask in the terrain's units.</summary>
    public Vector2 Size => new(Width * CellSize, Height * CellSize);

    /// <summary>The raw cells, row by row from the bottom.</summary>
    public ReadOnlySpan<byte> Cells => _cells;

    /// <summary>A mask that covers the added shapes with one empty cell to spare, the shapes drawn in order.</summary>
    public static TerrainMask FromShapes(IReadOnlyList<TerrainShape> shapes, float cellSize = DefaultCellSize, int chunkCells = DefaultChunkCells)
    {
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var s in shapes)
        {
            if (s.Cut) continue;
            var (a, b) = s.Bounds();
            min = Vector2.Min(min, a);
            max = Vector2.Max(max, b);
        }
        if (min.X > max.X) return new TerrainMask(Vector2.Zero, 2, 2, cellSize, chunkCells);
        // Snap the grid to multiples of the cell size so equal shapes give equal cells wherever they stand.
        var origin = new Vector2(MathF.Floor(min.X / cellSize) - 1, MathF.Floor(min.Y / cellSize) - 1) * cellSize;
        int width = (int)MathF.Ceiling((max.X - origin.X) / cellSize) + 1;
        int height = (int)MathF.Ceiling((max.Y - origin.Y) / cellSize) + 1;
        var mask = new TerrainMask(origin, width, height, cellSize, chunkCells);
        foreach (var s in shapes) mask.Apply(s);
        return mask;
    }

    public bool IsSolid(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height && _cells[y * Width + x] != 0;

    /// <summary>True when the cell holding a point (the terrain's frame) is solid; false outside the mask.</summary>
    public bool IsSolidAt(Vector2 p) =>
        IsSolid((int)MathF.Floor((p.X - Origin.X) / CellSize), (int)MathF.Floor((p.Y - Origin.Y) / CellSize));

    public Vector2 CellCenter(int x, int y) => Origin + new Vector2((x + 0.5f) * CellSize, (y + 0.5f) * CellSize);

    public int CountSolid()
    {
        int n = 0;
        foreach (var c in _cells) n += c;
        return n;
    }

    /// <summary>Adds or cuts a shape: every cell whose centre lies inside it.</summary>
    public CellRect Apply(TerrainShape shape)
    {
        var (min, max) = shape.Bounds();
        var range = CellsCovering(min, max).Intersect(Interior);
        byte value = shape.Cut ? (byte)0 : (byte)1;
        LastCarve = default;
        for (int y = range.Y0; y < range.Y1; y++)
            for (int x = range.X0; x < range.X1; x++)
                if (shape.Contains(CellCenter(x, y))) _cells[y * Width + x] = value;
        return range;
    }

    /// <summary>Cells carves have cleared, in all.</summary>
    public long ClearedCells { get; private set; }

    /// <summary>
    /// Clears every cell whose centre lies within <paramref name="radius"/> of the segment from <paramref name="a"/> to
    /// <paramref name="b"/> (the terrain's frame). Returns the cells that changed from solid to empty, as a bounding box.
    /// </summary>
    public CellRect CarveCapsule(Vector2 a, Vector2 b, float radius)
    {
        // (ClearedCells counts what every carve took away.)
        foreach (int c in _carvedChunks) _chunkCarved[c] = false;
        _carvedChunks.Clear();
        LastCarve = default;
        var range = CellsCovering(Vector2.Min(a, b) - new Vector2(radius), Vector2.Max(a, b) + new Vector2(radius)).Intersect(Interior);
        if (range.IsEmpty) return default;
        var d = b - a;
        float len2 = d.LengthSquared();
        float inv = len2 > 1e-12f ? 1f / len2 : 0f;
        float r2 = radius * radius;
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        // Cleared cells come in runs along a row; the chunks that read a run are marked once for it.
        long cleared = 0;
        for (int y = range.Y0; y < range.Y1; y++)
        {
            int row = y * Width;
            float py = Origin.Y + (y + 0.5f) * CellSize - a.Y;
            int runStart = -1;
            long before = cleared;
            _runLo[y] = int.MaxValue;
            _runHi[y] = int.MinValue;
            for (int x = range.X0; x < range.X1; x++)
            {
                bool clear = false;
                if (_cells[row + x] != 0)
                {
                    float px = Origin.X + (x + 0.5f) * CellSize - a.X;
                    float t = Math.Clamp((px * d.X + py * d.Y) * inv, 0f, 1f);
                    float ex = px - t * d.X, ey = py - t * d.Y;
                    clear = ex * ex + ey * ey <= r2;
                }
                if (clear)
                {
                    _cells[row + x] = 0;
                    if (runStart < 0) runStart = x;
                    continue;
                }
                if (runStart < 0) continue;
                cleared += x - runStart;
                MarkChunksReading(runStart, x - 1, y);
                _runLo[y] = Math.Min(_runLo[y], runStart);
                _runHi[y] = x - 1;
                x0 = Math.Min(x0, runStart);
                x1 = Math.Max(x1, x - 1);
                runStart = -1;
            }
            if (runStart >= 0)
            {
                cleared += range.X1 - runStart;
                MarkChunksReading(runStart, range.X1 - 1, y);
                _runLo[y] = Math.Min(_runLo[y], runStart);
                _runHi[y] = range.X1 - 1;
                x0 = Math.Min(x0, runStart);
                x1 = Math.Max(x1, range.X1 - 1);
            }
            if (cleared == before) continue;
            y0 = Math.Min(y0, y);
            y1 = y;
        }
        ClearedCells += cleared;
        _carvedChunks.Sort();
        LastCarve = x1 < x0 ? default : new CellRect(x0, y0, x1 + 1, y1 + 1);
        return LastCarve;
    }

    /// <summary>What the last <see cref="CarveCapsule"/> returned, until the next change of the mask.</summary>
    internal CellRect LastCarve { get; private set; }

    /// <summary>The first and last column the last carve cleared in row y of <see cref="LastCarve"/> (first > last when none).</summary>
    internal (int First, int Last) CarvedRun(int y) => (_runLo[y], _runHi[y]);

    /// <summary>
    /// The chunks whose squares read a cell the last <see cref="CarveCapsule"/> cleared, by index: only these can have
    /// a new outline (a crescent's bounding box often spans chunks it never reached).
    /// </summary>
    public ListView<int> CarvedChunks => new(_carvedChunks);

    private void MarkChunksReading(int xFrom, int xTo, int y)
    {
        // Squares (x-1 … x, y-1 … y) read cell (x, y).
        int cx0 = Math.Max(xFrom - 1, 0) / ChunkCells, cx1 = Math.Min(xTo, Width - 2) / ChunkCells;
        int cy0 = Math.Max(y - 1, 0) / ChunkCells, cy1 = Math.Min(y, Height - 2) / ChunkCells;
        for (int cy = cy0; cy <= cy1; cy++)
            for (int cx = cx0; cx <= cx1; cx++)
            {
                int c = cy * ChunksX + cx;
                if (_chunkCarved[c]) continue;
                _chunkCarved[c] = true;
                _carvedChunks.Add(c);
            }
    }

    /// <summary>True when any solid cell centre lies within <paramref name="radius"/> of the point (the terrain's frame).</summary>
    public bool AnySolidWithin(Vector2 p, float radius)
    {
        var range = CellsCovering(p - new Vector2(radius), p + new Vector2(radius)).Intersect(All);
        float r2 = radius * radius;
        for (int y = range.Y0; y < range.Y1; y++)
            for (int x = range.X0; x < range.X1; x++)
                if (_cells[y * Width + x] != 0 && Vector2.DistanceSquared(CellCenter(x, y), p) <= r2) return true;
        return false;
    }

    /// <summary>The chunks (as a rectangle of chunk indices) whose squares read any cell of <paramref name="cells"/>.</summary>
    public CellRect ChunksReading(CellRect cells)
    {
        if (cells.IsEmpty) return default;
        int sx0 = Math.Max(cells.X0 - 1, 0), sy0 = Math.Max(cells.Y0 - 1, 0);
        int sx1 = Math.Min(cells.X1, Width - 1), sy1 = Math.Min(cells.Y1, Height - 1);
        if (sx1 <= sx0 || sy1 <= sy0) return default;
        return new CellRect(sx0 / ChunkCells, sy0 / ChunkCells, (sx1 - 1) / ChunkCells + 1, (sy1 - 1) / ChunkCells + 1);
    }

    /// <summary>The marching squares a chunk owns.</summary>
    public CellRect ChunkSquares(int cx, int cy) =>
        new(cx * ChunkCells, cy * ChunkCells, Math.Min((cx + 1) * ChunkCells, Width - 1), Math.Min((cy + 1) * ChunkCells, Height - 1));

    /// <summary>The chunk that owns square (sx, sy).</summary>
    public int ChunkOfSquare(int sx, int sy) => sy / ChunkCells * ChunksX + sx / ChunkCells;

    /// <summary>A copy of the cells, for comparing states.</summary>
    public byte[] Snapshot() => (byte[])_cells.Clone();

    private CellRect All => new(0, 0, Width, Height);

    /// <summary>Every cell but the outer ring, which stays empty.</summary>
    private CellRect Interior => new(1, 1, Width - 1, Height - 1);

    private CellRect CellsCovering(Vector2 min, Vector2 max)
    {
        // Cells whose centres can fall inside [min, max].
        float x0 = (min.X - Origin.X) / CellSize - 0.5f, y0 = (min.Y - Origin.Y) / CellSize - 0.5f;
        float x1 = (max.X - Origin.X) / CellSize - 0.5f, y1 = (max.Y - Origin.Y) / CellSize - 0.5f;
        if (!(x1 >= x0) || !(y1 >= y0)) return default;
        return new CellRect(
            (int)MathF.Max(MathF.Ceiling(x0), -1), (int)MathF.Max(MathF.Ceiling(y0), -1),
            (int)MathF.Min(MathF.Floor(x1), Width) + 1, (int)MathF.Min(MathF.Floor(y1), Height) + 1);
    }
}
