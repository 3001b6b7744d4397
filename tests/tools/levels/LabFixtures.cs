using System.Text.Json;
using Pelvrin.Tests.Game;

namespace Pelvrin.Tests.Tools.Levels;

/// <summary>
/// Small levels written to a temporary content folder, each with one planted fault for the lab to catch. map1/12 is a
/// cake, a ball and a cup; map3/14 adds a wall, a bomb and one more piece.
/// </summary>
internal static class LabFixtures
{
    public const float BallRadius = 0.25f;

    public static string NewContentDir() => FixtureLevels.NewContentDir();

    /// <summary>
    /// map1/12: a ball on a cake, its cup below. <paramref name="cupX"/> moves the cup; <paramref name="cupWidth"/>
    /// sets its width; the hint runs from the ball through <paramref name="hint"/>.
    /// </summary>
    public static void BallAndCup(string dir, int level, float cupX, float cupWidth, float[][] hint, object[]? cake = null, string? idea = null, float cupY = 0.6f)
    {
        cake ??= [new { rect = new[] { 2.0f, 3.0f, 6.8f, 6.0f } }];
        var templates = new Dictionary<string, object>
        {
            ["preCake"] = new { kind = "terrain", shapes = cake },
            ["preBall"] = new { kind = "ball", goal = "green", radius = BallRadius },
            ["preCorn"] = new { kind = "cup", tag = "Win", size = new[] { cupWidth, 0.8f } },
        };
        var spawns = new Dictionary<string, float[]>
        {
            ["cake"] = [0, 0, 0],
            ["ball"] = [5.4f, 9.0f + BallRadius + 0.01f, 0],
            ["corn"] = [cupX, cupY, 0],
        };
        FillFromList(1, level, templates, spawns);
        Write(dir, 1, level, new { topic = "map1", level, idea, templates, spawns, hints = new[] { new { stroke = hint } } });
    }

    /// <summary>
    /// map3/14: a ball on a cake over its cup, and a bomb standing on the cake or floating in the air above it.
    /// </summary>
    public static void Bomb(string dir, bool floating)
    {
        var templates = new Dictionary<string, object>
        {
            ["preCake"] = new { kind = "terrain", shapes = new object[] { new { rect = new[] { 2.0f, 3.0f, 6.8f, 6.0f } } } },
            ["preChoc"] = new { kind = "wall", shapes = new object[] { new { rect = new[] { 0f, 0f, 1.0f, 0.4f } } } },
            ["preGreen"] = new { kind = "ball", goal = "green", radius = BallRadius },
            ["preCorn"] = new { kind = "cup", tag = "Win", size = new[] { 1.6f, 0.8f } },
            ["preG"] = new { kind = "peg", radius = 0.15f },
            ["preBom"] = new { kind = "bomb", fuse = "Bom", radius = 0.3f },
        };
        var spawns = new Dictionary<string, float[]>
        {
            ["cake"] = [0, 0, 0],
            ["choc"] = [0, 0, 0],
            ["green"] = [5.4f, 9.0f + BallRadius + 0.01f, 0],
            ["corn"] = [5.4f, 0.6f, 0],
            ["g"] = [0.5f, 15f, 0],
            ["bom"] = [8.0f, floating ? 11.5f : 9.31f, 0],
        };
        FillFromList(3, 14, templates, spawns);
        var hints = new[] { new { stroke = new[] { new[] { 5.4f, 9.1f }, new[] { 5.4f, 2.6f } } } };
        Write(dir, 3, 14, new { topic = "map3", level = 14, templates, spawns, hints });
    }

    /// <summary>
    /// Supplies what else the level's placement list names as fixed pegs in a row high on the left, out of the way,
    /// so the fixture's own pieces decide everything.
    /// </summary>
    private static void FillFromList(int topic, int level, Dictionary<string, object> templates, Dictionary<string, float[]> spawns)
    {
        int i = 0;
        foreach (var p in PlacementLists.For(topic, level))
        {
            templates.TryAdd(p.Template, new { kind = "peg", radius = 0.1f });
            if (!spawns.ContainsKey(p.Spawn)) spawns[p.Spawn] = [0.3f + 0.3f * i++, 16.8f, 0];
        }
    }

    public static void Write(string dir, int topic, int level, object doc)
    {
        var path = LevelFile.PathFor(Path.Combine(dir, "levels"), topic, level);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, JsonSerializer.Serialize(doc, new JsonSerializerOptions { DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull }));
    }
}
