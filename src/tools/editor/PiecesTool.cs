using System.Numerics;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Input;

namespace Pelvrin.Tools.Editor;

/// <summary>
/// The pieces tab: the placement list's spawn points, which a press picks up and a drag moves; the selected one shows
/// a knob that turns it. A cake's or a wall's spawn point (its shapes' frame) is picked from the list only.
/// </summary>
public sealed class PiecesTool(EditorSession session) : EditorTool(session)
{
    /// <summary>How far the turning knob stands from its spawn point, units.</summary>
    public const float KnobArm = 0.9f;
    /// <summary>Turns go in steps of this many degrees, one with Shift.</summary>
    public const float TurnStep = 5f;

    private enum Dragging { None, Move, Turn }
    private Dragging _dragging;
    private Vector2 _grab;

    public SpawnDraft? Selected => Session.SelectedSpawn is { } name ? Session.Shown.Spawn(name) : null;

    public static Vector2 Knob(SpawnDraft s) => s.ToWorld(new Vector2(KnobArm, 0));

    /// <summary>The spawn points a press can take, with their templates: every one whose template is a piece, not a set of shapes.</summary>
    private IEnumerable<(SpawnDraft Spawn, TemplateSpec Template)> Pickable() =>
        Draft.Placements().Where(p => p.Template is { } t && !t.IsShaped() && p.Spawn != null).Select(p => (p.Spawn!, p.Template!)).DistinctBy(p => p.Item1);

    /// <summary>A piece's extent in its own frame as it is drawn: a box (a cup stands on its spawn point, a hinge's bar hangs on its arm), or null for a round piece.</summary>
    public static (Vector2 Min, Vector2 Max)? Box(TemplateSpec t)
    {
        switch (t.Kind)
        {
            case "cup":
            {
                var size = t.Size ?? new Vector2(1.4f, 1.0f);
                return (new(-size.X / 2, 0), new(size.X / 2, size.Y));
            }
            case "hinge":
            {
                var size = t.Size ?? new Vector2(2.2f, 0.25f);
                var arm = t.Arm ?? new Vector2(size.X / 2 - 0.15f, 0);
                return (arm - size / 2, arm + size / 2);
            }
            case "block" or "bar" or "spring" or "spinner":
            {
                var size = t.Size ?? (t.Kind switch { "block" => new(0.8f, 0.5f), "bar" => new(2f, 0.25f), "spring" => new(1.2f, 0.3f), _ => new(2.4f, 0.25f) });
                return (-size / 2, size / 2);
            }
            default: return null;
        }
    }

    /// <summary>A round piece's radius (its template's, or its kind's default).</summary>
    public static float Radius(TemplateSpec t) => t.Radius ?? t.Kind switch
    {
        "ball" => PieceFactory.BallRadius, "coin" => 0.2f, "pebble" => 0.18f, "peg" => 0.15f, "stone" => 0.35f, "rock" => 0.6f, _ => 0.3f,
    };

    /// <summary>
    /// How far a point lies from a piece as it is drawn, units (0 on it): a press on a cup's wall or a bar's end takes
    /// it, not only one near its spawn point (a cup's stands under its floor, a hinge's at its pin).
    /// </summary>
    public static float DistanceTo(SpawnDraft s, TemplateSpec t, Vector2 world)
    {
        var p = s.ToLocal(world);
        if (Box(t) is not { } box) return MathF.Max(0, p.Length() - Radius(t));
        float inBox = Vector2.Distance(p, Vector2.Clamp(p, box.Min, box.Max));
        return t.Kind == "hinge" ? MathF.Min(p.Length(), inBox) : inBox;
    }

    public override void Down(Vector2 world, bool fine)
    {
        if (Selected is { } sel && Draft.Template(TemplateOf(sel.Name) ?? "") is { } t && !t.IsShaped() && Near(world, Knob(sel)))
        {
            _dragging = Dragging.Turn;
            return;
        }
        // On a piece or a hand's width from it, the nearest; of pieces that overlap, the one whose spawn point is nearest.
        var hit = Pickable().Select(x => (x.Spawn, On: DistanceTo(x.Spawn, x.Template, world), Off: Vector2.Distance(x.Spawn.Position, world)))
            .Where(x => x.On <= Reach / Space.PixelsPerUnit || x.Off <= 0.45f)
            .OrderBy(x => MathF.Min(x.On, x.Off)).ThenBy(x => x.Off).Select(x => x.Spawn).FirstOrDefault();
        Session.SelectedSpawn = hit?.Name;
        if (hit == null) return;
        _dragging = Dragging.Move;
        _grab = world - hit.Position;
    }

