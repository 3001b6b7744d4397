using System.Diagnostics;
using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Audio;
using Pelvrin.Platform.Diagnostics;
using Pelvrin.Platform.Input;
using Pelvrin.Tools.Tours;
using Raylib_cs;

namespace Pelvrin.Desktop;

/// <summary>
/// Runs the engine in a Raylib window: the game draws into a 1080 × 1920 render texture (the design space), which
/// is shown letterboxed in a resizable portrait window; the mouse is mapped back into design pixels.
/// </summary>
public sealed class RaylibHost(DesktopOptions options, DesktopServices services, ScreenTour? tour = null)
{
    /// <summary>Longest frame time handed to the engine; a longer stall (a dragged window) is not caught up.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>The picture's size in design pixels: the engine's view, taken at the start of each frame.</summary>
    private Vector2 DesignSize = new(Space.DesignWidth, Space.DesignHeight);

    private readonly InputFrame _input = new();
    private readonly RaylibInput _inputSource = new();
    private int _targetFps = -1;
    private bool _everFocused;
    private bool _wasFocused;
    private bool _focusLost;

    /// <summary>Opens the window, runs frames until the window closes, the game quits or the frame limit is hit.</summary>
    public int Run()
    {
        var log = services.Log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        var startUp = Stopwatch.StartNew();
        double beforeWindow = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        // Fonts are found and rasterised on a worker while the window opens; the window then only takes the texture.
        var face = FontLibrary.PreparePrimary(services.Folders.Cache, log);
        // The Japanese face too when the cache has it (a read of a few milliseconds); rasterising it (about 0.2 s) waits
        // for the first frame.
        var japanese = File.Exists(Path.Combine(services.Folders.Cache, FontAtlasCache.JapaneseFileName)) ? PrepareJapanese(services.Folders.Cache, log) : null;
        var window = new WindowKeeper(services.Folders.Data, log, options.Edit != null ? WindowPlacement.EditorFileName : WindowPlacement.FileName);
        var (openWidth, openHeight) = window.OpeningSize(options);
        Raylib.InitWindow(openWidth, openHeight, "Pelvrin");
        long tWindow = startUp.ElapsedMilliseconds;
        if (!Raylib.IsWindowReady())
        {
            log.Error("The window could not be opened (is there a display?).");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        window.Open(options);

        var target = LoadTarget(CurrentLetterbox());
        // The first frames do not wait for the font: until its worker is done and the first frame is up they draw no
        // text. A tour's pictures must not depend on how fast the machine is, so a tour waits.
        if (tour != null) face.Wait();
        var fonts = tour != null ? LoadFonts(face, log) : FontLibrary.Pending(log);
        long tFonts = startUp.ElapsedMilliseconds;
        using var textures = new TextureCache();
        var canvas = new RaylibCanvas(fonts, textures);
        IAudioDevice audio;
        using (AudioLibraryQuiet.Begin(TraceLogLevel.Warning)) audio = RaylibAudioDevice.Open(log);

        long tAudio = startUp.ElapsedMilliseconds;
        var engine = services.CreateEngine(audio);
        log.Info($"Start-up timing: process start to the host {beforeWindow:0} ms, window {tWindow} ms, fonts {tFonts - tWindow} ms{(fonts.IsPending ? " (not ready: the first frames draw no text)" : "")}, audio {tAudio - tFonts} ms, engine {startUp.ElapsedMilliseconds - tAudio} ms.");
        var stats = options.FrameStats ? new FrameStats() : null;
        int frames = 0;
        var watch = new Stopwatch();

        while (!engine.QuitRequested && (options.Frames is not int limit || frames < limit) && tour is not { Done: true })
        {
            if (Raylib.WindowShouldClose())
            {
                if (engine.RequestClose(fromWindow: true)) break;
                if (!GlfwWindow.KeepOpen(out var stuck))
                {
                    log.Info($"The window could not be kept open ({stuck}); closing.");
                    break;
                }
            }
            watch.Restart();
            // Uploaded after the first frame at the earliest: the atlas takes 30–60 ms under software GL.
            if (fonts.IsPending && face.IsCompleted && frames > 0)
            {
                fonts.Dispose();
                fonts = LoadFonts(face, log);
                // A new canvas: text laid out with the stand-in's measures is laid out again.
                canvas = new RaylibCanvas(fonts, textures);
            }
            if (tour != null) japanese?.Wait();
            if (japanese is { IsCompleted: true } && !fonts.IsPending)
            {
                if (japanese.IsCompletedSuccessfully) AddJapanese(fonts, japanese.Result, log);
                else NoJapanese(log);
                japanese = null;
                canvas = new RaylibCanvas(fonts, textures);
            }
            if (engine.ViewSize != DesignSize && options.Edit == null)
            {
                // The game's window shows the wide editor for a while (--editor): wider meanwhile, its own place kept.
                window.FitShape(engine.ViewSize.X / engine.ViewSize.Y);
                window.Paused = engine.ViewSize != new Vector2(Space.DesignWidth, Space.DesignHeight);
            }
            DesignSize = engine.ViewSize;
            ApplyFrameRate(engine.IsPaused ? PausedFrameRate : options.Fps ?? engine.Time.TargetFrameRate);
            string? away = Away();
            if (away == null && engine.IsPaused) engine.SetPaused(false, _pausedBecause == Minimised ? "the window was restored" : "the window has focus again");
            var box = CurrentLetterbox();
            _inputSource.Collect(_input, box, _focusLost);
            if (_inputSource.FullscreenToggled) window.ToggleFullscreen();

            string? snap = null;
            double work = 0;
            if (!engine.IsPaused)
            {
                services.Overlays.HandleKeys(_input);
                snap = tour?.BeforeFrame(engine, _input);
                // A tour runs on game time alone, so its pictures do not depend on how fast the machine draws.
                float dt = tour != null ? ScreenTour.FrameTime : engine.FixedFrameTime ?? Math.Min(Raylib.GetFrameTime(), MaxFrameTime);
                target = FitTarget(target, box);
                canvas.Scale = target.Texture.Width / DesignSize.X;
                Raylib.BeginTextureMode(target);
                BeginOpaqueBlending();
                canvas.BeginFrame();
                engine.Frame(dt, _input, canvas);
                canvas.EndFrame();
                Raylib.EndBlendMode();
                Raylib.EndTextureMode();
                services.Commerce?.AfterDraw(target);
                work = watch.Elapsed.TotalSeconds;
            }
            // After the frame that took the release of a press the window lost, so nothing stays held.
            if (away != null && !engine.IsPaused)
            {
                _pausedBecause = away;
                engine.SetPaused(true, away);
            }

            Raylib.BeginDrawing();
            Present(target, CurrentLetterbox());
            Raylib.EndDrawing();
            window.Track();
            if (snap != null) SaveScreenshot(target, snap, log);
            frames++;
            LogStartUp(engine, frames, watch.Elapsed.TotalMilliseconds, work * 1000, log);
            if (frames == 1)
            {
                // Reading GLFW's symbols takes 10–25 ms; the loading screen's first frame takes no clicks.
                if (!GlfwMouseButtons.TryInstall(out var why))
                    log.Info($"Mouse buttons are read once a frame ({why}); a click shorter than a frame may be missed.");
                services.AfterFirstFrame();
                japanese ??= PrepareJapanese(services.Folders.Cache, log);
            }
            if (!engine.IsPaused && stats?.Add(Raylib.GetFrameTime(), work, GC.GetAllocatedBytesForCurrentThread(), GC.CollectionCount(0)) is { } line) log.Info(line + UploadSummary(textures));
        }
        window.Save();

        if (stats?.Flush() is { } last) log.Info(last + UploadSummary(textures));
        if (options.Screenshot is { } file) SaveScreenshot(target, file, log);
        log.Info($"Quitting after {frames} frames.");
        engine.NotifyQuitting();

        (audio as IDisposable)?.Dispose();
        Raylib.UnloadRenderTexture(target);
        textures.Dispose();
        fonts.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    private int _startUpLogged = -1;

    /// <summary>Logs how long after the process started the first frame and the game scene's first frame were drawn.</summary>
    private void LogStartUp(Pelvrin.Platform.Engine engine, int frames, double frameMs, double workMs, Log log)
    {
        int scene = engine.ActiveScene?.BuildIndex ?? -1;
        if (frames == 1 || (scene == 1 && _startUpLogged != 1))
        {
            var process = Process.GetCurrentProcess();
            var since = DateTime.Now - process.StartTime;
            log.Info($"Start-up: frame {frames} ({(scene == 1 ? "game scene" : "first frame")}) drawn {since.TotalMilliseconds:0} ms after the process started ({process.TotalProcessorTime.TotalMilliseconds:0} ms of processor time; the frame itself {frameMs:0} ms, the game's work in it {workMs:0} ms).");
            _startUpLogged = scene;
        }
    }

    /// <summary>The primary font as its worker left it (a worker that failed leaves it to the plain loader).</summary>
    private static FontLibrary LoadFonts(Task<FontLibrary.PreparedFace> face, Log log) =>
        face.IsCompletedSuccessfully ? FontLibrary.Load(log, face.Result) : FontLibrary.Load(log);

    /// <summary>The codepoints the Japanese strings use beyond the primary font's ranges.</summary>
    private static int[] JapaneseCodepoints() =>
        Strings.AllTexts("ja").SelectMany(t => t.EnumerateRunes()).Select(r => r.Value).Where(c => c >= 0x2000).Distinct().ToArray();

    /// <summary>Loads the glyphs the Japanese strings use from a system font; without one, Japanese shows English.</summary>
    public static void AddJapanese(FontLibrary fonts, Log log)
    {
        var japanese = JapaneseCodepoints();
        if (japanese.Length == 0) return;
        if (fonts.AddFallback(FontLibrary.JapanesePattern, japanese) && japanese.All(fonts.Covers)) return;
        NoJapanese(log);
    }

    /// <summary>The Japanese face read from the cache folder, or found and rasterised, on a worker, off the frames' path.</summary>
    private static Task<FontLibrary.PreparedFace> PrepareJapanese(string cacheFolder, Log log) =>
        Task.Run(() => FontLibrary.PrepareFallback(FontLibrary.JapanesePattern, JapaneseCodepoints(), cacheFolder, FontAtlasCache.JapaneseFileName, log));

    private static void AddJapanese(FontLibrary fonts, FontLibrary.PreparedFace face, Log log)
    {
        if (face.Codepoints.Length == 0) return;
        if (fonts.AddFallback(face) && face.Codepoints.All(fonts.Covers)) return;
        NoJapanese(log);
    }

    private static void NoJapanese(Log log)
    {
        Strings.MarkUndrawable("ja");
        log.Info("No font with Japanese glyphs; Japanese texts show in English.");
    }

    private static string UploadSummary(TextureCache textures) =>
        $" Textures: {textures.Count}, {textures.UploadedBytes / 1024.0:0.0} KiB uploaded since the start.";

    /// <summary>Where the design space lies in the window as it is now.</summary>
    private Letterbox CurrentLetterbox() =>
        Letterbox.Fit(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), DesignSize);

    /// <summary>
    /// The render texture for the window as it is: as many pixels as the picture has in the window, up to the design's
    /// 1080 × 1920 (a 540 × 960 window fills a quarter of the pixels, and shows the texture one to one).
    /// </summary>
    private RenderTexture2D LoadTarget(Letterbox box)
    {
        var (width, height) = TargetSize(box);
        var target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        return target;
    }

    private (int Width, int Height) TargetSize(Letterbox box)
    {
        float scale = Math.Clamp(box.Content.Width / DesignSize.X, 0.25f, 1f);
        return ((int)MathF.Round(DesignSize.X * scale), (int)MathF.Round(DesignSize.Y * scale));
    }

    /// <summary>The same texture while the window keeps its size; a new one after a resize.</summary>
    private RenderTexture2D FitTarget(RenderTexture2D target, Letterbox box)
    {
        var (width, height) = TargetSize(box);
        if (target.Texture.Width == width && target.Texture.Height == height) return target;
        Raylib.UnloadRenderTexture(target);
        return LoadTarget(box);
    }

    /// <summary>Draws the render texture letterboxed into the window (inside BeginDrawing).</summary>
    private static void Present(RenderTexture2D target, Letterbox box)
    {
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var (x, y, w, h) = box.Content;
        // Render textures are stored bottom-up: a negative source height turns the picture right side up.
        var source = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        Raylib.DrawTexturePro(target.Texture, source, new Rectangle(x, y, w, h), Vector2.Zero, 0, Raylib_cs.Color.White);
    }

    /// <summary>Draws the last frame once more and saves the window's pixels as PNG.</summary>
    private void SaveScreenshot(RenderTexture2D target, string file, Log log)
    {
        try
        {
            string full = Path.GetFullPath(file);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            Raylib.BeginDrawing();
            Present(target, CurrentLetterbox());
            Rlgl.DrawRenderBatchActive();
            // Read the back buffer before the swap, while it still holds this frame.
            var image = Raylib.LoadImageFromScreen();
            bool saved = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            Raylib.EndDrawing();
            if (saved) log.Info($"Screenshot saved: {full}");
            else log.Error($"Screenshot could not be saved: {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Error($"Screenshot could not be saved: {e.Message}");
        }
    }

    /// <summary>
    /// Blending that keeps the render texture opaque: colours blend as usual, while alpha only adds up, so
    /// translucent drawing does not leave see-through holes when the texture is shown.
    /// </summary>
    private static void BeginOpaqueBlending()
    {
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    private void ApplyFrameRate(int fps)
    {
        if (fps == _targetFps) return;
        _targetFps = fps;
        Raylib.SetTargetFPS(Math.Max(fps, 0));
    }

    private const string Minimised = "the window was minimised";
    private const string FocusLost = "the window lost focus";
    /// <summary>A paused game only shows its last picture; a few frames a second keep the window responsive.</summary>
    private const int PausedFrameRate = 15;
    private string? _pausedBecause;

    /// <summary>Why the game should be paused now (minimised, or focus lost after the window once had it), or null.</summary>
    private string? Away()
    {
        bool focused = Raylib.IsWindowFocused();
        _focusLost = _wasFocused && !focused;
        _wasFocused = focused;
        _everFocused |= focused;
        if (Raylib.IsWindowMinimized()) return Minimised;
        // A display without a window manager may never give focus; only a real loss counts.
        return _everFocused && !focused ? FocusLost : null;
    }
}
