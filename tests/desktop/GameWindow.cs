using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pelvrin.Desktop;

namespace Pelvrin.Tests.Desktop;

/// <summary>
/// The real game in a window on a <see cref="VirtualScreen"/>, driven by xdotool as a player would: clicks at design
/// pixels (mapped through the window's letterbox), key taps and holds. Progress is read from its log file; every wait
/// has a limit of real time, since the window runs at the machine's pace.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(30);
    private readonly VirtualScreen _screen;
    private readonly Process _process;
    private readonly Task<string> _output;
    private readonly Task<string> _errors;
    private string? _window;
    private readonly int _logStart;

    private GameWindow(VirtualScreen screen, Process process, string dataDir, int logStart)
    {
        _screen = screen;
        _process = process;
        DataDir = dataDir;
        _logStart = logStart;
        _output = process.StandardOutput.ReadToEndAsync();
        _errors = process.StandardError.ReadToEndAsync();
    }

    public string DataDir { get; }
    public string LogFile => Path.Combine(DataDir, "pelvrin.log");
    /// <summary>What this run logged (a data folder used before keeps the earlier runs' lines above it).</summary>
    public string Log => File.Exists(LogFile) ? ReadShared(LogFile)[_logStart..] : "";

    /// <summary>Starts the desktop build on the screen with its data in <paramref name="dataDir"/>.</summary>
    public static GameWindow Start(VirtualScreen screen, string dataDir, params string[] args)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        string log = Path.Combine(dataDir, "pelvrin.log");
        int logStart = File.Exists(log) ? ReadShared(log).Length : 0;
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = screen.Display;
        psi.ArgumentList.Add(DesktopProcess.DllPath());
        foreach (var a in new[] { "--data-dir", dataDir }.Concat(args)) psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new InvalidOperationException("The game did not start.");
        return new GameWindow(screen, p, dataDir, logStart);
    }

    /// <summary>Waits until this run's log holds the text (counting from <paramref name="after"/> characters in); throws with the log if not.</summary>
    public int WaitForLog(string text, int after = 0, TimeSpan? limit = null)
    {
        var clock = Stopwatch.StartNew();
        var wait = limit ?? DefaultWait;
        while (true)
        {
            string log = Log;
            int at = log.Length > after ? log.IndexOf(text, after, StringComparison.Ordinal) : -1;
            if (at >= 0) return at + text.Length;
            if (_process.HasExited) throw new InvalidOperationException($"The game ended before logging '{text}'.\n{Report()}");
            if (clock.Elapsed > wait) throw new TimeoutException($"No '{text}' in the log within {wait.TotalSeconds} s.\n{Report()}");
            Thread.Sleep(50);
        }
    }

    /// <summary>The game window's id (it is there once the first frame is logged).</summary>
    public string Window => _window ??= _screen.Xdotool("search", "--name", "^Pelvrin$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    /// <summary>The window's size in pixels as the X server has it.</summary>
    public (int Width, int Height) Size()
    {
        var (_, _, w, h) = Geometry();
        return (w, h);
    }

    /// <summary>The window's place and size in pixels as the X server has them.</summary>
    public (int X, int Y, int Width, int Height) Geometry()
    {
        var values = _screen.Xdotool("getwindowgeometry", "--shell", Window).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>Waits (real time, with a limit) until the window has the size, as a window manager may take a moment.</summary>
    public void WaitForSize(int width, int height)
    {
        var clock = Stopwatch.StartNew();
        while (Size() != (width, height))
        {
            if (clock.Elapsed > DefaultWait) throw new TimeoutException($"The window stayed {Size()}, not {(width, height)}.\n{Report()}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Gives the keyboard focus to the screen's root window, as clicking another program would.</summary>
    public void FocusElsewhere() => _screen.Xdotool("windowfocus", _screen.Xdotool("search", "--maxdepth", "0", "--name", "").Trim());

    /// <summary>Gives the keyboard focus back to the game's window.</summary>
    public void FocusGame() => _screen.Xdotool("windowfocus", Window);

    /// <summary>Clicks with no hold at a point in design pixels (1080 × 1920).</summary>
    public void Click(Vector2 design)
    {
        var at = ToWindow(design);
        _screen.Xdotool("mousemove", "--window", Window, ((int)at.X).ToString(CultureInfo.InvariantCulture), ((int)at.Y).ToString(CultureInfo.InvariantCulture), "click", "1");
    }

    /// <summary>
    /// Drags the mouse through points in design pixels: pressed at the first, moved through steps of about
    /// <paramref name="stepPixels"/> design pixels a little apart in real time, released at the last.
    /// </summary>
    public void Drag(IReadOnlyList<Vector2> design, float stepPixels = 40f)
    {
        var args = new List<string>();
        void MoveTo(Vector2 p)
        {
            var at = ToWindow(p);
            args.AddRange(["mousemove", "--window", Window, ((int)at.X).ToString(CultureInfo.InvariantCulture), ((int)at.Y).ToString(CultureInfo.InvariantCulture)]);
        }
        MoveTo(design[0]);
        args.AddRange(["sleep", "0.1", "mousedown", "1"]);
        for (int i = 1; i < design.Count; i++)
        {
            int n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(design[i - 1], design[i]) / stepPixels));
            for (int k = 1; k <= n; k++)
            {
                args.AddRange(["sleep", "0.03"]);
                MoveTo(Vector2.Lerp(design[i - 1], design[i], k / (float)n));
            }
        }
        args.AddRange(["sleep", "0.1", "mouseup", "1"]);
        _screen.Xdotool([.. args]);
    }

    /// <summary>A point in design pixels (1080 × 1920) as window pixels, through the window's letterbox.</summary>
    private Vector2 ToWindow(Vector2 design)
    {
        var (w, h) = Size();
        var box = Letterbox.Fit(new Vector2(w, h), new Vector2(1080, 1920));
        var (x, y, bw, bh) = box.Content;
        return new Vector2(x + design.X / 1080f * bw, y + design.Y / 1920f * bh);
    }

    /// <summary>Taps keys (X key names such as Return, F11, alt+Return) one after another.</summary>
    public void Key(params string[] keys) => _screen.Xdotool(["key", "--delay", "250", .. keys]);

    public void KeyDown(params string[] keys) => _screen.Xdotool(["keydown", .. keys]);

    public void KeyUp(params string[] keys) => _screen.Xdotool(["keyup", .. keys]);

    /// <summary>Holds keys for a while of real time.</summary>
    public void Hold(TimeSpan time, params string[] keys)
    {
        KeyDown(keys);
        Thread.Sleep(time);
        KeyUp(keys);
    }

    /// <summary>Waits for the game to end by itself; returns its exit code.</summary>
    public int WaitForExit(TimeSpan? limit = null)
    {
        var wait = limit ?? DefaultWait;
        if (!_process.WaitForExit(wait))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not end within {wait.TotalSeconds} s.\n{Report()}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Escape quits the game from every screen.</summary>
    public int Quit()
    {
        Key("Escape");
        return WaitForExit();
    }

    public string Report() => $"--- log\n{Log}\n--- stderr\n{(_process.HasExited ? _errors.Result : "(running)")}\n--- stdout\n{(_process.HasExited ? Tail(_output.Result, 40) : "(running)")}";

    private static string Tail(string text, int lines) => string.Join('\n', text.Split('\n').TakeLast(lines));

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        _ = _output;
        _process.Dispose();
    }
}