    public override void Drag(Vector2 world, bool fine)
    {
        if (_dragging == Dragging.None || Selected is not { } s) return;
        if (_dragging == Dragging.Move)
        {
            var to = Snap(world - _grab, fine);
            Session.Live = Draft.WithSpawn(s with { X = to.X, Y = to.Y });
        }
        else
        {
            var d = world - s.Position;
            if (d.Length() < 0.05f) return;
            float step = fine ? 1f : TurnStep;
            float angle = MathF.Round(MathF.Atan2(d.Y, d.X) * 180f / MathF.PI / step) * step;
            if (angle > 180) angle -= 360;
            if (angle <= -180) angle += 360;
            Session.Live = Draft.WithSpawn(s with { Rotation = angle });
        }
    }

    public override void Up(Vector2 world, bool fine)
    {
        var dragging = _dragging;
        _dragging = Dragging.None;
        if (Session.Live is not { } live || Selected is not { } s) return;
        Session.Edit(live, dragging == Dragging.Turn ? $"turn {s.Name}" : $"move {s.Name}");
    }

    public override bool Cancel()
    {
        if (_dragging != Dragging.None)
        {
            _dragging = Dragging.None;
            Session.Live = null;
            return true;
        }
        if (Session.SelectedSpawn == null) return false;
        Session.SelectedSpawn = null;
        return true;
    }

    /// <summary>The template the placement list copies to a spawn point.</summary>
    public string? TemplateOf(string spawn) => PlacementLists.For(Draft.Topic, Draft.Level).FirstOrDefault(p => p.Spawn == spawn).Template;

    /// <summary>Turns the selected spawn point by degrees (the panel's buttons).</summary>
    public void Turn(float degrees)
    {
        if (Selected is not { } s) return;
        float angle = s.Rotation + degrees;
        while (angle > 180) angle -= 360;
        while (angle <= -180) angle += 360;
        Session.Edit(Draft.WithSpawn(s with { Rotation = angle }), $"turn {s.Name}");
    }

    public override void Draw(ICanvas c)
    {
        var d = Session.Shown;
        foreach (var (entry, template, spawn) in d.Placements())
        {
            if (spawn == null || template == null) continue;
            bool selected = spawn.Name == Session.SelectedSpawn;
            var p = Space.WorldToPixels(spawn.Position);
            if (template.IsShaped())
            {
                // A cake's or a wall's frame: a small cross where its shapes' origin is.
                if (!selected) continue;
                c.DrawLine(p - new Vector2(18, 0), p + new Vector2(18, 0), 4, EditorLook.Select);
                c.DrawLine(p - new Vector2(0, 18), p + new Vector2(0, 18), 4, EditorLook.Select);
                continue;
            }
            if (selected)
            {
                // The piece's own outline, turned with it, so the selection shows what a press takes.
                float top;
                if (Box(template) is { } box)
                {
                    var corners = new[] { box.Min, new Vector2(box.Max.X, box.Min.Y), box.Max, new Vector2(box.Min.X, box.Max.Y) }
                        .Select(k => Space.WorldToPixels(spawn.ToWorld(k + Vector2.Normalize(k - (box.Min + box.Max) / 2) * 0.08f))).ToArray();
                    for (int i = 0; i < 4; i++) c.DrawLine(corners[i], corners[(i + 1) % 4], 4, EditorLook.Select);
                    c.FillCircle(p, 6, EditorLook.Select);
                    top = MathF.Max(box.Max.Y, 0) + 0.1f;
                }
                else
                {
                    float r = Radius(template);
                    Pelvrin.Platform.Drawing.Outline.Circle(c, p, MathF.Max(40, r * Space.PixelsPerUnit + 10), 5, EditorLook.Select);
                    top = MathF.Max(0.4f, r + 0.1f);
                }
                var knob = Knob(spawn);
                c.DrawLine(p, Space.WorldToPixels(knob), 4, EditorLook.Select);
                Handle(c, knob, _dragging == Dragging.Turn);
                Label(c, spawn.Position + new Vector2(0, top + 0.35f), $"{spawn.Name}  {spawn.X:0.00}, {spawn.Y:0.00}  {spawn.Rotation:0}°");
            }
            else
            {
                c.FillCircle(p, 7, Color.Hex(0x10263A, 200));
                c.FillCircle(p, 4, Color.White);
            }
        }
    }
}
