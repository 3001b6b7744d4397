using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Pelvrin.Platform.Drawing;

namespace Pelvrin.Platform.Terrain;

/// <summary>
/// The picture of a <see cref="TerrainMask"/> in a <see cref="TerrainLook"/>: sponge and filling layers inside, a cream
/// edge along every boundary over a darker crumb line, and a top coat with drips along the cake's open top as it was
/// built (a carve cuts through the coat as through the layers). Made from a signed distance to the surface (in cells,
/// positive inside) that a chamfer transform computes around each change; only the pixels whose look can have changed
/// are redrawn.
/// </summary>
public sealed class TerrainPicture
{
    /// <summary>How far inside the surface the distance is tracked, in cells; beyond it everything is sponge.</summary>
    private const float Reach = 2.5f;
    /// <summary>How far a changed cell can change the distance of others.</summary>
    private const int ReachCells = 3;

    /// <summary>Depth of a cell that no coat can reach.</summary>
    private const float Deep = 1e4f;

    private readonly TerrainMask _mask;
    private readonly float[] _distance;
    /// <summary>Per cell of the mask as built: depth below the open top, in cells (0 outside, <see cref="Deep"/> where the top is not open).</summary>
    private readonly float[] _topDepth;
    /// <summary>Per picture column: how deep the coat reaches there, in cells.</summary>
    private float[] _coatCells = Array.Empty<float>();
    private float _coatMax;
    /// <summary>Per picture row (bottom-up): 0 sponge, 1 a filling layer, 2 a layer's edge line.</summary>
    private byte[] _rowKind = Array.Empty<byte>();
    private readonly bool[] _changed;
    private int[] _chamfer = Array.Empty<int>();
    /// <summary>Per row: the columns changed cells span, those an update looks at, and those its distances need.</summary>
    private readonly int[] _rowLo, _rowHi, _areaLo, _areaHi, _windowLo, _windowHi;
    /// <summary>Per mask row: the columns whose distance the last update changed.</summary>
    private readonly int[] _changedLo, _changedHi;
    private readonly List<QuadRun> _runs = new();

    public TerrainPicture(TerrainMask mask, int pixelsPerCell)
    {
        if (pixelsPerCell < 1) throw new ArgumentOutOfRangeException(nameof(pixelsPerCell));
        _mask = mask;
        PixelsPerCell = pixelsPerCell;
        Image = new Image(mask.Width * pixelsPerCell, mask.Height * pixelsPerCell, "terrain");
        _distance = new float[mask.Width * mask.Height];
        _changed = new bool[mask.Width * mask.Height];
        _topDepth = OpenTopDepth(mask);
        _rowLo = new int[mask.Height];
        _rowHi = new int[mask.Height];
        _areaLo = new int[mask.Height];
        _areaHi = new int[mask.Height];
        _windowLo = new int[mask.Height];
        _windowHi = new int[mask.Height];
        _changedLo = new int[mask.Height];
        _changedHi = new int[mask.Height];
    }

    public Image Image { get; }
    public int PixelsPerCell { get; }

    /// <summary>What the cake is made of; <see cref="RenderAll"/> shows a new look.</summary>
    public TerrainLook Look { get; set; } = TerrainLook.Plain;

    /// <summary>Redraws the whole picture, after a change of look for example.</summary>
    public void RenderAll()
    {
        BuildTables();
        var all = new CellRect(0, 0, _mask.Width, _mask.Height);
        var wholeLo = _windowLo.AsSpan(0, all.Height);
        var wholeHi = _windowHi.AsSpan(0, all.Height);
        wholeLo.Fill(0);
        wholeHi.Fill(all.X1 - 1);
        ComputeChamfer(all, wholeLo, wholeHi);
        var cells = _mask.Cells;
        for (int y = 0; y < all.Y1; y++)
            for (int x = 0; x < all.X1; x++)
                _distance[y * _mask.Width + x] = Distance(_chamfer[y * all.Width + x], x, y, cells);
        RenderQuads(new CellRect(0, 0, _mask.Width - 1, _mask.Height - 1), onlyChanged: false);
        Image.MarkAllDirty();
    }

