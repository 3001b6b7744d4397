/*
 * Runs the game on fixture level files and checks that the selected level's LevelSetup places the
 * pieces of its placement list, in order, and publishes its hints. Other tests damage or leave out
 * a level file and expect a logged error while the game keeps stepping. Two need no running game:
 * one parses faulty JSON directly, the other compares the placement lists with a table of counts.
 * Tests that use intact levels share one content folder through Content; those that need a broken
 * one make their own.
 */
using Pelvrin.Platform;

namespace Pelvrin.Tests.Game.LevelContent;

/// <summary>
/// xUnit does not run the tests of one collection in parallel. These need that, since they read and
/// set static game state such as ControllerTopic1.Hints.
/// </summary>
[Collection("game")]
public class LevelSetupTests
{
    /// <summary>
    /// Null until Content first succeeds, then the folder shared by the tests that leave its files
    /// unchanged.
    /// </summary>
    private static string? _content;

    /// <summary>
    /// Writes the levels that its callers select: the four rows of the first test, and 3/9 for the
    /// order test. A new row there needs its level added to this list.
    /// </summary>
    private static string Content()
    {
        if (_content != null) return _content;
        var dir = FixtureLevels.NewContentDir();
        foreach (var (t, l) in new[] { (1, 12), (2, 14), (2, 20), (3, 5), (3, 9) }) FixtureLevels.Write(dir, t, l);
        // Assigned after the last file is written, so a failed write leaves the field null and the
        // next call starts again.
        return _content = dir;
    }

    /// <summary>Level, copies under its container, copies under "Canvas".</summary>
    [Theory]
    [InlineData(1, 12, 3, 0)]
    [InlineData(2, 14, 39, 0)]
    [InlineData(2, 20, 14, 2)]
    [InlineData(3, 5, 11, 0)]
    public void The_running_level_places_its_list_and_publishes_its_hints(int topic, int level, int underCan, int underCanvas)
    {
        using var game = GameFixture.Start(GameFixture.AllOpen, Content());
        game.Select(topic, level);
        var script = game.Get("A/Levels/" + PlacementLists.ScriptName(topic, level));
        var setup = script.GetComponent<LevelSetup>()!;
        Assert.Equal(underCan, script.FindChild("can")!.Transform.ChildCount);
        Assert.Equal(underCanvas, game.Get("Canvas").Transform.Children.Count(c => c.GameObject.Name == "preG"));
        // Together with the two counts above, this shows that no piece went to some other parent.
        // Level 2/20 has 14 + 2 = 16, the figure DocumentedCounts also gives.
        Assert.Equal(underCan + underCanvas, setup.Placed.Count);
        // Compares references, so an equal copy of the hints would fail. The rows of topics 2 and
        // 3 are also published through ControllerTopic1.
        Assert.Same(setup.hints, ControllerTopic1.Hints);
        // No other script placed anything.
        Assert.All(game.Engine.AllObjects().Select(o => o.GetComponent<LevelSetup>()).OfType<LevelSetup>().Where(s => s != setup), s => Assert.Empty(s.Placed));
    }

    [Fact]
    public void Copies_follow_the_list_order_and_spawn_poses()
    {
        using var game = GameFixture.Start(GameFixture.AllOpen, Content());
        game.Select(3, 9);
        var setup = game.Get("A/Levels/candy9").GetComponent<LevelSetup>()!;
        // The last two pieces share a name, so their order can't be told from this line; the x
        // checks below tell them apart, g1 before g.
        Assert.Equal(new[] { "preCake", "preChoc", "preGreen", "prePup", "preCorn", "preCornpup", "preBom", "preBom" }, setup.Placed.Select(p => p.Name));
        // Loose pieces have fallen a little since; x is where they were placed.
        Assert.Equal(setup.SpawnPoints["g1"].Transform.Position.X, setup.Placed[6].Transform.Position.X, 3);
        Assert.Equal(setup.SpawnPoints["g"].Transform.Position.X, setup.Placed[7].Transform.Position.X, 3);
    }

