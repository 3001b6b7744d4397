using System.Numerics;
using Pelvrin.Platform.Input;
using Raylib_cs;

namespace Pelvrin.Desktop;

/// <summary>
/// Collects the window's input for one frame as the engine sees it: the left mouse button as pointer events in
/// design pixels, the game's keys, and the first gamepad's buttons, left stick and right trigger. A press in a letterbox bar is ignored until its release; moves while pressed
/// are clamped onto the picture. Presses and releases come from <see cref="GlfwMouseButtons"/> in the order they
/// happened, so a click shorter than a frame is a press and a release in the same frame; without that hook, only the
/// button's state at each frame is seen.
/// </summary>
public sealed class RaylibInput
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap =
    [
        (Key.Escape, KeyboardKey.Escape),
        (Key.Back, KeyboardKey.Backspace),
        (Key.F3, KeyboardKey.F3),
        (Key.F4, KeyboardKey.F4),
        (Key.Space, KeyboardKey.Space),
        (Key.Enter, KeyboardKey.Enter),
        (Key.Enter, KeyboardKey.KpEnter),
        (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right),
        (Key.Up, KeyboardKey.Up),
        (Key.Down, KeyboardKey.Down),
        (Key.R, KeyboardKey.R),
        (Key.H, KeyboardKey.H),
        (Key.M, KeyboardKey.M),
        (Key.Tab, KeyboardKey.Tab),
        (Key.Shift, KeyboardKey.LeftShift),
        (Key.Shift, KeyboardKey.RightShift),
        (Key.Control, KeyboardKey.LeftControl),
        (Key.Control, KeyboardKey.RightControl),
        (Key.Z, KeyboardKey.Z),
        (Key.Y, KeyboardKey.Y),
        (Key.S, KeyboardKey.S),
        (Key.Delete, KeyboardKey.Delete),
        (Key.Home, KeyboardKey.Home),
        (Key.End, KeyboardKey.End),
        (Key.F5, KeyboardKey.F5),
        (Key.One, KeyboardKey.One),
        (Key.Two, KeyboardKey.Two),
        (Key.Three, KeyboardKey.Three),
        (Key.Four, KeyboardKey.Four),
        (Key.LeftBracket, KeyboardKey.LeftBracket),
        (Key.RightBracket, KeyboardKey.RightBracket),
    ];

    private static readonly (Key Key, GamepadButton Button)[] PadMap =
    [
        (Key.PadUp, GamepadButton.LeftFaceUp),
        (Key.PadDown, GamepadButton.LeftFaceDown),
        (Key.PadLeft, GamepadButton.LeftFaceLeft),
        (Key.PadRight, GamepadButton.LeftFaceRight),
        (Key.PadA, GamepadButton.RightFaceDown),
        (Key.PadB, GamepadButton.RightFaceRight),
        (Key.PadX, GamepadButton.RightFaceLeft),
        (Key.PadLeftShoulder, GamepadButton.LeftTrigger1),
        (Key.PadRightShoulder, GamepadButton.RightTrigger1),
    ];

    private const int Pad = 0;

    private readonly Queue<(KeyboardKey Key, bool Alt)> _presses = new();
    private readonly List<GlfwMouseButtons.ButtonEvent> _buttons = new();
    private bool _pressed;
    private Vector2 _last;

    /// <summary>True when this frame asked for fullscreen on or off (F11, or Alt+Enter, whose Enter the game does not see).</summary>
    public bool FullscreenToggled { get; private set; }

    /// <summary>Fills the frame with what happened since the last call.</summary>
    public void Collect(InputFrame frame, Letterbox box, bool focusLost)
    {
        frame.Clear();
        CollectPointer(frame, box, focusLost);
        // The mouse resting over the picture (the play area shows the brush there).
        if (!focusLost && Raylib.IsCursorOnScreen()) frame.Hover = box.ToDesignInside(Raylib.GetMousePosition());
        CollectKeys(frame);
        CollectText(frame);
        CollectGamepad(frame);
    }

    private readonly System.Text.StringBuilder _text = new();

    /// <summary>The characters typed since the last frame (what a text field inserts).</summary>
    private void CollectText(InputFrame frame)
    {
        _text.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) _text.Append(char.ConvertFromUtf32(c));
        frame.Text = _text.ToString();
    }

    /// <summary>
    /// Presses in the order they came, from Raylib's queue (which keeps a press released again before the poll). Each
    /// frame takes every modifier and one other press; further presses wait for the next frames, so two quick taps of
    /// Enter on a slow frame still press twice. F11, and Enter with Alt held as it was pressed, go to the window.
    /// </summary>
    private void CollectKeys(InputFrame frame)
    {
        bool altHeld = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)
            || Raylib.IsKeyReleased(KeyboardKey.LeftAlt) || Raylib.IsKeyReleased(KeyboardKey.RightAlt);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = (KeyboardKey)k;
            altHeld |= key is KeyboardKey.LeftAlt or KeyboardKey.RightAlt;
            _presses.Enqueue((key, altHeld));
        }
        FullscreenToggled = false;
        bool taken = false;
        while (_presses.Count > 0)
        {
            var (key, alt) = _presses.Peek();
            if (!IsModifier(key))
            {
                if (taken) break;
                taken = true;
            }
            _presses.Dequeue();
            if (key == KeyboardKey.F11 || alt && key is KeyboardKey.Enter or KeyboardKey.KpEnter)
            {
                FullscreenToggled = true;
                continue;
            }
            foreach (var (engineKey, raylib) in KeyMap)
            {
                if (raylib != key) continue;
                if (!frame.KeysDown.Contains(engineKey)) frame.KeysDown.Add(engineKey);
                // Already up again: a tap.
                if (!Raylib.IsKeyDown(raylib) && !frame.KeysUp.Contains(engineKey)) frame.KeysUp.Add(engineKey);
            }
        }
        foreach (var (engineKey, raylib) in KeyMap)
            if (Raylib.IsKeyReleased(raylib) && !frame.KeysUp.Contains(engineKey)) frame.KeysUp.Add(engineKey);
    }

    private static bool IsModifier(KeyboardKey key) => key is KeyboardKey.LeftShift or KeyboardKey.RightShift
        or KeyboardKey.LeftAlt or KeyboardKey.RightAlt or KeyboardKey.LeftControl or KeyboardKey.RightControl
        or KeyboardKey.LeftSuper or KeyboardKey.RightSuper;

    /// <summary>The first gamepad's buttons as keys, its left stick and its right trigger.</summary>
    private static void CollectGamepad(InputFrame frame)
    {
        if (!Raylib.IsGamepadAvailable(Pad)) return;
        foreach (var (key, button) in PadMap)
        {
            if (Raylib.IsGamepadButtonPressed(Pad, button)) frame.KeysDown.Add(key);
            if (Raylib.IsGamepadButtonReleased(Pad, button)) frame.KeysUp.Add(key);
        }
        frame.Stick = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
        // Triggers rest at −1 and go to 1.
        frame.Trigger = (Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger) + 1f) / 2f;
    }

    private void CollectPointer(InputFrame frame, Letterbox box, bool focusLost)
    {
        if (GlfwMouseButtons.Installed)
        {
            GlfwMouseButtons.Drain(_buttons);
            foreach (var e in _buttons)
            {
                if (e.Pressed) Press(frame, box, e.At);
                else if (_pressed) Follow(frame, box, e.At, release: true);
            }
        }
        else if (!_pressed && Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            Press(frame, box, Raylib.GetMousePosition());
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) Follow(frame, box, Raylib.GetMousePosition(), release: true);
        }
        if (!_pressed) return;
        // Losing focus mid-drag may swallow the release: end the press there.
        Follow(frame, box, Raylib.GetMousePosition(), release: focusLost || !Raylib.IsMouseButtonDown(MouseButton.Left));
    }

    /// <summary>A press counts only over the picture; a press in a letterbox bar is ignored until its release.</summary>
    private void Press(InputFrame frame, Letterbox box, Vector2 mouse)
    {
        if (_pressed || box.ToDesignInside(mouse) is not { } down) return;
        _pressed = true;
        _last = down;
        frame.Pointer.Add(new PointerEvent(PointerPhase.Down, down));
    }

    /// <summary>Moves the held pointer (clamped onto the picture) and, when asked, releases it there.</summary>
    private void Follow(InputFrame frame, Letterbox box, Vector2 mouse, bool release)
    {
        var p = box.ToDesignClamped(mouse);
        if (p != _last)
        {
            frame.Pointer.Add(new PointerEvent(PointerPhase.Move, p));
            _last = p;
        }
        if (release) Release(frame, p);
    }

    private void Release(InputFrame frame, Vector2 at)
    {
        _pressed = false;
        frame.Pointer.Add(new PointerEvent(PointerPhase.Up, at));
    }
}