    /// <summary>
    /// Redraws the pixels whose cells' distance to the surface changed and marks them dirty; returns that pixel
    /// rectangle (y down), empty when nothing changed.
    /// </summary>
    public RectI Update(CellRect changedCells)
    {
        if (changedCells.IsEmpty) return default;
        var all = new CellRect(0, 0, _mask.Width, _mask.Height);
        var area = changedCells.Grow(ReachCells).Intersect(all);
        // A distance past the reach is clamped, so only empty cells within ReachCells of a cell can set it.
        var window = area.Grow(ReachCells).Intersect(all);
        // Row by row, only the cells near the changed ones: a carve's crescent is thin, its bounding box is not.
        bool runs = changedCells == _mask.LastCarve;
        var changedLo = _rowLo.AsSpan(0, changedCells.Height);
        var changedHi = _rowHi.AsSpan(0, changedCells.Height);
        for (int y = changedCells.Y0; y < changedCells.Y1; y++)
        {
            var (lo, hi) = runs ? _mask.CarvedRun(y) : (changedCells.X0, changedCells.X1 - 1);
            changedLo[y - changedCells.Y0] = lo;
            changedHi[y - changedCells.Y0] = hi;
        }
        var areaLo = _areaLo.AsSpan(0, window.Height);
        var areaHi = _areaHi.AsSpan(0, window.Height);
        var windowLo = _windowLo.AsSpan(0, window.Height);
        var windowHi = _windowHi.AsSpan(0, window.Height);
        for (int y = window.Y0; y < window.Y1; y++)
        {
            Near(changedCells, changedLo, changedHi, y, ReachCells, out areaLo[y - window.Y0], out areaHi[y - window.Y0]);
            Near(changedCells, changedLo, changedHi, y, 2 * ReachCells, out windowLo[y - window.Y0], out windowHi[y - window.Y0]);
        }
        ComputeChamfer(window, windowLo, windowHi);
        var cells = _mask.Cells;
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        int mw = _mask.Width, ww = window.Width;
        for (int y = area.Y0; y < area.Y1; y++)
        {
            var chamfer = _chamfer.AsSpan((y - window.Y0) * ww, ww);
            var stored = _distance.AsSpan(y * mw);
            int lo = int.MaxValue, hi = int.MinValue;
            int from = Math.Max(areaLo[y - window.Y0], area.X0), to = Math.Min(areaHi[y - window.Y0], area.X1 - 1);
            for (int x = from; x <= to; x++)
            {
                float d = Distance(chamfer[x - window.X0], x, y, cells);
                if (d == stored[x]) continue;
                stored[x] = d;
                _changed[y * mw + x] = true;
                lo = Math.Min(lo, x);
                hi = x;
            }
            _changedLo[y] = lo;
            _changedHi[y] = hi;
            if (hi < lo) continue;
            x0 = Math.Min(x0, lo);
            x1 = Math.Max(x1, hi);
            y0 = Math.Min(y0, y);
            y1 = y;
        }
        if (x1 < x0) return default;
        // The quads (between four cell centres) that have a changed corner.
        var quads = new CellRect(x0 - 1, y0 - 1, x1 + 1, y1 + 1).Intersect(new CellRect(0, 0, _mask.Width - 1, _mask.Height - 1));
        var rect = RenderQuads(quads, onlyChanged: true, changedRows: new CellRect(x0, y0, x1 + 1, y1 + 1));
        for (int y = y0; y <= y1; y++)
            if (_changedHi[y] >= _changedLo[y]) Array.Clear(_changed, y * mw + _changedLo[y], _changedHi[y] - _changedLo[y] + 1);
        Image.MarkDirty(rect);
        return rect;
    }

