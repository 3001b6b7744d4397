using System.Globalization;
using Pelvrin.Tools.Soak;

namespace Pelvrin.Tools.Commands;

/// <summary>
/// <c>soak [--minutes N] [--passes N] [--seed N]</c>: plays the campaign headless with random carving, random presses
/// and failing services for N minutes of game time, then prints the report; exit code 1 when it found a problem.
/// </summary>
public static class SoakCommand
{
    public const string Usage = "usage: soak [--minutes N] [--passes N] [--seed N]   (defaults: 120 minutes of game time, passes until then, a random seed)";

    public static int Run(IReadOnlyList<string> args)
    {
        double minutes = 120;
        int passes = 0;
        int? seed = null;
        for (int i = 0; i < args.Count; i++)
        {
            string? value = i + 1 < args.Count ? args[i + 1] : null;
            bool ok = args[i] switch
            {
                "--minutes" => double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out minutes) && minutes > 0,
                "--passes" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out passes) && passes >= 0,
                "--seed" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) && (seed = s) >= 0,
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }
            i++;
        }
        var options = new SoakOptions
        {
            GameMinutes = minutes,
            Passes = passes,
            Seed = seed ?? Environment.TickCount & 0x7FFFFFFF,
            Progress = Console.WriteLine,
        };
        var report = SoakRun.Run(options);
        Console.WriteLine(report);
        return report.Passed ? 0 : 1;
    }
}
