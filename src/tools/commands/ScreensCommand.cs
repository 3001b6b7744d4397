using Pelvrin.Tools.Tours;

namespace Pelvrin.Tools.Commands;

/// <summary><c>screens [--out DIR]</c>: walks through the game's screens in the real window and saves one PNG each.</summary>
public static class ScreensCommand
{
    public static int Run(IReadOnlyList<string> args, ITourWindow window)
    {
        string outDir = "docs/screens";
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Count) outDir = args[++i];
            else { Console.Error.WriteLine("usage: screens [--out DIR]"); return 2; }
        }
        outDir = Path.GetFullPath(outDir);
        Directory.CreateDirectory(outDir);
        // A fresh install: its own data folder, removed afterwards.
        string data = Path.Combine(Path.GetTempPath(), "pelvrin-screens-" + Guid.NewGuid().ToString("N")[..8]);
        var tour = new ScreenTour(ScreensTour.Steps(outDir, window));
        int code = window.Run(tour, data);
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        foreach (var p in tour.Problems) Console.Error.WriteLine("screens: " + p);
        return code != 0 ? code : tour.Problems.Count == 0 ? 0 : 1;
    }
}
