using System.Numerics;
using Pelvrin.Tests.Platform;

namespace Pelvrin.Tests.Desktop;

/// <summary>The level end in the real window, played with the mouse on a private virtual screen.</summary>
public sealed class WindowLevelEndTests
{
    /// <summary>World units (y up) as design pixels (y down), 100 a unit.</summary>
    private static Vector2 Design(float x, float y) => new(x * 100, (19.2f - y) * 100);

    [SkippableFact]
    public void A_ball_carved_off_the_cake_brings_the_try_again_card()
    {
        VirtualScreen.Require();
        using var screen = VirtualScreen.Start();
        using var data = new TempFolder();
        string shot = data.File("try-again.png");
        using var game = GameWindow.Start(screen, data.Path, "--level", "map1/01", "--screenshot", shot);
        game.WaitForLog("Opening level map1/01");
        int levelUp = game.WaitForLog("(game scene) drawn");
        Thread.Sleep(1500);

        // map1/01: the ball sits on top of the cake over its cup. A trench from under it down to the cake's right
        // side lets it roll off beside the cup and fall out of the world.
        game.Drag([Design(5.4f, 12.7f), Design(10.3f, 11.0f)]);
        game.WaitForLog("Level lost", levelUp);
        Thread.Sleep(800);
        Assert.Equal(0, game.Quit());

        // The card in the middle of the screen: cream where the cake was.
        var picture = PngReader.Read(shot);
        int cream = 0, samples = 0;
        for (int y = picture.Height * 45 / 100; y < picture.Height * 55 / 100; y += 4)
            for (int x = picture.Width * 30 / 100; x < picture.Width * 70 / 100; x += 4)
            {
                var (r, g, b, _) = picture[x, y];
                samples++;
                if (r > 240 && g > 230 && b > 210) cream++;
            }
        Assert.True(cream > samples / 2, $"{cream} of {samples} pixels in the middle are the card's cream.\n{game.Report()}");
    }
}