    /// <summary>The columns of row y within <paramref name="by"/> cells of a changed cell (lo > hi when none).</summary>
    private static void Near(CellRect changed, ReadOnlySpan<int> changedLo, ReadOnlySpan<int> changedHi, int y, int by, out int lo, out int hi)
    {
        lo = int.MaxValue;
        hi = int.MinValue;
        for (int r = Math.Max(y - by, changed.Y0); r <= Math.Min(y + by, changed.Y1 - 1); r++)
        {
            int k = r - changed.Y0;
            if (changedHi[k] < changedLo[k]) continue;
            lo = Math.Min(lo, changedLo[k] - by);
            hi = Math.Max(hi, changedHi[k] + by);
        }
    }

    /// <summary>
    /// For every cell of the mask as built, how many cells lie between it and the open top above it: the top of a run
    /// of solid cells whose empty cell above is connected to the mask's border (a hole enclosed by cake is no top).
    /// </summary>
    private static float[] OpenTopDepth(TerrainMask mask)
    {
        int w = mask.Width, h = mask.Height;
        var cells = mask.Snapshot();
        var outside = new bool[w * h];
        var queue = new Queue<int>();
        for (int x = 0; x < w; x++) { Seed(x, 0); Seed(x, h - 1); }
        for (int y = 0; y < h; y++) { Seed(0, y); Seed(w - 1, y); }
        while (queue.Count > 0)
        {
            int k = queue.Dequeue();
            int x = k % w, y = k / w;
            if (x > 0) Seed(x - 1, y);
            if (x < w - 1) Seed(x + 1, y);
            if (y > 0) Seed(x, y - 1);
            if (y < h - 1) Seed(x, y + 1);
        }
        var depth = new float[w * h];
        for (int x = 0; x < w; x++)
        {
            float above = 0;
            for (int y = h - 1; y >= 0; y--)
            {
                int k = y * w + x;
                if (cells[k] == 0) above = depth[k] = outside[k] ? 0 : Deep;
                else above = depth[k] = above >= Deep ? Deep : (above <= 0 ? 0.5f : above + 1);
            }
        }
        return depth;

        void Seed(int x, int y)
        {
            int k = y * w + x;
            if (outside[k] || cells[k] != 0) return;
            outside[k] = true;
            queue.Enqueue(k);
        }
    }

    /// <summary>The look's rows of layers and columns of coat, in picture pixels.</summary>
    private void BuildTables()
    {
        var look = Look;
        int ppc = PixelsPerCell;
        float cell = _mask.CellSize, pixel = cell / ppc;
        int imageW = Image.Width, imageH = Image.Height;
        if (_rowKind.Length != imageH) _rowKind = new byte[imageH];
        if (_coatCells.Length != imageW) _coatCells = new float[imageW];
        Array.Clear(_rowKind);
        if (look.Layer != null && look.LayerSpacing > 0)
        {
            int topRow = -1;
            var cells = _mask.Cells;
            for (int y = _mask.Height - 1; y >= 0 && topRow < 0; y--)
                for (int x = 0; x < _mask.Width; x++)
                    if (cells[y * _mask.Width + x] != 0) { topRow = y; break; }
            // Picture pixel row py (bottom-up) has its centre (py + 0.5) pixels above the mask's origin.
            float top = (topRow + 1) * cell;
            float half = look.LayerWidth / 2;
            for (int py = 0; py < imageH; py++)
            {
                float y = (py + 0.5f) * pixel;
                float below = top - y;
                if (below < look.LayerSpacing * 0.5f) continue;
                float off = MathF.Abs(below - MathF.Round(below / look.LayerSpacing) * look.LayerSpacing);
                if (off < half) _rowKind[py] = 1;
                else if (off < half + pixel && look.LayerLine.A > 0) _rowKind[py] = 2;
            }
        }
        _coatMax = 0;
        for (int px = 0; px < imageW; px++)
        {
            float x = _mask.Origin.X + (px + 0.5f) * pixel;
            _coatCells[px] = look.CoatReach(x) / cell;
            _coatMax = MathF.Max(_coatMax, _coatCells[px]);
        }
    }

