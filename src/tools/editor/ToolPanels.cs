/*
 * Lays out the controls of the open editor tab under a parent node and wires them to the session.
 * Build picks the tab's method, which places rows from Top downwards with a running y. Controls
 * are not updated in place: a change shows once the panel is built again, which a changed Key
 * signals. Callbacks set the selection or mode, call a tool, or hand a new draft to s.Edit with a
 * label. Many hold the draft, template or spawn they were built from, so controls that outlived a
 * change would write old values back. The lists share one scroll position, t.ListTop, which Paged
 * must settle before rows and Pager read it.
 */
using System.Globalization;
using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Ui;

namespace Pelvrin.Tools.Editor;

/// <summary>The controls of each tab, built from the session as it is.</summary>
internal static class ToolPanels
{
    public const float Left = EditorScene.PanelX + 36, Width = 768, Top = 334;
    /// <summary>
    /// RowStep is the distance between rows of controls, ListRow between list entries, whose
    /// buttons are 8 lower than that to leave a gap.
    /// </summary>
    private const float RowStep = 70, ListRow = 54;

    /// <summary>Everything the open tab's controls show: they are built again when it changes.</summary>
    public static object Key(EditorSession s, EditorTools t) =>
        (s.Tab, s.Draft, (s.SelectedShape, s.SelectedPoint, s.SelectedSpawn, s.SelectedHint),
            (s.Mode, s.ShapeTemplate, s.BrushRadius, t.Cake.CutShapes, s.IsNew), (t.ListTop, t.Cake.Pending.Count > 0));

    /// <summary>
    /// Adds controls under the parent and removes none, so the caller has to supply a cleared
    /// parent. Building may change t.ListTop through Paged, and ListTop is part of Key, so a key
    /// taken before the build can differ from one taken after it.
    /// </summary>
    public static void Build(GameObject parent, EditorSession s, EditorTools t)
    {
        switch (s.Tab)
        {
            case EditorTab.Cake: Cake(parent, s, t); break;
            case EditorTab.Pieces: Pieces(parent, s, t); break;
            case EditorTab.Hints: Hints(parent, s, t); break;
            case EditorTab.Idea: Idea(parent, s); break;
        }
    }

    /// <summary>
    /// The height follows the line count: two lines take 76, three take 112. Callers advance y
    /// themselves, so a longer text needs both a larger count and more room below.
    /// </summary>
    private static Label Help(GameObject parent, float y, string text, int lines = 2) =>
        EditorUi.Text(parent, "Help", new RectF(Left, y, Width, lines * 36 + 4), text, EditorLook.Small, EditorLook.Dim, lines: lines);

    private static void Heading(GameObject parent, float y, string text) =>
        EditorUi.Text(parent, "Heading", new RectF(Left, y, Width, 44), text, EditorLook.Heading, EditorLook.Text);

    // ----- cake -----

