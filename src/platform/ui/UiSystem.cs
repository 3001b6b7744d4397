using System.Numerics;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Input;

namespace Pelvrin.Platform.Ui;

/// <summary>Receives the pointer while a press that started over its element lasts.</summary>
public interface IPointerHandler
{
    void OnPointerDown(Vector2 pixels) { }
    void OnPointerUp(Vector2 pixels, bool inside) { }
    void OnDrag(Vector2 pixels, Vector2 deltaPixels) { }
}

/// <summary>
/// Receives drags that start over its element or any descendant (a scroll view). Once the pointer has moved
/// <see cref="UiSystem.DragThreshold"/> pixels the drag is taken over: the pressed control gets a release outside
/// itself, so it does not click.
/// </summary>
public interface IDragHandler
{
    /// <summary>A press began over the element or a descendant; a drag may follow.</summary>
    void OnPotentialDrag(Vector2 pixels) { }
    void OnBeginDrag(Vector2 pixels) { }
    void OnDrag(Vector2 pixels, Vector2 deltaPixels) { }
    void OnEndDrag(Vector2 pixels) { }
}

/// <summary>
/// Routes the pointer to UI: a press that starts over a raycast target belongs to the topmost one until release,
/// and the play area does not see it.
/// </summary>
public sealed class UiSystem
{
    private readonly Engine _engine;
    private readonly List<Renderer> _hitList = new();
    private UiElement? _captured;
    private GameObject? _dragTarget;
    private bool _dragging;
    private Vector2 _pressAt;
    private Vector2 _last;
    private bool _releaseFrame;

    internal UiSystem(Engine engine)
    {
        _engine = engine;
        Focus = new FocusNavigator(engine);
    }

    public UiElement? Captured => _captured;

    /// <summary>The keyboard and gamepad focus over the buttons.</summary>
    public FocusNavigator Focus { get; }

    /// <summary>True while a panel (a popup or an ad, drawn above the screen's own controls) covers the middle of the screen.</summary>
    public bool ModalOpen => HitTest(new Vector2(Space.DesignWidth / 2, Space.DesignHeight / 2)) is { Layer: >= DrawLayer.Popup };

    /// <summary>Raised after any button's click handlers have run (the game's click sound listens).</summary>
    public event Action? ButtonClicked;

    internal void RaiseButtonClicked() => ButtonClicked?.Invoke();

    /// <summary>Design pixels a press must move before a drag handler takes it over.</summary>
    public float DragThreshold { get; set; } = 10f;

    private TextField? _textEditing;

    /// <summary>The text field being typed into, or null; while there is one the focus navigator stands down.</summary>
    public TextField? TextEditing
    {
        get => _textEditing is { IsAlive: true, Editing: true } ? _textEditing : null;
        internal set
        {
            _textEditing = value;
            Focus.Suspended = value != null;
        }
    }

    /// <summary>True this frame when a text field takes the keys (it was editing as the frame began): shortcuts leave them alone.</summary>
    public bool KeysToText { get; private set; }

    internal void ProcessInput()
    {
        var input = _engine.Input;
        KeysToText = TextEditing != null;
        // A field that went away while editing (its screen closed) gives the keys back.
        if (!KeysToText && Focus.Suspended) Focus.Suspended = false;
        if (_releaseFrame)
        {
            _releaseFrame = false;
            input.PointerCapturedByUi = false;
        }
        foreach (var e in input.PointerEvents)
        {
            switch (e.Phase)
            {
                case PointerPhase.Down:
                    _captured = HitTest(e.Pixels);
                    _last = _pressAt = e.Pixels;
                    _dragging = false;
                    _dragTarget = _captured == null ? null : FindDragTarget(_captured.GameObject);
                    input.PointerCapturedByUi = _captured != null;
                    if (_captured != null) Dispatch(_captured, PointerCall.Down, e.Pixels);
                    if (_dragTarget != null) DispatchDrag(_dragTarget, DragCall.Potential, e.Pixels);
                    break;
                case PointerPhase.Move:
                    var delta = e.Pixels - _last;
                    if (_dragging)
                    {
                        if (_dragTarget is { IsAlive: true }) DispatchDrag(_dragTarget, DragCall.Drag, e.Pixels, delta);
                    }
                    else if (_captured != null && _captured.IsAlive)
                    {
                        if (_dragTarget is { IsAlive: true } && Vector2.Distance(e.Pixels, _pressAt) >= DragThreshold)
                        {
                            // The press becomes a drag: the pressed control is released outside, so it does not click.
                            _dragging = true;
                            Dispatch(_captured, PointerCall.Up, e.Pixels, inside: false);
                            DispatchDrag(_dragTarget, DragCall.Begin, e.Pixels);
                            DispatchDrag(_dragTarget, DragCall.Drag, e.Pixels, delta);
                        }
                        else Dispatch(_captured, PointerCall.Drag, e.Pixels, delta);
                    }
                    _last = e.Pixels;
                    break;
                case PointerPhase.Up:
                    if (_dragging)
                    {
                        if (_dragTarget is { IsAlive: true }) DispatchDrag(_dragTarget, DragCall.End, e.Pixels);
                    }
                    else if (_captured != null && _captured.IsAlive)
                    {
                        var target = _captured;
                        bool inside = target.ScreenRect.Contains(e.Pixels) && HitTest(e.Pixels) == target;
                        Dispatch(target, PointerCall.Up, e.Pixels, inside: inside);
                    }
                    if (_captured != null) _releaseFrame = true;
                    _captured = null;
                    _dragTarget = null;
                    _dragging = false;
                    break;
            }
        }
    }

