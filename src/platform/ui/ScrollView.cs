using System.Numerics;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Input;

namespace Pelvrin.Platform.Ui;

/// <summary>How far the content of a <see cref="ScrollView"/> may move.</summary>
public enum ScrollMovement
{
    /// <summary>Anywhere; whoever owns the view keeps it in place (a pager snaps it).</summary>
    Unrestricted,

    /// <summary>The content never leaves a gap inside the view (a smaller content stays inside it).</summary>
    Clamped,
}

/// <summary>
/// A viewport whose <see cref="Content"/> object is moved by dragging, horizontally and/or vertically, and coasts on
/// after release with a velocity that decays per second. The content's UI draws and takes the pointer only inside
/// the view. Presses on buttons in the content stay clicks until they move <see cref="UiSystem.DragThreshold"/>
/// pixels; then the view takes the drag and the button does not click.
/// </summary>
public class ScrollView : UiElement, IDragHandler
{
    private Vector3 _previousContentPosition;
    private bool _hasPrevious;

    public ScrollView() => Color = Color.Transparent;

    /// <summary>The object moved by the view; its children are what scrolls.</summary>
    public GameObject? Content { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovement Movement { get; set; } = ScrollMovement.Unrestricted;
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity left after one second of coasting (0 stops at once, 1 never slows).</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Speeds below this (pixels per second) stop the coast.</summary>
    public float StopSpeed { get; set; } = 1f;

    /// <summary>Scroll velocity of the content in design pixels per second, along the world axes (x right, y up).</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging { get; private set; }

    /// <summary>Raised in the late step of a frame in which the content moved, with the normalized position.</summary>
    public event Action<Vector2>? ValueChanged;
    public event Action? BeginDrag;
    public event Action? EndDrag;

    /// <summary>Ends the coast at once.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>
    /// Where the content stands, per axis 0 … 1: x 0 with its left edge at the view's left, 1 with its right edge at
    /// the view's right; y 1 with its top at the view's top, 0 with its bottom at the view's bottom. An axis on which
    /// the content is not larger than the view reads 0.
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (ContentBounds() is not { } content) return Vector2.Zero;
            var view = ScreenRect;
            float x = content.Width > view.Width ? (view.X - content.X) / (content.Width - view.Width) : 0f;
            float y = content.Height > view.Height ? 1f - (view.Y - content.Y) / (content.Height - view.Height) : 0f;
            return new Vector2(x, y);
        }
        set
        {
            if (Content == null || ContentBounds() is not { } content) return;
            var view = ScreenRect;
            float dx = 0, dy = 0;
            if (content.Width > view.Width) dx = view.X - value.X * (content.Width - view.Width) - content.X;
            if (content.Height > view.Height) dy = view.Y - (1f - value.Y) * (content.Height - view.Height) - content.Y;
            // Pixels are y down; the world is y up.
            MoveContent(new Vector2(dx, -dy) / Space.PixelsPerUnit);
        }
    }

    /// <summary>The union of the content's UI rectangles in design pixels, or null when it shows none.</summary>
    public RectF? ContentBounds()
    {
        if (Content == null || !Content.ActiveInHierarchy) return null;
        RectF? bounds = null;
        foreach (var el in Content.GetComponentsInChildren<UiElement>())
        {
            var r = el.ScreenRect;
            bounds = bounds is not { } b ? r
                : Corners(Math.Min(b.X, r.X), Math.Min(b.Y, r.Y), Math.Max(b.Right, r.Right), Math.Max(b.Bottom, r.Bottom));
        }
        return bounds;
    }

    protected override void Start()
    {
        ClipContent();
        if (Content != null) _previousContentPosition = Content.Transform.Position;
        _hasPrevious = Content != null;
    }

    void IDragHandler.OnPotentialDrag(Vector2 pixels) => StopMovement();

    void IDragHandler.OnBeginDrag(Vector2 pixels)
    {
        IsDragging = true;
        StopMovement();
        BeginDrag?.Invoke();
    }

    void IDragHandler.OnDrag(Vector2 pixels, Vector2 deltaPixels)
    {
        if (!IsDragging) return;
        MoveContent(new Vector2(Horizontal ? deltaPixels.X : 0, Vertical ? -deltaPixels.Y : 0) / Space.PixelsPerUnit);
    }

    void IDragHandler.OnEndDrag(Vector2 pixels)
    {
        if (!IsDragging) return;
        IsDragging = false;
        EndDrag?.Invoke();
    }

    protected override void OnDisable()
    {
        IsDragging = false;
        StopMovement();
    }

    protected internal override void LateUpdate()
    {
        ClipContent();
        if (Content == null) return;
        float dt = Engine.Time.DeltaTime;
        var position = Content.Transform.Position;
        if (!_hasPrevious)
        {
            _previousContentPosition = position;
            _hasPrevious = true;
        }

        if (dt > 0)
        {
            if (IsDragging && Inertia)
            {
                // Smoothed so that the last few frames of a drag decide the release speed.
                var moved = new Vector2(position.X - _previousContentPosition.X, position.Y - _previousContentPosition.Y);
                var frameVelocity = moved * Space.PixelsPerUnit / dt;
                Velocity = Vector2.Lerp(Velocity, frameVelocity, Math.Min(1f, dt * 10f));
            }
            else if (!IsDragging && Velocity != Vector2.Zero)
            {
                var v = Inertia ? Velocity * MathF.Pow(DecelerationRate, dt) : Vector2.Zero;
                if (MathF.Abs(v.X) < StopSpeed) v.X = 0;
                if (MathF.Abs(v.Y) < StopSpeed) v.Y = 0;
                if (!Horizontal) v.X = 0;
                if (!Vertical) v.Y = 0;
                Velocity = v;
                if (v != Vector2.Zero) MoveContent(v * dt / Space.PixelsPerUnit);
            }
        }

        position = Content.Transform.Position;
        if (position != _previousContentPosition)
        {
            _previousContentPosition = position;
            ClipContent();
            ValueChanged?.Invoke(NormalizedPosition);
        }
    }

    /// <summary>Moves the content by a world offset, within the movement rule.</summary>
    private void MoveContent(Vector2 worldOffset)
    {
        if (Content == null) return;
        var t = Content.Transform;
        t.Position += new Vector3(worldOffset, 0);
        if (Movement != ScrollMovement.Clamped || ContentBounds() is not { } content) return;
        var view = ScreenRect;
        float cx = Correction(content.X, content.Right, view.X, view.Right);
        float cy = Correction(content.Y, content.Bottom, view.Y, view.Bottom);
        if (cx == 0 && cy == 0) return;
        t.Position += new Vector3(cx, -cy, 0) / Space.PixelsPerUnit;
        if (cx != 0) Velocity = Velocity with { X = 0 };
        if (cy != 0) Velocity = Velocity with { Y = 0 };
    }

    /// <summary>Pixels to shift a span so it covers the view (or, when smaller, stays inside it).</summary>
    private static float Correction(float min, float max, float viewMin, float viewMax)
    {
        bool larger = max - min > viewMax - viewMin;
        if (larger ? min > viewMin : min < viewMin) return viewMin - min;
        if (larger ? max < viewMax : max > viewMax) return viewMax - max;
        return 0;
    }

    /// <summary>Every UI element below the content draws and hits only inside this view (and any view around it).</summary>
    private void ClipContent()
    {
        if (Content == null) return;
        var clip = ScreenRect;
        if (ClipRect is { } outer)
        {
            clip = Corners(Math.Max(clip.X, outer.X), Math.Max(clip.Y, outer.Y), Math.Min(clip.Right, outer.Right), Math.Min(clip.Bottom, outer.Bottom));
        }
        foreach (var el in Content.GetComponentsInChildren<UiElement>(includeInactive: true)) el.ClipRect = clip;
    }

    private static RectF Corners(float left, float top, float right, float bottom) =>
        new(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
}