    private static void Cake(GameObject p, EditorSession s, EditorTools t)
    {
        var tool = t.Cake;
        // Templates that carry no drawn shapes are left out; the row has room for the first four
        // of the rest.
        var shaped = s.Draft.Templates.Where(x => x.IsShaped()).ToList();
        var into = new Row(p, Top).Caption("Draw into");
        // The buttons share the width beside the caption, less a gap of 10 each. Choosing a
        // template clears the selected shape and point, because both are indices into the former
        // template's shapes.
        foreach (var template in shaped.Take(4))
            into.Button($"{template.Name} · {(template.Kind == "terrain" ? "cake" : "wall")}", () => { s.ShapeTemplate = template.Name; s.SelectedShape = null; s.SelectedPoint = null; },
                (Width - Row.CaptionWidth) / Math.Min(4, Math.Max(1, shaped.Count)) - 10, on: s.ShapeTemplate == template.Name, font: EditorLook.Small);

        var modes = new[] { (CakeMode.Select, "Select"), (CakeMode.Add, "Brush +"), (CakeMode.Cut, "Brush −"), (CakeMode.Polygon, "Polygon"), (CakeMode.Outline, "Outline"), (CakeMode.Rect, "Rect") };
        var row = new Row(p, Top + RowStep);
        // Six modes give buttons of 768 / 6 - 10 = 118, and a further mode would narrow them all.
        // The cut brush is disabled for a wall, as are the other ways to cut below.
        foreach (var (mode, label) in modes)
            row.Button(label, () => s.Mode = mode, Width / modes.Length - 10, on: s.Mode == mode, enabled: !(mode == CakeMode.Cut && tool.IsWall), font: EditorLook.Small + 1);

        // The row stays empty in Select mode but keeps its place, so the help and the list below
        // do not jump when the mode changes.
        var options = new Row(p, Top + 2 * RowStep);
        if (s.Mode is CakeMode.Add or CakeMode.Cut)
        {
            options.Caption("Brush");
            options.Button("−", () => t.Brush(-1), 60);
            options.Text($"radius {s.BrushRadius:0.00}", 180, align: TextAlign.Center);
            options.Button("+", () => t.Brush(+1), 60);
            options.Text("[ and ] change it", 260, EditorLook.Dim);
        }
        else if (s.Mode is CakeMode.Polygon or CakeMode.Outline or CakeMode.Rect)
        {
            options.Caption("New shape");
            options.Button("adds", () => tool.CutShapes = false, 140, on: !tool.CutShapes);
            // For a wall the button is unlit and disabled, whatever CutShapes holds.
            options.Button("cuts", () => tool.CutShapes = true, 140, on: tool.CutShapes && !tool.IsWall, enabled: !tool.IsWall);
            // Appears with the first pending point. Key holds just whether there are any, so
            // further points do not rebuild the panel.
            if (tool.Pending.Count > 0) options.Button("Finish", tool.Finish, 150);
        }
        // Rect takes the last arm, so a newly added mode would show the rectangle's text until it
        // gets an arm of its own.
        Help(p, Top + 3 * RowStep - 4, s.Mode switch
        {
            CakeMode.Select => "Press a shape to select it, drag it to move it; drag a handle to reshape it. Delete removes the point or the shape.",
            CakeMode.Add => "Drag to add cake where the brush goes; a click adds a round blob the brush's size.",
            CakeMode.Cut => "Drag to cut the cake away where the brush goes (a tunnel as the player carves it).",
            CakeMode.Polygon => "Click the corners; click the first one again or press Enter to close. Backspace takes the last back.",
            CakeMode.Outline => "Click the points of a smooth curve; close it on the first point or with Enter. Corners can be set later.",
            _ => "Drag from one corner to the other.",
        });

        // Without a template there is no list to show, and the panel ends after the drawing
        // controls.
        if (tool.Template is not { } template2) return;
        float y = Top + 4 * RowStep + 10;
        Heading(p, y, $"Shapes of {template2.Name}, in order ({template2.Shapes.Count})");
        y += 52;
        const int visible = 6;
        var shapes = template2.Shapes;
        // Must run before the loop, since it may scroll the list to bring the selected shape into
        // view.
        int top = Paged(t, s.SelectedShape, shapes.Count, visible);
        for (int i = top; i < Math.Min(shapes.Count, top + visible); i++)
        {
            // The callback needs its own copy: a for loop has one i for all passes, so without it
            // a click on any row would select the index at which the loop ended.
            int index = i;
            var b = EditorUi.Button(p, "Shape" + i, new RectF(Left, y + (i - top) * ListRow, Width, ListRow - 8),
                $"{i + 1}.  {ShapeGeometry.Describe(shapes[i])}", () => { s.SelectedShape = index; s.SelectedPoint = null; s.Mode = CakeMode.Select; }, EditorLook.Body - 2);
            b.On = s.SelectedShape == i;
            b.Caption!.Align = TextAlign.Left;
        }
        if (shapes.Count == 0) Help(p, y, template2.Kind == "terrain" ? "No cake yet: draw its outline, a polygon or a rectangle, or brush it on." : "No shapes yet.", 1);
        // The pager and what follows sit below six rows even if fewer are filled, so the action
        // buttons keep their place as shapes come and go.
        Pager(p, t, y + visible * ListRow, shapes.Count, visible);
        y += visible * ListRow + 56;
        // The index may point past the end when the draft has lost shapes since it was selected;
        // the actions below read shapes[sel] and would throw.
        if (s.SelectedShape is not int sel || sel >= shapes.Count) return;
        var actions = new Row(p, y);
        actions.Button("Up", () => tool.MoveInList(-1), 110, enabled: sel > 0);
        actions.Button("Down", () => tool.MoveInList(+1), 110, enabled: sel < shapes.Count - 1);
        // The flipped shape is made on the click from the list this panel was built with, then put
        // back at the same index.
        actions.Button(shapes[sel].Cut ? "Make it add" : "Make it cut", () => tool.ReplaceShape(sel, ShapeGeometry.WithCut(shapes[sel], !shapes[sel].Cut), "switch add and cut"), 230, enabled: !tool.IsWall);
        actions.Button("Delete shape", tool.DeleteShape, 270);
        // Point actions need a selected point as well as a selected shape.
        if (s.SelectedPoint is not int point) return;
        var pointRow = new Row(p, y + RowStep).Caption($"Point {point + 1}");
        // SelectedPoint has to belong to this very shape, because Corners is read at that index
        // directly; picking a shape or template in this panel therefore clears it. The caption
        // names the state a press leads to, not the present one.
        if (shapes[sel] is ShapeSpec.Outline o)
            pointRow.Button(o.Corners[point] ? "Make it smooth" : "Make it a corner", () => tool.PointEdit((x, k) => ShapeGeometry.ToggleCorner(x, k), "switch a point's corner"), 260);
        // Rectangles and circles have handles but no points to add or remove, so for them the row
        // holds just its caption.
        if (shapes[sel] is ShapeSpec.Polygon or ShapeSpec.Outline)
        {
            // InsertPoint and RemovePoint can return null, for instance when a triangle would lose
            // a point, so PointEdit has to accept a null result.
            pointRow.Button("Insert after", () => tool.PointEdit(ShapeGeometry.InsertPoint, "insert a point"), 170);
            pointRow.Button("Delete", () => tool.PointEdit(ShapeGeometry.RemovePoint, "delete a point"), 140);
        }
    }

