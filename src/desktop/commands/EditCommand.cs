/*
 * Turns the arguments of the edit command into a level, a content folder and window options, then
 * runs the window host on them. Run takes its own arguments in one pass from left to right and
 * leaves the remainder to DesktopOptions.Parse. Bad input returns 2 before any service is created;
 * otherwise the host's result becomes the exit code.
 */
using Pelvrin.Tools.Commands;

namespace Pelvrin.Desktop.Commands;

/// <summary>
/// <c>edit [mapN/LL] [--content DIR] [window options]</c>: the level editor in the window, on a level's file or on a
/// new level. It saves into the content folder a designer works in (see <see cref="Pelvrin.Tools.Editor.EditorPlaces"/>);
/// the game it plays keeps no progress.
/// </summary>
public static class EditCommand
{
    public static readonly ToolCommand Command = new("edit", "[mapN/LL] [--content DIR]: the level editor in a window, on that level's file or on a new level", Run);

    public const string Usage = "usage: edit [mapN/LL] [--content DIR] [--data-dir DIR] [--width W] [--height H] [--fullscreen] [--frames N] [--screenshot FILE]";

    public static int Run(IReadOnlyList<string> args)
    {
        (int, int)? level = null;
        string? content = null;
        // Arguments for the window options parser. Once something is in here, a bare word may be
        // the value of an option, so it is passed on too: in "edit --width 800" the 800 is not
        // tried as a level. A level therefore has to come before the window options.
        var rest = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a == "--content")
            {
                if (i + 1 >= args.Count) { Console.Error.WriteLine("Option '--content' needs a folder.\n" + Usage); return 2; }
                // Steps past the folder as well, so the next turn does not read it as a level.
                content = args[++i];
                if (!Directory.Exists(Path.Combine(content, "levels")))
                {
                    Console.Error.WriteLine($"'{content}' is not a content folder (it has no levels folder).");
                    return 2;
                }
            }
            else if (!a.StartsWith('-') && level == null && rest.Count == 0)
            {
                if (!Topics.TryParseLevelName(a, out int t, out int l))
                {
                    Console.Error.WriteLine($"'{a}' is not a level such as map3/05 (map1 … map5, levels 01 … 20).\n" + Usage);
                    return 2;
                }
                level = (t, l);
            }
            else rest.Add(a);
        }
        var options = DesktopOptions.Parse(rest, out var error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(Usage);
            return 0;
        }
        options.DefaultSize(960, 960);
        options.Edit = new EditorStart(level, content);
        using var services = DesktopServices.Create(options);
        return new RaylibHost(options, services).Run();
    }
}
