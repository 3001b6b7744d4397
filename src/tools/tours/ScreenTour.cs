using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Input;
using Pelvrin.Platform.Ui;

namespace Pelvrin.Tools.Tours;

/// <summary>One step of a scripted walk through the game in the real window.</summary>
public abstract record TourStep
{
    /// <summary>Let this many frames run.</summary>
    public sealed record Wait(int Frames) : TourStep;
    /// <summary>Press and release the button at an object path (over two frames).</summary>
    public sealed record Press(string Path) : TourStep;
    /// <summary>Drag through world points at a speed in units per second.</summary>
    public sealed record Drag(Vector2[] Points, float Speed) : TourStep;
    /// <summary>Save the window as a PNG after the next frame.</summary>
    public sealed record Snap(string File) : TourStep;
    /// <summary>Run code against the engine (set up a state the tour needs).</summary>
    public sealed record Do(Action<Engine> Action) : TourStep;
    /// <summary>Let frames run until the condition holds, at most this many.</summary>
    public sealed record Until(Func<Engine, bool> Condition, int MaxFrames) : TourStep;
}

/// <summary>
/// Drives the desktop host from a list of steps: input is injected into the frame's input, frames advance with a
/// fixed time step, and snapshots are taken of the real window.
/// </summary>
public sealed class ScreenTour(IEnumerable<TourStep> steps)
{
    public const float FrameTime = 1f / 60f;

    private readonly IEnumerator<TourStep> _steps = steps.GetEnumerator();
    private readonly Queue<PointerEvent> _pending = new();
    private int _waitFrames;
    private TourStep.Until? _until;
    private int _untilFrames;

    public bool Done { get; private set; }
    public List<string> Problems { get; } = new();

    /// <summary>Called before each frame: fills the frame's input; returns a file to snap after the frame, if any.</summary>
    public string? BeforeFrame(Engine engine, InputFrame input)
    {
        if (_pending.Count > 0)
        {
            input.Pointer.Add(_pending.Dequeue());
            return null;
        }
        if (_waitFrames > 0) { _waitFrames--; return null; }
        if (_until != null)
        {
            if (!_until.Condition(engine) && ++_untilFrames < _until.MaxFrames) return null;
            _until = null;
        }
        while (_steps.MoveNext())
        {
            switch (_steps.Current)
            {
                case TourStep.Wait w:
                    _waitFrames = Math.Max(0, w.Frames - 1);
                    return null;
                case TourStep.Until u:
                    if (u.Condition(engine)) continue;
                    _until = u;
                    _untilFrames = 0;
                    return null;
                case TourStep.Do d:
                    try { d.Action(engine); }
                    catch (Exception e) { Problems.Add(e.Message); }
                    continue;
                case TourStep.Snap s:
                    return s.File;
                case TourStep.Press p:
                    var go = engine.Find(p.Path);
                    var button = go?.GetComponent<Button>();
                    if (button == null || !go!.ActiveInHierarchy) { Problems.Add($"no active button at {p.Path}"); continue; }
                    var center = button.ScreenRect.Center;
                    input.Pointer.Add(new PointerEvent(PointerPhase.Down, center));
                    _pending.Enqueue(new PointerEvent(PointerPhase.Up, center));
                    return null;
                case TourStep.Drag d:
                    QueueDrag(d.Points, d.Speed);
                    input.Pointer.Add(_pending.Dequeue());
                    return null;
            }
        }
        Done = true;
        return null;
    }

    private void QueueDrag(Vector2[] points, float speed)
    {
        _pending.Enqueue(new PointerEvent(PointerPhase.Down, Space.WorldToPixels(points[0])));
        float step = speed * FrameTime;
        for (int i = 1; i < points.Length; i++)
        {
            int n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(points[i - 1], points[i]) / step));
            for (int k = 1; k <= n; k++)
                _pending.Enqueue(new PointerEvent(PointerPhase.Move, Space.WorldToPixels(Vector2.Lerp(points[i - 1], points[i], k / (float)n))));
        }
        _pending.Enqueue(new PointerEvent(PointerPhase.Up, Space.WorldToPixels(points[^1])));
    }
}
