using System.Diagnostics;
using Pelvrin.Platform.Diagnostics;
using Raylib_cs;

namespace Pelvrin.Desktop;

/// <summary>
/// The window's desktop manners: its place, size and fullscreen state brought back from the data folder at start
/// (onto a monitor that is still connected) and saved when they settle and at the end; fullscreen (a borderless
/// window the size of the monitor) toggled by F11 and Alt+Enter.
/// </summary>
public sealed class WindowKeeper(string dataFolder, Log log, string fileName = WindowPlacement.FileName)
{
    /// <summary>How long the window must stay put before its new place is saved (dragging moves it every frame).</summary>
    private static readonly TimeSpan SettleTime = TimeSpan.FromSeconds(1);

    private WindowPlacement? _saved;
    private WindowPlacement? _current;
    private readonly Stopwatch _sinceChange = new();
    private bool _saveFailed;

    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private bool _loaded;
    private WindowPlacement? _stored;

    /// <summary>
    /// The size to open the window at, before it opens: the saved one unless the command line gives one, so bringing
    /// it back needs no resize of the open window (which cost 20–80 ms before the first frame).
    /// </summary>
    public (int Width, int Height) OpeningSize(DesktopOptions options)
    {
        _stored = WindowPlacement.Load(dataFolder, log, fileName);
        _loaded = true;
        return _stored != null && !options.SizeGiven ? (_stored.Width, _stored.Height) : (options.Width, options.Height);
    }

    /// <summary>
    /// Places the newly opened window: as the command line asks, else as it was last time, else at the default size
    /// shrunk to fit a small screen.
    /// </summary>
    public void Open(DesktopOptions options)
    {
        var saved = _loaded ? _stored : WindowPlacement.Load(dataFolder, log, fileName);
        if (saved != null && !options.SizeGiven)
        {
            var placed = saved.ClampOnto(Monitors());
            // Opened at the saved size already (OpeningSize), it usually only moves.
            if (placed.Width != Raylib.GetScreenWidth() || placed.Height != Raylib.GetScreenHeight()) Raylib.SetWindowSize(placed.Width, placed.Height);
            Raylib.SetWindowPosition(placed.X, placed.Y);
            log.Info($"Window restored: {placed.Width} × {placed.Height} at {placed.X}, {placed.Y}{(placed.Fullscreen ? ", fullscreen" : "")}"
                + (placed == saved ? "." : $" (saved at {saved.X}, {saved.Y}, {saved.Width} × {saved.Height}; moved onto a connected monitor)."));
            _saved = saved;
        }
        else if (!options.SizeGiven && !options.Fullscreen) FitToMonitor(options);
        _current = Read();
        if (options.Fullscreen || saved is { Fullscreen: true } && !options.SizeGiven)
        {
            Raylib.ToggleBorderlessWindowed();
            _current = Read();
        }
    }

    /// <summary>Into fullscreen or out of it; the windowed place and size come back as they were.</summary>
    public void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        log.Info(IsFullscreen ? "Fullscreen on." : "Fullscreen off.");
        Track();
    }

    /// <summary>While true (the game's window shows the wide editor for a while), its changes are not kept.</summary>
    public bool Paused { get; set; }

    /// <summary>Called every frame: notices changes and saves the placement once it has settled.</summary>
    public void Track()
    {
        if (Paused) return;
        var now = Read();
        if (now != _current)
        {
            _current = now;
            _sinceChange.Restart();
            // Fullscreen is a decision, not a drag: keep it at once.
            if (now.Fullscreen != _saved?.Fullscreen) Save();
            return;
        }
        if (_sinceChange.IsRunning && _sinceChange.Elapsed >= SettleTime) Save();
    }

    /// <summary>Saves the placement as it is now (at the end of the run).</summary>
    public void Save()
    {
        if (Paused) return;
        _sinceChange.Reset();
        var now = _current = Read();
        if (now == _saved) return;
        if (now.TrySave(dataFolder, fileName))
        {
            _saved = now;
            return;
        }
        if (!_saveFailed) log.Info($"The window placement could not be saved in {dataFolder}; the window opens at its default place next time.");
        _saveFailed = true;
    }

    /// <summary>The window as it is: while fullscreen, the windowed place and size it returns to.</summary>
    private WindowPlacement Read()
    {
        if (IsFullscreen)
        {
            var windowed = _current ?? _saved ?? new WindowPlacement(0, 0, DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight, false);
            return windowed with { Fullscreen = true };
        }
        var at = Raylib.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    private static List<MonitorArea> Monitors()
    {
        var list = new List<MonitorArea>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            list.Add(new MonitorArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }

    /// <summary>Shrinks the default window to fit a small screen, keeping the portrait shape.</summary>
    private static void FitToMonitor(DesktopOptions options)
    {
        int monitorHeight = Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor());
        // Leave room for a title bar and a panel.
        int room = monitorHeight - 64;
        if (monitorHeight <= 0 || options.Height <= room) return;
        Raylib.SetWindowSize(room * options.Width / options.Height, room);
    }

    /// <summary>
    /// The window made as wide as a picture of this shape wants at its present height (on a monitor too narrow, as
    /// wide as it allows): the editor's wide view, and the game's tall one again after it.
    /// </summary>
    public void FitShape(float aspect)
    {
        if (IsFullscreen) return;
        int height = Raylib.GetScreenHeight();
        int width = (int)MathF.Round(height * aspect);
        int monitorWidth = Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor());
        if (monitorWidth > 0 && width > monitorWidth - 32)
        {
            width = monitorWidth - 32;
            height = Math.Max(WindowPlacement.MinHeight, (int)MathF.Round(width / aspect));
        }
        Raylib.SetWindowSize(Math.Max(WindowPlacement.MinWidth, width), height);
    }
}
