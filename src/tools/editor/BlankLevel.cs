using System.Collections.Immutable;
using System.Numerics;
using Pelvrin.Platform.Input;

namespace Pelvrin.Tools.Editor;

/// <summary>
/// A new level for a placement list: every template the list names with the kind its name usually carries, every
/// spawn point standing where it is easy to pick up (goal balls in a row near the top, cups on the floor, the rest in
/// rows between), no cake yet, and a chocolate floor when the list has chocolate.
/// </summary>
public static class BlankLevel
{
    public static LevelDraft For(int topic, int level)
    {
        var list = PlacementLists.For(topic, level);
        var templates = new List<TemplateSpec>();
        foreach (var p in list)
            if (templates.All(t => t.Name != p.Template)) templates.Add(TemplateFor(p.Template));
        var spawns = new List<SpawnDraft>();
        int balls = 0, cups = 0, others = 0;
        foreach (var p in list)
        {
            if (spawns.Any(s => s.Name == p.Spawn)) continue;
            var kind = templates.First(t => t.Name == p.Template).Kind;
            var at = kind switch
            {
                "terrain" or "wall" => Vector2.Zero,
                "ball" => new Vector2(1.6f + 1.4f * (balls++ % 7), 14.2f),
                "cup" => new Vector2(1.4f + 2.0f * (cups++ % 5), 0.6f),
                _ => Row(others++),
            };
            spawns.Add(new SpawnDraft(p.Spawn, at.X, at.Y, 0));
        }
        return new LevelDraft
        {
            Topic = topic,
            Level = level,
            Templates = templates.ToImmutableArray(),
            Spawns = spawns.ToImmutableArray(),
        };
    }

    /// <summary>Rows of ten above the goal balls, under the buttons, then below them.</summary>
    private static Vector2 Row(int i)
    {
        int row = i / 10, column = i % 10;
        float y = row switch { 0 => 16.4f, 1 => 15.5f, _ => 13.2f - 0.9f * (row - 2) };
        return new Vector2(0.8f + 1.0f * column, y);
    }

    /// <summary>The piece a template of this name usually is (the level files' most common choice).</summary>
    public static TemplateSpec TemplateFor(string name)
    {
        TemplateSpec Of(string kind) => new() { Name = name, Kind = kind };
        return name switch
        {
            "preCake" => Of("terrain"),
            "preChoc" or "prechoc1" => Of("wall") with { Shapes = new ShapeSpec[] { new ShapeSpec.Rect(0, 0, Space.WorldWidth, 0.6f, false) } },
            "g" => Of("wall") with { Shapes = new ShapeSpec[] { new ShapeSpec.Rect(-1.2f, -0.15f, 2.4f, 0.3f, false) } },
            "preBall" or "preGreen" => Of("ball") with { Goal = "green" },
            "preBall1" or "preGreen1" or "preGr1" => Of("ball") with { Goal = "green1" },
            "preBall2" or "preGreen2" or "preGr2" => Of("ball") with { Goal = "green2" },
            "preGr3" => Of("ball") with { Goal = "green3" },
            "preGr4" => Of("ball") with { Goal = "green4" },
            "prePup" => Of("ball") with { Goal = "pup" },
            "prePup1" => Of("ball") with { Goal = "pupball1" },
            "preRed" => Of("ball") with { Goal = "red" },
            "preRed1" => Of("ball") with { Goal = "redb" },
            "preCorn" => Of("cup") with { Tag = "Win" },
            // Pink and red-b arrivals need the cup's sensor.
            "preCornpup" => Of("cup") with { Tag = "Winpup", Trigger = true },
            "preCornred" => Of("cup") with { Tag = "Winred", Trigger = true },
            "preBom" => Of("bomb") with { Fuse = "Bom" },
            "preStone" or "PreStone1" => Of("stone"),
            "preDot" or "preDott" or "predott" or "preGG1" => Of("peg"),
            "preGold" => Of("coin"),
            "preRock" or "prerock" => Of("rock"),
            "preChocolate" or "preChoco" or "preChocosmall" or "preG1" => Of("block"),
            "preGfix" or "preGfix1" or "preChocofix" or "preGcd1" or "preGcd4" or "preG2" => Of("bar"),
            "preDotfix" or "preG6" => Of("hinge"),
            "preGxc" or "preGGG" => Of("spinner"),
            _ => Of("pebble"),
        };
    }
}
