using System.Globalization;

namespace Pelvrin.Desktop;

/// <summary>The command-line options of the game window.</summary>
public sealed class DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinimumSize = 120;

    /// <summary>Replaces the data and cache folders (the cache goes in its "cache" subfolder).</summary>
    public string? DataDir { get; private set; }
    public bool Fullscreen { get; private set; }
    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; private set; }
    /// <summary>PNG file that receives the last frame, in the window's size.</summary>
    public string? Screenshot { get; private set; }
    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;
    /// <summary>True when the size was given on the command line (the host then keeps it as asked).</summary>
    public bool SizeGiven { get; private set; }
    public bool FrameStats { get; private set; }
    /// <summary>Frames a second to draw at most, in place of the game's own rate; 0 draws as fast as it can (for measuring).</summary>
    public int? Fps { get; private set; }
    /// <summary>Runs the engine demo scene instead of the game.</summary>
    public bool Demo { get; private set; }
    /// <summary>One host for both service endpoints instead of the build settings' hosts.</summary>
    public string? ServicesHost { get; private set; }
    /// <summary>Starts no embedded local service; endpoints set to "local" then stay unreachable.</summary>
    public bool NoLocalServices { get; private set; }
    public bool Help { get; private set; }
    public bool Version { get; private set; }
    /// <summary>A level to open at once ("mapN/LL" as topic and level numbers); the run then stores nothing.</summary>
    public (int Topic, int Level)? Level { get; private set; }
    /// <summary>The start panel offers the level editor.</summary>
    public bool Editor { get; private set; }
    /// <summary>The run starts in the level editor (the <c>edit</c> command); the run then stores nothing.</summary>
    public EditorStart? Edit { get; set; }

    /// <summary>The version the build was given (the project's one version property), without build metadata.</summary>
    public static string ProgramVersion
    {
        get
        {
            var attribute = typeof(DesktopOptions).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
                .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault();
            string text = attribute?.InformationalVersion ?? typeof(DesktopOptions).Assembly.GetName().Version?.ToString(3) ?? "0";
            int plus = text.IndexOf('+');
            return plus < 0 ? text : text[..plus];
        }
    }

    public const string Usage =
        """
        Usage: Pelvrin.Desktop [command] [options]

        Options:
          --data-dir DIR     keep data, settings and the log in DIR (cache in DIR/cache)
          --fullscreen       fill the screen
          --width W          window width in pixels (default 540)
          --height H         window height in pixels (default 960)
          --frames N         quit after N frames
          --screenshot FILE  save the last frame as PNG before quitting
          --frame-stats      log the median and p99 frame time every few seconds
          --fps N            draw at most N frames a second (0: as fast as it can, to measure)
          --demo             run the engine demo scene instead of the game
          --services-host URL  ask this http(s) host (no path) for geolocation and configuration
          --no-local-services  start no embedded local service on 127.0.0.1
          --level mapN/LL    open that level at once (progress and settings stay as they were)
          --editor           offer the level editor on the start panel (or run: edit [mapN/LL])
          --version          print the version and exit
          --help             show this text
        """;

    /// <summary>The window's size as given (the editor picks its own default when none is).</summary>
    public void DefaultSize(int width, int height)
    {
        if (SizeGiven) return;
        Width = width;
        Height = height;
    }

    /// <summary>Parses options; on a mistake returns null and says why in <paramref name="error"/>.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new DesktopOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--version":
                    o.Version = true;
                    break;
                case "--level":
                    if (!TryValue(args, ref i, out var name, out error)) return null;
                    if (!Topics.TryParseLevelName(name, out int topic, out int level))
                    {
                        error = $"Option '--level' needs a level such as map3/05 (map1 … map5, levels 01 … 20), not '{name}'.";
                        return null;
                    }
                    o.Level = (topic, level);
                    break;
                case "--fullscreen":
                    o.Fullscreen = true;
                    break;
                case "--editor":
                    o.Editor = true;
                    break;
                case "--frame-stats":
                    o.FrameStats = true;
                    break;
                case "--demo":
                    o.Demo = true;
                    break;
                case "--no-local-services":
                    o.NoLocalServices = true;
                    break;
                case "--services-host":
                    if (!TryValue(args, ref i, out var host, out error)) return null;
                    // Only a plain origin: a path, query or user part could send the requests elsewhere.
                    if (!Quibra.Services.BuildSettings.IsValidHost(host))
                    {
                        error = $"Option '--services-host' needs an http or https host without a path, such as http://127.0.0.1:8080, not '{host}'.";
                        return null;
                    }
                    o.ServicesHost = host;
                    break;
                case "--data-dir":
                    if (!TryValue(args, ref i, out var dir, out error)) return null;
                    o.DataDir = dir;
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, out var file, out error)) return null;
                    o.Screenshot = file;
                    break;
                case "--frames":
                    if (!TryNumber(args, ref i, 1, out int frames, out error)) return null;
                    o.Frames = frames;
                    break;
                case "--fps":
                    if (!TryNumber(args, ref i, 0, out int fps, out error)) return null;
                    o.Fps = fps;
                    break;
                case "--width":
                    if (!TryNumber(args, ref i, MinimumSize, out int w, out error)) return null;
                    o.Width = w;
                    o.SizeGiven = true;
                    break;
                case "--height":
                    if (!TryNumber(args, ref i, MinimumSize, out int h, out error)) return null;
                    o.Height = h;
                    o.SizeGiven = true;
                    break;
                default:
                    error = arg.StartsWith('-') ? $"Unknown option '{arg}'." : $"Unexpected argument '{arg}'.";
                    return null;
            }
        }
        return o;
    }

    private static bool TryValue(IReadOnlyList<string> args, ref int i, out string value, out string? error)
    {
        string name = args[i];
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            value = "";
            error = $"Option '{name}' needs a value.";
            return false;
        }
        value = args[++i];
        error = null;
        return true;
    }

    private static bool TryNumber(IReadOnlyList<string> args, ref int i, int minimum, out int value, out string? error)
    {
        string name = args[i];
        value = 0;
        if (!TryValue(args, ref i, out var text, out error)) return false;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) || value < minimum)
        {
            error = $"Option '{name}' needs a whole number of at least {minimum}, not '{text}'.";
            return false;
        }
        return true;
    }
}

/// <summary>How the <c>edit</c> command starts the editor: on a level's file, or a new level when none is named.</summary>
public sealed record EditorStart((int Topic, int Level)? Level, string? Content);
