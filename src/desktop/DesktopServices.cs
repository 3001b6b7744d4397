using Pelvrin.Desktop.Demo;
using Pelvrin.Platform;
using Pelvrin.Platform.Audio;
using Pelvrin.Platform.Diagnostics;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Files;
using Pelvrin.Platform.Input;
using Pelvrin.Platform.Services;
using Pelvrin.Platform.Storage;
using Quibra.Services;

namespace Pelvrin.Desktop;

/// <summary>
/// The composition root of the desktop game: picks the data folders, the log sinks, the stored settings, the audio
/// device and the scenes, all in this one place.
/// </summary>
public sealed class DesktopServices : IDisposable
{
    private FileLogSink? _fileLog;
    private bool _demo;
    private DesktopOptions _options = null!;
    private LocalServices? _localServices;
    private PushInbox? _pushInbox;
    private SystemHttpClient? _http;
    private Task<ServiceClients>? _clients;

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
    /// <summary>The level editor's session, when the run has the editor (the edit command or --editor).</summary>
    public Pelvrin.Tools.Editor.EditorSession? Editor { get; private set; }

    /// <summary>Resolves the folders and opens the log and the settings; never throws for a bad disk.</summary>
    public static DesktopServices Create(DesktopOptions options)
    {
        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        var services = new DesktopServices(DataFolders.Resolve(options.DataDir), log) { _demo = options.Demo, _options = options };
        services.Open();
        if (!options.Demo)
        {
            // The songs are made (or read from the cache) on workers once the first frame is up; nothing waits for them.
            if (Directory.Exists(services.Folders.Cache)) MusicBank.CacheFolder = services.Folders.Cache;
            // The service clients (build settings, the local service's socket, the push inbox) and the loading
            // screen's backdrop are made on workers while the window opens; the engine takes the clients once it is up.
            services._clients = Task.Run(services.CreateServiceClients);
            StartUpArt.PaintFirstScreen();
            // The sound effects too (0.1–0.2 s): the game scene's data wait for them, so they start early.
            _ = Task.Run(SoundClips.Get);
        }
        return services;
    }

    private void Open()
    {
        // The log file needs only the data folder; it makes the folder when it can.
        _fileLog = FileLogSink.TryOpen(Path.Combine(Folders.Data, DataFolders.LogFileName), Log);
        if (_fileLog != null) Log.AddSink(_fileLog);
        Log.Info($"Data folder: {Folders.Data}");
        Log.Info(_fileLog != null ? $"Log file: {_fileLog.Path}" : "Log file: none, logging to the console only.");
        // The player hears once that progress is not being kept; the game plays on from memory.
        var store = DataFolderSettings.Open(Folders, Log, () => GameNotices.Post("notice.save_failed"));
        Settings = store;
        if (_options.Level is { } level)
        {
            // A tester's look at one level: it opens whatever is locked, and nothing the run changes is kept.
            Settings = new SettingsOverlay(store);
            Log.Info($"Opening level map{level.Topic}/{level.Level:00}; this run keeps no settings or progress.");
        }
        else if (_options.Edit != null)
        {
            // Playing a level from the editor is a designer's try, not the player's progress.
            Settings = new SettingsOverlay(store);
            Log.Info("Level editor: this run keeps no settings or progress.");
        }
    }

    /// <summary>
    /// Work that would only crowd the window's opening and the first frame: the songs and the pictures of the
    /// screens after the loading screen, started on workers once the first frame is drawn.
    /// </summary>
    public void AfterFirstFrame()
    {
        if (_demo) return;
        _ = MusicBank.Get();
        StartUpArt.PaintAhead();
    }

