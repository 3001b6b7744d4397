namespace Pelvrin.Tests.Game.Frontend;

/// <summary>A level opened from the command line: straight into play, locks or not, and no progress written.</summary>
[Collection("game")]
public class DirectLevelTests
{
    [Fact]
    public void A_locked_level_opens_on_the_first_frame_and_only_that_level_passes_its_lock()
    {
        using var game = GameFixture.Start(wire: _ => DirectLevel.Request(3, 5));
        game.Host.Step(2);

        Assert.Equal(5, ControllerTopic3.play);
        Assert.True(game.Get("A").ActiveInHierarchy);
        var setup = game.Get("A/Levels/" + PlacementLists.ScriptName(3, 5)).GetComponent<LevelSetup>()!;
        Assert.NotEmpty(setup.Placed);
        Assert.True(game.Host.LogSink.Contains("Level map3/05 opened directly."));
        // The topic stays locked for everything else: its progress was never written.
        Assert.False(game.Store.HasKey("map3"));
        Assert.True(Topics.Grid(3)!.IsShut);
        ControllerTopic3.play = 0;
        Topics.Grid(3)!.OnSelectLevel(5);
        Assert.Equal(0, ControllerTopic3.play);
        // Asked once: a reload of the scene opens the start panel again.
        Assert.False(DirectLevel.TakePending(out _, out _));
    }

    [Fact]
    public void Without_a_request_the_scene_opens_on_the_start_panel()
    {
        using var game = GameFixture.Start();
        game.Host.Step(2);

        Assert.False(game.Get("A").ActiveInHierarchy);
        Assert.True(game.Get("Canvas/Menus/BGStartGamePanel").ActiveInHierarchy);
    }
}
