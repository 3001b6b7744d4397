/*
 * Starts the game on its own levels, or on a copy of map1/03 with a cue added, and watches the cue
 * line and the tutorial fingertip over simulated time. The helpers look the objects up by path
 * after the level is selected. Carving is simulated by a drag in world coordinates, and showing or
 * hiding is read from the components and their objects. The last test leaves the game aside and
 * checks the cue texts and the level parser directly.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Pelvrin.Platform;
using Pelvrin.Platform.Terrain;

namespace Pelvrin.Tests.Game.Core;

/// <summary>The first level's fingertip and the cue line a level file names: when they show, and when they go.</summary>
[Collection("game")]
public class LevelGreetingTests
{
    /// <summary>A content folder whose map1/03 is the game's own, with the given cue.</summary>
    private static string WithCue(string cue)
    {
        var dir = FixtureLevels.NewContentDir();
        // Starts from the real level and changes only the cue, so the copy stays a complete level
        // that loads and can be carved.
        var source = LevelFile.PathFor(GamePaths.Levels, 1, 3);
        var json = JsonNode.Parse(File.ReadAllText(source))!;
        json["cue"] = cue;
        var path = LevelFile.PathFor(Path.Combine(dir, "levels"), 1, 3);
        // The new file's folder has to exist before it can be written.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json.ToJsonString());
        return dir;
    }

    private static LevelCue Cue(GameFixture game) => game.Engine.Find("A/HUD/Cue")!.GetComponent<LevelCue>()!;
    private static TutorialFinger Tutorial(GameFixture game) => game.Engine.Find("A/Tutorial")!.GetComponent<TutorialFinger>()!;
    private static CarvingTool Tool(GameFixture game) => game.Engine.Find("A/cam")!.GetComponent<CarvingTool>()!;

    [Fact]
    public void A_cue_shows_its_text_when_the_level_starts_and_goes_at_the_first_carve()
    {
        using var game = GameFixture.Start(GameFixture.AllOpen, WithCue("cue.wall"));
        game.Select(1, 3);
        // Gives the cue time to reach full opacity, since the check below expects exactly 1.
        game.Host.Step(30);

        var cue = Cue(game);
        Assert.Equal("cue.wall", cue.Key);
        Assert.Equal(Strings.Get("cue.wall"), game.Engine.Find("A/HUD/Cue/Text")!.GetComponent<Pelvrin.Platform.Ui.Label>()!.Text);
        Assert.Equal(1f, cue.Alpha);

        game.Host.Drag(new[] { new Vector2(2, 15), new Vector2(2.5f, 14.5f) }, 6f);
        // The cue need not vanish at the moment of the carve; it has a second to go.
        game.Host.Advance(1f);

        Assert.False(cue.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_cue_left_alone_goes_after_a_few_seconds()
    {
        using var game = GameFixture.Start(GameFixture.AllOpen, WithCue("cue.hinge"));
        game.Select(1, 3);
        // Checks both sides of the limit: half a second before ShowSeconds the cue is still there,
        // and one second past it the cue must be gone.
        game.Host.Advance(LevelCue.ShowSeconds - 0.5f);
        Assert.True(Cue(game).GameObject.ActiveSelf);
        game.Host.Advance(1.5f);
        Assert.False(Cue(game).GameObject.ActiveSelf);

    }

    [Fact]
    public void A_level_without_a_cue_shows_none()
    {
        using var game = GameFixture.Start(GameFixture.AllOpen);
        game.Select(1, 2);
        game.Host.Step(10);
        Assert.False(Cue(game).GameObject.ActiveSelf);
        Assert.Null(Cue(game).Key);
    }

    [Fact]
    public void The_first_level_greets_a_new_player_with_a_fingertip_along_its_path_that_goes_at_the_first_carve_and_costs_nothing()
    {
        // No seed, so the store is that of a player who has won nothing.
        using var game = GameFixture.Start();
        // Read before the level starts, to show at the end that the greeting was not charged as a
        // hint.
        int balance = ControllerTopic1.Hint;
        game.Select(1, 1);
        var file = LevelFile.Load(LevelFile.PathFor(GamePaths.Levels, 1, 1));
        var path = file.Hints[0];

        var tutorial = Tutorial(game);
        Assert.True(tutorial.IsShowing);
        var seen = new List<Vector2>();
        // Records the tip after each of 240 steps, because a single sample could not show that it
        // travels the whole path.
        for (int i = 0; i < 240; i++)
        {
            game.Host.Step();
            seen.Add(tutorial.Tip);
        }
        // It travels the path: from its start to its end, never far from it.
        Assert.Contains(seen, p => Vector2.Distance(p, path[0]) < 0.1f);
        Assert.Contains(seen, p => Vector2.Distance(p, path[^1]) < 0.3f);
        Assert.All(seen, p => Assert.True(DistanceToPath(p, path) < 0.05f, $"the fingertip strays to {p}"));
        // The fingertip follows the first hint's points, yet the hint overlay itself stays hidden.
        Assert.DoesNotContain(ControllerTopic1.Hints, h => h.ActiveSelf);

        game.Host.Drag(new[] { path[0], path[0] + new Vector2(0, -0.5f) }, 6f);
        game.Host.Step();

        Assert.False(tutorial.IsShowing);
        Assert.Equal(balance, ControllerTopic1.Hint);
    }

    [Fact]
    public void A_player_who_has_won_the_first_level_is_not_greeted_again()
    {
        // Progress 2 means level 1 has been won.
        using var game = GameFixture.Start(s => s.SetInt(Topics.Ids[0], 2));
        game.Select(1, 1);
        game.Host.Step(10);
        Assert.False(Tutorial(game).IsShowing);
    }

    [Fact]
    public void Every_cue_has_its_own_text_in_every_language_and_a_file_naming_another_fails_to_load()
    {
        foreach (var language in Strings.Languages)
        {
            var table = Strings.Table(language);
            Assert.All(LevelCues.Keys, k => Assert.True(table.ContainsKey(k) && table[k].Length > 0, $"{language}: no text for {k}"));
        }
        // Cuts the closing brace off the level's text, appends a cue property and closes the
        // object again, so the unknown cue is the only change.
        var json = File.ReadAllText(LevelFile.PathFor(GamePaths.Levels, 1, 3)).TrimEnd().TrimEnd('}') + ", \"cue\": \"cue.dragon\" }";
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse(json, "map1/03.json"));
        // The name passed to Parse must lead the message, so that an author can tell which level
        // file is wrong.
        Assert.StartsWith("map1/03.json: cue: unknown cue 'cue.dragon'", e.Message);
    }

    private static float DistanceToPath(Vector2 p, Vector2[] path)
    {
        // Takes the smallest distance to the path's segments, which needs at least two points;
        // with fewer the result stays at float.MaxValue.
        float best = float.MaxValue;
        for (int k = 1; k < path.Length; k++)
        {
            var d = path[k] - path[k - 1];
            // Projects the point onto the segment and clamps to its ends: on (0,0) to (10,0), the
            // point (3,4) gives t 0.3 and distance 4, while (12,0) gives 1.2, clamped to 1, and
            // distance 2.
            float t = Math.Clamp(Vector2.Dot(p - path[k - 1], d) / d.LengthSquared(), 0, 1);
            best = MathF.Min(best, Vector2.Distance(p, path[k - 1] + d * t));
        }
        return best;
    }
}
