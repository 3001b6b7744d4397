/*
 * Paints the level buttons' pictures pixel by pixel and makes the current level's button beat. The
 * public picture methods go through Get, which keeps one shared image per key; Tile draws the
 * body, and Star or Padlock then blends over it. The key is also the image's name, and that ties
 * the two classes together: CurrentPulse asks IsCurrent, which looks for the "current" prefix, so
 * renaming that key would stop the beat.
 */
using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Ui;

/// <summary>
/// Pictures of the level buttons, painted in code once per topic: finished (the topic's cake with icing and a gold
/// star), current (caramel with a glow) and locked (grey with a padlock).
/// </summary>
public static class LevelButtonArt
{
    private const int Size = 160;
    private static readonly Dictionary<string, Image> Cache = new();

    public static Image Finished(int topic) => Get("finished" + topic, img => Tile(img, TopicStyle.For(topic).Sponge, TopicStyle.For(topic).Cream, star: true));
    public static Image Current(int topic) => Get("current" + topic, img => Tile(img, Color.Hex(0xFFC94D), Color.Hex(0xFFF3C4), star: false, glow: true));
    public static Image Locked() => Get("locked", img => { Tile(img, Color.Hex(0xCDBFB3), Color.Hex(0xE6DDD5), star: false); Padlock(img); });

    /// <summary>True for any topic's picture of the current level.</summary>
    public static bool IsCurrent(Image? picture) => picture != null && picture.Name.StartsWith("current", StringComparison.Ordinal);

    private static Image Get(string key, Action<Image> paint)
    {
        // Held while painting too, so threads asking for the same key share one image, painted
        // once. The image is cached only after paint returns, so an exception leaves no
        // half-painted entry.
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var img)) return img;
            img = new Image(Size, Size, key);
            paint(img);
            img.MarkAllDirty();
            Cache[key] = img;
            return img;
        }
    }

    /// <summary>Pixel centre in picture units, y up, origin in the middle (−1 … 1).</summary>
    private static Vector2 At(int x, int y) => new((x + 0.5f) / Size * 2 - 1, 1 - (y + 0.5f) / Size * 2);

    /// <summary>
    /// Turns a signed distance (negative inside) into coverage, softened over one pixel. One unit
    /// is Size / 2 = 80 pixels, so d = 0 gives 0.5, -0.00625 gives 1 and 0.00625 gives 0. A scale
    /// below 1 converts distances measured in a shrunken shape's own units.
    /// </summary>
    private static float Cover(float d, float scale = 1f) => Math.Clamp(0.5f - d * scale * Size / 2, 0f, 1f);

    private static void Tile(Image img, Color fill, Color icing, bool star, bool glow = false)
    {
        var rim = Palette.Darker(fill, 0.7f);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var p = At(x, y);
                // Two equal boxes 0.08 apart (6.4 pixels): the lower one, in the rim colour, shows
                // beneath the upper as the tile's thickness.
                float body = PieceSprites.BoxSd(p, new Vector2(0, 0.04f), new Vector2(0.86f, 0.82f), 0.3f);
                float base_ = PieceSprites.BoxSd(p, new Vector2(0, -0.04f), new Vector2(0.86f, 0.82f), 0.3f);
                var c = Color.Transparent;
                if (glow) c = Color.Hex(0xFFE9A0).WithAlpha(Math.Clamp(1 - (body + 0.05f) / 0.1f, 0, 1) * 0.7f);
                c = PieceSprites.Over(c, rim, Cover(base_));
                // Cover is already 0 from 0.00625 outward, so this limit skips no pixel the face
                // would touch.
                if (body < 0.01f)
                {
                    var face = Color.Lerp(fill, Palette.Lighter(fill, 0.3f), Math.Clamp(p.Y, 0, 1));
                    if (-body < 0.05f) face = rim;
                    // Icing over the top with round drips.
                    float drip = 0.42f - 0.08f * MathF.Cos(p.X * 11f) - (MathF.Abs(p.X * 5 % 2 - 1) < 0.25f ? 0.1f : 0f);
                    if (p.Y > drip && -body >= 0.05f) face = icing;
                    c = PieceSprites.Over(c, face, Cover(body));
                }
                img.SetPixel(x, y, c);
            }
        if (star) Star(img, new Vector2(0.56f, 0.6f), 0.34f);
    }

    private static void Star(Image img, Vector2 center, float r)
    {
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var p = At(x, y) - center;
                if (PieceSprites.InStar(p, r * 1.18f))
                {
                    var c = PieceSprites.InStar(p, r) ? (p.Y > 0 ? Color.Hex(0xFFE27A) : Palette.Gold) : Color.Hex(0xB8862A);
                    img.SetPixel(x, y, PieceSprites.Over(img.GetPixel(x, y), c));
                }
            }
    }

    /// <summary>A small padlock in the lower right corner, clear of the level's number.</summary>
    private static void Padlock(Image img)
    {
        var metal = Color.Hex(0x7A6A5E);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Dividing by 0.42 gives the padlock its own units; the Cover calls below pass the
                // same 0.42 to keep its edges one pixel soft.
                var p = (At(x, y) - new Vector2(0.58f, -0.5f)) / 0.42f;
                float body = PieceSprites.BoxSd(p, new Vector2(0, -0.22f), new Vector2(0.4f, 0.3f), 0.08f);
                // Max intersects: a ring of radius 0.26 and half-width 0.07, cut off below y =
                // 0.1. Min on the next line joins the keyhole's circle and slot.
                float shackle = MathF.Max(MathF.Abs(Vector2.Distance(p, new Vector2(0, 0.14f)) - 0.26f) - 0.07f, -(p.Y - 0.1f));
                float hole = MathF.Min(Vector2.Distance(p, new Vector2(0, -0.16f)) - 0.07f, PieceSprites.BoxSd(p, new Vector2(0, -0.28f), new Vector2(0.03f, 0.1f), 0.02f));
                var c = img.GetPixel(x, y);
                c = PieceSprites.Over(c, Palette.Darker(metal, 0.85f), Cover(shackle, 0.42f));
                var face = Color.Lerp(metal, Palette.Lighter(metal, 0.35f), Math.Clamp((p.Y + 0.5f) * 1.5f, 0, 1));
                c = PieceSprites.Over(c, face, Cover(body, 0.42f));
                c = PieceSprites.Over(c, Color.Hex(0x3E342D), Cover(hole, 0.42f));
                img.SetPixel(x, y, c);
            }
    }
}

/// <summary>Makes a level button beat gently while it shows the current level's picture.</summary>
public sealed class CurrentPulse : Component
{
    private ImageView? _view;
    private Vector2 _size;

    protected override void Start()
    {
        _view = GetComponent<ImageView>();
        if (_view != null) _size = _view.Size;
    }

    protected override void Update()
    {
        if (_view == null) return;
        float k = LevelButtonArt.IsCurrent(_view.Sprite) ? 1f + 0.06f * MathF.Sin(Engine.Time.Time * 4.5f) : 1f;
        // Scales the size saved in Start, not the present one, so the beat (0.94 to 1.06) never
        // accumulates and a factor of 1 restores the button once its picture changes.
        _view.Size = _size * k;
    }
}
