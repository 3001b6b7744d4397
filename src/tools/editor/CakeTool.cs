/*
 * Turns presses, drags and keys into edits of the template named by Session.ShapeTemplate. Down
 * starts a gesture according to Session.Mode, Drag updates it and Up ends it, while a polygon or
 * outline gathers points over several presses until Finish takes it. Gestures are held in private
 * fields in world units, and shapes are mapped through Frame into the template's own coordinates
 * before they are stored. Edits build a new shape list and hand a new draft to Session.Edit, so
 * Draw shows unfinished work from the fields and finished work from the template.
 */
using System.Numerics;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Input;

namespace Pelvrin.Tools.Editor;

/// <summary>
/// The cake tab: draws the shapes of a cake or a wall template. The brush adds or cuts what it sweeps (a click is a
/// circle of the brush); the polygon and outline tools take a point a click, closed on the first point or with Enter;
/// the rectangle tool takes a drag from corner to corner; select picks a shape to move, or a handle to drag.
/// </summary>
public sealed class CakeTool(EditorSession session) : EditorTool(session)
{
    /// <summary>
    /// World positions of the brush stroke, unsnapped; a non-empty list is what tells Drag, Up and
    /// Cancel that a stroke is under way.
    /// </summary>
    private readonly List<Vector2> _path = new();
    /// <summary>
    /// Snapped corners of the pending polygon or outline; unlike the other gestures they outlive
    /// the press, until Finish accepts them or they are taken back.
    /// </summary>
    private readonly List<Vector2> _points = new();
    /// <summary>
    /// Opposite corners in world units, set and cleared together; null means no rectangle is being
    /// dragged.
    /// </summary>
    private Vector2? _rectFrom, _rectTo;
    /// <summary>
    /// True while the press that placed the last point lasts: Drag then moves that point, and Draw
    /// leaves out the provisional one at the pointer.
    /// </summary>
    private bool _pointHeld;

    // A move under way: the shape as it will be, drawn until the press ends.
    private enum Moving { None, Shape, Point }
    private Moving _moving;
    private Vector2 _moveFrom;
    /// <summary>
    /// Stays null until the first Drag, so a press that only selects makes no edit when it ends.
    /// </summary>
    private ShapeSpec? _moved;

    /// <summary>Polygon and outline shapes cut instead of adding (the cake's only).</summary>
    public bool CutShapes { get; set; }

    /// <summary>
    /// Looked up in the draft at each use, so it follows edits; code that needs one consistent
    /// template takes it into a local first.
    /// </summary>
    public TemplateSpec? Template => Session.ShapeTemplate is { } name ? Draft.Template(name) : null;
    /// <summary>
    /// With no template chosen, or no frame for its name, a spawn of zeros stands in, so the
    /// mapping calls need no null case.
    /// </summary>
    private SpawnDraft Frame => Session.ShapeTemplate is { } name && Draft.FrameOf(name) is { } s ? s : new SpawnDraft("", 0, 0, 0);
    public bool IsWall => Template?.Kind == "wall";

    /// <summary>The polygon or outline being drawn (world units).</summary>
    public IReadOnlyList<Vector2> Pending => _points;

    public override void Down(Vector2 world, bool fine)
    {
        if (Template == null)
        {
            Session.Say("Choose the cake or a wall to draw into.", error: true);
            return;
        }
        switch (Session.Mode)
        {
            case CakeMode.Add or CakeMode.Cut:
                // Refused before a point is stored, so the Count > 0 guards in Drag and Up ignore
                // the rest of this press.
                if (Session.Mode == CakeMode.Cut && IsWall)
                {
                    Session.Say("Chocolate cannot be cut: only the cake has cut shapes. Select a wall's shape to move or delete it.", error: true);
                    return;
                }
                _path.Clear();
                _path.Add(world);
                break;
            case CakeMode.Polygon or CakeMode.Outline:
                var p = Snap(world, fine);
                // The closing click adds no point of its own. With fewer than three points a click
                // near the first is taken as a further point.
                if (_points.Count >= 3 && Near(p, _points[0])) { Finish(); return; }
                _points.Add(p);
                _pointHeld = true;
                break;
            case CakeMode.Rect:
                // Both corners start equal, so a click without a drag has zero size and Up drops
                // it.
                _rectFrom = _rectTo = Snap(world, fine);
                break;
            case CakeMode.Select:
                PickForMove(world);
                break;
        }
    }