    /// <summary>The engine with these services and the given audio device, its scenes added and the first loaded.</summary>
    public Engine CreateEngine(IAudioDevice audio)
    {
        if (!_demo) ServiceClients.Current = (_clients ?? Task.Run(CreateServiceClients)).GetAwaiter().GetResult();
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
            if (_options.Level is { } level) DirectLevel.Request(level.Topic, level.Level);
            Commerce = DesktopCommerce.Install(engine, Folders, Log);
            if (_options.Edit != null || _options.Editor) Editor = InstallEditor(engine);
        }
        Overlays.Register(Key.F3, FrameReadout(engine));
        Overlays.Register(Key.F3, canvas => engine.Physics.DrawDebug(canvas));
        Overlays.Register(Key.F4, MediationOverlay.Draw(engine));
        Overlays.Attach(engine);
        if (Editor != null && _options.Edit != null)
        {
            engine.ViewSize = Pelvrin.Tools.Editor.EditorScene.ViewSize;
            engine.LoadSceneNow(Editor.SceneIndex);
        }
        else engine.LoadSceneNow(0);
        return engine;
    }

    /// <summary>
    /// The level editor: on the edit command's level (or a new one), leaving it quits; from the start panel's button
    /// (--editor), a new level, and leaving it comes back to the start panel.
    /// </summary>
    private Pelvrin.Tools.Editor.EditorSession InstallEditor(Engine engine)
    {
        var places = Pelvrin.Tools.Editor.EditorPlaces.Resolve(_options.Edit?.Content);
        Log.Info($"Level editor: levels are read from and saved to {places.LevelsDir} ({places.Why}).");
        var session = _options.Edit?.Level is { } level
            ? Pelvrin.Tools.Editor.EditorSession.Open(places, level.Topic, level.Level)
            : Pelvrin.Tools.Editor.EditorSession.Blank(places);
        session.Install(engine);
        if (_options.Edit != null) session.Exit = () => engine.Quit(force: true);
        else
        {
            session.Exit = () =>
            {
                engine.ViewSize = new System.Numerics.Vector2(Space.DesignWidth, Space.DesignHeight);
                ControllerStartGame.offPanel = false;
                engine.LoadScene(GameSceneInfo.BuildIndex);
            };
            EditorDoor.Open = session.Enter;
        }
        return session;
    }

    /// <summary>
    /// The service clients of the game: real HTTP, the embedded local service for "local" endpoints (started here,
    /// before the engine), analytics and attribution as JSON lines in the data folder, push messages from its
    /// "push-inbox" folder. The build settings' secrets are registered with the log before anything is logged.
    /// </summary>
    private ServiceClients CreateServiceClients()
    {
        var settings = BuildSettings.Load(Path.Combine(GamePaths.Content, "build-settings.json"), Log);
        if (_options.ServicesHost is { } host) settings = settings.WithHosts(host);
        bool wantsLocal = settings.GeolocationHost == BuildSettings.LocalHost || settings.ConfigurationHost == BuildSettings.LocalHost;
        if (wantsLocal && !_options.NoLocalServices)
        {
            try
            {
                _localServices = new LocalServices(Path.Combine(GamePaths.Content, "services"));
                settings = settings.WithLocalHost(_localServices.BaseUrl);
                Log.Info($"Local services: {_localServices.BaseUrl}");
            }
            catch (System.Net.Sockets.SocketException e)
            {
                Log.Error($"The local services could not start ({e.Message}); the start-up chain will fail.");
            }
        }
        if (settings.GeolocationHost == BuildSettings.LocalHost || settings.ConfigurationHost == BuildSettings.LocalHost)
        {
            Log.Info("Local services are off: endpoints set to \"local\" cannot be reached in this run.");
            settings = settings.WithLocalHost("");
        }
        _http = new SystemHttpClient();
        _pushInbox = new PushInbox(Path.Combine(Folders.Data, DataFolders.PushInboxName), Log);
        try
        {
            Directory.CreateDirectory(_pushInbox.Folder);
            _pushInbox.Start(TimeSpan.FromSeconds(1));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The push inbox {_pushInbox.Folder} could not be created ({e.Message}); no push messages in this run.");
        }
        return new ServiceClients
        {
            Http = _http,
            Settings = settings,
            Analytics = new JsonLinesAnalytics(new JsonLinesFile(Path.Combine(Folders.Data, DataFolders.AnalyticsFileName), Log)),
            Attribution = new JsonLinesAttribution(new JsonLinesFile(Path.Combine(Folders.Data, DataFolders.AttributionFileName), Log)),
            Messaging = _pushInbox,
            Push = new LocalPushClient(),
        };
    }

    /// <summary>
    /// Frame rate and frame time in the bottom left corner: the top row holds the screens' back buttons, which the
    /// readout must not cover.
    /// </summary>
    private static Action<ICanvas> FrameReadout(Engine engine) => canvas =>
    {
        float dt = engine.Time.DeltaTime;
        string text = dt > 0 ? $"{1f / dt:0} fps  {dt * 1000:0.0} ms" : "-";
        const float height = 56, margin = 16;
        var at = new System.Numerics.Vector2(margin, Pelvrin.Platform.Input.Space.DesignHeight - margin - height);
        canvas.FillRoundedRect(new RectF(at.X, at.Y, 320, height), 14, new Color(0, 0, 0, 150));
        canvas.DrawText(text, at + new System.Numerics.Vector2(16, 10), 38, Color.White);
    };

    public void Dispose()
    {
        Editor?.Dispose();
        // The clients may still be on their way (a window that never opened): let them arrive to be closed.
        try { _clients?.Wait(); }
        catch (AggregateException) { }
        _pushInbox?.Dispose();
        _localServices?.Dispose();
        _http?.Dispose();
        if (_fileLog == null) return;
        Log.RemoveSink(_fileLog);
        _fileLog.Dispose();
        _fileLog = null;
    }
}