    /// <summary>The inside of the cake at a pixel: sponge, layer or layer line.</summary>
    private uint Inside(TerrainLook look, int px, int py, int tileRow) => _rowKind[py] switch
    {
        1 => look.Layer![tileRow + (px & TerrainLook.TileMask)],
        2 => look.LayerLine.Packed,
        _ => look.Sponge[tileRow + (px & TerrainLook.TileMask)],
    };

    /// <summary>
    /// Chamfer 3-4 distance from each solid cell of the window to the nearest empty one (0 for empty cells), for the
    /// cells lo … hi of each row (mask columns; all of the window's row where lo is int.MinValue). Cells next to those
    /// keep their first guess (0 or far), which is never less than the truth; a cell whose nearest empty cells within
    /// reach all lie in the rows' spans gets its exact distance.
    /// </summary>
    private void ComputeChamfer(CellRect window, ReadOnlySpan<int> rowLo, ReadOnlySpan<int> rowHi)
    {
        int w = window.Width, h = window.Height, n = w * h;
        if (_chamfer.Length < n) _chamfer = new int[Math.Max(n, _chamfer.Length * 2)];
        var cells = _mask.Cells;
        int mw = _mask.Width;
        var ch = _chamfer.AsSpan(0, n);
        // Beyond this the distance is clamped anyway; a small cap keeps the sums far from overflow too.
        const int Far = 1 << 20;
        // Window-relative spans: lo … hi worked on, the band one wider (and as wide as the rows next to it) first guessed.
        Span<int> lo = h <= 256 ? stackalloc int[h] : new int[h];
        Span<int> hi = h <= 256 ? stackalloc int[h] : new int[h];
        for (int y = 0; y < h; y++)
        {
            lo[y] = Math.Max(rowLo[y] - window.X0, 0);
            hi[y] = Math.Min(rowHi[y] - window.X0, w - 1);
        }
        for (int y = 0; y < h; y++)
        {
            int from = int.MaxValue, to = int.MinValue;
            for (int r = Math.Max(y - 1, 0); r <= Math.Min(y + 1, h - 1); r++)
            {
                if (hi[r] < lo[r]) continue;
                from = Math.Min(from, lo[r] - 1);
                to = Math.Max(to, hi[r] + 1);
            }
            from = Math.Max(from, 0);
            to = Math.Min(to, w - 1);
            if (to < from) continue;
            var src = cells.Slice((window.Y0 + y) * mw + window.X0, w);
            var dst = ch.Slice(y * w, w);
            for (int x = from; x <= to; x++) dst[x] = src[x] != 0 ? Far : 0;
        }
        for (int y = 0; y < h; y++)
        {
            var row = ch.Slice(y * w, w);
            if (y == 0)
            {
                for (int x = Math.Max(lo[y], 1); x <= hi[y]; x++)
                    if (row[x] != 0) row[x] = Math.Min(row[x], row[x - 1] + 3);
                continue;
            }
            var up = ch.Slice((y - 1) * w, w);
            for (int x = lo[y]; x <= hi[y]; x++)
            {
                int d = row[x];
                if (d == 0) continue;
                d = Math.Min(d, up[x] + 3);
                if (x > 0) d = Math.Min(d, Math.Min(row[x - 1] + 3, up[x - 1] + 4));
                if (x < w - 1) d = Math.Min(d, up[x + 1] + 4);
                row[x] = d;
            }
        }
        for (int y = h - 1; y >= 0; y--)
        {
            var row = ch.Slice(y * w, w);
            if (y == h - 1)
            {
                for (int x = Math.Min(hi[y], w - 2); x >= lo[y]; x--)
                    if (row[x] != 0) row[x] = Math.Min(row[x], row[x + 1] + 3);
                continue;
            }
            var down = ch.Slice((y + 1) * w, w);
            for (int x = hi[y]; x >= lo[y]; x--)
            {
                int d = row[x];
                if (d == 0) continue;
                d = Math.Min(d, down[x] + 3);
                if (x < w - 1) d = Math.Min(d, Math.Min(row[x + 1] + 3, down[x + 1] + 4));
                if (x > 0) d = Math.Min(d, down[x - 1] + 4);
                row[x] = d;
            }
        }
    }

