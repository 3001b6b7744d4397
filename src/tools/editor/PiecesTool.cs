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

    /// <summary>The spawn points a press can take: every one whose template is a piece, not a set of shapes.</summary>
    private IEnumerable<SpawnDraft> Pickable() =>
        Draft.Placements().Where(p => p.Template is { } t && !t.IsShaped() && p.Spawn != null).Select(p => p.Spawn!).Distinct();

    public override void Down(Vector2 world, bool fine)
    {
        if (Selected is { } sel && Draft.Template(TemplateOf(sel.Name) ?? "") is { } t && !t.IsShaped() && Near(world, Knob(sel)))
        {
            _dragging = Dragging.Turn;
            return;
        }
        var hit = Pickable().Where(s => Vector2.Distance(s.Position, world) <= MathF.Max(0.45f, Reach / Space.PixelsPerUnit))
            .OrderBy(s => Vector2.Distance(s.Position, world)).FirstOrDefault();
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
                Pelvrin.Platform.Drawing.Outline.Circle(c, p, 40, 5, EditorLook.Select);
                var knob = Knob(spawn);
                c.DrawLine(p, Space.WorldToPixels(knob), 4, EditorLook.Select);
                Handle(c, knob, _dragging == Dragging.Turn);
                Label(c, spawn.Position + new Vector2(0, 0.75f), $"{spawn.Name}  {spawn.X:0.00}, {spawn.Y:0.00}  {spawn.Rotation:0}°");
            }
            else
            {
                c.FillCircle(p, 7, Color.Hex(0x10263A, 200));
                c.FillCircle(p, 4, Color.White);
            }
        }
    }
}
