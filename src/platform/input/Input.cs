using System.Numerics;

namespace Pelvrin.Platform.Input;

public enum PointerPhase { Down, Move, Up }

/// <summary>
/// The keys the engine knows: keyboard keys, then a gamepad's buttons (d-pad, the face buttons by the places of
/// A, B and X, the shoulder buttons), then the keys the level editor's shortcuts and text fields use.
/// </summary>
public enum Key
{
    Escape, Back, F3, F4, Space, Enter, Left, Right, Up, Down, R, H, M, Tab, Shift,
    PadUp, PadDown, PadLeft, PadRight, PadA, PadB, PadX, PadLeftShoulder, PadRightShoulder,
    /// <summary>Either Ctrl key (a modifier, like <see cref="Shift"/>).</summary>
    Control,
    Z, Y, S, Delete, Home, End, F5, One, Two, Three, Four, LeftBracket, RightBracket,
}

/// <summary>One pointer sample in design-space pixels (1080 × 1920, y down).</summary>
public readonly record struct PointerEvent(PointerPhase Phase, Vector2 Pixels);

/// <summary>What the host collected since the last frame.</summary>
public sealed class InputFrame
{
    public List<PointerEvent> Pointer { get; } = new();
    public List<Key> KeysDown { get; } = new();
    public List<Key> KeysUp { get; } = new();
    /// <summary>A gamepad's left stick, −1 … 1 each way (y down); zero without a gamepad.</summary>
    public Vector2 Stick { get; set; }
    /// <summary>A gamepad's right trigger, 0 (released) … 1.</summary>
    public float Trigger { get; set; }
    /// <summary>Where the real pointer is over the picture, pressed or not (design pixels); null when it is elsewhere or the host cannot tell.</summary>
    public Vector2? Hover { get; set; }
    /// <summary>The characters typed since the last frame, in order (what a text field inserts).</summary>
    public string Text { get; set; } = "";

    public void Clear()
    {
        Pointer.Clear();
        Hover = null;
        Text = "";
        KeysDown.Clear();
        KeysUp.Clear();
        Stick = Vector2.Zero;
        Trigger = 0;
    }
}

/// <summary>
/// Input state for the current frame. Pointer positions are kept both in design pixels and in world units.
/// A press that starts over a UI control is captured by it: <see cref="PointerCapturedByUi"/> stays true until release.
/// </summary>
public sealed class InputState
{
    private readonly List<PointerEvent> _events = new();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _up = new();

    public ListView<PointerEvent> PointerEvents => new(_events);
    public Vector2 PointerPixels { get; private set; }
    public Vector2 PointerWorld => Space.PixelsToWorld(PointerPixels);
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }

    /// <summary>True while the current press belongs to a UI control, not to the play area.</summary>
    public bool PointerCapturedByUi { get; internal set; }

    /// <summary>The gamepad's left stick this frame (−1 … 1, y down).</summary>
    public Vector2 Stick { get; private set; }
    /// <summary>The gamepad's right trigger this frame (0 … 1).</summary>
    public float Trigger { get; private set; }

    /// <summary>True when the frame's pointer events came from a real pointer (not the key cursor).</summary>
    public bool HostPointerMoved { get; private set; }

    /// <summary>Where the real pointer is over the picture this frame, pressed or not (design pixels); null when it is not over it.</summary>
    public Vector2? HoverPixels { get; private set; }

    /// <summary>The characters typed this frame.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Ctrl held with the key pressed this frame (a shortcut such as Ctrl+Z); Shift must be held exactly when asked.</summary>
    public bool GetShortcut(Key key, bool shift = false) => GetKeyDown(key) && GetKey(Key.Control) && GetKey(Key.Shift) == shift;

    public bool GetKeyDown(Key key) => _down.Contains(key);
    public bool GetKeyUp(Key key) => _up.Contains(key);
    public bool GetKey(Key key) => _held.Contains(key);

    internal void Begin(InputFrame frame)
    {
        _events.Clear();
        _down.Clear();
        _up.Clear();
        PointerPressed = PointerReleased = false;
        foreach (var e in frame.Pointer) Inject(e);
        HostPointerMoved = frame.Pointer.Count > 0;
        foreach (var k in frame.KeysDown) { _down.Add(k); _held.Add(k); }
        foreach (var k in frame.KeysUp) { _up.Add(k); _held.Remove(k); }
        Stick = frame.Stick;
        Trigger = frame.Trigger;
        HoverPixels = frame.Hover;
        TypedText = frame.Text;
    }

    /// <summary>Adds a pointer event: the host's, then those the engine makes itself (the key cursor).</summary>
    internal void Inject(PointerEvent e)
    {
        _events.Add(e);
        PointerPixels = e.Pixels;
        switch (e.Phase)
        {
            case PointerPhase.Down: PointerHeld = true; PointerPressed = true; break;
            case PointerPhase.Up: PointerHeld = false; PointerReleased = true; break;
        }
    }
}

/// <summary>Conversions between world units (y up, 1 unit = 100 px) and design pixels (1080 × 1920, y down).</summary>
public static class Space
{
    public const float DesignWidth = 1080f;
    public const float DesignHeight = 1920f;
    public const float PixelsPerUnit = 100f;
    public const float WorldWidth = DesignWidth / PixelsPerUnit;
    public const float WorldHeight = DesignHeight / PixelsPerUnit;

    public static Vector2 WorldToPixels(Vector2 w) => new(w.X * PixelsPerUnit, DesignHeight - w.Y * PixelsPerUnit);
    public static Vector2 PixelsToWorld(Vector2 p) => new(p.X / PixelsPerUnit, (DesignHeight - p.Y) / PixelsPerUnit);
}
