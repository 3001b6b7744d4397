/*
 * Replays the hint strokes of chosen levels and turns the results into an exit code. Run settles
 * the targets first, from the names given or from Present when there are none, so a bad name ends
 * it with 2 before any replay. The checks then run in parallel, and printing waits until they have
 * finished. The result is 0 when all checks passed, and 1 after a failure or when no level file
 * exists.
 */
using System.Diagnostics;

namespace Pelvrin.Desktop.Commands;

/// <summary><c>levels check [map1/03 ...]</c>: replays each level's hint strokes headless and reports one line per level.</summary>
public static class LevelsCommand
{
    public const string Usage = "usage: levels check [mapN/LL ...]   (no names: every level file present)";

    public static int Run(IReadOnlyList<string> args)
    {
        if (args.Count == 0 || args[0] != "check")
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        var targets = new List<(int Topic, int Level)>();
        for (int i = 1; i < args.Count; i++)
        {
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

        var clock = Stopwatch.StartNew();
        // One slot per target, written by index: the parallel bodies need no lock, and the report
        // keeps the order of the targets whichever check ends first.
        var results = new LevelCheckResult[targets.Count];
        // Each check runs its own headless game; game statics are per thread, so checks run side by side.
        Parallel.For(0, targets.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            var (t, l) = targets[i];
            // Caught inside the body, because an exception leaving it would end Parallel.For and
            // lose the report for the other levels.
            try { results[i] = LevelCheck.Run(t, l); }
            catch (Exception e) { results[i] = new LevelCheckResult(t, l, false, "crashed: " + e.Message, float.NaN, TimeSpan.Zero); }
        });
        foreach (var r in results) Console.WriteLine(r);
        int passed = results.Count(r => r.Passed);
        Console.WriteLine($"{passed} passed, {results.Length - passed} failed ({clock.Elapsed.TotalSeconds:0.0} s)");
        return passed == results.Length ? 0 : 1;
    }

    /// <summary>
    /// Accepts either slash and an optional .json, so "map3/05.json" splits into "map3" and "05"
    /// and gives (3, 5). On failure the target stays (0, 0).
    /// </summary>
    private static bool TryParse(string name, out (int, int) target)
    {
        target = default;
        var parts = name.Replace(".json", "").Split('/', '\\');
        if (parts.Length != 2 || !parts[0].StartsWith("map", StringComparison.Ordinal)) return false;
        if (!int.TryParse(parts[0][3..], out int t) || !int.TryParse(parts[1], out int l)) return false;
        if (t is < 1 or > 5 || l is < 1 or > 20) return false;
        target = (t, l);
        return true;
    }

    /// <summary>Every level whose file exists, in topic and level order.</summary>
    public static IEnumerable<(int Topic, int Level)> Present()
    {
        for (int t = 1; t <= 5; t++)
            for (int l = 1; l <= 20; l++)
                if (File.Exists(LevelFile.PathFor(GamePaths.Levels, t, l))) yield return (t, l);
    }
}