    public override void Drag(Vector2 world, bool fine)
    {
        switch (Session.Mode)
        {
            case CakeMode.Add or CakeMode.Cut when _path.Count > 0:
                // Measured from the last point kept, not the last event, so slow drags still add
                // up: after x = 1.00, 1.01 is skipped and 1.03 is kept.
                if (Vector2.Distance(_path[^1], world) > 0.02f) _path.Add(world);
                break;
            case CakeMode.Polygon or CakeMode.Outline when _pointHeld && _points.Count > 0:
                _points[^1] = Snap(world, fine);
                break;
            case CakeMode.Rect when _rectFrom != null:
                _rectTo = Snap(world, fine);
                break;
            case CakeMode.Select when _moving != Moving.None && Session.SelectedShape is int i && Template is { } t:
                var shape = t.Shapes[i];
                // Worked out afresh from the stored shape on each drag, so steps do not
                // accumulate. Both ends are snapped before subtracting: a press snapping to x =
                // 1.0 and a pointer snapping to 1.5 move the shape by the mapped 0.5, wherever in
                // the shape it was grabbed.
                _moved = _moving == Moving.Shape
                    ? ShapeGeometry.Move(shape, Frame.ToLocal(Snap(world, fine)) - Frame.ToLocal(Snap(_moveFrom, fine)))
                    : ShapeGeometry.MoveHandle(shape, Session.SelectedPoint ?? 0, Frame.ToLocal(Snap(world, fine)));
                break;
        }
    }

    public override void Up(Vector2 world, bool fine)
    {
        switch (Session.Mode)
        {
            case CakeMode.Add or CakeMode.Cut when _path.Count > 0:
                bool cut = Session.Mode == CakeMode.Cut;
                // The sweep is computed in world units and only its result is mapped by ToLocal;
                // the path must still hold its points here, as a click's circle is centred on the
                // first.
                var shape = BrushSweep.Shape(_path, Session.BrushRadius, cut);
                _path.Clear();
                AddShape(ToLocal(shape), cut ? "cut with the brush" : "add with the brush");
                break;
            case CakeMode.Polygon or CakeMode.Outline:
                _pointHeld = false;
                break;
            case CakeMode.Rect when _rectFrom is { } a && _rectTo is { } b:
                // Cleared before the size test, so a rectangle too small to keep does not leave a
                // drag behind.
                _rectFrom = _rectTo = null;
                var la = Frame.ToLocal(a);
                var lb = Frame.ToLocal(b);
                // The drag may run in any direction: local corners (2, 3) and (0.5, 1) give min
                // (0.5, 1) and size (1.5, 2).
                var min = Vector2.Min(la, lb);
                var size = Vector2.Max(la, lb) - min;
                // Either side under 0.05 is enough to drop it without a message, so 1.0 by 0.04
                // adds nothing.
                if (size.X < 0.05f || size.Y < 0.05f) return;
                AddShape(new ShapeSpec.Rect(ShapeGeometry.Round(min.X), ShapeGeometry.Round(min.Y), ShapeGeometry.Round(size.X), ShapeGeometry.Round(size.Y), CutShapes && !IsWall), "draw a rectangle");
                break;
            case CakeMode.Select when _moving != Moving.None:
                // Copied before the reset because the edit's description below still depends on
                // it.
                var moving = _moving;
                _moving = Moving.None;
                if (_moved is { } moved && Session.SelectedShape is int i)
                {
                    // The template still holds the old shape, since _moved was only a preview; a
                    // refusal therefore has nothing to restore.
                    if (ShapeGeometry.Problem(moved) is { } problem) Session.Say($"Not moved: {problem}.", error: true);
                    else ReplaceShape(i, moved, moving == Moving.Shape ? "move a shape" : "move a point");
                }
                _moved = null;
                break;
        }
    }

