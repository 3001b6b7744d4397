using Pelvrin.Tools.Levels;

namespace Pelvrin.Tests.Tools.Levels;

/// <summary>
/// One lab run over small fixture levels, each with a planted fault: a cup so narrow that only the exact line wins, a
/// ball straight above a wide cup (won by a straight drop), a route whose slightly shifted drawings throw the ball out,
/// a bomb that lights itself at rest; and a sound twin of each where one is needed.
/// </summary>
public sealed class LabFixtureRun
{
    public const int Budget = 12;
    public static readonly float[][] Straight = [[5.4f, 9.1f], [5.4f, 2.4f]];
    public static readonly float[][] Route = [[5.4f, 9.1f], [5.4f, 6f], [8.4f, 3.5f], [8.4f, 2.4f]];

    public LabFixtureRun()
    {
        Dir = LabFixtures.NewContentDir();
        LabFixtures.BallAndCup(Dir, 4, 5.4f, 0.84f, Straight, idea: "Only the exact line drops the ball into its narrow cup.");
        LabFixtures.BallAndCup(Dir, 5, 5.4f, 1.8f, Straight);
        LabFixtures.BallAndCup(Dir, 6, 8.4f, 1.8f, Route, cake: [new { circle = new[] { 5.4f, 6f, 3f } }]);
        LabFixtures.Bomb(Dir, floating: true);
        Figures = LevelLab.Run(new[] { 4, 5, 6 }.Select(l => new LevelTarget(1, l, Dir)).Append(new LevelTarget(3, 14, Dir)).ToList(),
            new LabOptions { Seed = 7, Budget = Budget });
    }

    public string Dir { get; }
    public IReadOnlyList<LabFigures> Figures { get; }

    public LabFigures Of(string name) => Figures.Single(f => f.Name == name);
}

[Collection("game")]
public sealed class LevelLabTests(LabFixtureRun run) : IClassFixture<LabFixtureRun>
{
    private bool? Point(string level, int point) => LabReport.Verdict(run.Of(level), point, run.Figures);

    [Fact]
    public void A_level_that_only_wins_on_the_exact_line_has_a_narrow_band_and_fails_point_2()
    {
        var narrow = run.Of("map1/04");
        Assert.All(Enumerable.Range(0, LabCarves.Speeds.Length), s => Assert.True(narrow.HintWinsAt(s), LevelLab.Line(narrow)));
        Assert.True(narrow.Band < LevelLab.BandWanted, LevelLab.Line(narrow));
        Assert.False(Point("map1/04", 2));

        var wide = run.Of("map1/05");
        Assert.True(wide.Band >= LevelLab.BandWanted, LevelLab.Line(wide));
        Assert.True(wide.Reversed && wide.Generous && wide.Reordered == null);
        // Drawn from the level's very first frame (before the set-up places the pieces) or later, it still wins.
        Assert.True(wide.TimingWins && wide.Timing.Count == 1 + LabCarves.LateFrames.Length, LevelLab.Line(wide));
        Assert.True(Point("map1/05", 2), LevelLab.Line(wide));
    }

    [Fact]
    public void A_pause_between_strokes_is_waited_out_and_not_counted_against_the_win()
    {
        var target = new LevelTarget(1, 5, run.Dir);
        System.Numerics.Vector2[][] split = [[new(5.4f, 9.1f), new(5.4f, 6f)], [new(5.4f, 6f), new(5.4f, 2.4f)]];
        var straight = LabTrial.Play(target, new Carve(split));
        var paused = LabTrial.Play(target, new Carve(split, Pause: 2.5f));
        Assert.True(straight.Won && paused.Won, $"{straight} / {paused}");
        Assert.InRange(paused.WinTime - straight.WinTime, 1.5f, 3.5f);
    }

    [Fact]
    public void A_level_won_by_straight_drops_fails_point_5_and_the_solver_finds_it_at_once()
    {
        var drop = run.Of("map1/05");
        Assert.Contains("drop", drop.NaiveWins);
        Assert.False(Point("map1/05", 5));
        // The naive carves are the solver's first tries: a level one of them wins has a difficulty of a few tries.
        Assert.True(drop.Solver is { Found: true, Tries: <= 5 }, LevelLab.Line(drop));

        Assert.DoesNotContain("drop", run.Of("map1/06").NaiveWins);
    }

    [Fact]
    public void A_bomb_that_lights_itself_at_rest_fails_the_rest_check()
    {
        var bomb = run.Of("map3/14").Subject!.Rest;
        Assert.True(bomb.BombLit);
        Assert.False(bomb.Passed);
        Assert.False(Point("map3/14", 3));
        Assert.True(run.Of("map1/05").Subject!.Rest.Passed);
        Assert.True(Point("map1/05", 3));
    }

