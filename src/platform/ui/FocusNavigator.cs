using System.Numerics;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Input;

namespace Pelvrin.Platform.Ui;

/// <summary>
/// Menus without a mouse: the arrow keys and a gamepad's d-pad move a focus between the buttons a player can see and
/// reach (not covered, mostly on screen, not clipped away), Tab and the shoulder buttons step through them in reading
/// order, Enter and A press the focused one, Backspace and B press the screen's back button. The focused button wears
/// a ring once the keys have been used, until the pointer is. While the key cursor drives the pointer (a level is
/// played), the arrow keys are its and the rest still work.
/// </summary>
public sealed class FocusNavigator
{
    /// <summary>Share of a button's area that must be on screen and inside its scroll view to take the focus.</summary>
    public const float MinVisibleShare = 0.6f;

    private readonly Engine _engine;
    private readonly List<Renderer> _renderers = new();
    private readonly List<Button> _candidates = new();

    internal FocusNavigator(Engine engine) => _engine = engine;

    /// <summary>The focused button, or null.</summary>
    public Button? Focused { get; private set; }

    /// <summary>True while the focus ring is drawn (the keys were used since the pointer last was).</summary>
    public bool RingShown { get; private set; }

    /// <summary>While true (a text field takes the keys), the keys move and press nothing.</summary>
    public bool Suspended { get; set; }

    /// <summary>Gives a button the focus (and shows the ring), as the keys would; null clears it.</summary>
    public void Focus(Button? button)
    {
        Focused = button;
        RingShown = button != null;
    }

    internal void Process()
    {
        var input = _engine.Input;
        if (input.HostPointerMoved && input.PointerPressed) RingShown = false;
        // Checked each frame only while the ring is drawn; a key press checks again below.
        if (RingShown && Focused != null && !IsReachable(Focused)) Focused = null;
        if (Suspended) return;

        var direction = Direction(input);
        int step = input.GetKeyDown(Key.Tab) || input.GetKeyDown(Key.PadRightShoulder) ? (input.GetKey(Key.Shift) ? -1 : 1)
            : input.GetKeyDown(Key.PadLeftShoulder) ? -1 : 0;
        bool press = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.PadA);
        bool back = input.GetKeyDown(Key.Back) || input.GetKeyDown(Key.PadB);
        if (direction == Vector2.Zero && step == 0 && !press && !back) return;