    /// <summary>A handle of the selected shape, else the topmost shape under the press (the last drawn).</summary>
    private void PickForMove(Vector2 world)
    {
        var t = Template!;
        var local = Frame.ToLocal(world);
        // Handles are tried before bodies, otherwise a press on a handle lying over a shape would
        // move a whole shape. The count test covers a selection index past the end of the list.
        if (Session.SelectedShape is int sel && sel < t.Shapes.Count)
        {
            var handles = ShapeGeometry.Handles(t.Shapes[sel]);
            for (int h = 0; h < handles.Length; h++)
                if (Near(world, Frame.ToWorld(handles[h])))
                {
                    Session.SelectedPoint = h;
                    _moving = Moving.Point;
                    _moveFrom = world;
                    return;
                }
        }
        for (int i = t.Shapes.Count - 1; i >= 0; i--)
        {
            if (!ShapeGeometry.Contains(t.Shapes[i], local)) continue;
            // The selected point is an index into one shape's handles, so it is dropped when
            // another shape is picked and kept when the same one is.
            if (Session.SelectedShape != i) Session.SelectedPoint = null;
            Session.SelectedShape = i;
            _moving = Moving.Shape;
            _moveFrom = world;
            return;
        }
        Session.SelectedShape = null;
        Session.SelectedPoint = null;
    }

    /// <summary>Ends the polygon or outline being drawn: at least three points, and an edge that does not cross itself.</summary>
    public void Finish()
    {
        if (_points.Count < 3)
        {
            Session.Say("A shape needs at least three points.", error: true);
            return;
        }
        // Rounded before the check below, so Problem judges the same coordinates that will be
        // stored.
        var local = _points.Select(p => ShapeGeometry.RoundPoint(Frame.ToLocal(p))).ToArray();
        bool cut = CutShapes && !IsWall;
        ShapeSpec shape = Session.Mode == CakeMode.Outline
            ? ShapeGeometry.Outline(local, new bool[local.Length], cut)
            : new ShapeSpec.Polygon(local, cut);
        if (ShapeGeometry.Problem(shape) is { } problem)
        {
            // The pending points are left in place on refusal, so the drawing can be mended and
            // closed again.
            Session.Say($"Not added: {problem}; move a point (Backspace takes the last back).", error: true);
            return;
        }
        _points.Clear();
        AddShape(shape, Session.Mode == CakeMode.Outline ? "draw an outline" : "draw a polygon");
    }

    /// <summary>
    /// Takes the result of BrushSweep.Shape, which is a circle or a polygon; other kinds pass
    /// through unmapped. The circle's radius is kept as it is.
    /// </summary>
    private ShapeSpec ToLocal(ShapeSpec world) => world switch
    {
        ShapeSpec.Circle c => c with { X = ShapeGeometry.Round(Frame.ToLocal(new Vector2(c.X, c.Y)).X), Y = ShapeGeometry.Round(Frame.ToLocal(new Vector2(c.X, c.Y)).Y) },
        ShapeSpec.Polygon p => p with { Points = p.Points.Select(v => ShapeGeometry.RoundPoint(Frame.ToLocal(v))).ToArray() },
        _ => world,
    };

    /// <summary>
    /// Appends, which makes the new shape the topmost for PickForMove, then selects it: added to
    /// three shapes, it gets index 3. The caller must have mapped it to local coordinates and made
    /// sure a template is chosen.
    /// </summary>
    private void AddShape(ShapeSpec shape, string what)
    {
        var t = Template!;
        var shapes = t.Shapes.Append(shape).ToArray();
        Session.Edit(Draft.WithTemplate(t with { Shapes = shapes }), $"{what} ({t.Name})");
        Session.SelectedShape = shapes.Length - 1;
        Session.SelectedPoint = null;
    }