    /// <summary>The first row shown of a list: the selection stays in sight.</summary>
    private static int Paged(EditorTools t, int? selected, int count, int visible)
    {
        // A selection out of view becomes the last visible row: with six rows from 0 and index 7
        // selected, ListTop becomes 7 - 6 + 1 = 2. This runs at each build, so paging away from
        // the selection is undone by the next one.
        if (selected is int sel && (sel < t.ListTop || sel >= t.ListTop + visible)) t.ListTop = Math.Max(0, sel - visible + 1);
        // Pulls the list back after it got shorter or another tab's list took over the shared
        // position. The inner Max keeps the upper bound at 0 for a list shorter than the page, as
        // Math.Clamp throws when its maximum is below its minimum.
        t.ListTop = Math.Clamp(t.ListTop, 0, Math.Max(0, count - visible));
        return t.ListTop;
    }

    /// <summary>
    /// Call it after Paged in the same build, since it shows and limits t.ListTop as it finds it.
    /// </summary>
    private static void Pager(GameObject p, EditorTools t, float y, int count, int visible)
    {
        if (count <= visible) return;
        var row = new Row(p, y, 44);
        row.Button("▲", () => t.ListTop = Math.Max(0, t.ListTop - visible), 90, enabled: t.ListTop > 0);
        // Stops at the last full page: 17 entries at 6 a page go from 0 to 6 to 11, shown as 12–17
        // of 17.
        row.Button("▼", () => t.ListTop = Math.Min(count - visible, t.ListTop + visible), 90, enabled: t.ListTop + visible < count);
        row.Text($"{t.ListTop + 1}–{Math.Min(count, t.ListTop + visible)} of {count}", 300, EditorLook.Dim);
    }

    // ----- pieces -----

