using System.Numerics;
using Pelvrin.Platform.Drawing;

namespace Pelvrin.Platform.Input;

/// <summary>
/// A pointer for players without a mouse: while a tool claims it (the carving tool while a level is played), the
/// arrow keys and a gamepad's left stick move it and Space, the gamepad's X or its right trigger held press it. Its
/// moves and presses join the frame's pointer events, so everything that follows the pointer follows it too. It
/// stands still while a panel covers the play area, and hides when the real pointer is used.
/// </summary>
public sealed class KeyCursor
{
    /// <summary>Design pixels a second with the arrow keys, and with the stick pushed all the way.</summary>
    public const float KeySpeed = 700f, StickSpeed = 1000f;
    /// <summary>Stick travel ignored around the centre (pads rarely rest at zero).</summary>
    public const float DeadZone = 0.2f;

    private readonly Engine _engine;
    private object? _owner;
    private float _radius;

    internal KeyCursor(Engine engine) => _engine = engine;

    /// <summary>Where the cursor is, in design pixels.</summary>
    public Vector2 Position { get; private set; } = new(Space.DesignWidth / 2, Space.DesignHeight / 2);

    /// <summary>True while its press is held.</summary>
    public bool Pressing { get; private set; }

    /// <summary>True while a tool has claimed the cursor.</summary>
    public bool Claimed => _owner != null;

    /// <summary>True while it drives the pointer: claimed, and no panel over the play area.</summary>
    public bool Live { get; private set; }

    /// <summary>True once the keys or the stick have moved it, until the real pointer is used.</summary>
    public bool Shown { get; private set; }

    /// <summary>A tool takes the cursor (in the middle of the screen), drawing it as a ring of this radius in design pixels.</summary>
    public void Claim(object owner, float radiusPixels)
    {
        if (_owner == owner) return;
        _owner = owner;
        _radius = radiusPixels;
        Position = new Vector2(Space.DesignWidth / 2, Space.DesignHeight / 2);
        Shown = false;
    }

    /// <summary>The tool lets the cursor go; a press still held is released where it is.</summary>
    public void Release(object owner)
    {
        if (_owner != owner) return;
        if (Pressing) End();
        _owner = null;
        Live = false;
    }

    /// <summary>Runs after the host's input: moves the cursor and adds its pointer events.</summary>
    internal void Step(InputState input, float deltaTime)
    {
        if (_owner == null) return;
        if (input.HostPointerMoved) Shown = false;
        var keys = new Vector2(Axis(input, Key.Left, Key.Right), Axis(input, Key.Up, Key.Down));
        if (keys != Vector2.Zero) keys = Vector2.Normalize(keys) * KeySpeed;
        var stick = input.Stick;
        var move = keys + (stick.Length() > DeadZone ? stick * StickSpeed : Vector2.Zero);
        bool press = input.GetKey(Key.Space) || input.GetKey(Key.PadX) || input.Trigger > 0.5f;
        bool wanted = move != Vector2.Zero || press || Pressing;
        // A panel over the play area (a popup, an ad) takes the keys for its buttons instead.
        Live = wanted ? !_engine.Ui.ModalOpen : Live;
        if (!Live)
        {
            if (Pressing) End();
            return;
        }
        if (move != Vector2.Zero)
        {
            Shown = true;
            var to = Vector2.Clamp(Position + move * deltaTime, Vector2.Zero, new Vector2(Space.DesignWidth, Space.DesignHeight));
            if (to != Position)
            {
                Position = to;
                input.Inject(new PointerEvent(PointerPhase.Move, to));
            }
        }
        if (press && !Pressing && !input.PointerHeld)
        {
            Shown = true;
            Pressing = true;
            input.Inject(new PointerEvent(PointerPhase.Down, Position));
        }
        else if (!press && Pressing) End();
    }

    private void End()
    {
        Pressing = false;
        _engine.Input.Inject(new PointerEvent(PointerPhase.Up, Position));
    }

    private static float Axis(InputState input, Key negative, Key positive) =>
        (input.GetKey(positive) ? 1f : 0f) - (input.GetKey(negative) ? 1f : 0f);

    /// <summary>A ring the brush's size with a cross in it, filled while pressing.</summary>
    internal void Draw(ICanvas canvas)
    {
        if (_owner == null || !Shown) return;
        var p = Position;
        if (Pressing) canvas.FillCircle(p, _radius, Color.White.WithAlpha((byte)70));
        Outline.Circle(canvas, p, _radius, 9f, Color.Hex(0x3A2416));
        Outline.Circle(canvas, p, _radius, 4f, Color.White);
        canvas.DrawLine(p - new Vector2(_radius * 0.45f, 0), p + new Vector2(_radius * 0.45f, 0), 4f, Color.White);
        canvas.DrawLine(p - new Vector2(0, _radius * 0.45f), p + new Vector2(0, _radius * 0.45f), 4f, Color.White);
    }
}