    /// <summary>
    /// Needs a chosen template and an index within its list, and does not check the shape itself:
    /// Up and PointEdit run ShapeGeometry.Problem first. Order and count stay the same, so the
    /// selection still fits.
    /// </summary>
    public void ReplaceShape(int i, ShapeSpec shape, string what)
    {
        var t = Template!;
        // A copy, so the list belonging to the earlier draft is not altered by the assignment.
        var shapes = t.Shapes.ToArray();
        shapes[i] = shape;
        Session.Edit(Draft.WithTemplate(t with { Shapes = shapes }), $"{what} ({t.Name})");
    }

    /// <summary>The selected shape one place earlier or later in the list (later shapes add or cut over earlier ones).</summary>
    public void MoveInList(int step)
    {
        if (Template is not { } t || Session.SelectedShape is not int i) return;
        int j = i + step;
        // No wrapping round: with three shapes, moving index 2 by +1 gives 3 and nothing happens.
        if (j < 0 || j >= t.Shapes.Count) return;
        var shapes = t.Shapes.ToArray();
        (shapes[i], shapes[j]) = (shapes[j], shapes[i]);
        Session.Edit(Draft.WithTemplate(t with { Shapes = shapes }), $"reorder shapes ({t.Name})");
        // The selection follows the shape to its new place; the selected point stays, as it is
        // still the same shape.
        Session.SelectedShape = j;
    }

    public void DeleteShape()
    {
        if (Template is not { } t || Session.SelectedShape is not int i || i >= t.Shapes.Count) return;
        Session.Edit(Draft.WithTemplate(t with { Shapes = t.Shapes.Where((_, k) => k != i).ToArray() }), $"delete a shape ({t.Name})");
        // Later shapes slide down one place, so keeping the index would select a different shape.
        Session.SelectedShape = null;
        Session.SelectedPoint = null;
    }

    /// <summary>
    /// The edit function gets the selected shape and point index and returns the new shape, or null
    /// to refuse, which is reported as too few points. A shape that fails ShapeGeometry.Problem is
    /// refused too, and in both cases the draft is untouched.
    /// </summary>
    public void PointEdit(Func<ShapeSpec, int, ShapeSpec?> edit, string what)
    {
        if (Template is not { } t || Session.SelectedShape is not int i || Session.SelectedPoint is not int p) return;
        if (edit(t.Shapes[i], p) is not { } shape)
        {
            Session.Say("A shape keeps at least three points.", error: true);
            return;
        }
        if (ShapeGeometry.Problem(shape) is { } problem)
        {
            Session.Say($"Not changed: {problem}.", error: true);
            return;
        }
        ReplaceShape(i, shape, what);
        // An edit can shorten the handle list: going from four handles to three clears a selected
        // index 3, while index 1 stays and now means whatever handle took that place.
        if (Session.SelectedPoint >= ShapeGeometry.Handles(shape).Length) Session.SelectedPoint = null;
    }

    public override void Delete()
    {
        // Delete and Backspace hand over to each other, and their opposite tests of the pending
        // points keep that from looping.
        if (_points.Count > 0) { Backspace(); return; }
        // A selected point is removed only from a polygon or outline; with other kinds, the whole
        // shape goes.
        if (Session.SelectedPoint != null && Template?.Shapes[Session.SelectedShape ?? 0] is ShapeSpec.Polygon or ShapeSpec.Outline)
            PointEdit(ShapeGeometry.RemovePoint, "delete a point");
        else DeleteShape();
    }

    public override void Backspace()
    {
        if (_points.Count > 0) _points.RemoveAt(_points.Count - 1);
        else Delete();
    }

    public override void Enter()
    {
        if (_points.Count > 0) Finish();
    }