    private static void Pieces(GameObject p, EditorSession s, EditorTools t)
    {
        var d = s.Draft;
        // Each item joins a list entry with its template and its spawn; either of these can be
        // null and is tested before use.
        var placements = d.Placements().ToList();
        Heading(p, Top, $"Placement list of {d.Name}: {placements.Count} pieces");
        // Gives -1 when nothing is selected or the selected spawn is not in the list.
        int selected = placements.FindIndex(x => x.Entry.Spawn == s.SelectedSpawn);
        // The default tuple leaves tmpl and sp null, so the tests below cover both no selection
        // and an incomplete piece.
        var (_, tmpl, sp) = selected < 0 ? default : placements[selected];
        // Nothing is drawn yet: the rows come back as callbacks, because their number decides how
        // much height the list above them may take.
        var rows = tmpl != null && sp != null ? TemplateRows(p, s, tmpl) : null;
        // The selected piece's rows come first: the list gives way (down to two rows), then the template's line,
        // then the rows draw closer, so a hinge's many parameters stay inside the tool area.
        int visible = 7;
        bool templateLine = true;
        float step = RowStep;
        if (rows != null)
        {
            // Height of the position row, the optional template line and the parameter rows at a
            // given spacing: five rows at 70 with the line need 70 + 40 + 350 = 460.
            float Needs(bool line, float st) => RowStep + (line ? 40 : 0) + rows.Count * st;
            // Height from the first list row to 8 above the tool area's bottom, with 56 set aside
            // for the pager whether or not it is shown.
            float free = EditorPanel.ToolArea.Bottom - 8 - (Top + 52) - 56;
            // Whole list rows that fit in what the parameters leave: 800 free and 460 needed give
            // 340 / 54, cut down to 6. A negative result ends at the lower bound of 2.
            visible = Math.Clamp((int)((free - Needs(true, RowStep)) / ListRow), 2, 7);
            float room = free - visible * ListRow;
            templateLine = Needs(true, RowStep) <= room;
            // Reached when dropping the line was not enough. A hinge with a motor has 8 rows: 670
            // with the line, 630 without it, 566 at the closest spacing of 62. The division holds
            // because TemplateRows puts in at least the kind row.
            if (Needs(templateLine, RowStep) > room) step = Math.Max(62, (room - RowStep) / rows.Count);
        }
        // Needs the final visible count, so it comes after the fitting above.
        int top = Paged(t, selected < 0 ? null : selected, placements.Count, visible);
        float y = Top + 52;
        for (int i = top; i < Math.Min(placements.Count, top + visible); i++)
        {
            // These are declared inside the loop body, so each button's callback keeps its own
            // entry.
            var (entry, template, spawn) = placements[i];
            // A question mark stands in when the entry's template is not in the draft.
            string what = template == null ? "?" : Summary(template);
            var b = EditorUi.Button(p, "Piece" + entry.Spawn, new RectF(Left, y + (i - top) * ListRow, Width, ListRow - 8),
                $"{entry.Spawn}  ←  {entry.Template}   {what}", () => s.SelectedSpawn = entry.Spawn, EditorLook.Body - 3);
            b.On = entry.Spawn == s.SelectedSpawn;
            b.Caption!.Align = TextAlign.Left;
        }
        // A level's list never changes length, so a short one takes only its own rows.
        int shown = Math.Min(placements.Count, visible);
        Pager(p, t, y + shown * ListRow, placements.Count, visible);
        // Leaves 56 for the pager when there is one, otherwise a gap of 16.
        y += shown * ListRow + (placements.Count > visible ? 56 : 16);
        if (selected < 0)
        {
            Help(p, y, "Press a piece on the level, or pick it here, to move it, turn it and set its template's parameters. The placement list fixes which pieces there are.", 3);
            return;
        }
        // A piece without a template or spawn stays in the list but has nothing to edit.
        if (tmpl == null || sp == null || rows == null) return;
        var pieces = t.Pieces;
        var pos = new Row(p, y).Caption("At");
        // Numbers are written with the invariant culture, so the decimal mark is a point in any
        // system language. Each of the three fields passes just its own value and leaves the
        // others null, which SetSpawn reads as unchanged.
        pos.Field("X", sp.X.ToString("0.###", CultureInfo.InvariantCulture), 115, v => SetSpawn(s, sp, x: Row.Parse(v)), Row.Numeric);
        pos.Field("Y", sp.Y.ToString("0.###", CultureInfo.InvariantCulture), 115, v => SetSpawn(s, sp, y: Row.Parse(v)), Row.Numeric);
        pos.Text("turned", 84, EditorLook.Dim);
        pos.Field("Turn", sp.Rotation.ToString("0.#", CultureInfo.InvariantCulture), 90, v => SetSpawn(s, sp, r: Row.Parse(v)), Row.Numeric);
        pos.Button("−15°", () => pieces.Turn(-15), 66, font: EditorLook.Small);
        pos.Button("+15°", () => pieces.Turn(15), 66, font: EditorLook.Small);
        y += RowStep;
        if (templateLine)
        {
            // Parameters belong to the template and not to the piece, so an edit reaches every
            // spawn that uses it; the line names up to six of them.
            var users = d.Placements().Where(x => x.Entry.Template == tmpl.Name).Select(x => x.Entry.Spawn).ToList();
            Help(p, y - 6, $"Template {tmpl.Name}" + (users.Count > 1 ? $", placed at {users.Count} points ({string.Join(", ", users.Take(6))}{(users.Count > 6 ? " …" : "")}): a change shows on all of them." : "."), 1);
            y += 40;
        }
        // The rows are drawn here, at the spacing fitted above.
        foreach (var row in rows)
        {
            row(y);
            y += step;
        }
    }

    /// <summary>
    /// A short text for the piece list; a kind without an arm shows its plain name.
    /// </summary>
    private static string Summary(TemplateSpec t) => t.Kind switch
    {
        "ball" => $"ball, {t.Goal}",
        "cup" => $"cup, {t.Tag}",
        "bomb" => $"bomb, {t.Fuse}",
        "terrain" => $"cake, {t.Shapes.Count} shape{(t.Shapes.Count == 1 ? "" : "s")}",
        "wall" => $"wall, {t.Shapes.Count} shape{(t.Shapes.Count == 1 ? "" : "s")}",
        _ => t.Kind,
    };

