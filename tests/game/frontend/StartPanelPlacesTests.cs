using System.Numerics;
using Pelvrin.Platform.Ui;
using Pelvrin.Tests.Desktop;

namespace Pelvrin.Tests.Game.Frontend;

/// <summary>The window tests click the start panel at fixed design pixels; this keeps those places true to the scene.</summary>
[Collection("game")]
public class StartPanelPlacesTests
{
    [Fact]
    public void The_window_tests_click_inside_the_sound_switch()
    {
        using var game = GameFixture.Start();

        var button = game.Get("Canvas/Menus/BGStartGamePanel/SoundToggle").GetComponent<Button>()!;

        Assert.True(button.ScreenRect.Contains(WindowInputTests.SoundToggle), $"The sound switch lies at {button.ScreenRect}.");
        Assert.Same(button, game.Engine.Ui.HitTest(WindowInputTests.SoundToggle));
    }
}
