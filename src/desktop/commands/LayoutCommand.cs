using System.Numerics;
using Pelvrin.Platform.Diagnostics;
using Pelvrin.Platform.Drawing;
using Pelvrin.Tools.Commands;
using Pelvrin.Tools.Layout;

namespace Pelvrin.Desktop.Commands;

/// <summary>
/// <c>layout [--verbose] [LANG ...]</c>: lays out every text of every screen in each language (default: every strings file)
/// with the window's own fonts, measured without a window, and lists each text that does not fit its control.
/// With --verbose it also lists the texts that fit only smaller or in more lines. Exit code 1 when one does not, 3 when there is no TTF font to measure with.
/// </summary>
public static class LayoutCommand
{
    public static readonly ToolCommand Command = new("layout", "[--verbose] [LANG ...]: lay out every text of every screen with the window's fonts and list those that do not fit", Run);

    public static int Run(IReadOnlyList<string> args)
    {
        bool verbose = args.Contains("--verbose");
        var languages = args.Where(a => a != "--verbose").ToList();
        if (languages.Count == 0) languages = Strings.Languages.ToList();
        foreach (var l in languages)
            if (!Strings.Languages.Contains(l)) { Console.Error.WriteLine($"layout: unknown language '{l}' (known: {string.Join(", ", Strings.Languages)})"); return 2; }
        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        using var fonts = FontLibrary.Load(log, metricsOnly: true);
        if (!fonts.HasFont)
        {
            Console.Error.WriteLine("layout: no TTF font found through fontconfig to measure with.");
            return 3;
        }
        RaylibHost.AddJapanese(fonts, log);
        foreach (var l in languages.Where(l => !Strings.IsDrawable(l)))
            Console.WriteLine($"layout: no font draws '{l}'; it is checked as the game shows it, in English.");
        var report = LayoutCheck.Run(new MeasuringCanvas((text, size) => string.IsNullOrEmpty(text) ? new Vector2(0, size) : fonts.Measure(text, size)), languages);
        if (verbose) foreach (var p in report.Squeezed) Console.WriteLine("squeezed: " + p);
        foreach (var p in report.Problems) Console.WriteLine("does not fit: " + p);
        Console.WriteLine($"layout: {report.Checked} texts in {report.Languages.Count} languages ({string.Join(", ", report.Languages)}), {report.Problems.Count} do not fit.");
        return report.Problems.Count == 0 ? 0 : 1;
    }
}
