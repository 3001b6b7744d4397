/*
 * Runs LevelCheck over the level files that exist, then over fixtures that each test writes to its
 * own new content folder. A fixture test writes the level first, then may edit it or put a gates
 * file beside it, and only then calls LevelCheck.Run with that folder. The assertions read Passed,
 * Detail for the reason of a failure, and Tolerance for findings that need not fail the level.
 */
using Pelvrin.Tests.Game;
using Pelvrin.Tools.Levels;

namespace Pelvrin.Tests.Tools.Levels;

/// <summary>Every level file present must pass the level check (its own thread-local game each).</summary>
public class LevelCheckTests
{
    /// <summary>
    /// A level whose file does not exist gives no case, so it is skipped rather than failed.
    /// </summary>
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        for (int t = 1; t <= 5; t++)
            for (int l = 1; l <= 20; l++)
                if (File.Exists(LevelFile.PathFor(GamePaths.Levels, t, l))) data.Add($"map{t}/{l:00}");
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Level_passes_the_check(string name)
    {
        // Reads one character, so topics must stay single-digit: "map1/04" gives topic 1 and, from
        // index 5 on, level 4.
        int topic = name[3] - '0';
        int level = int.Parse(name[5..]);
        var result = LevelCheck.Run(topic, level);
        Assert.True(result.Passed, result.ToString());
    }

    [Fact]
    public void A_level_that_is_won_without_carving_fails_the_check()
    {
        var dir = FixtureLevels.NewContentDir();
        FixtureLevels.Write(dir, 1, 12);
        // The fixture's ball sits right above its cup with no cake between.
        var path = LevelFile.PathFor(Path.Combine(dir, "levels"), 1, 12);
        // Replace matches the exact serialized text and changes nothing when it finds none, so
        // this string must follow the way the fixture is written.
        var json = File.ReadAllText(path);
        json = json.Replace("\"kind\":\"pebble\",\"radius\":0.1", "\"kind\":\"cup\",\"tag\":\"Win\"");
        File.WriteAllText(path, json);
        var result = LevelCheck.Run(1, 12, dir);
        Assert.False(result.Passed);
        Assert.Contains("without any carving", result.Detail);
    }

    /// <summary>
    /// The finding is reported in all four cases, but fails the level only when the list names
    /// map1. The last case also needs the leading // line to be accepted.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("{ \"blocking\": [] }", true)]
    [InlineData("{ \"blocking\": [\"map2\"] }", true)]
    [InlineData("// redesigned\n{ \"blocking\": [\"map1\"] }", false)]
    public void The_tolerance_trials_report_and_block_only_in_the_listed_topics(string? gates, bool passes)
    {
        var dir = FixtureLevels.NewContentDir();
        // The ball sits just inside the edge of the hint's tunnel: drawn 0.1 further away, the tunnel passes beside
        // the ball and it stays on the cake.
        float x = 5.4f + Pelvrin.Platform.Terrain.CarvingTool.BrushRadius - 0.05f;
        // The tunnel's near side is at x - BrushRadius = 5.35, just past the ball's centre at 5.4;
        // shifted 0.1 away it is at 5.45 and no longer reaches the centre.
        LabFixtures.BallAndCup(dir, 4, 5.6f, 1.8f, [[x, 9.1f], [x, 2.4f]]);
        if (gates != null) File.WriteAllText(Path.Combine(dir, "levels", CheckGates.FileName), gates);

        var result = LevelCheck.Run(1, 4, dir);

        Assert.Equal(passes, result.Passed);
        Assert.Contains(result.Tolerance, t => t.Contains("units aside", StringComparison.Ordinal));
        Assert.Contains(result.Blocking ? "blocking:" : "reported:", result.ToString());
    }

    [Theory]
    [InlineData("{ \"blocking\": [\"map9\"] }", "'map9' is not a topic id")]
    [InlineData("{ \"blocking\": \"map1\" }", "expected a list of topic ids")]
    [InlineData("{ blocking", "not valid JSON")]
    public void A_gates_file_that_cannot_be_used_fails_the_check_with_its_reason(string gates, string reason)
    {
        var dir = FixtureLevels.NewContentDir();
        LabFixtures.BallAndCup(dir, 5, 5.4f, 1.8f, LabFixtureRun.Straight);
        File.WriteAllText(Path.Combine(dir, "levels", CheckGates.FileName), gates);

        var result = LevelCheck.Run(1, 5, dir);

        Assert.False(result.Passed);
        Assert.Contains(CheckGates.FileName, result.Detail);
        Assert.Contains(reason, result.Detail);
    }

    [Fact]
    public void A_bomb_that_lights_at_rest_is_reported_by_the_check()
    {
        // The floating bomb starts at height 11.5 over a cake whose top is at 9. The finding lands
        // in Tolerance, so the level still passes.
        var dir = FixtureLevels.NewContentDir();
        LabFixtures.Bomb(dir, floating: true);

        var result = LevelCheck.Run(3, 14, dir);

        Assert.True(result.Passed, result.ToString());
        Assert.Contains(result.Tolerance, t => t.Contains("a bomb lights", StringComparison.Ordinal));
    }
}
