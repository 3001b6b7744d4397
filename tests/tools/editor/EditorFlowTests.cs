/*
 * Runs whole editing sessions and reads their outcome from the session's draft, history and
 * status, from the file on disk, or from the game itself. Each test starts its own EditorFixture;
 * MakeLevel is the shared script that turns a blank level into a winnable one, and CopyLevel puts
 * a shipped level into the fixture's content folder before the editor opens it. The fixture's
 * helpers step the host after their input, but a bare Host.PressKey does not, so a Host.Step has
 * to follow before the result is read.
 */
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
    /// <summary>
    /// Starts 0.1 above the dome's peak at y 11 and ends 0.8 below its base at y 3.2, so the stroke
    /// cuts right through the cake.
    /// </summary>
    private static readonly Vector2[] Hint = [new(5.4f, 11.1f), new(5.4f, 2.4f)];

    /// <summary>A new level made by hand: a shaped cake, its pieces placed, a hint and an idea.</summary>
    private static void MakeLevel(EditorFixture e)
    {
        e.Tab(EditorTab.Cake);
        e.Press(EditorFixture.Tool + "Outline");
        foreach (var p in Dome) e.Click(p);
        // Enter ends the outline after its five clicked points.
        e.Host.PressKey(Key.Enter);
        e.Host.Step();
        // The dome's first two points are corners: a flat base.
        e.Press(EditorFixture.Tool + "Select");
        // The click selects the point that the button then acts on, so each click has to come
        // before its press.
        e.Click(Dome[0]);
        e.Press(EditorFixture.Tool + "Make it a corner");
        e.Click(Dome[1]);
        e.Press(EditorFixture.Tool + "Make it a corner");

        e.Tab(EditorTab.Pieces);
        // The spawn is read from the draft because the drag has to start where the blank level put
        // the piece.
        var ball = e.Draft.Spawn("ball")!;
        e.Drag(ball.Position, BallAt);
        var cup = e.Draft.Spawn("corn")!;
        e.Drag(cup.Position, CupAt);
        // The size field belongs to the selected piece. The drag just before selected the cup, so
        // this has to follow it and not the ball's drag.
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
        // One flag for each dome point in the order clicked: the first two were made corners, the
        // other three were left alone.
        Assert.Equal(new[] { true, true, false, false, false }, outline.Corners);
        Assert.Equal(BallAt, e.Draft.Spawn("ball")!.Position);
        Assert.Equal(CupAt, e.Draft.Spawn("corn")!.Position);
        // Only the width was typed; the height of 1.0 is the blank level's own.
        Assert.Equal(new Vector2(1.8f, 1.0f), e.Draft.Template("preCorn")!.Size);
        var stroke = Assert.Single(e.Draft.Hints);
        // Only the ends are compared, so the drag may record any number of points between them.
        Assert.Equal(Hint[0], stroke[0]);
        Assert.Equal(Hint[^1], stroke[^1]);
        Assert.Equal("Tunnel down through the dome.", e.Draft.Idea);

        // A new level asks where it goes before it is written.
        e.Shortcut(Key.S);
        Assert.NotNull(e.Session.Prompt);
        e.Press("Editor/Prompt/Card/Save");
        // The prompt is accepted as it stands, which puts the blank level at topic 1, level 1.
        string path = LevelFile.PathFor(Path.Combine(e.Content, "levels"), 1, 1);
        Assert.True(File.Exists(path), e.Session.Status.Text);
        Assert.False(e.Session.History.Dirty);
        Assert.Equal(LevelWriter.Write(e.Draft), File.ReadAllText(path));

        // The game loads the file as it is and its hint wins it.
        using var run = LevelRun.Start(1, 1, e.Content);
        Assert.Null(run.Error);
        // The strokes come from the saved file and not from the Hint array, so a hint damaged by
        // saving would lose the game here.
        foreach (var s in LevelFile.Load(path).Hints) run.Carve(s);
        Assert.True(run.RunUntilWon(LevelCheck.WinWithin), run.ErrorSummary());
        Assert.Null(run.GoalBallOutsidePlayArea());
    }

    [Fact]
    public void Play_carves_and_wins_the_level_in_the_game_and_comes_back_to_the_editor_as_it_was()
    {
        using var e = EditorFixture.Start();
        MakeLevel(e);
        e.Tab(EditorTab.Hints);
        // The middle of the hint, (5.4, 6.75), lies on the stroke and far from both ends; clicking
        // it selects stroke 0.
        e.Click(Hint[0] + (Hint[1] - Hint[0]) / 2);
        // Taken before play starts, to be compared once the editor is back.
        var (draft, edits, selected) = (e.Draft, e.Session.History.UndoCount, e.Session.SelectedHint);
        Assert.Equal(0, selected);

        e.Host.PressKey(Key.F5);
        e.Host.Step();
        var play = e.Session.Playing;
        Assert.NotNull(play);
        // The game comes up over several frames, so the drag waits until the HUD exists and the
        // engine has the editor's view size.
        Assert.True(e.Host.RunUntil(() => e.Host.Find("A/HUD") != null && e.Engine.ViewSize == EditorScene.ViewSize, 5));
        e.Host.Advance(1);
        // The player's own pointer, at a hand's pace, along the hint.
        e.Host.Drag(Hint, 6f);
        Assert.True(e.Host.RunUntil(() => play!.Outcome != null, 20), play!.Progress());
        Assert.True(play.ReplayWon, play.Outcome);
        Assert.StartsWith("Played map1/01: won at", play.Outcome);

        e.Press("EditorPlayPanel/Back");
        Assert.Null(e.Session.Playing);
        Assert.NotNull(e.Host.Find("Editor/Panel"));
        // The same object, not just an equal one: playing must not replace the draft, and the undo
        // count below shows that it added no edit either.
        Assert.Same(draft, e.Draft);
        Assert.Equal((edits, selected, EditorTab.Hints), (e.Session.History.UndoCount, e.Session.SelectedHint, e.Session.Tab));
        Assert.StartsWith("Played map1/01: won at", e.Session.Status.Text);
    }

    [Fact]
    public void Check_measures_the_level_in_the_background_and_a_listed_trial_replays_in_the_game()
    {
        // The budget is static and would outlive this test, so the finally block puts the old
        // value back even when an assertion throws.
        int budget = EditorCheck.Budget;
        EditorCheck.Budget = 12;
        try
        {
            using var e = EditorFixture.Start();
            MakeLevel(e);
            e.Press(EditorFixture.Panel + "Check");
            var check = e.Session.Check;
            Assert.NotNull(check);
            // The lab works on its own threads: the editor's frames go on meanwhile.
            Assert.True(check!.Wait(TimeSpan.FromMinutes(3)), "the check did not end");
            // The wait covers only the background work. The frames stepped here let the editor
            // take up the result before its status and replay buttons are read.
            e.Host.Step(2);
            Assert.Null(check.Error);
            Assert.NotNull(check.Figures);
            Assert.StartsWith("Checked map1/01 in ", e.Session.Status.Text);
            Assert.NotEmpty(check.Trials);
            var replays = e.Host.Get("Editor/Panel/Lab").GetComponentsInChildren<FlatButton>()
                .Where(b => b.GameObject.Name.StartsWith("Replay ", StringComparison.Ordinal)).ToList();
            Assert.NotEmpty(replays);
            // The button's name is the prefix "Replay " and then the trial's name, which must
            // match the trial being played and the outcome text.
            string name = replays[0].GameObject.Name["Replay ".Length..];

            e.Host.Press(replays[0].GameObject);
            e.Host.Step();
            var play = e.Session.Playing;
            Assert.Equal(name, play?.Trial?.Name);
            Assert.True(e.Host.RunUntil(() => play!.Outcome != null, 60), play!.Progress());
            Assert.StartsWith($"Replay of '{name}': ", play.Outcome);

            e.Press("EditorPlayPanel/Back");
            Assert.Null(e.Session.Playing);
            // A replay is not an edit: the same check stays listed, and its figures still count as
            // current.
            Assert.Same(check, e.Session.Check);
            Assert.False(e.Session.CheckStale);
        }
        finally
        {
            EditorCheck.Budget = budget;
        }
    }

    [Fact]
    public void Every_edit_undoes_back_to_the_blank_and_redoes_to_the_same_level()
    {
        using var e = EditorFixture.Start();
        string blank = LevelWriter.Write(e.Draft);
        MakeLevel(e);
        string made = LevelWriter.Write(e.Draft);
        int edits = e.Session.History.UndoCount;
        // MakeLevel makes eight changes: the outline, two corners, two moved pieces, the cup's
        // width, the hint and the idea.
        Assert.True(edits >= 8, $"{edits} edits kept");

        // Back, by the shortcut and by the button: each step a different draft, down to the blank.
        var back = new List<string> { made };
        // After the loop back[i] holds the level's text after i undos: back[0] is the finished
        // level and back[edits] the blank.
        for (int i = 0; i < edits; i++)
        {
            if (i % 2 == 0) e.Shortcut(Key.Z);
            else e.Press(EditorFixture.Panel + "Undo");
            back.Add(LevelWriter.Write(e.Draft));
            Assert.NotEqual(back[^2], back[^1]);
        }
        Assert.Equal(blank, back[^1]);
        Assert.False(e.Session.History.CanUndo);
        Assert.False(e.Session.History.Dirty);
        // One undo more than there are edits has to leave the blank as it is.
        e.Shortcut(Key.Z);
        Assert.Equal(blank, LevelWriter.Write(e.Draft));

        // Forward again through the same drafts, by Ctrl+Y, Ctrl+Shift+Z and the button.
        for (int i = edits - 1; i >= 0; i--)
        {
            // The remainder rotates the three ways to redo. With eight edits i starts at 7, so the
            // first redo is Ctrl+Shift+Z (7 % 3 = 1), the next Ctrl+Y (6 % 3 = 0), then the button
            // (5 % 3 = 2).
            switch (i % 3)
            {
                case 0: e.Shortcut(Key.Y); break;
                case 1: e.Shortcut(Key.Z, shift: true); break;
                default: e.Press(EditorFixture.Panel + "Redo"); break;
            }
            // Each redo takes back one undo, so with i undos still standing the text has to equal
            // back[i].
            Assert.Equal(back[i], LevelWriter.Write(e.Draft));
        }
        Assert.Equal(made, LevelWriter.Write(e.Draft));
        Assert.False(e.Session.History.CanRedo);

        // Saved (Enter takes the prompt's first choice), an undo makes it unsaved and the redo saved again; an edit
        // after an undo drops the redo.
        e.Shortcut(Key.S);
        Assert.NotNull(e.Session.Prompt);
        e.Host.PressKey(Key.Enter);
        e.Host.Step();
        Assert.Null(e.Session.Prompt);
        Assert.False(e.Session.History.Dirty);
        e.Shortcut(Key.Z);
        Assert.True(e.Session.History.Dirty);
        e.Shortcut(Key.Y);
        Assert.False(e.Session.History.Dirty);
        // Undoes once more so that a redo is waiting; without it the edit below would have nothing
        // to drop.
        e.Shortcut(Key.Z);
        e.Tab(EditorTab.Idea);
        e.Type(EditorFixture.Tool + "Idea", "Another idea.");
        Assert.False(e.Session.History.CanRedo);
        // With the redo dropped, the shortcut must leave the new idea in place.
        e.Shortcut(Key.Y);
        Assert.Equal("Another idea.", e.Draft.Idea);
    }

    [Fact]
    public void Leaving_asks_only_when_an_edit_would_be_lost()
    {
        using var e = EditorFixture.Start();
        Assert.False(e.Session.History.Dirty);
        e.Tab(EditorTab.Idea);
        e.Type(EditorFixture.Tool + "Idea", "An idea.");
        e.Host.PressKey(Key.Escape);
        e.Host.Step();
        Assert.NotNull(e.Session.Prompt);
        e.Press("Editor/Prompt/Card/Cancel");
        Assert.Null(e.Session.Prompt);
        Assert.False(e.Engine.QuitRequested);

        // Undone back to the blank, nothing is lost by leaving.
        e.Shortcut(Key.Z);
        e.Host.PressKey(Key.Escape);
        e.Host.Step();
        Assert.Null(e.Session.Prompt);
        // The fixture ties the session's Exit to Engine.Quit, so this flag shows that the editor
        // really left.
        Assert.True(e.Engine.QuitRequested);
    }

    [Fact]
    public void A_level_whose_cake_is_deleted_is_refused_with_the_field_named_and_the_file_kept()
    {
        using var e = EditorFixture.Start((1, 1), content => CopyLevel(content, 1, 1));
        string path = LevelFile.PathFor(Path.Combine(e.Content, "levels"), 1, 1);
        string before = File.ReadAllText(path);
        e.Tab(EditorTab.Cake);
        // The count is read once, before the first delete. Shape0 is pressed on each pass because
        // the shapes that remain move down to index 0.
        for (int i = e.Draft.Template("preCake")!.Shapes.Count; i > 0; i--)
        {
            e.Press(EditorFixture.Tool + "Shape0");
            e.Host.PressKey(Key.Delete);
            e.Host.Step();
        }
        Assert.Empty(e.Draft.Template("preCake")!.Shapes);

        e.Shortcut(Key.S);
        Assert.True(e.Session.Status.Error);
        Assert.Equal("Not saved: map1/01.json: templates.preCake.shapes: needs at least one shape", e.Session.Status.Text);
        Assert.Equal(before, File.ReadAllText(path));
        e.Press(EditorFixture.Panel + "Check");
        // The loader's refusal stops the check before it starts, so no check object exists and the
        // status names the field again.
        Assert.Null(e.Session.Check);
        Assert.Contains("templates.preCake.shapes", e.Session.Status.Text);

        // Undone, it saves, and the file reads back as the level it was.
        e.Shortcut(Key.Z);
        // The undos have to cover the deletes made in the loop above. A level whose cake has more
        // than two shapes would need more of them here.
        e.Shortcut(Key.Z);
        e.Shortcut(Key.S);
        Assert.False(e.Session.Status.Error, e.Session.Status.Text);
        // The old text is passed through the writer first, because the shipped file may be laid
        // out differently from what the editor writes.
        Assert.Equal(LevelWriter.Write(LevelDraft.From(LevelFile.Parse(before, "map1/01.json"), 1, 1)), File.ReadAllText(path));
    }

    [Theory]
    [InlineData("size.x", "99", "templates.preCorn.size: each value must be 0.02 … 20.")]
    [InlineData("size.y", "-1", "templates.preCorn.size: each value must be 0.02 … 20.")]
    [InlineData("X", "40", "spawns.corn: lies far outside the play area")]
    [InlineData("Y", "two", "Not a number.")]
    public void A_value_the_loader_would_refuse_is_not_taken_and_the_field_is_named(string field, string typed, string said)
    {
        using var e = EditorFixture.Start((1, 1), content => CopyLevel(content, 1, 1));
        var draft = e.Draft;
        e.Tab(EditorTab.Pieces);
        e.Press(EditorFixture.Tool + "Piececorn");
        e.Type(EditorFixture.Tool + field, typed);
        Assert.True(e.Session.Status.Error);
        Assert.StartsWith(said, e.Session.Status.Text);
        // A refused value creates no new draft, so the object from before the typing is still
        // there and no undo step was added.
        Assert.Same(draft, e.Draft);
        Assert.False(e.Session.History.CanUndo);
    }

    [Theory]
    [InlineData("\"goal\": \"green\"", "\"goal\": \"green\", \"radius\": 99", "templates.preBall.radius")]
    [InlineData("\"kind\": \"cup\"", "\"kind\": \"cupboard\"", "templates.preCorn.kind")]
    [InlineData("\"size\": [1.8, 1.0]", "\"size\": [1.8]", "templates.preCorn.size")]
    [InlineData("[[5.4, 12.5], [5.4, 3.3]]", "[[5.4, 12.5]]", "hints")]
    public void A_broken_file_is_opened_as_a_blank_with_the_field_named_and_not_replaced_by_it(string from, string to, string field)
    {
        string? before = null;
        using var e = EditorFixture.Start((1, 1), content =>
        {
            CopyLevel(content, 1, 1);
            string path = LevelFile.PathFor(Path.Combine(content, "levels"), 1, 1);
            string text = File.ReadAllText(path);
            // Guards the test itself: if the shipped level no longer held this text, Replace would
            // change nothing and a sound file would be opened.
            Assert.Contains(from, text);
            // The seed runs inside Start, before the session opens the file, so the variable is
            // set by the time the assertions read it.
            File.WriteAllText(path, before = text.Replace(from, to));
        });
        Assert.True(e.Session.Status.Error);
        Assert.Contains(field, e.Session.Status.Text);
        // The shipped level has a cake, so an empty one shows that the blank was opened in its
        // place.
        Assert.Empty(e.Draft.Template("preCake")!.Shapes);
        e.Shortcut(Key.S);
        Assert.StartsWith("Not saved: ", e.Session.Status.Text);
        Assert.Equal(before, File.ReadAllText(LevelFile.PathFor(Path.Combine(e.Content, "levels"), 1, 1)));
    }

    [Theory]
    [InlineData(0.62f, 0.9f)]   // the cup's right wall, near its rim
    [InlineData(-0.3f, 0.5f)]   // inside the cup
    public void A_press_on_a_cups_body_and_not_its_spawn_point_drags_the_cup(float dx, float dy)
    {
        using var e = EditorFixture.Start();
        e.Tab(EditorTab.Pieces);
        var cup = e.Draft.Spawn("corn")!;
        var ball = e.Draft.Spawn("ball")!;
        var from = cup.Position + new Vector2(dx, dy);
        // The two offsets are about 1.09 and 0.58 long, so both presses can only hit the cup by
        // its body.
        Assert.True(Vector2.Distance(from, cup.Position) > 0.45f, "beyond the reach of the spawn point itself");
        e.Drag(from, from + new Vector2(3, 5));
        Assert.Equal("corn", e.Session.SelectedSpawn);
        // Compared to three decimals, because the drag goes through screen positions and may pick
        // up rounding.
        Assert.Equal(cup.X + 3, e.Draft.Spawn("corn")!.X, 3);
        Assert.Equal(cup.Y + 5, e.Draft.Spawn("corn")!.Y, 3);
        Assert.Equal(ball, e.Draft.Spawn("ball"));
    }

    [Fact]
    public void The_rows_of_every_kind_of_piece_stay_inside_the_tool_area()
    {
        using var e = EditorFixture.Start();
        e.Tab(EditorTab.Pieces);
        e.Press(EditorFixture.Tool + "Pieceball");
        var area = EditorPanel.ToolArea;
        var seen = new List<string>();
        // Each pass checks the ball template's present kind, and the arrow pressed at the end
        // moves it on to the next one.
        for (int i = 0; i < LevelFile.Kinds.Length; i++)
        {
            var kind = e.Draft.Template("preBall")!.Kind;
            seen.Add(kind);
            // A hinge with a motor has the most rows: the torque row shows only then.
            if (kind == "hinge") e.Type(EditorFixture.Tool + "speed", "30");
            // The Tool constant ends in a slash for building paths; without it the path names the
            // container, whose whole subtree is measured.
            foreach (var ui in e.Host.Get(EditorFixture.Tool.TrimEnd('/')).GetComponentsInChildren<Pelvrin.Platform.Ui.UiElement>())
            {
                var r = ui.ScreenRect;
                Assert.True(r.Y >= area.Y && r.Bottom <= area.Bottom && r.X >= area.X && r.Right <= area.Right + 1,
                    $"{kind}: {ui.GameObject.Name} at {r} outside the tool area {area}");
            }
            e.Press(EditorFixture.Tool + "▶");
        }
        // Both lists are sorted, so the order of the arrow does not matter, but a kind skipped or
        // met twice fails.
        Assert.Equal(LevelFile.Kinds.Order(), seen.Order());
    }

    private static void CopyLevel(string content, int topic, int level)
    {
        // File.Copy creates no folders, so the topic's folder is made first. It also throws when
        // the target exists, so a level can be copied only once into a content folder.
        string to = LevelFile.PathFor(Path.Combine(content, "levels"), topic, level);
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Copy(LevelFile.PathFor(Path.Combine(GamePaths.DefaultContent, "levels"), topic, level), to);
    }
}