    private static void SetSpawn(EditorSession s, SpawnDraft sp, float? x = null, float? y = null, float? r = null)
    {
        // Each caller passes one value, so three nulls mean that the typed text did not parse.
        if (x == null && y == null && r == null)
        {
            s.Say("Not a number.", error: true);
            return;
        }
        // Null keeps the present value: x = 3.5 alone changes X and leaves Y and Rotation.
        var next = sp with { X = x ?? sp.X, Y = y ?? sp.Y, Rotation = r ?? sp.Rotation };
        // The bounds themselves are allowed. A position beyond them is reported and the draft
        // stays as it was; rotation has no limit here.
        if (next.X is < -2 or > 12.8f || next.Y is < -2 or > 21.2f)
        {
            s.Say($"spawns.{sp.Name}: lies far outside the play area (x −2 … 12.8, y −2 … 21.2).", error: true);
            return;
        }
        s.Edit(s.Draft.WithSpawn(next), $"place {sp.Name}");
    }

    /// <summary>A template's parameters that its kind uses, each with steps and a typed value: one row each, drawn at the height it is given.</summary>
    private static List<Action<float>> TemplateRows(GameObject p, EditorSession s, TemplateSpec t)
    {
        var rows = new List<Action<float>>();
        // The rows' edits go through here: the callback makes a whole template with one property
        // changed, and the label joins the row's caption to the template's name, as in “radius of”
        // that template.
        void Set(TemplateSpec next, string what) => s.Edit(s.Draft.WithTemplate(next), $"{what} of {t.Name}");
        // Added for each kind, so the returned list is never empty, which the spacing in Pieces
        // relies on.
        rows.Add(y =>
        {
            var kind = new Row(p, y).Caption("Kind");
            // WithKind fills in what the new kind requires and leaves the other properties alone,
            // so cycling past a kind and back keeps a goal, tag or fuse that was set.
            kind.Button("◀", () => Set(WithKind(t, Cycle(LevelFile.Kinds, t.Kind, -1)), "kind"), 60);
            kind.Text(t.Kind, 200, align: TextAlign.Center);
            kind.Button("▶", () => Set(WithKind(t, Cycle(LevelFile.Kinds, t.Kind, +1)), "kind"), 60);
        });
        // A null value shows as a dash, and either arrow then picks the first option, because
        // Cycle starts there for a value it does not find.
        void Choice(string caption, string[] options, string? value, Func<string, TemplateSpec> with)
        {
            rows.Add(y =>
            {
                var row = new Row(p, y).Caption(caption);
                row.Button("◀", () => Set(with(Cycle(options, value, -1)), caption), 60);
                row.Text(value ?? "—", 200, align: TextAlign.Center);
                row.Button("▶", () => Set(with(Cycle(options, value, +1)), caption), 60);
            });
        }
        void Toggle(string caption, bool value, Func<bool, TemplateSpec> with, string note)
        {
            rows.Add(y =>
            {
                var row = new Row(p, y).Caption(caption);
                row.Button(value ? "on" : "off", () => Set(with(!value), caption), 120, on: value);
                row.Text(note, 400, EditorLook.Dim);
            });
        }
        // A null value means that the template leaves the number open: fallback is shown and
        // stepped from but not stored. With fallback 0.3 and step 0.01, a press on + stores 0.31,
        // and “default” writes null again.
        void Number(string caption, float? value, float fallback, float step, float min, float max, Func<float?, TemplateSpec> with)
        {
            rows.Add(y =>
            {
                var row = new Row(p, y).Caption(caption);
                float v = value ?? fallback;
                // Steps are held inside the range, so a press at the limit stays there, while
                // typed values outside it are refused.
                row.Button("−", () => Set(with(ShapeGeometry.Round(Math.Clamp(v - step, min, max))), caption), 60);
                row.Field(caption, v.ToString("0.###", CultureInfo.InvariantCulture), 140, text =>
                {
                    // Text that does not parse gets the same message as a value out of range, and
                    // in both cases the template is not edited.
                    if (Row.Parse(text) is not { } typed || typed < min || typed > max) { s.Say($"templates.{t.Name}.{caption}: must be {min} … {max}.", error: true); return; }
                    Set(with(typed), caption);
                }, Row.Numeric);
                row.Button("+", () => Set(with(ShapeGeometry.Round(Math.Clamp(v + step, min, max))), caption), 60);
                if (value == null) row.Text("(default)", 180, EditorLook.Dim);
                else row.Button("default", () => Set(with(null), caption), 150, font: EditorLook.Small);
            });
        }
        // Two numbers stored as one vector. Typing one of them stores both, so the other stops
        // being a default: typing 2 for the x of a default 1.4 × 1 size stores 2 × 1.
        void Pair(string caption, System.Numerics.Vector2? value, System.Numerics.Vector2 fallback, float min, float max, Func<System.Numerics.Vector2?, TemplateSpec> with)
        {
            rows.Add(y =>
            {
                var row = new Row(p, y).Caption(caption);
                var v = value ?? fallback;
                row.Field(caption + ".x", v.X.ToString("0.###", CultureInfo.InvariantCulture), 140, text => Apply(Row.Parse(text), v.Y), Row.Numeric);
                row.Text("×", 30, EditorLook.Dim, TextAlign.Center);
                row.Field(caption + ".y", v.Y.ToString("0.###", CultureInfo.InvariantCulture), 140, text => Apply(v.X, Row.Parse(text)), Row.Numeric);
                if (value == null) row.Text("(default)", 180, EditorLook.Dim);
                else row.Button("default", () => Set(with(null), caption), 150, font: EditorLook.Small);

                // One argument comes from the typed text and may be null, the other is the value
                // shown. The caption also selects a rule: the check on lower and upper runs just
                // for “limits”, so renaming that row would switch it off.
                void Apply(float? a, float? b)
                {
                    if (a is not { } x || b is not { } z || x < min || x > max || z < min || z > max) { s.Say($"templates.{t.Name}.{caption}: each value must be {min} … {max}.", error: true); return; }
                    // The loader's rule for limits: the angle a hinge spawns at lies between them.
                    if (caption == "limits" && (x > 0 || z < 0)) { s.Say($"templates.{t.Name}.limits: the lower must be at most 0 and the upper at least 0 (the angle it spawns at).", error: true); return; }
                    Set(with(new System.Numerics.Vector2(x, z)), caption);
                }
            });
        }
        // The captions double as the property names in the error messages. A kind without a case
        // here gets the kind row alone.
        switch (t.Kind)
        {
            case "ball":
                Choice("goal", LevelFile.Goals, t.Goal, v => t with { Goal = v });
                Number("radius", t.Radius, PieceFactory.BallRadius, 0.01f, 0.02f, 5, v => t with { Radius = v });
                break;
            case "cup":
                Choice("tag", LevelFile.CupTags, t.Tag, v => t with { Tag = v });
                Pair("size", t.Size, new(1.4f, 1.0f), 0.02f, 20, v => t with { Size = v });
                Toggle("trigger", t.Trigger, v => t with { Trigger = v }, "a sensor inside (pink and red-b balls need it)");
                break;
            case "bomb":
                // These options are written out here, and WithKind gives a new bomb “Bom”, so the
                // two must agree.
                Choice("fuse", ["Bom", "Bomtime"], t.Fuse, v => t with { Fuse = v });
                Number("radius", t.Radius, 0.3f, 0.01f, 0.02f, 5, v => t with { Radius = v });
                break;
            case "pebble" or "coin":
                Number("radius", t.Radius, t.Kind == "coin" ? 0.2f : 0.18f, 0.01f, 0.02f, 5, v => t with { Radius = v });
                break;
            case "peg":
                Number("radius", t.Radius, 0.15f, 0.01f, 0.02f, 5, v => t with { Radius = v });
                Toggle("bounce", t.Bounce, v => t with { Bounce = v }, "springy: balls bounce off it");
                break;
            case "stone" or "rock":
                Number("radius", t.Radius, t.Kind == "stone" ? 0.35f : 0.6f, 0.01f, 0.02f, 5, v => t with { Radius = v });
                if (t.Shapes.Count > 0) rows.Add(y => Help(p, y - 6, "Its first shape gives its outline (the radius is then unused).", 1));
                break;
            case "block" or "bar" or "spring":
                // The fallback size depends on the kind: block 0.8 × 0.5, bar 2 × 0.25, spring 1.2
                // × 0.3. It is shown until a size is stored.
                Pair("size", t.Size, t.Kind switch { "block" => new(0.8f, 0.5f), "bar" => new(2f, 0.25f), _ => new(1.2f, 0.3f) }, 0.02f, 20, v => t with { Size = v });
                if (t.Kind == "spring") Number("restitution", t.Restitution, 1.0f, 0.05f, 0, 1.5f, v => t with { Restitution = v });
                if (t.Kind == "block") Number("density", t.Density, 1.5f, 0.25f, 0.05f, 50, v => t with { Density = v });
                break;
            case "hinge":
                Pair("size", t.Size, new(2.2f, 0.25f), 0.02f, 20, v => t with { Size = v });
                // The fallback follows the width: half of it less 0.15, so 2.2 gives 0.95 and a
                // stored width of 3 gives 1.35. While no arm is stored, changing the size changes
                // the arm shown here.
                Pair("arm", t.Arm, new((t.Size?.X ?? 2.2f) / 2 - 0.15f, 0), -10, 10, v => t with { Arm = v });
                Number("speed", t.Speed, 0, 15, -3600, 3600, v => t with { Speed = v });
                // Torque is offered while the hinge has a speed other than 0. Hiding the row does
                // not clear a stored torque.
                if (t.Speed is { } motor && motor != 0) Number("torque", t.Torque, 200, 25, 0, 1000, v => t with { Torque = v });
                Pair("limits", t.Limits, new(-45, 45), -360, 360, v => t with { Limits = v });
                Number("damping", t.Damping, 1, 0.25f, 0, 50, v => t with { Damping = v });
                Number("density", t.Density, 1, 0.25f, 0.05f, 50, v => t with { Density = v });
                break;
            case "spinner":
                Pair("size", t.Size, new(2.4f, 0.25f), 0.02f, 20, v => t with { Size = v });
                Number("speed", t.Speed, 90, 15, -3600, 3600, v => t with { Speed = v });
                Toggle("cross", t.Cross, v => t with { Cross = v }, "a cross of two bars");
                break;
            case "terrain" or "wall":
                rows.Add(y => Help(p, y - 6, "Its shapes are drawn on the Cake tab.", 1));
                break;
        }
        return rows;
    }