    /// <summary>Signed distance of a cell centre to the surface, clamped to [-1.5, Reach], from its chamfer distance.</summary>
    private float Distance(int chamfer, int mx, int my, ReadOnlySpan<byte> cells)
    {
        if (chamfer != 0) return Math.Min(chamfer / 3f - 0.5f, Reach);
        // Empty: only the side next to the surface matters, for the soft outer pixel.
        int mw = _mask.Width;
        bool touches;
        if (my > 0 && my < _mask.Height - 1 && mx > 0 && mx < mw - 1)
        {
            int k = my * mw + mx;
            touches = (cells[k - 1] | cells[k + 1] | cells[k - mw] | cells[k + mw]) != 0;
        }
        else touches = _mask.IsSolid(mx - 1, my) || _mask.IsSolid(mx + 1, my) || _mask.IsSolid(mx, my - 1) || _mask.IsSolid(mx, my + 1);
        return touches ? -0.5f : -1.5f;
    }

    // How a changed quad is drawn: cleared (outside), inside (sponge or layer), cream, or pixel by pixel.
    private const byte QuadClear = 1, QuadInside = 2, QuadCream = 3, QuadPixels = 4;

    /// <summary>Quads Start … End - 1 of a row, all drawn the same way.</summary>
    private readonly record struct QuadRun(int Start, int End, byte Kind);