    private enum PointerCall { Down, Up, Drag }
    private enum DragCall { Potential, Begin, Drag, End }

    // Calls are named by an enum rather than passed as lambdas: a drag delivers one every frame, and each lambda
    // capturing the event would be a new closure.
    private void Dispatch(UiElement element, PointerCall call, Vector2 pixels, Vector2 delta = default, bool inside = false)
    {
        foreach (var c in element.GameObject.Components)
        {
            if (c is not IPointerHandler h || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (call)
                {
                    case PointerCall.Down: h.OnPointerDown(pixels); break;
                    case PointerCall.Up: h.OnPointerUp(pixels, inside); break;
                    case PointerCall.Drag: h.OnDrag(pixels, delta); break;
                }
            }
            catch (Exception e) { _engine.LogFailure(c, "pointer", e); }
        }
    }

    private void DispatchDrag(GameObject target, DragCall call, Vector2 pixels, Vector2 delta = default)
    {
        foreach (var c in target.Components)
        {
            if (c is not IDragHandler h || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (call)
                {
                    case DragCall.Potential: h.OnPotentialDrag(pixels); break;
                    case DragCall.Begin: h.OnBeginDrag(pixels); break;
                    case DragCall.Drag: h.OnDrag(pixels, delta); break;
                    case DragCall.End: h.OnEndDrag(pixels); break;
                }
            }
            catch (Exception e) { _engine.LogFailure(c, "drag", e); }
        }
    }

    /// <summary>The nearest object, from the pressed one up, that handles drags.</summary>
    private static GameObject? FindDragTarget(GameObject pressed)
    {
        for (var o = pressed; o != null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is IDragHandler && c.IsActiveAndEnabled) return o;
        return null;
    }

    /// <summary>The topmost active raycast target under a design-pixel point, or null.</summary>
    public UiElement? HitTest(Vector2 pixels)
    {
        _engine.CollectRenderers(_hitList);
        for (int i = _hitList.Count - 1; i >= 0; i--)
        {
            if (_hitList[i] is UiElement el && el.RaycastTarget && el.ContainsScreenPoint(pixels))
                return el;
        }
        return null;
    }
}

/// <summary>A rectangle of the UI, centred on its object; size in world units (1 unit = 100 design pixels).</summary>
public class UiElement : Renderer
{
    public UiElement() => Layer = DrawLayer.Ui;

    public Vector2 Size { get; set; } = new(1, 1);
    public bool RaycastTarget { get; set; } = true;
    public Color Color { get; set; } = Color.White;

    /// <summary>Clipping rectangle set by an enclosing scroll view (design pixels), if any.</summary>
    public RectF? ClipRect { get; set; }

    public RectF ScreenRect
    {
        get
        {
            var scale = Transform.LossyScale;
            var center = Space.WorldToPixels(Transform.Position2);
            return RectF.FromCenter(center, Size * scale * Space.PixelsPerUnit);
        }
    }

    public bool ContainsScreenPoint(Vector2 pixels) =>
        ScreenRect.Contains(pixels) && (ClipRect is not { } clip || clip.Contains(pixels));

    public override void Draw(ICanvas canvas)
    {
        if (Color.A == 0) return;
        canvas.FillRect(ScreenRect, Color);
    }
}