    /// <summary>A template of another kind: what the new kind requires gets its usual value.</summary>
    private static TemplateSpec WithKind(TemplateSpec t, string kind) => t with
    {
        Kind = kind,
        Goal = kind == "ball" ? t.Goal ?? "green" : t.Goal,
        Tag = kind == "cup" ? t.Tag ?? "Win" : t.Tag,
        Fuse = kind == "bomb" ? t.Fuse ?? "Bom" : t.Fuse,
        Shapes = kind is "terrain" or "wall" && t.Shapes.Count == 0 ? new ShapeSpec[] { new ShapeSpec.Rect(-0.5f, -0.5f, 1, 1, false) } : t.Shapes,
    };

    /// <summary>
    /// Steps through the options and wraps at both ends; a value not among them leads to the first
    /// whatever the step. The second modulo is needed because % keeps the sign in C#: from 0 of 3,
    /// step -1 gives (-1 + 3) % 3 = 2. The array must not be empty.
    /// </summary>
    private static string Cycle(string[] options, string? value, int step)
    {
        int i = Array.IndexOf(options, value);
        return options[((i < 0 ? 0 : i + step) % options.Length + options.Length) % options.Length];
    }

    // ----- hints -----

    private static void Hints(GameObject p, EditorSession s, EditorTools t)
    {
        var hints = s.Draft.Hints;
        Help(p, Top, "Drag over the level to draw a hint stroke: the trail the hint button reveals and the level's reference solution, drawn by the lab in this order. A click picks a stroke; drag its points to reshape it.", 3);
        float y = Top + 130;
        Heading(p, y, $"Strokes ({hints.Length})");
        y += 52;
        const int visible = 7;
        int top = Paged(t, s.SelectedHint, hints.Length, visible);
        for (int i = top; i < Math.Min(hints.Length, top + visible); i++)
        {
            int index = i;
            float length = 0;
            // The stroke's length is the sum of its segments, so a single point gives 0.
            for (int k = 1; k < hints[i].Length; k++) length += System.Numerics.Vector2.Distance(hints[i][k - 1], hints[i][k]);
            // The caption reads the stroke's first point, so strokes in the draft need at least
            // one.
            var b = EditorUi.Button(p, "Hint" + i, new RectF(Left, y + (i - top) * ListRow, Width, ListRow - 8),
                $"{i + 1}.  {hints[i].Length} points, {length:0.0} units, from ({hints[i][0].X:0.0}, {hints[i][0].Y:0.0})", () => s.SelectedHint = index, EditorLook.Body - 2);
            b.On = s.SelectedHint == i;
            b.Caption!.Align = TextAlign.Left;
        }
        if (hints.Length == 0) Help(p, y, "No hint yet: a level needs one that wins it.", 1);
        Pager(p, t, y + visible * ListRow, hints.Length, visible);
        y += visible * ListRow + 56;
        // The stroke actions act on the selection and are left out without one.
        if (s.SelectedHint is not int sel) return;
        var row = new Row(p, y);
        row.Button("Earlier", () => t.Hints.MoveInList(-1), 170, enabled: sel > 0);
        row.Button("Later", () => t.Hints.MoveInList(+1), 170, enabled: sel < hints.Length - 1);
        row.Button("Delete stroke", t.Hints.Delete, 250);
    }

