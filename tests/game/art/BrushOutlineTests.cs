using System.Numerics;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Input;
using Pelvrin.Platform.Terrain;

namespace Pelvrin.Tests.Game.Art;

/// <summary>The brush's outline follows the mouse over the play area, the brush's size, and keeps off buttons and panels.</summary>
[Collection("game")]
public class BrushOutlineTests
{
    private static BrushOutline Outline(GameFixture game) => game.Engine.Find("A/cam")!.GetComponent<BrushOutline>()!;

    [Fact]
    public void The_outline_shows_where_the_mouse_is_over_the_cake_and_not_over_a_button_or_off_the_picture()
    {
        using var game = GameFixture.Start(GameFixture.AllOpen);
        game.Select(1, 2);
        var overCake = Space.WorldToPixels(new Vector2(5.4f, 8f));
        var hintButton = Space.WorldToPixels(game.Engine.Find("A/HUD/Hint")!.Transform.Position2);

        game.Host.Hover = overCake;
        game.Host.Step();
        Assert.Equal(overCake, Outline(game).ShownAt);

        game.Host.Hover = hintButton;
        game.Host.Step();
        Assert.Null(Outline(game).ShownAt);

        game.Host.Hover = null;
        game.Host.Step();
        Assert.Null(Outline(game).ShownAt);
    }

    [Fact]
    public void The_outline_is_the_brush_drawn_at_the_pointer_and_leaves_with_the_level()
    {
        using var game = GameFixture.Start(GameFixture.AllOpen);
        game.Select(1, 2);
        var at = Space.WorldToPixels(new Vector2(3f, 6f));
        game.Host.Hover = at;
        var canvas = new SoftwareCanvas(1f);
        game.Host.Canvas = canvas;
        game.Host.Step();

        // The ring lies on the brush's radius: its light line there, the cake's own pixels well inside.
        float r = CarvingTool.BrushRadius * Space.PixelsPerUnit;
        var ring = canvas.Target.GetPixel((int)(at.X + r), (int)at.Y);
        var inside = canvas.Target.GetPixel((int)(at.X + r * 0.5f), (int)at.Y);
        Assert.True(ring.R > 200 && ring.G > 200 && ring.B > 200, $"ring pixel {ring}");
        Assert.NotEqual(ring, inside);

        // A panel over the play area (the win card) hides it.
        game.Engine.Find("A/HUD/Win")!.SetActive(true);
        game.Host.Step();
        Assert.Null(Outline(game).ShownAt);
    }
}
