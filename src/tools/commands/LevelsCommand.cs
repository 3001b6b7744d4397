using System.Diagnostics;
using Pelvrin.Tools.Levels;

namespace Pelvrin.Tools.Commands;

/// <summary><c>levels check [map1/03 ...]</c>: replays each level's hint strokes headless and reports one line per level.</summary>
public static class LevelsCommand
{
    public const string Usage = "usage: levels check [--human] [mapN/LL ...] | levels render [--out DIR] [mapN/LL ...]   (no names: every level file present)";

    public static int Run(IReadOnlyList<string> args)
    {
        if (args.Count == 0 || args[0] is not ("check" or "render"))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        bool render = args[0] == "render";
        bool human = false;
        string outDir = "docs/levels";
        var targets = new List<(int Topic, int Level)>();
        for (int i = 1; i < args.Count; i++)
        {
            if (render && args[i] == "--out" && i + 1 < args.Count) { outDir = args[++i]; continue; }
            if (!render && args[i] == "--human") { human = true; continue; }
            if (!TryParse(args[i], out var target))
            {
                Console.Error.WriteLine($"'{args[i]}' is not a level name like map1/03.");
                return 2;
            }
            targets.Add(target);
        }
        if (targets.Count == 0) targets.AddRange(Present());
        if (targets.Count == 0)
        {
            Console.Error.WriteLine($"No level files under {GamePaths.Levels}.");
            return 1;
        }

        if (render) return Render(targets, Path.GetFullPath(outDir));

        var clock = Stopwatch.StartNew();
        var results = new LevelCheckResult[targets.Count];
        // Each check runs its own headless game; game statics are per thread, so checks run side by side.
        Parallel.For(0, targets.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            var (t, l) = targets[i];
            try { results[i] = human ? LevelCheck.RunHuman(t, l) : LevelCheck.Run(t, l); }
            catch (Exception e) { results[i] = new LevelCheckResult(t, l, false, "crashed: " + e.Message, float.NaN, TimeSpan.Zero); }
        });
        foreach (var r in results) Console.WriteLine(r);
        int passed = results.Count(r => r.Passed);
        Console.WriteLine($"{passed} passed, {results.Length - passed} failed ({clock.Elapsed.TotalSeconds:0.0} s)");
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
            var row = Enumerable.Range(1, 20).Select(l => pictures.GetValueOrDefault((topic, l))).ToList();
            var sheet = LevelRender.ContactSheet(row.Select(p => p == null ? null : Shrink(p)).ToList());
            string file = Path.Combine(outDir, $"map{topic}-sheet.png");
            Pelvrin.Platform.Drawing.PngWriter.Write(sheet, file);
            Console.WriteLine($"map{topic}: {row.Count(p => p != null)} levels drawn, sheet {file}");
        }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>Halves a picture for the contact sheet.</summary>
    private static Pelvrin.Platform.Drawing.Image Shrink(Pelvrin.Platform.Drawing.Image p)
    {
        var s = new Pelvrin.Platform.Drawing.Image(p.Width / 2, p.Height / 2);
        for (int y = 0; y < s.Height; y++)
            for (int x = 0; x < s.Width; x++)
                s.Pixels[y * s.Width + x] = p.Pixels[(y * 2) * p.Width + x * 2];
        return s;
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
        for (int t = 1; t <= 5; t++)
            for (int l = 1; l <= 20; l++)
                if (File.Exists(LevelFile.PathFor(GamePaths.Levels, t, l))) yield return (t, l);
    }
}
