/*
 * Checks, pixel by pixel, how a picture of carvable terrain is drawn from its mask and redrawn
 * after carving. Build makes a mask and a picture of it and renders the whole once; At then reads
 * the colour at a terrain point. Mask and picture are linked by hand: CarveCapsule changes the
 * mask and returns the affected area, which must go to Update before the pixels show the carve.
 * The last test needs neither, since it asks the look itself how deep the coat reaches.
 */
using System.Numerics;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Terrain;

namespace Pelvrin.Tests.Platform.Terrain;

public class TerrainPictureTests
{
    /// <summary>
    /// The five colours all differ, so an exact match on a sampled pixel tells which material was
    /// drawn there.
    /// </summary>
    private static readonly Color Cream = Color.Hex(0xFFFFFF);
    private static readonly Color Crumb = Color.Hex(0x402010);

    private static readonly Color SpongeColor = Color.Hex(0xF0C080);
    private static readonly Color Jam = Color.Hex(0xC02040);
    private static readonly Color Glaze = Color.Hex(0x301808);

    /// <summary>
    /// Without shapes the cake is a 4 × 4 square with its top at y 4. The look is set before
    /// RenderAll, so the first drawing already uses it. The mask is returned too, because At needs
    /// its origin and cell size.
    /// </summary>
    private static (TerrainMask Mask, TerrainPicture Picture) Build(TerrainLook? look = null, params TerrainShape[] shapes)
    {
        var mask = TerrainMask.FromShapes(shapes.Length > 0 ? shapes : new[] { TerrainShape.Rect(0, 0, 4, 4) });
        var picture = new TerrainPicture(mask, 4) { Look = look ?? new TerrainLook { Sponge = TerrainLook.Flat(SpongeColor), Cream = Cream, Crumb = Crumb } };
        picture.RenderAll();
        return (mask, picture);
    }

    /// <summary>Jam layers every unit below the top, a glaze 0.3 deep with no drips.</summary>
    private static TerrainLook Layered() => new()
    {
        Sponge = TerrainLook.Flat(SpongeColor), Cream = Cream, Crumb = Crumb,
        Layer = TerrainLook.Flat(Jam), LayerSpacing = 1f, LayerWidth = 0.2f,
        Coat = TerrainLook.Flat(Glaze), CoatEdge = Glaze, CoatDepth = 0.3f,
    };

    /// <summary>The pixel at a point of the terrain's frame.</summary>
    private static Color At(TerrainMask mask, TerrainPicture picture, Vector2 p)
    {
        // Terrain point to cells to pixels. Image rows run downwards while terrain y runs upwards,
        // hence the flip by Height - 1. The casts truncate, so the point must lie inside the
        // picture.
        var local = (p - mask.Origin) / mask.CellSize * picture.PixelsPerCell;
        return picture.Image.GetPixel((int)local.X, picture.Image.Height - 1 - (int)local.Y);
    }

