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
    private float[] _window = Array.Empty<float>();
    private int[] _chamfer = Array.Empty<int>();

    public TerrainPicture(TerrainMask mask, int pixelsPerCell)
    {
        if (pixelsPerCell < 1) throw new ArgumentOutOfRangeException(nameof(pixelsPerCell));
        _mask = mask;
        PixelsPerCell = pixelsPerCell;
        Image = new Image(mask.Width * pixelsPerCell, mask.Height * pixelsPerCell, "terrain");
        _distance = new float[mask.Width * mask.Height];
        _changed = new bool[mask.Width * mask.Height];
        _topDepth = OpenTopDepth(mask);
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
        ComputeDistance(all);
        for (int y = 0; y < all.Y1; y++)
            Array.Copy(_window, y * all.Width, _distance, y * _mask.Width, all.Width);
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
        var window = area.Grow(ReachCells + 1).Intersect(all);
        ComputeDistance(window);
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        int mw = _mask.Width, ww = window.Width;
        for (int y = area.Y0; y < area.Y1; y++)
            for (int x = area.X0; x < area.X1; x++)
            {
                float d = _window[(y - window.Y0) * ww + x - window.X0];
                ref float stored = ref _distance[y * mw + x];
                if (d == stored) continue;
                stored = d;
                _changed[y * mw + x] = true;
                x0 = Math.Min(x0, x);
                x1 = Math.Max(x1, x);
                y0 = Math.Min(y0, y);
                y1 = Math.Max(y1, y);
            }
        if (x1 < x0) return default;
        // The quads (between four cell centres) that have a changed corner.
        var quads = new CellRect(x0 - 1, y0 - 1, x1 + 1, y1 + 1).Intersect(new CellRect(0, 0, _mask.Width - 1, _mask.Height - 1));
        var rect = RenderQuads(quads, onlyChanged: true);
        for (int y = y0; y <= y1; y++) Array.Clear(_changed, y * mw + x0, x1 - x0 + 1);
        Image.MarkDirty(rect);
        return rect;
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

    /// <summary>Signed distance of every cell centre of the window to the surface, clamped to [-1.5, Reach].</summary>
    private void ComputeDistance(CellRect window)
    {
        int w = window.Width, h = window.Height, n = w * h;
        if (_chamfer.Length < n)
        {
            _chamfer = new int[n];
            _window = new float[n];
        }
        var cells = _mask.Cells;
        int mw = _mask.Width, mh = _mask.Height;
        var ch = _chamfer.AsSpan(0, n);
        var result = _window.AsSpan(0, n);
        // Beyond this the distance is clamped anyway; a small cap keeps the sums far from overflow too.
        const int Far = 1 << 20;
        // Chamfer 3-4 distance from each solid cell to the nearest empty one.
        for (int y = 0; y < h; y++)
        {
            var src = cells.Slice((window.Y0 + y) * mw + window.X0, w);
            var dst = ch.Slice(y * w, w);
            for (int x = 0; x < w; x++) dst[x] = src[x] != 0 ? Far : 0;
        }
        for (int y = 0; y < h; y++)
        {
            var row = ch.Slice(y * w, w);
            if (y == 0)
            {
                for (int x = 1; x < w; x++)
                    if (row[x] != 0) row[x] = Math.Min(row[x], row[x - 1] + 3);
                continue;
            }
            var up = ch.Slice((y - 1) * w, w);
            for (int x = 0; x < w; x++)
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
                for (int x = w - 2; x >= 0; x--)
                    if (row[x] != 0) row[x] = Math.Min(row[x], row[x + 1] + 3);
                continue;
            }
            var down = ch.Slice((y + 1) * w, w);
            for (int x = w - 1; x >= 0; x--)
            {
                int d = row[x];
                if (d == 0) continue;
                d = Math.Min(d, down[x] + 3);
                if (x < w - 1) d = Math.Min(d, Math.Min(row[x + 1] + 3, down[x + 1] + 4));
                if (x > 0) d = Math.Min(d, down[x - 1] + 4);
                row[x] = d;
            }
        }
        for (int y = 0; y < h; y++)
        {
            int my = window.Y0 + y;
            var row = ch.Slice(y * w, w);
            var outRow = result.Slice(y * w, w);
            bool inner = my > 0 && my < mh - 1;
            for (int x = 0; x < w; x++)
            {
                int d = row[x];
                if (d != 0)
                {
                    outRow[x] = Math.Min(d / 3f - 0.5f, Reach);
                    continue;
                }
                // Empty: only the side next to the surface matters, for the soft outer pixel.
                int mx = window.X0 + x;
                bool touches;
                if (inner && mx > 0 && mx < mw - 1)
                {
                    int k = my * mw + mx;
                    touches = (cells[k - 1] | cells[k + 1] | cells[k - mw] | cells[k + mw]) != 0;
                }
                else touches = _mask.IsSolid(mx - 1, my) || _mask.IsSolid(mx + 1, my) || _mask.IsSolid(mx, my - 1) || _mask.IsSolid(mx, my + 1);
                outRow[x] = touches ? -0.5f : -1.5f;
            }
        }
    }

    /// <summary>
    /// Draws the pixels of a rectangle of quads; quad (i, j) spans the cell centres i … i+1 and j … j+1. Quads wholly
    /// outside, wholly sponge or wholly cream are filled without looking at each pixel.
    /// </summary>
    private RectI RenderQuads(CellRect quads, bool onlyChanged)
    {
        if (quads.IsEmpty) return default;
        var look = Look;
        var pixels = Image.Pixels;
        int ppc = PixelsPerCell, half = ppc / 2;
        int imageW = Image.Width, imageH = Image.Height, mw = _mask.Width;
        float inv = 1f / ppc;
        float soft = 0.5f * inv; // half a pixel, in cells
        float creamEnd = look.CreamWidth, crumbEnd = look.CreamWidth + look.CrumbWidth;
        uint cream = look.Cream.Packed, crumb = look.Crumb.Packed, coatEdge = look.CoatEdge.Packed;
        var coat = look.Coat;
        for (int j = quads.Y0; j < quads.Y1; j++)
            for (int i = quads.X0; i < quads.X1; i++)
            {
                int k = j * mw + i;
                if (onlyChanged && !(_changed[k] || _changed[k + 1] || _changed[k + mw] || _changed[k + mw + 1])) continue;
                float d00 = _distance[j * mw + i], d10 = _distance[j * mw + i + 1];
                float d01 = _distance[(j + 1) * mw + i], d11 = _distance[(j + 1) * mw + i + 1];
                float min = MathF.Min(MathF.Min(d00, d10), MathF.Min(d01, d11));
                float max = MathF.Max(MathF.Max(d00, d10), MathF.Max(d01, d11));
                float t00 = _topDepth[j * mw + i], t10 = _topDepth[j * mw + i + 1];
                float t01 = _topDepth[(j + 1) * mw + i], t11 = _topDepth[(j + 1) * mw + i + 1];
                bool mayCoat = coat != null && MathF.Min(MathF.Min(t00, t10), MathF.Min(t01, t11)) < _coatMax;
                int px0 = i * ppc + half, py0 = j * ppc + half; // bottom-up pixel coordinates
                for (int py = py0; py < py0 + ppc; py++)
                {
                    int outRow = (imageH - 1 - py) * imageW;
                    if (max <= -soft)
                    {
                        Array.Clear(pixels, outRow + px0, ppc);
                        continue;
                    }
                    int tileRow = ((imageH - 1 - py) & TerrainLook.TileMask) * TerrainLook.TileSize;
                    if (!mayCoat)
                    {
                        if (min >= crumbEnd)
                        {
                            // The whole row of the quad is inside: one table (or the layer line) for it.
                            byte kind = _rowKind[py];
                            if (kind == 2) Array.Fill(pixels, look.LayerLine.Packed, outRow + px0, ppc);
                            else
                            {
                                var tile = kind == 1 ? look.Layer! : look.Sponge;
                                for (int px = px0; px < px0 + ppc; px++) pixels[outRow + px] = tile[tileRow + (px & TerrainLook.TileMask)];
                            }
                            continue;
                        }
                        if (min >= soft && max < creamEnd)
                        {
                            Array.Fill(pixels, cream, outRow + px0, ppc);
                            continue;
                        }
                    }
                    float fy = (py - py0 + 0.5f) * inv;
                    float left = d00 + (d01 - d00) * fy, right = d10 + (d11 - d10) * fy;
                    float topLeft = t00 + (t01 - t00) * fy, topRight = t10 + (t11 - t10) * fy;
                    for (int px = px0; px < px0 + ppc; px++)
                    {
                        float fx = (px - px0 + 0.5f) * inv;
                        float s = left + (right - left) * fx;
                        bool coated = mayCoat && topLeft + (topRight - topLeft) * fx < _coatCells[px];
                        uint color;
                        if (s <= -soft) color = 0;
                        else if (s < soft) color = WithAlpha(coated ? coatEdge : cream, (s + soft) / (2 * soft));
                        else if (s < creamEnd) color = coated ? coatEdge : cream;
                        else if (coated) color = coat![tileRow + (px & TerrainLook.TileMask)];
                        else if (s < crumbEnd) color = crumb;
                        else color = Inside(look, px, py, tileRow);
                        pixels[outRow + px] = color;
                    }
                }
            }
        int x0 = quads.X0 * ppc + half, y0 = quads.Y0 * ppc + half;
        int w = quads.Width * ppc, h = quads.Height * ppc;
        // Image rows run top-down.
        return new RectI(x0, imageH - (y0 + h), w, h);
    }

    private static uint WithAlpha(uint packed, float alpha) =>
        (packed & 0x00FFFFFFu) | ((uint)(Math.Clamp(alpha, 0f, 1f) * 255f) << 24);
}
