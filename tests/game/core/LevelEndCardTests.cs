/*
 * Raises a win by calling inHold, lets the card's delay of about a second pass and checks which of
 * two cards appears. The topic's stored progress decides: 20 means its last level is being won for
 * the first time, 21 that the topic is already finished. Further tests press the topic card's two
 * buttons and check where the game ends up after a few steps.
 */
using Pelvrin.Platform.Ui;

namespace Pelvrin.Tests.Game.Core;

/// <summary>The win card names the level and bursts stars; finishing a topic brings the topic card, which opens the next.</summary>
[Collection("game")]
public class LevelEndCardTests
{
    private static string Text(GameFixture g, string path) => g.Get(path).GetComponent<Label>()!.Text;

    /// <summary>
    /// Counts across the whole engine by name, so it also catches a second burst started by the
    /// other card.
    /// </summary>
    private static int StarBursts(GameFixture g) => g.Engine.AllObjects().Count(o => o.Name == "cardStars");

    /// <summary>A win that finishes no topic (map1/20 of a finished topic too) shows the win card.</summary>
    [Theory]
    [InlineData(2, 7, "Level 2-7")]
    [InlineData(1, 20, "Level 1-20")]
    public void The_win_card_names_the_level_and_bursts_stars(int topic, int level, string name)
    {
        using var g = GameFixture.Start(GameFixture.AllOpen);
        g.Select(topic, level);
        ControllerTopic2.obTopic!.inHold();
        g.Host.Advance(1.05f);

        Assert.True(g.Get("A/HUD/Win").ActiveInHierarchy);
        // The two cards exclude each other, so each test also checks that the other one is hidden.
        Assert.False(g.Get("A/HUD/TopicDone").ActiveInHierarchy);
        Assert.Equal(name, Text(g, "A/HUD/Win/Level"));
        Assert.Equal(1, StarBursts(g));
    }

    [Theory]
    [InlineData(1, "Vanilla is finished!", "Strawberry is open now", true)]
    [InlineData(4, "Matcha is finished!", "Chocolate is open now", true)]
    [InlineData(5, "Chocolate is finished!", "Every topic is finished!", false)]
    public void Winning_a_topics_last_level_the_first_time_brings_the_topic_card(int topic, string finished, string opened, bool playNext)
    {
        // Earlier topics are finished and this one stands at its last level: for topic 4, the
        // first three ids get 21 and the fourth gets 20. For topic 1 the loop does nothing.
        using var g = GameFixture.Start(s => { for (int t = 1; t < topic; t++) s.SetInt(Topics.Ids[t - 1], 21); s.SetInt(Topics.Ids[topic - 1], 20); });
        g.Select(topic, 20);
        var win = ControllerTopic2.obTopic!;
        int raised = 0;
        // Subscribed before the win, or the event would pass uncounted.
        win.TopicFinished += () => raised++;
        win.inHold();
        g.Host.Advance(1.05f);

        Assert.Equal(21, g.Store.GetInt(Topics.Ids[topic - 1]));
        Assert.True(g.Get("A/HUD/TopicDone").ActiveInHierarchy);
        Assert.False(g.Get("A/HUD/Win").ActiveInHierarchy);
        Assert.Equal(1, raised);
        Assert.Equal(finished, Text(g, "A/HUD/TopicDone/Finished"));
        Assert.Equal(opened, Text(g, "A/HUD/TopicDone/Opened"));
        // Topic 5 has no successor, so only the way back to the topics remains.
        Assert.Equal(playNext, g.Get("A/HUD/TopicDone/PlayNext").ActiveInHierarchy);
        Assert.True(g.Get("A/HUD/TopicDone/Topics").ActiveInHierarchy);
        Assert.Equal(1, StarBursts(g));
    }

    [Fact]
    public void The_topic_cards_play_opens_level_one_of_the_next_topic()
    {
        // Progress is seeded for map1 alone, so it is this win that opens map2. The stored rate
        // keeps the rating prompt from appearing at level 20.
        using var g = GameFixture.Start(s => { s.SetInt("map1", 20); s.SetInt(Keys.Rate, 1); });
        g.Select(1, 20);
        ControllerTopic2.obTopic!.inHold();
        g.Host.Advance(1.05f);

        g.Host.Press("A/HUD/TopicDone/PlayNext");
        g.Host.Step(4);

        Assert.Equal("map2", Prefs.GetString(Keys.NameTopic));
        Assert.Equal(1, Topics.GetPlay(2));
        Assert.Equal(0, Topics.GetPlay(1));
        Assert.True(g.Get("A").ActiveInHierarchy);
        Assert.False(Topics.Grid(2)!.IsShut);
    }

    [Fact]
    public void The_topic_cards_way_back_leads_to_the_topics()
    {
        using var g = GameFixture.Start(s => { s.SetInt("map1", 20); s.SetInt(Keys.Rate, 1); });
        g.Select(1, 20);
        ControllerTopic2.obTopic!.inHold();
        g.Host.Advance(1.05f);

        g.Host.Press("A/HUD/TopicDone/Topics");
        g.Host.Step(3);

        Assert.True(g.Get("Canvas/Menus/BGSelectPanel").ActiveInHierarchy);
        Assert.False(g.Get("A").ActiveInHierarchy);
    }
}
