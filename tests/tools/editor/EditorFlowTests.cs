using System.Numerics;
using Pelvrin.Platform.Input;
using Pelvrin.Tools.Editor;
using Pelvrin.Tools.Levels;

namespace Pelvrin.Tests.Tools.Editor;

/// <summary>The level editor driven by the pointer and the keys alone, through the headless host.</summary>
[Collection("game")]
public sealed class EditorFlowTests
{
    // A dome of cake over the cup, the ball on its top; the hint tunnels straight down through it.
    private static readonly Vector2[] Dome = [new(1.2f, 3.2f), new(9.6f, 3.2f), new(9.6f, 7.6f), new(5.4f, 11f), new(1.2f, 7.6f)];
    private static readonly Vector2 BallAt = new(5.4f, 11.3f), CupAt = new(5.4f, 0.6f);
    private static readonly Vector2[] Hint = [new(5.4f, 11.1f), new(5.4f, 2.4f)];

    /// <summary>A new level made by hand: a shaped cake, its pieces placed, a hint and an idea.</summary>
    private static void MakeLevel(EditorFixture e)
    {
        e.Tab(EditorTab.Cake);
        e.Press(EditorFixture.Tool + "Outline");
        foreach (var p in Dome) e.Click(p);
        e.Host.PressKey(Key.Enter);
        e.Host.Step();
        // The dome's first two points are corners: a flat base.
        e.Press(EditorFixture.Tool + "Select");
        e.Click(Dome[0]);
        e.Press(EditorFixture.Tool + "Make it a corner");
        e.Click(Dome[1]);
        e.Press(EditorFixture.Tool + "Make it a corner");

        e.Tab(EditorTab.Pieces);
        var ball = e.Draft.Spawn("ball")!;
        e.Drag(ball.Position, BallAt);
        var cup = e.Draft.Spawn("corn")!;
        e.Drag(cup.Position, CupAt);
        e.Type(EditorFixture.Tool + "size.x", "1.8");

        e.Tab(EditorTab.Hints);
        e.Drag(Hint);

        e.Tab(EditorTab.Idea);
        e.Type(EditorFixture.Tool + "Idea", "Tunnel down through the dome.");
    }

    [Fact]
    public void A_level_made_from_a_blank_one_is_saved_and_won_in_the_game_by_its_hint()
    {
        using var e = EditorFixture.Start();
        MakeLevel(e);
        var cake = e.Draft.Template("preCake")!;
        var outline = Assert.IsType<ShapeSpec.Outline>(Assert.Single(cake.Shapes));
        Assert.Equal(new[] { true, true, false, false, false }, outline.Corners);
        Assert.Equal(BallAt, e.Draft.Spawn("ball")!.Position);
        Assert.Equal(CupAt, e.Draft.Spawn("corn")!.Position);
        Assert.Equal(new Vector2(1.8f, 1.0f), e.Draft.Template("preCorn")!.Size);
        var stroke = Assert.Single(e.Draft.Hints);
        Assert.Equal(Hint[0], stroke[0]);
        Assert.Equal(Hint[^1], stroke[^1]);
        Assert.Equal("Tunnel down through the dome.", e.Draft.Idea);

        // A new level asks where it goes before it is written.
        e.Shortcut(Key.S);
        Assert.NotNull(e.Session.Prompt);
        e.Press("Editor/Prompt/Card/Save");
        string path = LevelFile.PathFor(Path.Combine(e.Content, "levels"), 1, 1);
        Assert.True(File.Exists(path), e.Session.Status.Text);
        Assert.False(e.Session.History.Dirty);
        Assert.Equal(LevelWriter.Write(e.Draft), File.ReadAllText(path));

        // The game loads the file as it is and its hint wins it.
        using var run = LevelRun.Start(1, 1, e.Content);
        Assert.Null(run.Error);
        foreach (var s in LevelFile.Load(path).Hints) run.Carve(s);
        Assert.True(run.RunUntilWon(LevelCheck.WinWithin), run.ErrorSummary());
        Assert.Null(run.GoalBallOutsidePlayArea());
    }
}
