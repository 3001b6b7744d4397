/*
 * Checks that the goal symbols can be told apart by shape alone, that a ball and its cup agree on
 * symbol and colour, and that the symbol is really drawn. Shapes are compared as sampled masks
 * from GoalSymbols.Inside; the drawings are checked by reading pixels from the finished sprites.
 */
using System.Numerics;
using Pelvrin.Platform.Drawing;

namespace Pelvrin.Tests.Game.Art;

/// <summary>Each goal colour also carries a shape, on its balls, its cups and the level bar.</summary>
public class GoalSymbolTests
{
    /// <summary>
    /// Samples the box from -1 to 1 at the centres of a 64 x 64 grid, row by row: index 0 lies at
    /// 0.5 / 64 * 2 - 1 = -0.984 and index 63 at 0.984, so no sample falls on the edge.
    /// </summary>
    private static bool[] Mask(GoalSymbol s)
    {
        const int n = 64;
        var mask = new bool[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
                mask[y * n + x] = GoalSymbols.Inside(s, new Vector2((x + 0.5f) / n * 2 - 1, (y + 0.5f) / n * 2 - 1));
        return mask;
    }

    [Fact]
    public void The_three_symbols_are_shapes_of_their_own_that_fill_their_box()
    {
        var symbols = Enum.GetValues<GoalSymbol>();
        var masks = symbols.ToDictionary(s => s, Mask);
        foreach (var s in symbols)
        {
            float fill = masks[s].Count(b => b) / (float)masks[s].Length;
            Assert.InRange(fill, 0.2f, 0.7f);
        }
        // Told apart by shape alone: any two overlap by well under two thirds of their union.
        foreach (var a in symbols)
            foreach (var b in symbols.Where(b => b > a))
            {
                int both = 0, either = 0;
                for (int i = 0; i < masks[a].Length; i++)
                {
                    if (masks[a][i] && masks[b][i]) both++;
                    if (masks[a][i] || masks[b][i]) either++;
                }
                // The shared area is measured against the union, so a small shape inside a large
                // one does not count as the same: 900 shared of 1500 passes, 1000 does not.
                Assert.True(both < either * 0.66f, $"{a} and {b} overlap {both} of {either}");
            }
    }

    [Theory]
    [InlineData("green", "Win", GoalSymbol.Leaf)]
    [InlineData("green3", "Win", GoalSymbol.Leaf)]
    [InlineData("pup", "Winpup", GoalSymbol.Heart)]
    [InlineData("pupball1", "Winpup", GoalSymbol.Heart)]
    [InlineData("red", "Winred", GoalSymbol.Flame)]
    [InlineData("redb", "Winred", GoalSymbol.Flame)]
    public void A_ball_and_its_cup_carry_the_same_symbol(string goal, string cupTag, GoalSymbol symbol)
    {
        Assert.Equal(symbol, GoalSymbols.ForGoal(goal));
        Assert.Equal(symbol, GoalSymbols.ForCupTag(cupTag));
        Assert.Equal(Palette.ForGoal(goal), Palette.ForCupTag(cupTag));
    }

    [Theory]
    [InlineData(GoalSymbol.Leaf)]
    [InlineData(GoalSymbol.Heart)]
    [InlineData(GoalSymbol.Flame)]
    public void The_symbol_shows_white_on_the_ball_above_its_eyes_and_inside_the_cup(GoalSymbol symbol)
    {
        // Counts near-white, nearly opaque samples in a box given in the sprite's units, one every
        // 0.01. The y axis is flipped because image rows run down from the top edge.
        int WhiteIn(Sprite s, Vector2 min, Vector2 max)
        {
            int n = 0;
            for (float y = min.Y; y < max.Y; y += 0.01f)
                for (float x = min.X; x < max.X; x += 0.01f)
                {
                    int px = (int)((x - (s.Center.X - s.Size.X / 2)) * PieceSprites.PixelsPerUnit);
                    int py = (int)(((s.Center.Y + s.Size.Y / 2) - y) * PieceSprites.PixelsPerUnit);
                    var c = s.Image.GetPixel(px, py);
                    if (c.R > 235 && c.G > 235 && c.B > 235 && c.A > 200) n++;
                }
            return n;
        }
        var forehead = (new Vector2(-0.08f, 0.1f), new Vector2(0.09f, 0.24f));
        // The unmarked ball has no white in this area, so whatever the marked ball shows there
        // comes from the symbol. The area holds roughly 17 x 14 samples, of which more than 20
        // must be white.
        Assert.Equal(0, WhiteIn(PieceSprites.Ball(0.25f, Palette.Red), forehead.Item1, forehead.Item2));
        Assert.True(WhiteIn(PieceSprites.Ball(0.25f, Palette.Red, symbol), forehead.Item1, forehead.Item2) > 20);

        var plain = PieceSprites.Cup(new Vector2(1.4f, 1f), 0.14f, Palette.Red);
        var marked = PieceSprites.Cup(new Vector2(1.4f, 1f), 0.14f, Palette.Red, symbol);
        // Both cups differ only in the symbol argument, so any differing pixel comes from it;
        // where the mark sits is not checked.
        Assert.NotEqual(plain.Image.Pixels, marked.Image.Pixels);
    }
}
