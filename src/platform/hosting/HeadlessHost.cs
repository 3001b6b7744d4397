using System.Numerics;
using Pelvrin.Platform.Diagnostics;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Input;
using Pelvrin.Platform.Ui;

namespace Pelvrin.Platform.Hosting;

/// <summary>
/// Runs the real frame loop with a fixed frame time, no window, null audio and canvas. Tests inject pointer input
/// in design pixels and keys, advance frames or seconds, and find and press objects by path.
/// </summary>
public sealed class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    private readonly InputFrame _input = new();

    public HeadlessHost(EngineServices? services = null, ICanvas? canvas = null)
    {
        LogSink = new MemoryLogSink();
        Engine = new Engine(services);
        Engine.Log.AddSink(LogSink);
        Canvas = canvas;
    }

    public Engine Engine { get; }
    public MemoryLogSink LogSink { get; }

    /// <summary>Null: drawing is skipped. Set a canvas to run the draw phase too.</summary>
    public ICanvas? Canvas { get; set; }

    /// <summary>A gamepad's left stick as it is held (−1 … 1, y down); it stays until changed.</summary>
    public Vector2 Stick { get; set; }

    /// <summary>A gamepad's right trigger as it is held (0 … 1); it stays until changed.</summary>
    public float Trigger { get; set; }

    /// <summary>Where the mouse rests over the picture (design pixels), or null off it; it stays until changed.</summary>
    public Vector2? Hover { get; set; }

    /// <summary>Runs one frame with the input queued since the last one.</summary>
    public void Step()
    {
        _input.Stick = Stick;
        _input.Trigger = Trigger;
        _input.Hover = Hover;
        Engine.Frame(FrameTime, _input, Canvas);
        _input.Clear();
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs whole frames until at least this much game time has passed.</summary>
    public void Advance(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds; false if it does not within the time limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>
    /// Steps until the condition holds or real time runs out: for waits on work outside the loop (a scene's data
    /// loading on a worker), which takes real time, not game time.
    /// </summary>
    public bool WaitFor(Func<bool> condition, TimeSpan realTime)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > realTime) return false;
            Step();
        }
        return true;
    }

    public void PointerDown(Vector2 pixels) => _input.Pointer.Add(new PointerEvent(PointerPhase.Down, pixels));
    public void PointerMove(Vector2 pixels) => _input.Pointer.Add(new PointerEvent(PointerPhase.Move, pixels));
    public void PointerUp(Vector2 pixels) => _input.Pointer.Add(new PointerEvent(PointerPhase.Up, pixels));
    public void PointerDown(float x, float y) => PointerDown(new Vector2(x, y));
    public void PointerMove(float x, float y) => PointerMove(new Vector2(x, y));
    public void PointerUp(float x, float y) => PointerUp(new Vector2(x, y));

    public void KeyDown(Key key) => _input.KeysDown.Add(key);
    public void KeyUp(Key key) => _input.KeysUp.Add(key);

    /// <summary>Presses and releases a key over two frames.</summary>
    public void PressKey(Key key)
    {
        KeyDown(key);
        Step();
        KeyUp(key);
        Step();
    }

    /// <summary>Presses a key with modifiers held (Ctrl+Shift+Z is <c>Chord(Key.Z, Key.Control, Key.Shift)</c>), over two frames.</summary>
    public void Chord(Key key, params Key[] modifiers)
    {
        foreach (var m in modifiers) KeyDown(m);
        KeyDown(key);
        Step();
        KeyUp(key);
        foreach (var m in modifiers) KeyUp(m);
        Step();
    }

    /// <summary>Types text: the characters arrive with the next frame, as a keyboard's do.</summary>
    public void Type(string text) => _input.Text += text;

    /// <summary>
    /// Drags the pointer through world-unit points at a speed (units per second), one move per frame,
    /// pressing at the first point and releasing at the last.
    /// </summary>
    public void Drag(IReadOnlyList<Vector2> worldPoints, float unitsPerSecond, Action? afterPress = null)
    {
        if (worldPoints.Count == 0) return;
        PointerDown(Space.WorldToPixels(worldPoints[0]));
        Step();
        afterPress?.Invoke();
        float stepLength = unitsPerSecond * FrameTime;
        for (int i = 1; i < worldPoints.Count; i++)
        {
            var a = worldPoints[i - 1];
            var b = worldPoints[i];
            float len = Vector2.Distance(a, b);
            int n = Math.Max(1, (int)MathF.Ceiling(len / stepLength));
            for (int k = 1; k <= n; k++)
            {
                PointerMove(Space.WorldToPixels(Vector2.Lerp(a, b, k / (float)n)));
                Step();
            }
        }
        PointerUp(Space.WorldToPixels(worldPoints[^1]));
        Step();
    }

    public GameObject? Find(string path) => Engine.Find(path);

    public GameObject Get(string path) => Engine.Find(path) ?? throw new InvalidOperationException($"No object at '{path}'.");

    /// <summary>
    /// Presses the button at a path through the real input layer: down and up at its centre on two frames.
    /// Fails when the object is missing, inactive, not interactable or covered by another control.
    /// </summary>
    public void Press(string path) => Press(Get(path));

    /// <summary>
    /// Presses and releases the button at a path within one frame, as a quick click or a touchpad tap arrives; fails
    /// as <see cref="Press(string)"/> does.
    /// </summary>
    public void Tap(string path) => Press(Get(path), sameFrame: true);

    /// <summary>Presses the button on an object (for objects whose path is not unique, like grid copies).</summary>
    public void Press(GameObject go, bool sameFrame = false)
    {
        string path = go.Path;
        var button = go.GetComponent<Button>() ?? throw new InvalidOperationException($"'{path}' has no button.");
        if (!go.ActiveInHierarchy) throw new InvalidOperationException($"'{path}' is not active.");
        if (!button.Interactable) throw new InvalidOperationException($"'{path}' is not interactable.");
        var center = button.ScreenRect.Center;
        if (button.ClipRect is { } clip && !clip.Contains(center))
            center = new Vector2(Math.Clamp(center.X, clip.X + 1, clip.Right - 1), Math.Clamp(center.Y, clip.Y + 1, clip.Bottom - 1));
        var hit = Engine.Ui.HitTest(center);
        if (hit != button) throw new InvalidOperationException($"'{path}' is covered by '{hit?.GameObject.Path ?? "nothing"}'.");
        int before = button.ClickCount;
        PointerDown(center);
        if (!sameFrame) Step();
        PointerUp(center);
        Step();
        if (button.ClickCount == before) throw new InvalidOperationException($"'{path}' did not take the click.");
    }
}
