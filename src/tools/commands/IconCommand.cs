/*
 * Parses the options, then draws and writes one PNG per requested size, printing the path after
 * the file is written. Parsing finishes before any drawing, so a bad argument ends the run with
 * nothing written. Exit code 2 marks a usage error, 0 success.
 */
using System.Globalization;
using Pelvrin.Platform.Drawing;

namespace Pelvrin.Tools.Commands;

/// <summary>
/// <c>icon --out DIR [--name NAME] [--sizes 64,128,...]</c>: draws the program's icon at each size into the desktop's
/// icon-theme layout, <c>DIR/NxN/apps/NAME.png</c>.
/// </summary>
public static class IconCommand
{
    public const string Usage = "usage: icon --out DIR [--name NAME] [--sizes 64,128,256,512]";
    public static readonly int[] DefaultSizes = { 64, 128, 256, 512 };

    public static int Run(IReadOnlyList<string> args)
    {
        string? dir = null;
        string name = "pelvrin";
        int[] sizes = DefaultSizes;
        for (int i = 0; i < args.Count; i++)
        {
            // An option standing last gets an empty value, which the guards below reject, so it
            // lands in the default case and is reported.
            string value = i + 1 < args.Count ? args[i + 1] : "";
            switch (args[i])
            {
                case "--out" when value.Length > 0: dir = value; i++; break;
                // The name becomes a file name under apps, so slashes are refused to keep it one
                // path segment.
                case "--name" when value.Length > 0 && !value.Contains('/') && !value.Contains('\\'): name = value; i++; break;
                case "--sizes" when TryParseSizes(value, out var parsed): sizes = parsed; i++; break;
                default:
                    Console.Error.WriteLine($"icon: cannot use '{args[i]}'{(value.Length > 0 ? $" '{value}'" : "")}.");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        if (dir == null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        foreach (int size in sizes)
        {
            string file = Path.Combine(Path.GetFullPath(dir), $"{size}x{size}", "apps", name + ".png");
            PngWriter.Write(IconArt.Draw(size), file);
            Console.WriteLine(file);
        }
        return 0;
    }

    private static bool TryParseSizes(string text, out int[] sizes)
    {
        // Empty entries are dropped, so "64,,128" gives two sizes and "," gives none, which the
        // final return refuses. NumberStyles.None admits digits alone: " 64" and "+64" fail, and
        // the range check refuses 15 and 1025.
        var parts = text.Split(',', StringSplitOptions.RemoveEmptyEntries);
        sizes = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out sizes[i]) || sizes[i] is < 16 or > 1024) return false;
        return parts.Length > 0;
    }
}