    // ----- idea -----

    private static void Idea(GameObject p, EditorSession s)
    {
        var d = s.Draft;
        float y = Top;
        var level = new Row(p, y).Caption("Level");
        // The number can be changed on a new level alone; a level that is not new shows its name
        // as plain text.
        if (s.IsNew)
        {
            // Topics and levels count from 1 and wrap. Backwards 1 goes to the last; forwards the
            // modulo comes before the + 1, so the last goes to 1. Changing one keeps the other.
            level.Button("◀", () => s.Renumber(d.Topic == 1 ? Topics.Count : d.Topic - 1, d.Level), 60);
            level.Text($"map{d.Topic}", 110, align: TextAlign.Center);
            level.Button("▶", () => s.Renumber(d.Topic % Topics.Count + 1, d.Level), 60);
            level.Button("◀", () => s.Renumber(d.Topic, d.Level == 1 ? Topics.LevelsPerTopic : d.Level - 1), 60);
            level.Text($"{d.Level:00}", 80, align: TextAlign.Center);
            level.Button("▶", () => s.Renumber(d.Topic, d.Level % Topics.LevelsPerTopic + 1), 60);
            y += RowStep;
            // Whether the file exists is looked up as the panel is built, so a file that appears
            // later shows here after the next build.
            Help(p, y - 6, $"A new level: its number chooses its placement list (the pieces it has). It saves to {s.SavePath}" + (File.Exists(s.SavePath) ? ", which exists: saving asks before it replaces it." : "."), 2);
            y += 80;
        }
        else
        {
            level.Text(d.Name, 200);
            y += RowStep;
        }

        Heading(p, y, "Idea");
        y += 50;
        var field = EditorUi.Node("Idea", p, new RectF(Left, y, Width, 64)).AddComponent(new TextField
        {
            Text = d.Idea ?? "", Size = EditorUi.SizeOf(new RectF(0, 0, Width, 64)), FontSize = EditorLook.Body, MaxLength = LevelFile.MaxIdea,
            Placeholder = "What must the player discover? (one line)",
        });
        field.Committed += text =>
        {
            // Blank text is stored as null, so a draft without an idea has one form; other text
            // loses the spaces around it.
            string? idea = string.IsNullOrWhiteSpace(text) ? null : text.Trim();
            s.Edit(d with { Idea = idea }, "write the idea");
        };
        y += 70;
        Help(p, y, $"One line of at most {LevelFile.MaxIdea} characters ({(d.Idea ?? "").Length} now): the lab report and the contact sheets show it. Enter keeps it, Escape puts it back.", 2);
        y += 90;

        Heading(p, y, "Cue");
        y += 50;
        // “none” is an entry of this panel for a null cue, put first so that the arrows can reach
        // it. NoneToNull turns it back before the draft is edited.
        var cues = new[] { "none" }.Concat(LevelCues.Keys).ToArray();
        var cue = new Row(p, y);
        string current = d.Cue ?? "none";
        cue.Button("◀", () => s.Edit(d with { Cue = NoneToNull(Cycle(cues, current, -1)) }, "choose the cue"), 60);
        cue.Text(current, 300, align: TextAlign.Center);
        cue.Button("▶", () => s.Edit(d with { Cue = NoneToNull(Cycle(cues, current, +1)) }, "choose the cue"), 60);
        y += RowStep;
        // The draft holds the cue's key, and the text shown is looked up through Strings.
        Help(p, y - 6, d.Cue == null ? "No cue: the first level of a new piece shows one line about it as it starts." : $"“{Strings.Get(d.Cue)}”", 2);
        y += 90;

        var order = new Row(p, y).Caption("Order");
        order.Button(d.Order ? "matters" : "free", () => s.Edit(d with { Order = !d.Order }, "switch whether the order matters"), 160, on: d.Order);
        y += RowStep;
        Help(p, y - 6, d.Order ? "The idea is the strokes' order or timing: the lab does not reorder them." : "The lab also tries the strokes in another order: a level should not care.", 1);
        y += 50;

        Heading(p, y, "Placement list");
        y += 48;
        // Read from the placement lists by topic and level, not from the draft's templates. Spawns
        // are grouped by template with up to four named, so five spawns of one template show four
        // and an ellipsis.
        var list = string.Join("; ", PlacementLists.For(d.Topic, d.Level).GroupBy(x => x.Template).Select(g => $"{g.Key} → {string.Join(", ", g.Select(x => x.Spawn).Take(4))}{(g.Count() > 4 ? " …" : "")}"));
        Help(p, y, list, 3);
    }

    private static string? NoneToNull(string cue) => cue == "none" ? null : cue;
}
