/*
 * Lays out the lab's section of the editor panel and draws its two custom widgets, a progress bar
 * and a sweep grid. Build takes the first state that applies (no check yet, running, stopped, no
 * usable figures) and returns after its message; only a finished check reaches the rows of
 * figures, the done points and the replay buttons. Those rows share a running y, so an optional
 * row pushes down whatever follows it. While a check runs, the label and the bar read its counters
 * themselves, so progress needs no new Build.
 */
using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Ui;
using Pelvrin.Tools.Levels;

namespace Pelvrin.Tools.Editor;

/// <summary>
/// The lab's verdict on the level, in the panel: progress while the check runs, then the figures (the hint's band and
/// its sweep, the variants, the naive carves, the rest check, the solver's tries), the points of "what makes a level
/// done" that one level decides, and the trials worth a look, each replayable in the game.
/// </summary>
internal static class LabPanel
{
    private const float Left = EditorPanel.X + 6, Width = 768, Top = 1184, Line = 50;
    /// <summary>Replays listed at most.</summary>
    public const int Replays = 4;

    /// <summary>
    /// A tuple compares by value, so two keys are equal as long as Build would take the same branch
    /// for the same check. Done and Total are left out because the live label and the bar follow
    /// them.
    /// </summary>
    public static object Key(EditorSession s) => (s.Check, s.Check?.Running, s.Check?.Figures != null, s.Check?.Stopped, s.Check?.Error, s.CheckStale);

