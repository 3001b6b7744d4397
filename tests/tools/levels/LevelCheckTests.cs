using Pelvrin.Tests.Game;
using Pelvrin.Tools.Levels;

namespace Pelvrin.Tests.Tools.Levels;

/// <summary>Every level file present must pass the level check (its own thread-local game each).</summary>
public class LevelCheckTests
{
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
        var json = File.ReadAllText(path);
        json = json.Replace("\"kind\":\"pebble\",\"radius\":0.1", "\"kind\":\"cup\",\"tag\":\"Win\"");
        File.WriteAllText(path, json);
        var result = LevelCheck.Run(1, 12, dir);
        Assert.False(result.Passed);
        Assert.Contains("without any carving", result.Detail);
    }
}