    /// <summary>
    /// Draws the pixels of a rectangle of quads; quad (i, j) spans the cell centres i … i+1 and j … j+1. Quads wholly
    /// outside, wholly sponge or wholly cream are filled without looking at each pixel, a run of them along a row at
    /// once.
    /// </summary>
    private RectI RenderQuads(CellRect quads, bool onlyChanged, CellRect changedRows = default)
    {
        if (quads.IsEmpty) return default;
        var look = Look;
        var pixels = Image.Pixels;
        int ppc = PixelsPerCell, half = ppc / 2;
        int imageW = Image.Width, imageH = Image.Height, mw = _mask.Width;
        float inv = 1f / ppc;
        float soft = 0.5f * inv; // half a pixel, in cells
        float creamEnd = look.CreamWidth, crumbEnd = look.CreamWidth + look.CrumbWidth;
        uint cream = look.Cream.Packed;
        bool hasCoat = look.Coat != null;
        int n = quads.Width;
        var distance = _distance;
        var top = _topDepth;
        var runs = _runs;
        for (int j = quads.Y0; j < quads.Y1; j++)
        {
            // Sort the row's quads first, into runs of one kind (a quad drawn pixel by pixel is a run of its own); a
            // row of pixels then fills each run at once.
            runs.Clear();
            int qFrom = 0, qTo = n - 1;
            if (onlyChanged)
            {
                // Quads i - 1 and i have cell i as a corner.
                qFrom = int.MaxValue;
                qTo = int.MinValue;
                for (int r = Math.Max(j, changedRows.Y0); r <= Math.Min(j + 1, changedRows.Y1 - 1); r++)
                {
                    if (_changedHi[r] < _changedLo[r]) continue;
                    qFrom = Math.Min(qFrom, _changedLo[r] - 1 - quads.X0);
                    qTo = Math.Max(qTo, _changedHi[r] - quads.X0);
                }
                qFrom = Math.Max(qFrom, 0);
                qTo = Math.Min(qTo, n - 1);
            }
            for (int q = qFrom; q <= qTo; q++)
            {
                int i = quads.X0 + q, k = j * mw + i;
                if (onlyChanged && !(_changed[k] || _changed[k + 1] || _changed[k + mw] || _changed[k + mw + 1])) continue;
                float d00 = distance[k], d10 = distance[k + 1], d01 = distance[k + mw], d11 = distance[k + mw + 1];
                float min = MathF.Min(MathF.Min(d00, d10), MathF.Min(d01, d11));
                float max = MathF.Max(MathF.Max(d00, d10), MathF.Max(d01, d11));
                float t00 = top[k], t10 = top[k + 1], t01 = top[k + mw], t11 = top[k + mw + 1];
                bool mayCoat = hasCoat && MathF.Min(MathF.Min(t00, t10), MathF.Min(t01, t11)) < _coatMax;
                byte kind;
                if (max <= -soft) kind = QuadClear;
                else if (!mayCoat && min >= crumbEnd) kind = QuadInside;
                else if (!mayCoat && min >= soft && max < creamEnd) kind = QuadCream;
                else kind = QuadPixels;
                if (kind == QuadPixels)
                {
                    DrawQuad(look, d00, d10, d01, d11, t00, t10, t01, t11, mayCoat, i * ppc + half, j * ppc + half);
                    continue;
                }
                if (runs.Count > 0 && runs[^1].Kind == kind && runs[^1].End == q) runs[^1] = runs[^1] with { End = q + 1 };
                else runs.Add(new QuadRun(q, q + 1, kind));
            }
            if (runs.Count == 0) continue;
            int py0 = j * ppc + half; // bottom-up pixel coordinates
            for (int py = py0; py < py0 + ppc; py++)
            {
                int outRow = (imageH - 1 - py) * imageW;
                int tileRow = ((imageH - 1 - py) & TerrainLook.TileMask) * TerrainLook.TileSize;
                byte rowKind = _rowKind[py];
                var tile = rowKind == 1 ? look.Layer! : look.Sponge;
                foreach (var run in CollectionsMarshal.AsSpan(runs))
                {
                    int px0 = (quads.X0 + run.Start) * ppc + half;
                    var row = pixels.AsSpan(outRow + px0, (run.End - run.Start) * ppc);
                    switch (run.Kind)
                    {
                        case QuadClear:
                            row.Clear();
                            break;
                        case QuadCream:
                            row.Fill(cream);
                            break;
                        case QuadInside when rowKind == 2:
                            row.Fill(look.LayerLine.Packed);
                            break;
                        default:
                            CopyTile(tile, tileRow, px0, row);
                            break;
                    }
                }
            }
        }
        int x0 = quads.X0 * ppc + half, y0 = quads.Y0 * ppc + half;
        int w = quads.Width * ppc, h = quads.Height * ppc;
        // Image rows run top-down.
        return new RectI(x0, imageH - (y0 + h), w, h);
    }

    /// <summary>A run of a tile's row into the picture from pixel column px0, the tile repeating every TileSize pixels.</summary>
    private static void CopyTile(uint[] tile, int tileRow, int px0, Span<uint> row)
    {
        for (int at = 0; at < row.Length;)
        {
            int t = (px0 + at) & TerrainLook.TileMask;
            int len = Math.Min(row.Length - at, TerrainLook.TileSize - t);
            tile.AsSpan(tileRow + t, len).CopyTo(row.Slice(at, len));
            at += len;
        }
    }