        Collect();
        if (Focused != null && !_candidates.Contains(Focused)) Focused = null;
        if (back)
        {
            BackButton()?.Click();
            return;
        }
        if (_candidates.Count == 0) return;
        if (Focused == null || !RingShown)
        {
            // The first key only shows where the focus is, or puts it on the screen's first choice.
            Focus(Focused ?? Default());
            return;
        }
        if (press) { Focused.Click(); return; }
        if (step != 0)
        {
            var order = ReadingOrder();
            int at = order.IndexOf(Focused);
            Focus(order[((at + step) % order.Count + order.Count) % order.Count]);
            return;
        }
        if (Nearest(Focused, direction) is { } next) Focus(next);
    }

    /// <summary>
    /// The back button of the innermost screen: a panel's above the screen under it (the higher layer), then the one
    /// deepest in the object tree (a level grid's Back over the selection's Home), then the one drawn last.
    /// </summary>
    private Button? BackButton()
    {
        Button? best = null;
        int bestDepth = -1;
        foreach (var b in _candidates)
        {
            if (!b.IsBack) continue;
            int depth = Depth(b.GameObject);
            if (best == null || b.Layer > best.Layer || b.Layer == best.Layer && depth >= bestDepth)
            {
                best = b;
                bestDepth = depth;
            }
        }
        return best;
    }

    private static int Depth(GameObject go)
    {
        int depth = 0;
        for (var p = go.Parent; p != null; p = p.Parent) depth++;
        return depth;
    }

    /// <summary>A button the screen marked as its first choice, else the one nearest the middle of the screen.</summary>
    private Button Default()
    {
        var middle = new Vector2(Space.DesignWidth / 2, Space.DesignHeight / 2);
        var marked = _candidates.Where(b => b.DefaultFocus).ToList();
        return (marked.Count > 0 ? marked : _candidates).MinBy(b => Vector2.DistanceSquared(VisibleRect(b).Center, middle))!;
    }

    /// <summary>The arrow keys (unless the key cursor has them) and the d-pad, as a unit step in design pixels (y down).</summary>
    private Vector2 Direction(InputState input)
    {
        bool arrows = !_engine.Cursor.Live;
        if (input.GetKeyDown(Key.PadLeft) || arrows && input.GetKeyDown(Key.Left)) return new Vector2(-1, 0);
        if (input.GetKeyDown(Key.PadRight) || arrows && input.GetKeyDown(Key.Right)) return new Vector2(1, 0);
        if (input.GetKeyDown(Key.PadUp) || arrows && input.GetKeyDown(Key.Up)) return new Vector2(0, -1);
        if (input.GetKeyDown(Key.PadDown) || arrows && input.GetKeyDown(Key.Down)) return new Vector2(0, 1);
        return Vector2.Zero;
    }

    /// <summary>
    /// The closest button that way: the distance between centres along the way, plus twice the sideways gap between
    /// the two buttons (none where they overlap sideways, so the button right below comes before one further down);
    /// a button further sideways than along the way does not count.
    /// </summary>
    private Button? Nearest(Button from, Vector2 direction)
    {
        var origin = VisibleRect(from);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in _candidates)
        {
            if (b == from) continue;
            var rect = VisibleRect(b);
            float along = Vector2.Dot(rect.Center - origin.Center, direction);
            if (along <= 1f) continue;
            float across = direction.X != 0
                ? MathF.Max(0, MathF.Max(rect.Y - origin.Bottom, origin.Y - rect.Bottom))
                : MathF.Max(0, MathF.Max(rect.X - origin.Right, origin.X - rect.Right));
            // More than half-way sideways is not that way at all.
            if (across > along) continue;
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    /// <summary>Top to bottom, and left to right within a row.</summary>
    private List<Button> ReadingOrder()
    {
        var list = new List<Button>(_candidates);
        list.Sort((a, b) =>
        {
            var ca = VisibleRect(a).Center;
            var cb = VisibleRect(b).Center;
            int rows = MathF.Round(ca.Y / 40f).CompareTo(MathF.Round(cb.Y / 40f));
            return rows != 0 ? rows : ca.X.CompareTo(cb.X);
        });
        return list;
    }

    /// <summary>The buttons that could take the focus, back to front.</summary>
    private void Collect()
    {
        _candidates.Clear();
        _engine.CollectRenderers(_renderers);
        foreach (var r in _renderers)
            if (r is Button b && IsReachable(b)) _candidates.Add(b);
    }

    private bool IsReachable(Button b)
    {
        if (!b.IsAlive || !b.IsActiveAndEnabled || !b.Interactable || !b.Visible || !b.RaycastTarget) return false;
        var full = b.ScreenRect;
        var seen = VisibleRect(b);
        if (seen.Width <= 0 || seen.Height <= 0 || seen.Width * seen.Height < MinVisibleShare * full.Width * full.Height) return false;
        return _engine.Ui.HitTest(seen.Center) == b;
    }

    /// <summary>The part of a button inside the screen and its scroll view.</summary>
    private RectF VisibleRect(Button b)
    {
        var r = Intersect(b.ScreenRect, new RectF(0, 0, _engine.ViewSize.X, _engine.ViewSize.Y));
        return b.ClipRect is { } clip ? Intersect(r, clip) : r;
    }

    private static RectF Intersect(RectF a, RectF b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(0, MathF.Min(a.Right, b.Right) - x), MathF.Max(0, MathF.Min(a.Bottom, b.Bottom) - y));
    }

    /// <summary>A ring round the focused button, over everything (nothing covers a button that can have the focus).</summary>
    internal void Draw(ICanvas canvas)
    {
        if (!RingShown || Focused == null || !Focused.IsAlive || !Focused.IsActiveAndEnabled) return;
        var r = Focused.ScreenRect;
        var ring = new RectF(r.X - 12, r.Y - 12, r.Width + 24, r.Height + 24);
        float round = MathF.Min(Focused.CornerRadius + 12, MathF.Min(ring.Width, ring.Height) / 2);
        float pulse = 0.5f + 0.5f * MathF.Sin(_engine.Time.Time * 5f);
        Outline.RoundedRect(canvas, ring, round, 12f, Color.Hex(0x3A2416));
        Outline.RoundedRect(canvas, ring, round, 6f, Color.Lerp(Color.Hex(0xFFFFFF), Color.Hex(0xFFD23F), pulse));
    }
}
