/*
 * Checks how LevelFile.Parse treats cakes and hint strokes that are too large, too far away or too
 * costly to draw. Level wraps the given shapes and stroke in an otherwise complete level, and
 * Polygon writes many-point shapes for it. The rows of OverBudget must be refused with a given
 * message, while a cake just inside the cell limit must load. The last test puts the game's own
 * level files through LevelFile.Load.
 */
using System.Globalization;
using System.Text;

namespace Pelvrin.Tests.Game.LevelContent;

/// <summary>A level's geometry has a budget: a file that asks for more is refused with the file and field named, before anything is built.</summary>
public class LevelGeometryBudgetTests
{
    /// <summary>
    /// Heads the expected messages; the JSON itself is handed to Parse as text. Inside this class
    /// the name hides System.IO.Path.
    /// </summary>
    private const string Path = "map1/01.json";

    /// <summary>A level of one cake template "cake" with the given shapes, and the given hint stroke.</summary>
    private static string Level(string shapes, string stroke = "[[5.4, 13], [5.4, 3.3]]") => $$$"""
        {"topic": "map1", "level": 1,
         "templates": {"cake": {"kind": "terrain", "shapes": [{{{shapes}}}]}, "ball": {"kind": "ball", "goal": "green"}},
         "spawns": {"cake": [0, 0, 0], "ball": [5.4, 13.3, 0]},
         "hints": [{"stroke": {{{stroke}}}}]}
        """;

    /// <summary>
    /// Spreads the points evenly round an ellipse, anticlockwise from its rightmost point: centre
    /// 5.4 and radius 5.3 put the first one at x = 10.7.
    /// </summary>
    private static string Polygon(int points, float cx, float cy, float rx, float ry)
    {
        var sb = new StringBuilder("{\"polygon\": [");
        for (int i = 0; i < points; i++)
        {
            double a = 2 * Math.PI * i / points;
            // The invariant culture keeps the decimal point. With a decimal comma, 10.7 would
            // become "10,7" and read as two numbers.
            sb.Append(CultureInfo.InvariantCulture, $"{(i > 0 ? ", " : "")}[{cx + rx * Math.Cos(a):0.####}, {cy + ry * Math.Sin(a):0.####}]");
        }
        return sb.Append("]}").ToString();
    }

    /// <summary>
    /// Each row holds a label, the level's JSON and the start of the expected message. A rect is x,
    /// y, width, height, so [-10.7, -19.1, 32.3, 57.5] ends at (21.6, 38.4): it just fits the area
    /// and is refused for its cell count instead. The outline's points span x 20 to 30, yet its
    /// reach is given as 19.97 to 31.11, because the smooth curve bulges past them.
    /// </summary>
    public static TheoryData<string, string, string> OverBudget => new()
    {
        { "a 999 × 999 rectangle", Level("{\"rect\": [0, 0, 999, 999]}"),
            "map1/01.json: templates.cake.shapes[0]: reaches from (0, 0) to (999, 999), outside the level's area (x -10.8 … 21.6, y -19.2 … 38.4" },
        { "a circle far below", Level("{\"rect\": [0, 0, 10, 10]}, {\"circle\": [5, -500, 2], \"cut\": true}"),
            "map1/01.json: templates.cake.shapes[1]: reaches from (3, -502) to (7, -498), outside the level's area" },
        { "a cake as big as the whole level area", Level("{\"rect\": [-10.7, -19.1, 32.3, 57.5]}"),
            "map1/01.json: templates.cake.shapes: the cake covers 1,168,651 cells, more than the 518,400 (four play areas) the game can carve" },
        { "a 4096-point polygon over the play area", Level(Polygon(4096, 5.4f, 9.6f, 5.3f, 9.5f)),
            "map1/01.json: templates.cake.shapes: drawing the cake's shapes takes" },
        { "an outline off to the right", Level("{\"rect\": [0, 0, 10, 10]}, {\"outline\": [[20, 0], [30, 0], [30, 10]]}"),
            "map1/01.json: templates.cake.shapes[1]: reaches from (19.97, -1.11) to (31.11, 10.03), outside the level's area" },
        { "a hint stroke far away", Level("{\"rect\": [0, 0, 10, 10]}", "[[5, 5], [900, 5]]"),
            "map1/01.json: hints[0].stroke: reaches from (5, 5) to (900, 5), outside the level's area" },
    };

    [Theory]
    [MemberData(nameof(OverBudget))]
    public void A_level_over_its_geometry_budget_is_refused_naming_the_file_and_field(string what, string json, string error)
    {
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse(json, Path));
        // A prefix is compared, so a row may leave out the end of a message, such as the exact
        // drawing cost of the 4096-point polygon.
        Assert.True(e.Message.StartsWith(error, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    /// <summary>
    /// The other side of the limit: a cake of nearly the permitted size, with a 512-point hole cut
    /// in it, must parse without an exception.
    /// </summary>
    [Fact]
    public void A_cake_at_the_edge_of_its_budget_loads()
    {
        // Four play areas of cells, less the spare ring the mask keeps round the cake.
        var file = LevelFile.Parse(Level("{\"rect\": [-5.4, 0, 21.3, 38.1]}, " + Polygon(512, 5.4f, 9.6f, 3, 3).Replace("{\"polygon\"", "{\"cut\": true, \"polygon\"")), Path);
        Assert.Equal(2, file.Templates["cake"].Shapes.Count);
        // The budget counts cells as the terrain's mask does.
        var mask = Pelvrin.Platform.Terrain.TerrainMask.FromShapes([Pelvrin.Platform.Terrain.TerrainShape.Rect(-5.4f, 0, 21.3f, 38.1f)]);
        // The lower bound, 508,032 of 518,400 cells, keeps the cake close to the limit; a much
        // smaller one would load without testing it. The mask can leave out the hole, which lies
        // inside the rectangle and does not widen it.
        Assert.InRange(mask.Width * mask.Height, GeometryBudget.MaxCells * 0.98, GeometryBudget.MaxCells);
    }

    /// <summary>
    /// There is no assertion: a level file that Load refuses throws, and its exception fails the
    /// test.
    /// </summary>
    [Fact]
    public void Every_level_of_the_game_is_within_its_budget()
    {
        for (int topic = 1; topic <= Topics.Count; topic++)
            for (int level = 1; level <= Topics.LevelsPerTopic; level++)
                LevelFile.Load(LevelFile.PathFor(GamePaths.Levels, topic, level));
    }
}