    /// <summary>
    /// A quad that the surface, the cream's end or the coat crosses, pixel by pixel; pixel (px0, py0) is its lower
    /// left (bottom-up). Four pixels a row without a coat go at once, with the same sums and comparisons as the loop.
    /// </summary>
    private void DrawQuad(TerrainLook look, float d00, float d10, float d01, float d11, float t00, float t10, float t01, float t11,
        bool mayCoat, int px0, int py0)
    {
        var pixels = Image.Pixels;
        int ppc = PixelsPerCell, imageW = Image.Width, imageH = Image.Height;
        float inv = 1f / ppc;
        float soft = 0.5f * inv;
        float creamEnd = look.CreamWidth, crumbEnd = look.CreamWidth + look.CrumbWidth;
        uint cream = look.Cream.Packed, crumb = look.Crumb.Packed, coatEdge = look.CoatEdge.Packed;
        bool four = !mayCoat && ppc == 4 && Vector128.IsHardwareAccelerated;
        for (int py = py0; py < py0 + ppc; py++)
        {
            int outRow = (imageH - 1 - py) * imageW;
            int tileRow = ((imageH - 1 - py) & TerrainLook.TileMask) * TerrainLook.TileSize;
            float fy = (py - py0 + 0.5f) * inv;
            float left = d00 + (d01 - d00) * fy, right = d10 + (d11 - d10) * fy;
            var row = pixels.AsSpan(outRow + px0, ppc);
            if (four)
            {
                DrawFour(look, left, right, inv, px0, py, tileRow, row);
                continue;
            }
            float topLeft = t00 + (t01 - t00) * fy, topRight = t10 + (t11 - t10) * fy;
            for (int x = 0; x < ppc; x++)
            {
                int px = px0 + x;
                float fx = (x + 0.5f) * inv;
                float s = left + (right - left) * fx;
                bool coated = mayCoat && topLeft + (topRight - topLeft) * fx < _coatCells[px];
                uint color;
                if (s <= -soft) color = 0;
                else if (s < soft) color = WithAlpha(coated ? coatEdge : cream, (s + soft) / (2 * soft));
                else if (s < creamEnd) color = coated ? coatEdge : cream;
                else if (coated) color = look.Coat![tileRow + (px & TerrainLook.TileMask)];
                else if (s < crumbEnd) color = crumb;
                else color = Inside(look, px, py, tileRow);
                row[x] = color;
            }
        }
    }

    /// <summary>Four pixels of an uncoated quad's row at once.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void DrawFour(TerrainLook look, float left, float right, float inv, int px0, int py, int tileRow, Span<uint> row)
    {
        float soft = 0.5f * inv;
        var fx = (Vector128.Create(0.5f, 1.5f, 2.5f, 3.5f)) * inv;
        var s = Vector128.Create(left) + Vector128.Create(right - left) * fx;
        Vector128<uint> inside;
        byte kind = _rowKind[py];
        int t = px0 & TerrainLook.TileMask;
        if (kind == 2) inside = Vector128.Create(look.LayerLine.Packed);
        else
        {
            var tile = kind == 1 ? look.Layer! : look.Sponge;
            inside = t + 4 <= TerrainLook.TileSize
                ? Vector128.Create<uint>(tile.AsSpan(tileRow + t, 4))
                : Vector128.Create(tile[tileRow + t], tile[tileRow + ((t + 1) & TerrainLook.TileMask)],
                    tile[tileRow + ((t + 2) & TerrainLook.TileMask)], tile[tileRow + ((t + 3) & TerrainLook.TileMask)]);
        }
        uint cream = look.Cream.Packed;
        var alpha = Vector128.Min(Vector128.Max((s + Vector128.Create(soft)) / Vector128.Create(2 * soft), Vector128<float>.Zero), Vector128<float>.One);
        var edge = Vector128.Create(cream & 0x00FFFFFFu) | (Vector128.ConvertToInt32(alpha * 255f).AsUInt32() << 24);
        var color = Vector128.ConditionalSelect(Vector128.LessThan(s, Vector128.Create(look.CreamWidth + look.CrumbWidth)).AsUInt32(), Vector128.Create(look.Crumb.Packed), inside);
        color = Vector128.ConditionalSelect(Vector128.LessThan(s, Vector128.Create(look.CreamWidth)).AsUInt32(), Vector128.Create(cream), color);
        color = Vector128.ConditionalSelect(Vector128.LessThan(s, Vector128.Create(soft)).AsUInt32(), edge, color);
        color = Vector128.ConditionalSelect(Vector128.LessThanOrEqual(s, Vector128.Create(-soft)).AsUInt32(), Vector128<uint>.Zero, color);
        color.CopyTo(row);
    }

    private static uint WithAlpha(uint packed, float alpha) =>
        (packed & 0x00FFFFFFu) | ((uint)(Math.Clamp(alpha, 0f, 1f) * 255f) << 24);
}
