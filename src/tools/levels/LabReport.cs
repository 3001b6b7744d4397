/*
 * Judges measured levels and writes the results as text. Verdict is the core: it decides one point
 * for one level, calling Topic for the point on rising difficulty, which in turn relies on
 * Spearman and Ranks. Tsv and Markdown both print those verdicts through Mark, so the table and
 * the summary agree. Both return strings and leave saving to the caller. Some verdicts compare a
 * level with the others, so the list passed as "all" has to hold the whole set being judged; a
 * shorter list can change the answers.
 */
using System.Globalization;
using System.Text;

namespace Pelvrin.Tools.Levels;

/// <summary>A topic's difficulty figures: how well they rise with the level number.</summary>
public sealed record TopicFigures(int Topic, int Levels, double Spearman, int LastRank, bool Rising)
{
    /// <summary>
    /// The lowest rank correlation that counts as rising; Topic tests against it and the summary
    /// prints it as the wanted value.
    /// </summary>
    public const double SpearmanWanted = 0.6;
}

/// <summary>
/// The lab's report: the verdicts on the points of "what makes a level done" that a figure decides, a table with one
/// row per level and one column per figure (lab.tsv), a readable summary (LAB.md) and a difficulty curve per topic.
/// </summary>
public static class LabReport
{
    /// <summary>The points of "what makes a level done" that figures decide.</summary>
    public static readonly int[] Points = { 2, 3, 4, 5, 6, 7, 8, 9 };
    /// <summary>At most this many cakes of the game may be one plain rectangle.</summary>
    public const int BoxesAllowed = 10;

    /// <summary>
    /// Tolerance groups in the summary are formatted and parsed back with this one culture, so a
    /// machine that writes decimal commas cannot upset their order.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// A level's verdict on a point: true met, false not met, null when no figure decides it here (no solver run, or a
    /// point that does not apply to the level).
    /// </summary>
    public static bool? Verdict(LabFigures f, int point, IReadOnlyList<LabFigures> all)
    {
        // A level without a subject could not be measured, so it fails its points instead of being
        // skipped. Only the point about the written idea stays undecided.
        if (f.Subject is not { } s) return point == 8 ? null : false;
        // Point 2 lets a null Reordered pass, because there was no result to hold against the
        // level, while a NaN band fails the comparison. The 1e-4 slack absorbs float rounding at
        // the limit. Point 5 does not apply to the first three levels of topic 1. Point 7 counts
        // boxes over the whole list: with 10 plain boxes each may pass, with 11 all of them fail.
        return point switch
        {
            2 => Enumerable.Range(0, LabCarves.Speeds.Length).All(f.HintWinsAt) && f.Band >= LevelLab.BandWanted - 1e-4f
                 && f.Reversed && f.Generous && f.Reordered != false && f.TimingWins && !f.LeftWorld.Any(IsHintFamily),
            3 => s.Rest.Passed,
            4 => s.StartProblem == null,
            5 => f.Target.Topic == 1 && f.Target.Level < 4 ? null : !f.NaiveWins.Any(),
            6 => Topic(all, f.Target.Topic)?.Rising,
            7 => f.SameOutlineAs == null && (!s.IsBox || all.Count(x => x.Subject?.IsBox == true) <= BoxesAllowed),
            8 => !string.IsNullOrWhiteSpace(s.File.Idea),
            // A naive carve may drop a ball out of the world: the game's try-again card covers a player's own carve.
            9 => !f.LeftWorld.Any(t => t.StartsWith("naive ", StringComparison.Ordinal) is false),
            _ => null,
        };
    }

    /// <summary>
    /// Separates trials that draw some form of the hint from the naive carves and from the trial
    /// named "rest". A ball lost at rest therefore does not count against point 2, though it does
    /// against point 9.
    /// </summary>
    private static bool IsHintFamily(string trial) => !trial.StartsWith("naive ", StringComparison.Ordinal) && trial != "rest";

