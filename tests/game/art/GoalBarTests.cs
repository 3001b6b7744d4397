using Pelvrin.Platform.Ui;

namespace Pelvrin.Tests.Game.Art;

/// <summary>The level bar shows the goal balls the win row still needs, filled as they arrive.</summary>
[Collection("game")]
public class GoalBarTests
{
    private static GoalBar Bar(GameFixture g) => g.Get("A/HUD/Goals").GetComponent<GoalBar>()!;

    [Theory]
    [InlineData(1, 1, 1)]  // green only: the first arrival wins, one icon
    [InlineData(1, 20, 3)] // green, green1, green2
    [InlineData(3, 8, 3)]  // red, pup and green; the row ignores green1
    public void The_bar_shows_one_icon_per_ball_the_row_needs(int topic, int level, int icons)
    {
        using var g = GameFixture.Start(GameFixture.AllOpen);
        g.Select(topic, level);
        g.Host.Step();
        Assert.Equal(icons, Bar(g).IconCount);
        for (int i = 0; i < icons; i++) Assert.False(Bar(g).IsFilled(i));
    }

    [Fact]
    public void An_icon_fills_when_its_ball_arrives()
    {
        using var g = GameFixture.Start(GameFixture.AllOpen);
        g.Select(1, 20);
        // The left ball's own trail: it arrives, the level is not won yet.
        g.Host.Drag(ControllerTopic1.Hints[0].GetComponent<HintTrail>()!.Points, 6f);
        Assert.True(g.Host.RunUntil(() => green.xanh!.xah, 5f));
        g.Host.Step();

        Assert.True(Bar(g).IsFilled(0));
        Assert.False(Bar(g).IsFilled(1));
        Assert.False(Bar(g).IsFilled(2));
        Assert.Equal(0, ControllerTopic2.obTopic!.WinCount);
    }

    [Fact]
    public void The_single_icon_of_a_level_any_arrival_wins_fills_with_the_win()
    {
        using var g = GameFixture.Start(GameFixture.AllOpen);
        g.Select(1, 1);
        g.Host.Drag(ControllerTopic1.Hints[0].GetComponent<HintTrail>()!.Points, 6f);
        Assert.True(g.Host.RunUntil(() => ControllerTopic2.obTopic!.WinCount > 0, 8f));
        g.Host.Step();
        Assert.True(Bar(g).IsFilled(0));
    }
}