    public static void Build(GameObject p, EditorSession s)
    {
        EditorUi.Text(p, "Heading", new RectF(Left, Top, 300, 50), "Lab", EditorLook.Heading + 4);
        var check = s.Check;
        if (check == null)
        {
            Text(p, Top + 64, "Check runs the lab on this level in the background: the hint's tolerance band, the naive carves, the solver's difficulty and the rest check. The window stays free while it works.", EditorLook.Dim, 4);
            return;
        }
        if (check.Running)
        {
            var state = EditorUi.Text(p, "State", new RectF(Left + 300, Top, Width - 300 - 170, 50), "", EditorLook.Body, EditorLook.Dim, TextAlign.Right);
            // The larger of the two counts is shown as the total, so 5 done with a total of 0
            // reads "5 of 5" and never "5 of 0". The lambda holds this check, even if the session
            // moves on to another.
            state.GameObject.AddComponent(new LiveLabel { Source = () => $"{check.Done} of {Math.Max(check.Done, check.Total)} trials" });
            EditorUi.Button(p, "Stop", new RectF(Left + Width - 160, Top, 160, 54), "Stop", check.Stop);
            var bar = EditorUi.Node("Progress", p, new RectF(Left, Top + 70, Width, 26));
            bar.AddComponent(new CheckProgress { Check = check, Size = EditorUi.SizeOf(new RectF(0, 0, Width, 26)) });
            Text(p, Top + 116, $"Measuring {check.Draft.Name} on {EditorCheck.Jobs} workers. Edits go on meanwhile; the figures are of the level as it was when the check began.", EditorLook.Dim, 3);
            return;
        }
        if (check.Stopped) { Text(p, Top + 64, "The check was stopped.", EditorLook.Dim); return; }
        // Figures without a Subject count as no figures, since the rest and start rows below read
        // it. The message takes the check's own error first, then the figures' error.
        if (check.Figures is not { Subject: { } subject } f)
        {
            Text(p, Top + 64, "The check could not measure the level: " + (check.Error ?? check.Figures?.Error ?? "no figures"), EditorLook.Bad, 4);
            return;
        }
        EditorUi.Text(p, "Took", new RectF(Left + 200, Top, Width - 200, 50), $"{check.Draft.Name}, {check.Took.TotalSeconds:0.0} s, seed {EditorCheck.Seed}", EditorLook.Small, EditorLook.Dim, TextAlign.Right);
        float y = Top + 58;
        if (s.CheckStale)
        {
            EditorUi.Box(p, "Stale", new RectF(Left - 6, y - 4, Width + 12, 46), Color.Hex(0x4A3B12), 10);
            Text(p, y, "The level has changed since: these figures are of the version checked.", EditorLook.Warn);
            y += Line;
        }
        // The small allowance lets a band that rounding left just under the wanted value pass. A
        // NaN band compares false, so "none" is marked bad.
        bool bandOk = f.Band >= LevelLab.BandWanted - 1e-4f;
        Figure(p, ref y, $"band {(float.IsNaN(f.Band) ? "none" : f.Band.ToString("0.00"))} (hands need {LevelLab.BandWanted:0.00})", bandOk, room: 340);
        // Figure has already moved y to the next row, so the grid steps back one Line to sit
        // beside the band's text, in the space that room: 340 kept free.
        var grid = EditorUi.Node("Sweep", p, new RectF(Left + Width - 330, y - Line + 4, 330, 42));
        grid.AddComponent(new SweepGrid { Figures = f, Size = EditorUi.SizeOf(new RectF(0, 0, 330, 42)) });
        string speeds = string.Join(" / ", Enumerable.Range(0, LabCarves.Speeds.Length).Select(i => f.HintWinsAt(i) ? "won" : "lost"));
        // The caption's speeds are written out while the results follow LabCarves.Speeds, so the
        // two must change together.
        Figure(p, ref y, $"hint at 2 / 6 / 14 units/s: {speeds}", Enumerable.Range(0, LabCarves.Speeds.Length).All(f.HintWinsAt));
        // Reordered has three states: true and false are results, null means there is none, and
        // OrderMatters then picks the word. Null does not spoil the mark below, which only asks
        // that it is not false.
        string order = f.Reordered is bool o ? (o ? "wins" : "LOSES") : f.OrderMatters ? "excused" : "one stroke";
        Figure(p, ref y, $"reversed {(f.Reversed ? "wins" : "LOSES")}, reordered {order}, generous {(f.Generous ? "wins" : "LOSES")}", f.Reversed && f.Generous && f.Reordered != false);
        // False only for topic 1 below level 4: map1/03 may be won by a naive carve, map1/04 and
        // map2/01 may not.
        bool puzzle = !(f.Target.Topic == 1 && f.Target.Level < 4);
        var naive = f.NaiveWins.ToList();
        Figure(p, ref y, naive.Count == 0 ? "naive carves: none wins" : $"naive wins: {string.Join(", ", naive.Take(3))}{(naive.Count > 3 ? $" +{naive.Count - 3}" : "")}{(puzzle ? "" : " (fine before map1/04)")}", naive.Count == 0 || !puzzle);
        Figure(p, ref y, "left alone: " + (subject.Rest.Problem ?? "still, and not won in 30 s"), subject.Rest.Passed);
        // This row is never marked good. A win found with 30% of random carves winning is neutral,
        // with 60% it is bad, and no win found is neutral again.
        if (f.Solver is { } solver)
            Figure(p, ref y, solver.Found ? $"difficulty: the solver needed {solver.Tries} {(solver.Tries == 1 ? "try" : "tries")}; {solver.RandomShare:P0} of random carves win" : $"difficulty: the solver found no win in {solver.Budget} tries",
                solver.Found && solver.RandomShare < 0.5 ? (bool?)null : solver.Found ? false : null);
        if (subject.StartProblem != null) Figure(p, ref y, "start: " + subject.StartProblem, false);
        // Balls lost only in trials named "naive ..." leave the mark good; one other name turns it
        // bad.
        if (f.LeftWorld.Count > 0) Figure(p, ref y, $"a goal ball leaves the world in: {string.Join(", ", f.LeftWorld.Take(3))}{(f.LeftWorld.Count > 3 ? " …" : "")}", f.LeftWorld.All(k => k.StartsWith("naive ", StringComparison.Ordinal)));
        // The points of CONTENT.md's "what makes a level done" that one level decides alone, by number and a word.
        var named = new[] { (2, "hint forgiving"), (3, "still at rest"), (4, "clear start"), (5, "a puzzle"), (8, "idea"), (9, "balls stay in") };
        // The verdict is asked with this level as the whole set; points it answers with null are
        // dropped.
        var points = named.Select(x => (x.Item1, x.Item2, LabReport.Verdict(f, x.Item1, [f]))).Where(x => x.Item3 != null)
            .Select(x => $"{x.Item1}. {x.Item2} {(x.Item3 == true ? "✓" : "✗")}").ToList();
        // Two lines of whole points: a point's number never ends a line apart from its words.
        Text(p, y, "Done (CONTENT.md): " + string.Join(" · ", points.Take(2)) + "\n" + string.Join(" · ", points.Skip(2)), EditorLook.Text, 2);
        y += 2 * Line - 6;

        var trials = check.Trials.Where(t => t.Failing).Take(Replays).ToList();
        // Failing trials come first. One that did not fail is added only if there is room: two
        // failing give three buttons, four leave no place for it.
        if (trials.Count < Replays && check.Trials.FirstOrDefault(t => !t.Failing) is { } solverWin) trials.Add(solverWin);
        if (trials.Count == 0) return;
        Text(p, y, "Replay on screen, in the game, as the lab drew it:", EditorLook.Dim);
        y += Line - 4;
        foreach (var trial in trials)
        {
            // Buttons are 56 apart, so the list ends early when the optional rows above have used
            // up the area.
            if (y > LabAreaBottom - 56) break;
            var b = EditorUi.Button(p, "Replay " + trial.Name, new RectF(Left, y, Width, 50), $"▶  {trial.Name}: {trial.Why}", () => s.Replay(trial), EditorLook.Small);
            b.Caption!.Align = TextAlign.Left;
            if (trial.Failing) b.Caption.Color = EditorLook.Bad;
            y += 56;
        }
    }