    /// <summary>
    /// The dash stands for both "no figure" and "does not apply", so a reader cannot tell those two
    /// apart from the mark alone.
    /// </summary>
    public static string Mark(bool? v) => v switch { true => "yes", false => "no", null => "-" };

    /// <summary>The topic's rank correlation of difficulty against level number, and where its last level ranks.</summary>
    public static TopicFigures? Topic(IReadOnlyList<LabFigures> all, int topic)
    {
        // Only levels with a solver run have a difficulty, so the rank of level 20 is counted
        // among these and not among the topic's full set.
        var levels = all.Where(f => f.Target.Topic == topic && f.Solver != null).OrderBy(f => f.Target.Level).ToList();
        // Too few levels to speak of a trend; the null makes point 6 undecided instead of failed.
        if (levels.Count < 3) return null;
        var difficulty = levels.Select(f => (double)f.Solver!.Difficulty).ToArray();
        double rho = Spearman(levels.Select(f => (double)f.Target.Level).ToArray(), difficulty);
        var last = levels.FirstOrDefault(f => f.Target.Level == 20);
        // Rank 1 is the hardest; ties share the best rank they span.
        int lastRank = last == null ? 0 : 1 + difficulty.Count(d => d > last.Solver!.Difficulty);
        // Without level 20 the rank is 0, which would slip under the limit of 3, hence the
        // separate null test. With two harder levels, level 20 ranks 3 and still passes; with
        // three harder it ranks 4 and the topic fails however high the correlation is.
        bool rising = rho >= TopicFigures.SpearmanWanted && last != null && lastRank <= 3;
        return new TopicFigures(topic, levels.Count, rho, lastRank, rising);
    }

    /// <summary>Spearman's rank correlation (ties take their mean rank); 0 when either side is constant.</summary>
    public static double Spearman(double[] x, double[] y)
    {
        // The result is the ordinary linear correlation computed on ranks instead of values, so
        // only the order of the difficulties matters, not their size. Both arrays must have the
        // same length and hold at least one value, since Average throws on an empty array.
        var rx = Ranks(x);
        var ry = Ranks(y);
        double mx = rx.Average(), my = ry.Average();
        double sxy = 0, sxx = 0, syy = 0;
        for (int i = 0; i < x.Length; i++)
        {
            sxy += (rx[i] - mx) * (ry[i] - my);
            sxx += (rx[i] - mx) * (rx[i] - mx);
            syy += (ry[i] - my) * (ry[i] - my);
        }
        // A constant side has no spread, and dividing by it would give NaN; 0 reads as no trend
        // and fails the wanted minimum.
        return sxx == 0 || syy == 0 ? 0 : sxy / Math.Sqrt(sxx * syy);
    }

    private static double[] Ranks(double[] v)
    {
        // Holds positions in v, sorted by their value, so each rank can be written back to the
        // place its value came from.
        var order = Enumerable.Range(0, v.Length).OrderBy(i => v[i]).ToArray();
        var ranks = new double[v.Length];
        for (int i = 0; i < order.Length;)
        {
            // Finds the end of a run of equal values: i is its first sorted position and j its
            // last.
            int j = i;
            while (j + 1 < order.Length && v[order[j + 1]] == v[order[i]]) j++;
            // Positions count from 0 and ranks from 1, hence the added 1. For the values 5, 2, 5,
            // 9 the two fives take sorted positions 1 and 2, so both get (1 + 2) / 2 + 1 = 2.5,
            // and the ranks come out as 2.5, 1, 2.5, 4.
            for (int k = i; k <= j; k++) ranks[order[k]] = (i + j) / 2.0 + 1;
            // Jumps past the whole run of ties; the loop header has no step of its own, so without
            // this it would not end.
            i = j + 1;
        }
        return ranks;
    }

    /// <summary>The sweep of one speed as a row of marks from −0.30 to +0.30: "o" won, "." lost.</summary>
    public static string SweepRow(LabFigures f, int speed) =>
        f.Sweep.Length == 0 ? "" : new string(Enumerable.Range(0, LabCarves.Biases.Length).Select(b => f.Sweep[b, speed] ? 'o' : '.').ToArray());

