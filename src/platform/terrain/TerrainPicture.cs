using Pelvrin.Platform.Drawing;

namespace Pelvrin.Platform.Terrain;

/// <summary>
/// The picture of a <see cref="TerrainMask"/>: sponge with soft noise and holes, a cream edge along every boundary and
/// a darker crumb line under the cream. Made from a signed distance to the surface (in cells, positive inside) that a
/// chamfer transform computes around each change; only the pixels whose look can have changed are redrawn.
/// </summary>
public sealed class TerrainPicture
{
    /// <summary>How far inside the surface the distance is tracked, in cells; beyond it everything is sponge.</summary>
    private const float Reach = 2.5f;
    /// <summary>How far a changed cell can change the distance of others.</summary>
    private const int ReachCells = 3;

    private readonly TerrainMask _mask;
    private readonly uint[] _palette = new uint[256];
    private readonly float[] _distance;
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
    }

    public Image Image { get; }
    public int PixelsPerCell { get; }

    public Color Sponge { get; set; } = Color.Hex(0xF3D08B);
    public Color SpongeDark { get; set; } = Color.Hex(0xE2B86A);
    public Color Cream { get; set; } = Color.Hex(0xFFF8EC);
    public Color Crumb { get; set; } = Color.Hex(0xB7834A);

    /// <summary>Width of the cream edge, in cells (4 design pixels each); cream and crumb together stay under 2.4 cells.</summary>
    public float CreamWidth { get; set; } = 1.5f;
    /// <summary>Width of the crumb line under the cream, in cells.</summary>
    public float CrumbWidth { get; set; } = 0.6f;

    /// <summary>Redraws the whole picture, after a change of colours for example.</summary>
    public void RenderAll()
    {
        BuildPalette();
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

    private void BuildPalette()
    {
        // 0 … 199: sponge shading; 200 … 255: the inside of a hole.
        var hole = Color.Lerp(SpongeDark, Color.Black, 0.18f);
        for (int i = 0; i < 200; i++) _palette[i] = Color.Lerp(Sponge, SpongeDark, i / 199f).Packed;
        for (int i = 200; i < 256; i++) _palette[i] = Color.Lerp(SpongeDark, hole, (i - 200) / 55f).Packed;
    }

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
        int mw = _mask.Width;
        const int Far = 1 << 20;
        // Chamfer 3-4 distance from each solid cell to the nearest empty one.
        for (int y = 0; y < h; y++)
        {
            int row = (window.Y0 + y) * mw + window.X0;
            for (int x = 0; x < w; x++) _chamfer[y * w + x] = cells[row + x] != 0 ? Far : 0;
        }
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int k = y * w + x;
                int d = _chamfer[k];
                if (d == 0) continue;
                if (x > 0) d = Math.Min(d, _chamfer[k - 1] + 3);
                if (y > 0)
                {
                    d = Math.Min(d, _chamfer[k - w] + 3);
                    if (x > 0) d = Math.Min(d, _chamfer[k - w - 1] + 4);
                    if (x < w - 1) d = Math.Min(d, _chamfer[k - w + 1] + 4);
                }
                _chamfer[k] = d;
            }
        for (int y = h - 1; y >= 0; y--)
            for (int x = w - 1; x >= 0; x--)
            {
                int k = y * w + x;
                int d = _chamfer[k];
                if (d == 0) continue;
                if (x < w - 1) d = Math.Min(d, _chamfer[k + 1] + 3);
                if (y < h - 1)
                {
                    d = Math.Min(d, _chamfer[k + w] + 3);
                    if (x < w - 1) d = Math.Min(d, _chamfer[k + w + 1] + 4);
                    if (x > 0) d = Math.Min(d, _chamfer[k + w - 1] + 4);
                }
                _chamfer[k] = d;
            }
        for (int y = 0; y < h; y++)
        {
            int my = window.Y0 + y;
            for (int x = 0; x < w; x++)
            {
                int k = y * w + x;
                int d = _chamfer[k];
                if (d != 0)
                {
                    _window[k] = Math.Min(d / 3f - 0.5f, Reach);
                    continue;
                }
                // Empty: only the side next to the surface matters, for the soft outer pixel.
                int mx = window.X0 + x;
                bool touches = _mask.IsSolid(mx - 1, my) || _mask.IsSolid(mx + 1, my) || _mask.IsSolid(mx, my - 1) || _mask.IsSolid(mx, my + 1);
                _window[k] = touches ? -0.5f : -1.5f;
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
        var pixels = Image.Pixels;
        int ppc = PixelsPerCell, half = ppc / 2;
        int imageW = Image.Width, imageH = Image.Height, mw = _mask.Width;
        float inv = 1f / ppc;
        float soft = 0.5f * inv; // half a pixel, in cells
        float creamEnd = CreamWidth, crumbEnd = CreamWidth + CrumbWidth;
        uint cream = Cream.Packed, crumb = Crumb.Packed;
        var noise = SpongeTexture.Shades;
        for (int j = quads.Y0; j < quads.Y1; j++)
            for (int i = quads.X0; i < quads.X1; i++)
            {
                int k = j * mw + i;
                if (onlyChanged && !(_changed[k] || _changed[k + 1] || _changed[k + mw] || _changed[k + mw + 1])) continue;
                float d00 = _distance[j * mw + i], d10 = _distance[j * mw + i + 1];
                float d01 = _distance[(j + 1) * mw + i], d11 = _distance[(j + 1) * mw + i + 1];
                float min = MathF.Min(MathF.Min(d00, d10), MathF.Min(d01, d11));
                float max = MathF.Max(MathF.Max(d00, d10), MathF.Max(d01, d11));
                int px0 = i * ppc + half, py0 = j * ppc + half; // bottom-up pixel coordinates
                for (int py = py0; py < py0 + ppc; py++)
                {
                    int outRow = (imageH - 1 - py) * imageW;
                    if (max <= -soft)
                    {
                        Array.Clear(pixels, outRow + px0, ppc);
                        continue;
                    }
                    int noiseRow = ((imageH - 1 - py) & SpongeTexture.Mask) * SpongeTexture.Size;
                    if (min >= crumbEnd)
                    {
                        for (int px = px0; px < px0 + ppc; px++) pixels[outRow + px] = _palette[noise[noiseRow + (px & SpongeTexture.Mask)]];
                        continue;
                    }
                    if (min >= soft && max < creamEnd)
                    {
                        Array.Fill(pixels, cream, outRow + px0, ppc);
                        continue;
                    }
                    float fy = (py - py0 + 0.5f) * inv;
                    float left = d00 + (d01 - d00) * fy, right = d10 + (d11 - d10) * fy;
                    for (int px = px0; px < px0 + ppc; px++)
                    {
                        float fx = (px - px0 + 0.5f) * inv;
                        float s = left + (right - left) * fx;
                        uint color;
                        if (s <= -soft) color = 0;
                        else if (s < soft) color = WithAlpha(cream, (s + soft) / (2 * soft));
                        else if (s < creamEnd) color = cream;
                        else if (s < crumbEnd) color = crumb;
                        else color = _palette[noise[noiseRow + (px & SpongeTexture.Mask)]];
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
