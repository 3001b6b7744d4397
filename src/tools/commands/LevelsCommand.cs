/*
 * Parses one argument list for three verbs, settles the (topic, level) targets, and hands them to
 * the verb's branch; render and lab have their own methods, while check runs inline at the end.
 * With no names given, the targets are the level files found on disk. Check and render work on
 * levels in parallel and gather results in memory, so summaries and contact sheets wait for the
 * loop to end. Exit code 0 means success, 1 a failed level or nothing to work on, 2 unusable
 * arguments.
 */
using System.Diagnostics;
using Pelvrin.Tools.Levels;

namespace Pelvrin.Tools.Commands;

/// <summary>
/// <c>levels check | lab | render</c>: replays each level's hint strokes headless and reports one line per level;
/// measures the levels (the lab); or draws them.
/// </summary>
public static class LevelsCommand
{
    public const string Usage =
        "usage: levels check [--human] [mapN/LL ...] | levels lab [--seed N] [--budget N] [--jobs N] [--out DIR] [mapN | mapN/LL ...] | levels render [--out DIR] [mapN/LL ...]   (no names: every level file present)";

    public static int Run(IReadOnlyList<string> args)
    {
        if (args.Count == 0 || args[0] is not ("check" or "render" or "lab"))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        string verb = args[0];
        bool render = verb == "render", lab = verb == "lab";
        bool human = false;
        string outDir = "docs/levels";
        int seed = 1, budget = LabSolver.DefaultBudget, jobs = Environment.ProcessorCount;
        var targets = new List<(int Topic, int Level)>();
        for (int i = 1; i < args.Count; i++)
        {
            string? value = i + 1 < args.Count ? args[i + 1] : null;
            // An option that does not belong to the verb, or an --out with nothing after it,
            // matches none of these branches and ends up in the level-name parse below.
            if ((render || lab) && args[i] == "--out" && value != null) { outDir = value; i++; continue; }
            if (verb == "check" && args[i] == "--human") { human = true; continue; }
            if (lab && args[i] is "--seed" or "--budget" or "--jobs")
            {
                // A missing value is null, which TryParse refuses, so a trailing --seed gets this
                // message too. Zero is accepted for the seed and the budget but not for jobs.
                if (!int.TryParse(value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) || n < 0 || (args[i] == "--jobs" && n == 0))
                {
                    Console.Error.WriteLine($"{args[i]} needs a whole number{(args[i] == "--jobs" ? " above 0" : " of 0 or more")}.");
                    return 2;
                }
                if (args[i] == "--seed") seed = n; else if (args[i] == "--budget") budget = n; else jobs = n;
                i++;
                continue;
            }
            // A topic expands to the levels whose files exist, while a level named in full is
            // added without looking for its file.
            if (lab && TryParseTopic(args[i], out int topic))
            {
                targets.AddRange(Present().Where(x => x.Topic == topic));
                continue;
            }
            if (!TryParse(args[i], out var target))
            {
                Console.Error.WriteLine($"'{args[i]}' is not a level name like map1/03{(lab ? " or a topic like map1" : "")}.");
                return 2;
            }
            targets.Add(target);
        }
        targets = targets.Distinct().ToList();
        if (targets.Count == 0) targets.AddRange(Present());
        if (targets.Count == 0)
        {
            Console.Error.WriteLine($"No level files under {GamePaths.Levels}.");
            return 1;
        }

        if (render) return Render(targets, Path.GetFullPath(outDir));
        if (lab) return Lab(targets, Path.GetFullPath(outDir), new LabOptions { Seed = seed, Budget = budget, Jobs = jobs, Progress = Console.WriteLine }, args);

        var clock = Stopwatch.StartNew();
        // Iteration i writes slot i alone, so the array needs no lock and the lines print in
        // target order, whichever check ends first.
        var results = new LevelCheckResult[targets.Count];
        // Each check runs its own headless game; game statics are per thread, so checks run side by side.
        Parallel.For(0, targets.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            var (t, l) = targets[i];
            // A crash becomes a failed result for its level; left uncaught, it would make
            // Parallel.For throw and the other levels' lines would not be printed.
            try { results[i] = human ? LevelCheck.RunHuman(t, l) : LevelCheck.Run(t, l); }
            catch (Exception e) { results[i] = new LevelCheckResult(t, l, false, "crashed: " + e.Message, float.NaN, TimeSpan.Zero); }
        });
        foreach (var r in results) Console.WriteLine(r);
        int passed = results.Count(r => r.Passed);
        int reported = results.Count(r => r.Tolerance.Count > 0);
        string gates;
        // The gates are text for the summary line: if loading throws a LevelFileException, its
        // message is printed in their place, and the exit code still depends on the passed count
        // alone.
        try { gates = string.Join(", ", CheckGates.Load()); }
        catch (LevelFileException e) { gates = e.Message; }
        Console.WriteLine($"{passed} passed, {results.Length - passed} failed; tolerance or rest trials lost by {reported} (blocking in: {(gates.Length == 0 ? "no topic yet" : gates)}) ({clock.Elapsed.TotalSeconds:0.0} s)");
        return passed == results.Length ? 0 : 1;
    }

    private static int Render(List<(int Topic, int Level)> targets, string outDir)
    {
        var pictures = new Dictionary<(int, int), Pelvrin.Platform.Drawing.Image?>();
        int failed = 0;
        Parallel.ForEach(targets, target =>
        {
            var (t, l) = target;
            var (plain, hints, error) = LevelRender.Render(t, l);
            lock (pictures) pictures[target] = hints;
            // A level with both pictures and an error counts as failed, yet its PNGs are still
            // written; the return below skips levels lacking a picture.
            if (plain == null || hints == null || error != null)
            {
                Interlocked.Increment(ref failed);
                Console.Error.WriteLine($"map{t}/{l:00}: {error ?? "not drawn"}");
            }
            if (plain == null || hints == null) return;
            string dir = Path.Combine(outDir, "map" + t);
            Pelvrin.Platform.Drawing.PngWriter.Write(plain, Path.Combine(dir, $"{l:00}.png"));
            Pelvrin.Platform.Drawing.PngWriter.Write(hints, Path.Combine(dir, $"{l:00}-hints.png"));
        });
        foreach (var topic in targets.Select(x => x.Topic).Distinct())
        {
            // The row has a slot for each of levels 1 to 20, so a level's place in it does not
            // depend on which were requested; levels not drawn stay null.
            var row = Enumerable.Range(1, 20).Select(l => pictures.GetValueOrDefault((topic, l))).ToList();
            var captions = Enumerable.Range(1, 20).Select(l => $"{l:00} {IdeaOf(topic, l)}").ToList();
            var sheet = LevelRender.ContactSheet(row.Select(p => p == null ? null : Shrink(p)).ToList(), captions);
            string file = Path.Combine(outDir, $"map{topic}-sheet.png");
            Pelvrin.Platform.Drawing.PngWriter.Write(sheet, file);
            Console.WriteLine($"map{topic}: {row.Count(p => p != null)} levels drawn, sheet {file}");
        }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Captions are made for all 20 levels, drawn or not, so a LevelFileException must yield text
    /// instead of ending the render.
    /// </summary>
    private static string IdeaOf(int topic, int level)
    {
        try { return LevelFile.Load(LevelFile.PathFor(GamePaths.Levels, topic, level)).Idea ?? "(no idea yet)"; }
        catch (LevelFileException) { return "(no level file)"; }
    }

    /// <summary>Halves a picture for the contact sheet.</summary>
    private static Pelvrin.Platform.Drawing.Image Shrink(Pelvrin.Platform.Drawing.Image p)
    {
        // Keeps the top-left pixel of each 2x2 block, without averaging. Integer division drops an
        // odd last column or row: width 101 gives 50, and the last column read is 98.
        var s = new Pelvrin.Platform.Drawing.Image(p.Width / 2, p.Height / 2);
        for (int y = 0; y < s.Height; y++)
            for (int x = 0; x < s.Width; x++)
                s.Pixels[y * s.Width + x] = p.Pixels[(y * 2) * p.Width + x * 2];
        return s;
    }

    private static int Lab(List<(int Topic, int Level)> targets, string outDir, LabOptions options, IReadOnlyList<string> args)
    {
        var clock = Stopwatch.StartNew();
        // Holds the starting reading until the subtraction further down turns it into the time
        // spent. It counts all threads of the process, so eight threads busy for 60 s come to
        // about 8 minutes.
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var figures = LevelLab.Run(targets.Select(t => new LevelTarget(t.Topic, t.Level)).ToList(), options);
        Directory.CreateDirectory(outDir);
        var curves = new List<string>();
        foreach (var topic in figures.GroupBy(f => f.Target.Topic))
        {
            if (topic.Count(f => f.Solver != null) < 2) continue;
            string file = Path.Combine(outDir, $"map{topic.Key}-difficulty.png");
            var list = topic.OrderBy(f => f.Target.Level).ToList();
            Pelvrin.Platform.Drawing.PngWriter.Write(DifficultyCurve.Draw(list, options.Budget, LabReport.Topic(figures, topic.Key)), file);
            curves.Add(file);
        }
        string tsv = Path.Combine(outDir, "lab.tsv"), md = Path.Combine(outDir, "LAB.md");
        File.WriteAllText(tsv, LabReport.Tsv(figures));
        string command = "dotnet run -c Release --project src/desktop -- levels " + string.Join(' ', args);
        cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu;
        File.WriteAllText(md, LabReport.Markdown(figures, command.TrimEnd(), DateTime.UtcNow, clock.Elapsed, options, curves, cpu));
        Console.WriteLine($"lab: {figures.Count} levels in {clock.Elapsed.TotalSeconds:0} s ({cpu.TotalMinutes:0.0} min of processor time); wrote {tsv}, {md}{(curves.Count > 0 ? ", " + string.Join(", ", curves.Select(Path.GetFileName)) : "")}");
        return figures.Any(f => f.Error != null) ? 1 : 0;
    }

    private static bool TryParseTopic(string name, out int topic)
    {
        // Length 4 leaves a single digit, so map1 to map5 pass, while map1/03 fails here and goes
        // on to the level-name parse. After a false return topic may hold a rejected number, such
        // as 9 for map9.
        topic = 0;
        return name.StartsWith("map", StringComparison.Ordinal) && name.Length == 4 && int.TryParse(name[3..], out topic) && topic is >= 1 and <= 5;
    }

    private static bool TryParse(string name, out (int, int) target)
    {
        bool ok = Topics.TryParseLevelName(name, out int t, out int l);
        target = (t, l);
        return ok;
    }

    /// <summary>Every level whose file exists, in topic and level order.</summary>
    public static IEnumerable<(int Topic, int Level)> Present()
    {
        // Runs lazily, so files are looked up as the caller enumerates. The limits 5 and 20 match
        // the topic parse and the contact sheet, so they have to change together.
        for (int t = 1; t <= 5; t++)
            for (int l = 1; l <= 20; l++)
                if (File.Exists(LevelFile.PathFor(GamePaths.Levels, t, l))) yield return (t, l);
    }
}