    /// <summary>
    /// NaN marks a figure that was not obtained, and it becomes an empty cell instead of a word
    /// that would spoil a numeric column.
    /// </summary>
    private static string Num(float v, string format = "0.00") => float.IsNaN(v) ? "" : v.ToString(format, Inv);

    /// <summary>
    /// Tsv fills its cells by position, so this order has to match the order there. Nothing
    /// compares the two: a column added, moved or removed in one place only shifts the headings
    /// against the figures. The p columns follow Points in the same way.
    /// </summary>
    public static readonly string[] Columns =
    {
        "level", "idea", "order_matters", "band", "hint_2", "hint_6", "hint_14", "hint_time", "bias_m010", "bias_p010",
        "sweep_2", "sweep_6", "sweep_14", "reversed", "reordered", "generous", "timing_lost", "naive_wins", "naive_count",
        "rest_moved", "rest_mover", "rest_bomb_lit", "rest_arrived", "idle_won_at", "start_problem", "box_cake",
        "same_outline_as", "left_world", "solver_found", "solver_tries", "random_share", "solver_left_world",
        "p2", "p3", "p4", "p5", "p6", "p7", "p8", "p9", "error",
    };

    /// <summary>
    /// Writes the heading and then a line per level, sorted by topic and level whatever order the
    /// list came in. Cells that need a subject or a solver run stay empty when it is missing, which
    /// keeps "not measured" apart from a measured 0.
    /// </summary>
    public static string Tsv(IReadOnlyList<LabFigures> all)
    {
        var sb = new StringBuilder(string.Join('\t', Columns)).Append('\n');
        foreach (var f in all.OrderBy(f => f.Target.Topic).ThenBy(f => f.Target.Level))
        {
            var s = f.Subject;
            string B(bool v) => v ? "1" : "0";
            // Looks up one sideways offset in the sweep at a speed index; index 1 is 6 units/s. An
            // empty sweep reads as lost.
            bool At(float d, int speed) => f.Sweep.Length > 0 && f.Sweep[f.BiasIndex(d), speed];
            var cells = new List<string>
            {
                f.Name, Clean(f.Idea), B(f.OrderMatters), Num(f.Band),
                B(f.HintWinsAt(0)), B(f.HintWinsAt(1)), B(f.HintWinsAt(2)), Num(f.HintTime, "0.0"),
                B(At(-0.1f, 1)), B(At(0.1f, 1)),
                SweepRow(f, 0), SweepRow(f, 1), SweepRow(f, 2),
                B(f.Reversed), f.Reordered is bool o ? B(o) : "", B(f.Generous), string.Join(',', f.Timing.Where(t => !t.Won).Select(t => t.Name)),
                string.Join(',', f.NaiveWins), f.NaiveWins.Count().ToString(Inv),
                s == null ? "" : Num(s.Rest.Moved, "0.000"), s?.Rest.Mover ?? "", s == null ? "" : B(s.Rest.BombLit),
                s == null ? "" : B(s.Rest.Arrived), s == null ? "" : Num(s.Rest.WonAt, "0.0"), Clean(s?.StartProblem ?? ""),
                s == null ? "" : B(s.IsBox), f.SameOutlineAs ?? "", string.Join(',', f.LeftWorld),
                f.Solver == null ? "" : B(f.Solver.Found), f.Solver?.Tries.ToString(Inv) ?? "",
                f.Solver == null ? "" : f.Solver.RandomShare.ToString("0.000", Inv), f.Solver?.LeftWorld.ToString(Inv) ?? "",
            };
            // Verdicts get the full list, not just this row, because the points on rising
            // difficulty and plain boxes depend on other levels.
            cells.AddRange(Points.Select(p => Mark(Verdict(f, p, all))));
            // The level's own error comes first; the logged one is shown only when there is no
            // other.
            cells.Add(Clean(f.Error ?? f.LoggedError ?? ""));
            sb.Append(string.Join('\t', cells)).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Tabs and line breaks would split a row of the table file, and a vertical bar would start a
    /// new cell in the Markdown tables, so free text passes through here before it is written to
    /// either.
    /// </summary>
    private static string Clean(string s) => s.Replace('\t', ' ').Replace('\n', ' ').Replace('|', '/');

    /// <summary>The readable summary: how it was run, a summary per topic, and a table per topic.</summary>
    /// <param name="cpu">Processor time the run took, all workers together (a shared machine stretches the wall time, not this).</param>
    public static string Markdown(IReadOnlyList<LabFigures> all, string command, DateTime date, TimeSpan elapsed, LabOptions options, IReadOnlyList<string> curves, TimeSpan? cpu = null)
    {
        var sb = new StringBuilder();
        sb.Append("# Level lab\n\n");
        sb.Append(Inv, $"Measured {date:yyyy-MM-dd HH:mm} UTC with `{command}` (seed {options.Seed}, solver budget {options.Budget} tries a level, {options.Jobs} workers) in {elapsed.TotalMinutes:0.0} min");
        // The figure for 8 cores is plain division and assumes the work spreads evenly: 48 minutes
        // of processor time reads as about 6.0.
        if (cpu is { } c) sb.Append(Inv, $", {c.TotalMinutes:0.0} min of processor time (about {c.TotalMinutes / 8:0.0} min on 8 free cores)");
        sb.Append(".\n");
        sb.Append("How to read these figures: [LAB-GUIDE.md](LAB-GUIDE.md). Every figure per level is in [lab.tsv](lab.tsv).\n\n");

        // The counts below read the subject, so levels that could not be measured are left out
        // here. The first line of the list shows how many that leaves.
        var measured = all.Where(f => f.Subject != null).ToList();
        sb.Append("## All levels\n\n");
        sb.Append(Inv, $"- Levels measured: {measured.Count} of {all.Count}\n");
        // Bands are grouped by their two-decimal text, so tiny float differences do not split a
        // group. The keys are parsed back to sort as numbers, with "none" taken as -1 to come
        // first.
        var bands = measured.GroupBy(f => float.IsNaN(f.Band) ? "none" : f.Band.ToString("0.00", Inv)).OrderBy(g => g.Key == "none" ? -1f : float.Parse(g.Key, Inv));
        sb.Append("- Tolerance band (levels): ").Append(string.Join(", ", bands.Select(g => $"{g.Key}: {g.Count()}"))).Append('\n');
        // Reordered has three states, so its wins are given out of the levels where it was tried;
        // a null counts on neither side.
        sb.Append(Inv, $"- Band of at least {LevelLab.BandWanted:0.00}: {measured.Count(f => f.Band >= LevelLab.BandWanted - 1e-4f)}; hint wins at 2, 6 and 14 units/s: {measured.Count(f => Enumerable.Range(0, 3).All(f.HintWinsAt))}; reversed wins: {measured.Count(f => f.Reversed)}; generous wins: {measured.Count(f => f.Generous)}; won at every timing: {measured.Count(f => f.TimingWins)}; reordered wins: {measured.Count(f => f.Reordered == true)} of {measured.Count(f => f.Reordered != null)} tried\n");
        // Names are gathered from the results, so a new naive carve appears in the summary without
        // a change here.
        var naiveNames = measured.SelectMany(f => f.Naive.Select(n => n.Name)).Distinct().ToList();
        sb.Append(Inv, $"- Won by a naive carve: {measured.Count(f => f.NaiveWins.Any())} (").Append(string.Join(", ", naiveNames.Select(n => $"{n} {measured.Count(f => f.NaiveWins.Contains(n))}"))).Append(")\n");
        // The line on the solver is written only if some level had a run, because Average throws
        // on an empty sequence.
        var solved = measured.Where(f => f.Solver != null).ToList();
        if (solved.Count > 0)
            sb.Append(Inv, $"- Solver (hint removed): found a carve for {solved.Count(f => f.Solver!.Found)} of {solved.Count}; median tries when found {Median(solved.Where(f => f.Solver!.Found).Select(f => f.Solver!.Tries))}; random tries that win: {solved.Average(f => f.Solver!.RandomShare):P1} on average\n");
        sb.Append(Inv, $"- Still at rest: {measured.Count(f => f.Subject!.Rest.Passed)}; a goal ball out of the world in some trial: {measured.Count(f => f.LeftWorld.Count > 0)}; plain rectangular cakes: {measured.Count(f => f.Subject!.IsBox)} (at most {BoxesAllowed}); with an idea: {measured.Count(f => !string.IsNullOrWhiteSpace(f.Idea))}\n");
        // Counts over all levels, measured or not, and only a clear yes counts, so a low number
        // can also come from undecided points.
        sb.Append("- Points of \"what makes a level done\" met: ").Append(string.Join(", ", Points.Select(p => $"{p}: {all.Count(f => Verdict(f, p, all) == true)}"))).Append("\n\n");

        foreach (var topic in all.GroupBy(f => f.Target.Topic).OrderBy(g => g.Key))
        {
            var list = topic.OrderBy(f => f.Target.Level).ToList();
            sb.Append(Inv, $"## map{topic.Key}\n\n");
            var t = Topic(all, topic.Key);
            // Topics with too few solver runs have no figures and get no such sentence. A rank of
            // 0 means level 20 had no solver run and is printed as a dash.
            if (t != null)
                sb.Append(Inv, $"Difficulty against level number: Spearman {t.Spearman:0.00} (wanted {TopicFigures.SpearmanWanted:0.0}); level 20 ranks {(t.LastRank == 0 ? "-" : t.LastRank.ToString(Inv))} of {t.Levels} (wanted among the 3 hardest); rising: {Mark(t.Rising)}.\n");
            var m = list.Where(f => f.Subject != null).ToList();
            sb.Append(Inv, $"Band ≥ {LevelLab.BandWanted:0.00}: {m.Count(f => f.Band >= LevelLab.BandWanted - 1e-4f)} of {m.Count}; naive wins: {m.Count(f => f.NaiveWins.Any())}; solver found: {m.Count(f => f.Solver?.Found == true)}.\n\n");
            // A curve is matched by its file name alone. The link has no folder, so the image has
            // to lie beside the report to show up.
            var curve = curves.FirstOrDefault(c => Path.GetFileName(c) == $"map{topic.Key}-difficulty.png");
            if (curve != null) sb.Append(Inv, $"![map{topic.Key} difficulty](map{topic.Key}-difficulty.png)\n\n");
            // The fixed headings, the separator row and the cells of each level row must keep the
            // same number and order; the point columns at the end follow Points.
            sb.Append("| level | idea | band | 2/6/14 | rev | order | gen | timing | naive wins | rest | solver tries | random wins | out of world | ").Append(string.Join(" | ", Points)).Append(" |\n");
            sb.Append("|---|---|---|---|---|---|---|---|---|---|---|---|---|").Append(string.Concat(Points.Select(_ => "---|"))).Append('\n');
            foreach (var f in list)
            {
                // With no subject there is nothing to fill the row from, so the error takes the
                // place of the idea and the row is closed early.
                if (f.Subject is not { } s)
                {
                    sb.Append(Inv, $"| {f.Target.Level:00} | {Clean(f.Error ?? "")} |").Append(string.Concat(Enumerable.Repeat(" |", 12 + Points.Length))).Append('\n');
                    continue;
                }
                string Yn(bool v) => v ? "yes" : "**no**";
                string band = float.IsNaN(f.Band) ? "**none**" : f.Band < LevelLab.BandWanted - 1e-4f ? $"**{f.Band:0.00}**" : $"{f.Band:0.00}";
                string speeds = string.Join("/", Enumerable.Range(0, 3).Select(i => f.HintWinsAt(i) ? "w" : "**-**"));
                // Shows a single reason, the first that holds in this order: bomb lit, won
                // untouched, ball arrived, something moved. A level where a bomb lights and the
                // ball also arrives reads only "bomb lit".
                string rest = s.Rest.Passed ? "still" : $"**{(s.Rest.BombLit ? "bomb lit" : !float.IsNaN(s.Rest.WonAt) ? $"won at {s.Rest.WonAt:0.0} s" : s.Rest.Arrived ? "arrives" : $"{s.Rest.Mover} {s.Rest.Moved:0.00}")}**";
                // A failed search shows the budget it used up, so it cannot be mistaken for a
                // number of tries that led to a win.
                string solver = f.Solver is not { } so ? "-" : so.Found ? so.Tries.ToString(Inv) : $"not in {so.Budget}";
                string share = f.Solver is not { } sr ? "-" : $"{sr.RandomWins}/{sr.RandomTries}";
                string naive = f.NaiveWins.Any() ? "**" + string.Join(", ", f.NaiveWins) + "**" : "none";
                // Names only the first two trials to keep the cell short, but counts all of them:
                // five trials give 5, two names and an ellipsis.
                string left = f.LeftWorld.Count == 0 ? "" : $"**{f.LeftWorld.Count}**: {string.Join(", ", f.LeftWorld.Take(2))}{(f.LeftWorld.Count > 2 ? " …" : "")}";
                // A missing reordered result reads "excused" when the level declares that order
                // matters and as a dash otherwise; point 2 accepts both.
                sb.Append(Inv, $"| {f.Target.Level:00} | {Clean(f.Idea)} | {band} | {speeds} | {Yn(f.Reversed)} | {(f.Reordered is bool o ? Yn(o) : f.OrderMatters ? "excused" : "-")} | {Yn(f.Generous)} | {(f.TimingWins ? "yes" : "**" + string.Join(", ", f.Timing.Where(t => !t.Won).Select(t => t.Name)) + "**")} | {naive} | {rest} | {solver} | {share} | {left} | ");
                sb.Append(string.Join(" | ", Points.Select(p => Mark(Verdict(f, p, all))))).Append(" |\n");
            }
            sb.Append('\n');
        }

        sb.Append("## Most fragile and most trivial\n\n");
        foreach (var topic in measured.GroupBy(f => f.Target.Topic).OrderBy(g => g.Key))
        {
            // A missing band counts as -1, so those levels come first as the most fragile; equal
            // bands are listed by level number.
            var fragile = topic.OrderBy(f => float.IsNaN(f.Band) ? -1 : f.Band).ThenBy(f => f.Target.Level).Take(3)
                .Select(f => $"{f.Target.Level:00} (band {(float.IsNaN(f.Band) ? "none" : f.Band.ToString("0.00", Inv))})");
            // A level is listed when a naive carve wins or at least a quarter of the random tries
            // do. Without a solver run the share test is false, so an entry with no naive win is
            // sure to have a solver to read the share from. More naive wins rank higher, then the
            // larger share.
            var trivial = topic.Where(f => f.NaiveWins.Any() || f.Solver?.RandomShare >= 0.25)
                .OrderByDescending(f => f.NaiveWins.Count()).ThenByDescending(f => f.Solver?.RandomShare ?? 0).Take(4)
                .Select(f => $"{f.Target.Level:00} ({(f.NaiveWins.Any() ? string.Join("/", f.NaiveWins) : $"{f.Solver!.RandomShare:P0} of random tries win")})");
            sb.Append(Inv, $"- map{topic.Key}: fragile {string.Join(", ", fragile)}; trivial {(trivial.Any() ? string.Join(", ", trivial) : "none")}\n");
        }
        return sb.ToString();
    }

    private static string Median(IEnumerable<int> values)
    {
        var v = values.OrderBy(x => x).ToList();
        // With an even count this takes the upper of the two middle values and does not average
        // them: 10, 20, 30, 40 gives 30. An empty list, as when no carve was found, gives a dash.
        return v.Count == 0 ? "-" : v[v.Count / 2].ToString(Inv);
    }
}