    private static float LabAreaBottom => EditorPanel.LabArea.Bottom;

    /// <summary>
    /// Unlike Figure, this does not move y; the caller adds the height itself.
    /// </summary>
    private static void Text(GameObject p, float y, string text, Color color, int lines = 1) =>
        EditorUi.Text(p, "Text", new RectF(Left, y, Width, lines * 38 + 6), text, EditorLook.Small + 1, color, lines: lines);

    /// <summary>A figure with its mark: good, bad, or neither (null).</summary>
    private static void Figure(GameObject p, ref float y, string text, bool? good, float room = 0)
    {
        var mark = EditorUi.Node("Mark", p, new RectF(Left, y + 10, 24, 24));
        mark.AddComponent(new PanelBox { Size = new Vector2(0.24f, 0.24f), Round = 12, Color = good switch { true => EditorLook.Good, false => EditorLook.Bad, null => EditorLook.Warn }, RaycastTarget = false });
        EditorUi.Text(p, "Figure", new RectF(Left + 38, y, Width - 38 - room, 44), text, EditorLook.Small + 1, EditorLook.Text);
        y += Line;
    }
}

/// <summary>The check's progress as a bar.</summary>
internal sealed class CheckProgress : UiElement
{
    public EditorCheck Check = null!;

    public CheckProgress() => RaycastTarget = false;

    public override void Draw(ICanvas canvas)
    {
        var r = ScreenRect;
        canvas.FillRoundedRect(r, r.Height / 2, EditorLook.Line);
        // A total of 0 gives an empty bar instead of a division by zero, and the clamp keeps the
        // fill inside when Done passes Total.
        float share = Check.Total == 0 ? 0 : Math.Clamp(Check.Done / (float)Check.Total, 0, 1);
        // The fill is at least as wide as it is high, so its round ends keep their shape: at 1% of
        // a 768 by 26 bar it is 26 wide, not 8.
        if (share > 0) canvas.FillRoundedRect(r with { Width = MathF.Max(r.Height, r.Width * share) }, r.Height / 2, EditorLook.Accent);
    }
}

/// <summary>The tolerance sweep: a mark per offset (−0.30 … +0.30) and speed (2, 6, 14 units/s), green where the hint won.</summary>
internal sealed class SweepGrid : UiElement
{
    public LabFigures Figures = null!;

    public SweepGrid() => RaycastTarget = false;

    public override void Draw(ICanvas canvas)
    {
        var r = ScreenRect;
        int columns = LabCarves.Biases.Length, rows = LabCarves.Speeds.Length;
        // Only an empty sweep is skipped. Any other must have an entry for each bias and speed,
        // indexed in that order, because the loops run over the LabCarves lengths.
        if (Figures.Sweep.Length == 0) return;
        float cw = r.Width / columns, ch = r.Height / rows;
        for (int b = 0; b < columns; b++)
            for (int s = 0; s < rows; s++)
            {
                var cell = new RectF(r.X + b * cw + 1.5f, r.Y + s * ch + 1.5f, cw - 3, ch - 3);
                canvas.FillRect(cell, Figures.Sweep[b, s] ? EditorLook.Good : EditorLook.Bad);
            }
        // The drawn line itself.
        float mid = r.X + (columns / 2 + 0.5f) * cw;
        // The line runs through the centre of the middle column, 3.5 cells in if there are 7, so
        // it marks the zero offset only while Biases has an odd count with zero in the middle.
        canvas.DrawLine(new Vector2(mid, r.Y - 4), new Vector2(mid, r.Bottom + 4), 2, Color.White);
    }
}
