/*
 * Checks drawing order, tile shading and label placement on a running game rather than on single
 * parts. Each test starts its own game through GameFixture, presses objects by path to reach a
 * screen, then reads the renderer order, drawn pixels or screen rectangles. The "game" collection
 * keeps these tests from running in parallel with the others in it.
 */
using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Terrain;
using Pelvrin.Platform.Ui;

namespace Pelvrin.Tests.Game.Art;

/// <summary>Things a player would see wrong: a trail over its ball, a square shade on a round tile, a badge in a text.</summary>
[Collection("game")]
public class LookTests
{
    [Fact]
    public void The_hint_trail_draws_over_the_cake_and_under_the_ball_it_starts_from()
    {
        using var g = GameFixture.Start(s => { GameFixture.AllOpen(s); s.SetInt(Keys.Hint, 3); });
        g.Select(1, 1);
        g.Host.Press("A/HUD/Hint");
        var order = new List<Renderer>();
        g.Engine.CollectRenderers(order);

        // FindIndex gives -1 for a missing renderer, so presence is asserted before order; a
        // missing cake at -1 would otherwise pass as lying under the trail.
        int cake = order.FindIndex(r => r is CarvableTerrain);
        int trail = order.FindIndex(r => r is HintTrail);
        int ball = order.FindIndex(r => r is BallArt);
        Assert.True(cake >= 0 && trail >= 0 && ball >= 0);
        Assert.True(cake < trail && trail < ball, $"cake {cake}, trail {trail}, ball {ball}");
    }

    [Fact]
    public void A_shut_topic_tile_greys_only_inside_its_round_corners_and_its_padlock_leaves_the_name_and_number_clear()
    {
        using var g = GameFixture.Start();
        g.Host.Press("Canvas/Menus/BGStartGamePanel/Play");
        g.Host.Step(2);
        // The second topic's tile in the middle of the pager.
        g.Host.Press("Canvas/Menus/BGSelectPanel/Maps/Next");
        // The pager needs game time to move after the arrow; the tile's rectangle is read below
        // and serves as pixel positions.
        g.Host.Advance(0.8f);
        var tile = g.Get("Canvas/Menus/BGSelectPanel/Maps/Pager/Content/map1").Parent!.FindChild("map2")!;
        var shade = tile.FindChild("Lock")!;
        Assert.True(shade.ActiveSelf);
        var rect = tile.GetComponent<Button>()!.ScreenRect;

        // Draws the whole game into a new canvas on each call, so the colour reflects whether the
        // shade is active at that moment.
        Color At(Vector2 p)
        {
            var canvas = new SoftwareCanvas(1f);
            g.Engine.Draw(canvas);
            return canvas.Target.GetPixel((int)p.X, (int)p.Y);
        }
        var corner = new Vector2(rect.X + 3, rect.Y + 3);
        var middle = rect.Center;
        var shutCorner = At(corner);
        var shutMiddle = At(middle);
        // With the shade off, the same corner pixel must stay as it was, while the middle must
        // change.
        shade.SetActive(false);
        Assert.Equal(At(corner), shutCorner);
        Assert.NotEqual(At(middle), shutMiddle);
        shade.SetActive(true);

        var padlock = shade.FindChild("Padlock")!.GetComponent<ImageView>()!.ScreenRect;
        foreach (var label in new[] { "Title", "Number" })
        {
            var box = tile.FindChild(label)!.GetComponent<Label>()!.ScreenRect;
            // Rectangles overlap only if their spans cross in both x and y; edges that merely
            // touch do not count.
            bool overlap = padlock.X < box.Right && box.X < padlock.Right && padlock.Y < box.Bottom && box.Y < padlock.Bottom;
            Assert.False(overlap, $"the padlock covers the {label}");
        }
    }

    [Theory]
    [InlineData("BuyShop")]
    [InlineData("BuyFinish")]
    public void A_one_time_shop_button_shows_its_badge_beside_its_text(string button)
    {
        using var g = GameFixture.Start();
        g.Host.Press(ControllerStartGame.StartGame!.BGStartGamePanel!.Path + "/Shop");
        g.Host.Step();
        var go = g.Get("Canvas/StartShop/Card/" + button);
        var text = go.FindChild("Text")!.GetComponent<Label>()!.ScreenRect;
        // The badge: its own image, or the left end of the button-wide strip.
        var own = go.FindChild("Image")?.GetComponent<ImageView>();
        var strip = go.GetComponent<Button>()!.ScreenRect;
        // Without its own image the badge ends 50/256 along the strip: a strip 512 wide at x 100
        // gives 200.
        float badgeRight = own != null ? own.ScreenRect.Right : strip.X + strip.Width * (28 + 22) / 256f;
        Assert.True(text.X >= badgeRight - 1, $"the text starts at {text.X}, the badge ends at {badgeRight}");
    }
}