    [Fact]
    public void A_level_with_a_missing_spawn_point_stops_at_that_entry_and_keeps_the_game_running()
    {
        var dir = FixtureLevels.NewContentDir();
        FixtureLevels.Write(dir, 1, 12);
        var path = LevelFile.PathFor(Path.Combine(dir, "levels"), 1, 12);
        // Renames the spawn point that the list asks for. The quotes in the pattern keep longer
        // names that merely contain "corn" unchanged.
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"corn\"", "\"cornX\""));
        // Emptied beforehand, so that the check below fails only if this level publishes hints
        // despite its error.
        ControllerTopic1.Hints = Array.Empty<GameObject>();
        using var game = GameFixture.Start(GameFixture.AllOpen, dir);
        game.Select(1, 12);
        var setup = game.Get("A/Levels/level12").GetComponent<LevelSetup>()!;
        // The list has three entries, so two placed pieces mean that the third one failed and the
        // earlier ones were kept.
        Assert.Equal(2, setup.Placed.Count);
        Assert.Empty(ControllerTopic1.Hints);
        Assert.Contains(game.Host.LogSink.Errors, e => e.Contains("12.json") && e.Contains("'corn'"));
        // Passes if the frames after the error run without an exception.
        game.Host.Step(10);
    }

    [Fact]
    public void A_missing_level_file_is_logged_when_its_level_starts()
    {
        // No level is written to this folder, so selecting 1/3 finds no file.
        var dir = FixtureLevels.NewContentDir();
        using var game = GameFixture.Start(GameFixture.AllOpen, dir);
        game.Select(1, 3);
        Assert.Contains(game.Host.LogSink.Errors, e => e.Contains("03.json") && e.Contains("missing"));
        game.Host.Step(10);
    }

    /// <summary>
    /// Each row breaks one rule, from the syntax down to a single number. 1e40 is valid JSON but
    /// exceeds the largest float, about 3.4e38, so it counts as not finite.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("[]", "expected an object")]
    [InlineData("{\"topic\":\"map1\",\"level\":\"3\"}", "level: expected a whole number")]
    [InlineData("{\"topic\":\"map1\",\"level\":3,\"templates\":{\"a\":{\"kind\":\"ball\",\"goal\":\"blue\"}},\"spawns\":{}}", "templates.a.goal: unknown goal")]
    [InlineData("{\"topic\":\"map1\",\"level\":3,\"templates\":{},\"spawns\":{\"a\":[1e40,2]}}", "spawns.a[0]: must be a finite number")]
    [InlineData("{\"topic\":\"map1\",\"level\":3,\"templates\":{\"c\":{\"kind\":\"terrain\",\"shapes\":[{\"rect\":[0,0,-1,2]}]}},\"spawns\":{}}", "width and height must be positive")]
    public void Bad_level_files_give_an_error_naming_the_file_and_field(string json, string expected)
    {
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse(json, "map1/03.json"));
        Assert.StartsWith("map1/03.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Indexed by topic - 1, then level - 1: row 1, column 13 is map2 level 14 with its 39 pieces.
    /// </summary>
    private static readonly int[][] DocumentedCounts =
    {
        new[] { 4, 6, 4, 5, 4, 6, 5, 5, 8, 4, 19, 3, 7, 7, 8, 11, 9, 12, 9, 8 },
        new[] { 8, 8, 6, 10, 6, 9, 10, 14, 11, 11, 9, 9, 14, 39, 11, 17, 11, 17, 12, 16 },
        new[] { 11, 9, 7, 17, 11, 8, 9, 13, 8, 10, 11, 8, 5, 6, 8, 9, 11, 11, 17, 16 },
        new[] { 10, 17, 8, 10, 13, 12, 15, 7, 12, 13, 10, 5, 13, 11, 18, 13, 7, 13, 14, 19 },
        new[] { 9, 14, 14, 20, 7, 10, 16, 12, 12, 7, 10, 7, 11, 10, 13, 15, 12, 10, 10, 16 },
    };

    [Fact]
    public void Every_placement_list_holds_its_documented_piece_count_and_no_spawn_twice()
    {
        for (int t = 1; t <= 5; t++)
        {
            for (int l = 1; l <= 20; l++)
            {
                var list = PlacementLists.For(t, l);
                // Assert.True is used for its message, which names the level; a plain comparison
                // of counts would not say which of the hundred failed.
                Assert.True(DocumentedCounts[t - 1][l - 1] == list.Count, $"map{t} level {l}: {list.Count} pieces");
                // Two entries with the same spawn would make the distinct count smaller than the
                // list.
                Assert.Equal(list.Count, list.Select(p => p.Spawn).Distinct().Count());
            }
        }
    }
}
