using Pelvrin.Desktop.Demo;
using Pelvrin.Platform;
using Pelvrin.Platform.Audio;
using Pelvrin.Platform.Diagnostics;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Files;
using Pelvrin.Platform.Input;
using Pelvrin.Platform.Storage;

namespace Pelvrin.Desktop;

/// <summary>
/// The composition root of the desktop game: picks the data folders, the log sinks, the stored settings, the audio
/// device and the scenes, all in this one place.
/// </summary>
public sealed class DesktopServices : IDisposable
{
    private FileLogSink? _fileLog;
    private bool _demo;

    private DesktopServices(DataFolders folders, Log log)
    {
        Folders = folders;
        Log = log;
    }

    public DataFolders Folders { get; }
    public Log Log { get; }
    public IStoredSettings Settings { get; private set; } = new MemorySettings();
    /// <summary>The log file, or null when it could not be opened.</summary>
    public string? LogFile => _fileLog?.Path;
    public DebugOverlays Overlays { get; } = new();
    /// <summary>The store, links, share and capture of the game; null in the demo.</summary>
    public DesktopCommerce? Commerce { get; private set; }

    /// <summary>Resolves the folders and opens the log and the settings; never throws for a bad disk.</summary>
    public static DesktopServices Create(DesktopOptions options)
    {
        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        var services = new DesktopServices(DataFolders.Resolve(options.DataDir), log) { _demo = options.Demo };
        services.Open();
        return services;
    }

    private void Open()
    {
        bool folders = Folders.TryCreate(out var folderError);
        string logPath = Path.Combine(Folders.Data, "pelvrin.log");
        _fileLog = folders ? FileLogSink.TryOpen(logPath, Log) : null;
        if (_fileLog != null) Log.AddSink(_fileLog);
        Log.Info($"Data folder: {Folders.Data}");
        Log.Info(_fileLog != null ? $"Log file: {_fileLog.Path}" : "Log file: none, logging to the console only.");
        if (!folders)
        {
            Log.Error($"The data folder could not be created ({folderError}); settings are kept in memory only.");
            return;
        }
        Settings = FileSettings.Open(Path.Combine(Folders.Data, "settings.json"), Log);
    }

    /// <summary>The engine with these services and the given audio device, its scenes added and the first loaded.</summary>
    public Engine CreateEngine(IAudioDevice audio)
    {
        var engine = new Engine(new EngineServices
        {
            Log = Log,
            Settings = Settings,
            Folders = Folders,
            Audio = audio,
        });
        if (_demo) engine.AddScene(DemoScene.Definition);
        else
        {
            PelvrinGame.Install(engine);
            Commerce = DesktopCommerce.Install(engine, Folders, Log);
        }
        Overlays.Register(Key.F3, FrameReadout(engine));
        Overlays.Register(Key.F3, canvas => engine.Physics.DrawDebug(canvas));
        Overlays.Attach(engine);
        engine.LoadSceneNow(0);
        return engine;
    }

    /// <summary>Frame rate and frame time in the top corner.</summary>
    private static Action<ICanvas> FrameReadout(Engine engine) => canvas =>
    {
        float dt = engine.Time.DeltaTime;
        string text = dt > 0 ? $"{1f / dt:0} fps  {dt * 1000:0.0} ms" : "-";
        canvas.FillRect(new RectF(16, 16, 360, 64), new Color(0, 0, 0, 150));
        canvas.DrawText(text, new System.Numerics.Vector2(32, 24), 44, Color.White);
    };

    public void Dispose()
    {
        if (_fileLog == null) return;
        Log.RemoveSink(_fileLog);
        _fileLog.Dispose();
        _fileLog = null;
    }
}