    [Fact]
    public void The_outline_is_cream_over_a_crumb_line_over_sponge_and_outside_is_clear()
    {
        // With the top at y 4, the samples lie 0.02 above the edge, then 0.01 and 0.075 below it,
        // so they are tied to the widths of the cream and crumb lines.
        var (mask, picture) = Build();

        Assert.Equal(0, At(mask, picture, new Vector2(2, 4.02f)).A); // above the cake
        Assert.Equal(Cream, At(mask, picture, new Vector2(2, 3.99f)));
        Assert.Equal(Crumb, At(mask, picture, new Vector2(2, 3.925f)));
        var sponge = At(mask, picture, new Vector2(2, 2));
        Assert.Equal(255, sponge.A);
        Assert.NotEqual(Cream, sponge);
        Assert.NotEqual(Crumb, sponge);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_drag_redrawn_carve_by_carve_matches_the_picture_drawn_whole(bool layered)
    {
        // Both pictures share this one mask, so a difference in pixels can come only from how they
        // were drawn, not from what was carved.
        var mask = TerrainMask.FromShapes(new[] { TerrainShape.Rect(0, 0, 4, 4), TerrainShape.Circle(1, 1, 0.5f, cut: true) });
        TerrainLook Look() => layered ? Layered() : new TerrainLook { Sponge = TerrainLook.Flat(SpongeColor), Cream = Cream, Crumb = Crumb };
        var piecewise = new TerrainPicture(mask, 4) { Look = Look() };
        var whole = new TerrainPicture(mask, 4) { Look = Look() };
        piecewise.RenderAll();

        // A winding drag in short samples, through the top, the hole and the sides.
        var last = new Vector2(-0.2f, 3.9f);
        for (int i = 1; i <= 80; i++)
        {
            // The first sample of the curve would be y 2 + 1.9 = 3.9, where the drag starts. It
            // swings down to about 0.1, so with radius 0.35 the strokes break through both the top
            // and the bottom.
            float t = i / 80f;
            var next = new Vector2(-0.2f + 4.4f * t, 2f + 1.9f * MathF.Cos(t * 9f));
            piecewise.Update(mask.CarveCapsule(last, next, 0.35f));
            last = next;
        }
        // Drawn once, after the last carve, so it holds no trace of earlier states that a too
        // small redraw could have left in the other picture.
        whole.RenderAll();

        Assert.Equal(whole.Image.Pixels, piecewise.Image.Pixels);
    }

    [Fact]
    public void A_carve_redraws_the_tunnel_with_a_cream_edge_and_only_inside_the_returned_rectangle()
    {
        // RenderAll has marked the picture dirty already. Taking that away first lets the later
        // check see the carve's rectangle alone.
        var (mask, picture) = Build();
        picture.Image.TakeDirty();
        var before = (uint[])picture.Image.Pixels.Clone();

        // The tunnel is open from y 1.65 to 2.35, so the cream samples at 2.38 and 1.62 lie 0.03
        // inside the remaining cake.
        var rect = picture.Update(mask.CarveCapsule(new Vector2(1, 2), new Vector2(3, 2), 0.35f));

        Assert.Equal(rect, picture.Image.Dirty);
        Assert.Equal(0, At(mask, picture, new Vector2(2, 2)).A);
        Assert.Equal(Cream, At(mask, picture, new Vector2(2, 2.38f)));
        Assert.Equal(Cream, At(mask, picture, new Vector2(2, 1.62f)));
        var pixels = picture.Image.Pixels;
        int w = picture.Image.Width;
        for (int i = 0; i < pixels.Length; i++)
        {
            int x = i % w, y = i / w;
            // Right and Bottom are exclusive. The check goes one way: pixels inside the rectangle
            // may stay the same, those outside must.
            bool insideRect = x >= rect.X && x < rect.Right && y >= rect.Y && y < rect.Bottom;
            if (!insideRect) Assert.True(before[i] == pixels[i], $"pixel ({x}, {y}) changed outside the dirty rectangle");
        }
    }

    [Fact]
    public void Layers_lie_level_below_the_top_and_the_coat_covers_only_the_open_top()
    {
        // A 4 × 4 cake with a hole enclosed in it: the hole's floor is no top, so it has no coat.
        var (mask, picture) = Build(Layered(), TerrainShape.Rect(0, 0, 4, 4), TerrainShape.Circle(2, 1.5f, 0.5f, cut: true));

        // The glaze reaches down to 4 - 0.3 = 3.7, so 3.8 is glaze and 3.6 is sponge.
        Assert.Equal(Glaze, At(mask, picture, new Vector2(1, 3.8f)));
        Assert.Equal(SpongeColor, At(mask, picture, new Vector2(1, 3.6f)));
        Assert.Equal(Jam, At(mask, picture, new Vector2(0.5f, 3.02f)));   // one unit below the top
        Assert.Equal(Jam, At(mask, picture, new Vector2(3.5f, 2.02f)));   // level across the cake
        Assert.Equal(SpongeColor, At(mask, picture, new Vector2(3.5f, 2.5f)));
        // The hole's floor is at 1.5 - 0.5 = 1. The next sample, at 0.8, is as far below it as 3.8
        // is below the top, so a coat on the floor would show there.
        Assert.Equal(Crumb, At(mask, picture, new Vector2(2, 0.925f)));   // under the hole: cream and crumb, no glaze
        Assert.NotEqual(Glaze, At(mask, picture, new Vector2(2, 0.8f)));
    }

    [Fact]
    public void A_carve_through_the_coat_keeps_the_coat_beside_it_and_no_new_coat_appears_below()
    {
        var (mask, picture) = Build(Layered());

        // The stroke starts above the cake, so it opens the top between x 1.65 and 2.35 and ends
        // in a floor at y 1.65.
        picture.Update(mask.CarveCapsule(new Vector2(2, 4.5f), new Vector2(2, 2), 0.35f));

        Assert.Equal(Glaze, At(mask, picture, new Vector2(1, 3.8f)));
        Assert.Equal(0, At(mask, picture, new Vector2(2, 3.8f)).A);
        // The tunnel's floor is a new surface, not the cake's top: cream over crumb over sponge.
        Assert.Equal(Cream, At(mask, picture, new Vector2(2, 1.62f)));
        // 0.25 below the new floor, less than the coat's depth of 0.3, so a coat there would show.
        // It also keeps clear of the jam at y 1 and 2.
        Assert.Equal(SpongeColor, At(mask, picture, new Vector2(2, 1.4f)));
    }

    [Fact]
    public void Drips_hang_from_the_coat_in_places_chosen_by_x_alone()
    {
        var look = new TerrainLook { Sponge = TerrainLook.Flat(SpongeColor), Coat = TerrainLook.Flat(Glaze), CoatDepth = 0.2f, DripLength = 0.8f, DripSpacing = 0.5f, DripWidth = 0.2f };
        var reach = Enumerable.Range(0, 400).Select(i => look.CoatReach(i * 0.01f)).ToArray();

        // The coat's depth plus a full drip gives 0.2 + 0.8 = 1; the small excess allows for float
        // rounding.
        Assert.All(reach, r => Assert.InRange(r, 0.2f, 1.0001f));
        Assert.Contains(reach, r => r > 0.6f);
        Assert.True(reach.Count(r => r > 0.21f) < reach.Length / 2, "drips should be narrow, with bare coat between them");
        // Exact equality on a second pass: a reach that depended on earlier calls or on fresh
        // random numbers would fail.
        Assert.Equal(reach, Enumerable.Range(0, 400).Select(i => look.CoatReach(i * 0.01f)).ToArray());
    }
}
