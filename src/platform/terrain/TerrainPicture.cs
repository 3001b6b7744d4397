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
    private const float Reach = 3f;
    private const int ReachCells = 4;

    private readonly TerrainMask _mask;
    private readonly uint[] _palette = new uint[256];
    private float[] _distance = Array.Empty<float>();
    private int[] _chamfer = Array.Empty<int>();

    public TerrainPicture(TerrainMask mask, int pixelsPerCell)
    {
        if (pixelsPerCell < 1) throw new ArgumentOutOfRangeException(nameof(pixelsPerCell));
        _mask = mask;
        PixelsPerCell = pixelsPerCell;
        Image = new Image(mask.Width * pixelsPerCell, mask.Height * pixelsPerCell, "terrain");
    }

    public Image Image { get; }
    public int PixelsPerCell { get; }

    public Color Sponge { get; set; } = Color.Hex(0xF3D08B);
    public Color SpongeDark { get; set; } = Color.Hex(0xE2B86A);
    public Color Cream { get; set; } = Color.Hex(0xFFF8EC);
    public Color Crumb { get; set; } = Color.Hex(0xB7834A);

    /// <summary>Width of the cream edge, in cells (4 design pixels each).</summary>
    public float CreamWidth { get; set; } = 1.5f;
    /// <summary>Width of the crumb line under the cream, in cells.</summary>
    public float CrumbWidth { get; set; } = 0.6f;

    /// <summary>Redraws the whole picture, after a change of colours for example.</summary>
    public void RenderAll()
    {
        BuildPalette();
        Render(new CellRect(0, 0, _mask.Width, _mask.Height), grow: 0);
    }

    /// <summary>Redraws the pixels that changed cells can affect and marks them dirty; returns that pixel rectangle (y down).</summary>
    public RectI Update(CellRect changedCells) => changedCells.IsEmpty ? default : Render(changedCells, ReachCells + 1);

    private RectI Render(CellRect changed, int grow)
    {
        var all = new CellRect(0, 0, _mask.Width, _mask.Height);
        // Pixels between cell centres blend four cells, so the affected quads reach one cell further.
        var area = changed.Grow(grow).Intersect(all);
        var window = area.Grow(ReachCells + 1).Intersect(all);
        ComputeDistance(window);

        int ppc = PixelsPerCell;
        int half = ppc / 2;
        int px0 = Math.Max(area.X0 * ppc - half, 0), px1 = Math.Min(area.X1 * ppc + half, Image.Width);
        int py0 = Math.Max(area.Y0 * ppc - half, 0), py1 = Math.Min(area.Y1 * ppc + half, Image.Height);
        RenderPixels(window, px0, py0, px1, py1);

        // Image rows run top-down.
        var rect = new RectI(px0, Image.Height - py1, px1 - px0, py1 - py0);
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
            _distance = new float[n];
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
                    _distance[k] = Math.Min(d / 3f - 0.5f, Reach);
                    continue;
                }
                // Empty: only the side next to the surface matters, for the soft outer pixel.
                int mx = window.X0 + x;
                bool touches = _mask.IsSolid(mx - 1, my) || _mask.IsSolid(mx + 1, my) || _mask.IsSolid(mx, my - 1) || _mask.IsSolid(mx, my + 1);
                _distance[k] = touches ? -0.5f : -1.5f;
            }
        }
    }

    private void RenderPixels(CellRect window, int px0, int py0, int px1, int py1)
    {
        var pixels = Image.Pixels;
        int ppc = PixelsPerCell;
        int imageW = Image.Width, imageH = Image.Height;
        float inv = 1f / ppc;
        float soft = 0.5f * inv; // half a pixel, in cells
        float creamEnd = CreamWidth, crumbEnd = CreamWidth + CrumbWidth;
        uint cream = Cream.Packed, crumb = Crumb.Packed;
        var noise = SpongeTexture.Shades;
        int ww = window.Width;
        for (int py = py0; py < py1; py++)
        {
            // Cell-space coordinate of the pixel centre, cell centres at whole numbers.
            float v = (py + 0.5f) * inv - 0.5f;
            int j0 = (int)MathF.Floor(v);
            float fy = v - j0;
            int outRow = (imageH - 1 - py) * imageW;
            int noiseRow = ((imageH - 1 - py) & SpongeTexture.Mask) * SpongeTexture.Size;
            int wj0 = Math.Clamp(j0 - window.Y0, 0, window.Height - 1), wj1 = Math.Clamp(j0 + 1 - window.Y0, 0, window.Height - 1);
            for (int px = px0; px < px1; px++)
            {
                float u = (px + 0.5f) * inv - 0.5f;
                int i0 = (int)MathF.Floor(u);
                float fx = u - i0;
                int wi0 = Math.Clamp(i0 - window.X0, 0, ww - 1), wi1 = Math.Clamp(i0 + 1 - window.X0, 0, ww - 1);
                float d00 = _distance[wj0 * ww + wi0], d10 = _distance[wj0 * ww + wi1];
                float d01 = _distance[wj1 * ww + wi0], d11 = _distance[wj1 * ww + wi1];
                float bottom = d00 + (d10 - d00) * fx, top = d01 + (d11 - d01) * fx;
                float s = bottom + (top - bottom) * fy;
                uint color;
                if (s <= -soft) color = 0;
                else if (s < creamEnd)
                {
                    color = cream;
                    if (s < soft) color = WithAlpha(cream, (s + soft) / (2 * soft));
                }
                else if (s < crumbEnd) color = crumb;
                else color = _palette[noise[noiseRow + (px & SpongeTexture.Mask)]];
                pixels[outRow + px] = color;
            }
        }
    }

    private static uint WithAlpha(uint packed, float alpha) =>
        (packed & 0x00FFFFFFu) | ((uint)(Math.Clamp(alpha, 0f, 1f) * 255f) << 24);
}