    /// <summary>
    /// Works in two stages: the first call drops unfinished work and keeps the selection, the next
    /// clears the selection. False means there was nothing to cancel.
    /// </summary>
    public override bool Cancel()
    {
        if (_points.Count > 0 || _path.Count > 0 || _rectFrom != null || _moving != Moving.None)
        {
            _points.Clear();
            _path.Clear();
            _rectFrom = _rectTo = null;
            _moving = Moving.None;
            _moved = null;
            return true;
        }
        if (Session.SelectedShape == null) return false;
        Session.SelectedShape = null;
        Session.SelectedPoint = null;
        return true;
    }

    public override void Draw(ICanvas c)
    {
        if (Template is not { } t) return;
        var frame = Frame;
        // Every shape of the template, faint; the selected one bright, with its handles.
        for (int i = 0; i < t.Shapes.Count; i++)
        {
            // During a move the preview stands in for the stored shape, so its edge and handles
            // follow the pointer before any edit is made.
            var shape = i == Session.SelectedShape && _moved != null ? _moved : t.Shapes[i];
            var edge = ShapeGeometry.Edge(shape).Select(frame.ToWorld).ToArray();
            bool selected = i == Session.SelectedShape;
            Polygon(c, edge, selected ? 5 : 2.5f, selected ? EditorLook.Select : shape.Cut ? Color.Hex(0xFF8A80, 170) : Color.Hex(0xFFFFFF, 150));
            if (!selected || Session.Mode != CakeMode.Select) continue;
            var handles = ShapeGeometry.Handles(shape);
            for (int h = 0; h < handles.Length; h++)
                Handle(c, frame.ToWorld(handles[h]), h == Session.SelectedPoint, square: shape is ShapeSpec.Outline o && o.Corners[h]);
        }
        // Null when there is no pointer position or it lies at or beyond the design width, which
        // hides the brush ring and the provisional point.
        Vector2? hover = Session.Engine.Input.HoverPixels is { } hp && hp.X < Space.DesignWidth ? Space.PixelsToWorld(hp) : null;
        switch (Session.Mode)
        {
            case CakeMode.Add or CakeMode.Cut:
                var tint = Session.Mode == CakeMode.Cut ? Color.Hex(0xFF5252, 90) : Color.Hex(0xFFFFFF, 90);
                float r = Session.BrushRadius * Space.PixelsPerUnit;
                for (int i = 0; i < _path.Count; i++)
                {
                    // Discs at the points and bands two radii wide between them approximate the
                    // sweep; the exact outline is computed only in Up.
                    c.FillCircle(Space.WorldToPixels(_path[i]), r, tint);
                    if (i > 0) c.DrawLine(Space.WorldToPixels(_path[i - 1]), Space.WorldToPixels(_path[i]), 2 * r, tint);
                }
                if (hover is { } at) Pelvrin.Platform.Drawing.Outline.Circle(c, Space.WorldToPixels(at), r, 4, Session.Mode == CakeMode.Cut ? Color.Hex(0xFF5252) : Color.White);
                break;
            case CakeMode.Polygon or CakeMode.Outline when _points.Count > 0:
                var shown = _points.ToList();
                // Shows where the next click would land; added to a copy, so _points is not
                // changed by drawing.
                if (hover is { } next && !_pointHeld) shown.Add(Snap(next, false));
                // An outline is previewed as a smooth closed curve from three points on, counting
                // the provisional one; before that, plain open lines are drawn.
                IReadOnlyList<Vector2> line = Session.Mode == CakeMode.Outline && shown.Count >= 3
                    ? SmoothOutline.Sample(shown, new bool[shown.Count]) : shown;
                Polygon(c, line, 4, EditorLook.Select, closed: Session.Mode == CakeMode.Outline && shown.Count >= 3);
                // The first point is drawn as selected because clicking it closes the shape.
                for (int i = 0; i < _points.Count; i++) Handle(c, _points[i], i == 0);
                break;
            case CakeMode.Rect when _rectFrom is { } a && _rectTo is { } b:
                Polygon(c, [a, new(b.X, a.Y), b, new(a.X, b.Y)], 4, EditorLook.Select);
                break;
        }
    }
}