    [Fact]
    public void A_ball_thrown_out_by_a_drawing_a_little_off_fails_point_9()
    {
        var route = run.Of("map1/06");
        Assert.Contains(route.LeftWorld, t => t.StartsWith("bias", StringComparison.Ordinal));
        Assert.False(Point("map1/06", 9));
        // Its straight drop falls past the cup and out too; a player's own carve is the try-again card's business.
        Assert.Contains("naive drop", route.LeftWorld);
        Assert.True(Point("map1/05", 9));
    }

    [Fact]
    public void Shapes_and_ideas_are_judged_from_the_level()
    {
        Assert.True(run.Of("map1/04").Subject!.IsBox);
        Assert.False(run.Of("map1/06").Subject!.IsBox);
        // 04 and 05 share one rectangle: each names the other.
        Assert.Equal("map1/05", run.Of("map1/04").SameOutlineAs);
        Assert.Equal("map1/04", run.Of("map1/05").SameOutlineAs);
        Assert.Null(run.Of("map1/06").SameOutlineAs);
        Assert.False(Point("map1/05", 7));
        Assert.True(Point("map1/06", 7));

        Assert.True(Point("map1/04", 8));
        Assert.False(Point("map1/05", 8));
    }

    [Fact]
    public void The_report_has_a_row_per_level_and_a_column_per_figure()
    {
        var rows = LabReport.Tsv(run.Figures).TrimEnd('\n').Split('\n');
        Assert.Equal(run.Figures.Count + 1, rows.Length);
        Assert.All(rows, r => Assert.Equal(LabReport.Columns.Length, r.Split('\t').Length));
        Assert.StartsWith("map1/04\tOnly the exact line", rows[1]);

        var md = LabReport.Markdown(run.Figures, "levels lab", new DateTime(2026, 1, 2), TimeSpan.FromMinutes(1), new LabOptions(), []);
        Assert.Contains("`levels lab`", md);
        Assert.Contains("| 04 | Only the exact line drops the ball into its narrow cup. |", md);
    }

    [Fact]
    public void The_same_seed_gives_the_same_figures()
    {
        // The levels in another order, on fewer workers: whatever ran beside them, the same figures.
        var targets = run.Figures.Select(f => f.Target).Reverse().ToList();
        var again = LevelLab.Run(targets, new LabOptions { Seed = 7, Budget = LabFixtureRun.Budget, Jobs = 2 });
        Assert.Equal(LabReport.Tsv(run.Figures), LabReport.Tsv(again));
    }
}

public class LabSolverTests
{
    [Fact]
    public void The_solver_gives_up_on_a_level_it_cannot_win_after_its_budget()
    {
        var dir = LabFixtures.NewContentDir();
        // The cup stands above the ball.
        LabFixtures.BallAndCup(dir, 4, 5.4f, 1.8f, LabFixtureRun.Straight, cupY: 12f);
        var f = LevelLab.Run([new LevelTarget(1, 4, dir)], new LabOptions { Seed = 3, Budget = 8 }).Single();

        Assert.False(f.Solver!.Found);
        Assert.Equal(8, f.Solver.Tries);
        Assert.Equal(9, f.Solver.Difficulty);
        Assert.Equal(0, f.Solver.RandomShare);
    }

    [Theory]
    [InlineData(new double[] { 1, 2, 3, 4 }, new double[] { 10, 20, 30, 40 }, 1.0)]
    [InlineData(new double[] { 1, 2, 3, 4 }, new double[] { 4, 3, 2, 1 }, -1.0)]
    [InlineData(new double[] { 1, 2, 3, 4 }, new double[] { 5, 5, 5, 5 }, 0.0)]
    // Ties take their mean rank: ranks 1, 2.5, 2.5, 4.
    [InlineData(new double[] { 1, 2, 3, 4 }, new double[] { 1, 7, 7, 9 }, 0.9486832980505138)]
    public void Spearman_ranks_with_ties(double[] x, double[] y, double expected)
    {
        Assert.Equal(expected, LabReport.Spearman(x, y), 9);
    }

    [Fact]
    public void An_offset_stroke_keeps_its_distance_on_both_sides_of_a_corner()
    {
        var stroke = new[] { new System.Numerics.Vector2(0, 10), new System.Numerics.Vector2(0, 5), new System.Numerics.Vector2(5, 5) };
        var moved = LabCarves.Offset(stroke, 0.2f);
        // Drawn downwards, then to the right: left of the drawing is +x, then +y.
        Assert.Equal(new System.Numerics.Vector2(0.2f, 10), moved[0]);
        Assert.Equal(0.2f, moved[1].X, 4);
        Assert.Equal(5.2f, moved[1].Y, 4);
        Assert.Equal(new System.Numerics.Vector2(5, 5.2f), moved[2]);
    }
}
