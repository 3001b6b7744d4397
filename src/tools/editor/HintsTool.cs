using System.Collections.Immutable;
using System.Numerics;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Input;

namespace Pelvrin.Tools.Editor;

/// <summary>
/// The hints tab: a drag draws a stroke (thinned to the few points a hint trail needs), a click picks the stroke
/// under it, and the selected stroke's points can be dragged. The panel reorders and deletes strokes.
/// </summary>
public sealed class HintsTool(EditorSession session) : EditorTool(session)
{
    /// <summary>A drawn stroke keeps the points that hold it within this of the hand's path, units.</summary>
    public const float Thinning = 0.06f;
    /// <summary>Shorter than this, a drag is a click.</summary>
    public const float Shortest = 0.3f;

    private readonly List<Vector2> _path = new();
    private int? _point;

    public override void Down(Vector2 world, bool fine)
    {
        if (Session.SelectedHint is int h && h < Draft.Hints.Length)
        {
            var stroke = Draft.Hints[h];
            for (int i = 0; i < stroke.Length; i++)
                if (Near(world, stroke[i])) { _point = i; return; }
        }
        _path.Clear();
        _path.Add(world);
    }

    public override void Drag(Vector2 world, bool fine)
    {
        if (_point is int i && Session.SelectedHint is int h)
        {
            var points = (Vector2[])Draft.Hints[h].Clone();
            points[i] = Snap(world, fine);
            Session.Live = Draft with { Hints = Draft.Hints.SetItem(h, points) };
            return;
        }
        if (_path.Count > 0 && Vector2.Distance(_path[^1], world) > 0.03f) _path.Add(world);
    }

    public override void Up(Vector2 world, bool fine)
    {
        if (_point != null)
        {
            _point = null;
            if (Session.Live is { } live) Session.Edit(live, $"move a point of hint {Session.SelectedHint + 1}");
            return;
        }
        if (_path.Count == 0) return;
        var path = _path.ToList();
        _path.Clear();
        float length = 0;
        for (int i = 1; i < path.Count; i++) length += Vector2.Distance(path[i - 1], path[i]);
        if (length < Shortest)
        {
            Session.SelectedHint = StrokeAt(world);
            return;
        }
        var stroke = BrushSweep.Simplify(path, Thinning).Select(p => Snap(p, fine: true)).ToArray();
        Session.Edit(Draft with { Hints = Draft.Hints.Add(stroke) }, $"draw hint {Draft.Hints.Length + 1}");
        Session.SelectedHint = Draft.Hints.Length - 1;
    }

    /// <summary>The last stroke that passes within reach of a point, or null.</summary>
    private int? StrokeAt(Vector2 world)
    {
        for (int h = Draft.Hints.Length - 1; h >= 0; h--)
        {
            var s = Draft.Hints[h];
            for (int i = 1; i < s.Length; i++)
                if (BrushSweep.SegmentDistance(world, s[i - 1], s[i]) * Space.PixelsPerUnit <= Reach) return h;
        }
        return null;
    }

    /// <summary>The selected stroke one place earlier or later: hints are revealed, and drawn by the lab, in this order.</summary>
    public void MoveInList(int step)
    {
        if (Session.SelectedHint is not int h) return;
        int j = h + step;
        if (j < 0 || j >= Draft.Hints.Length) return;
        var list = Draft.Hints.ToBuilder();
        (list[h], list[j]) = (list[j], list[h]);
        Session.Edit(Draft with { Hints = list.ToImmutable() }, $"move hint {h + 1} to place {j + 1}");
        Session.SelectedHint = j;
    }

    public override void Delete()
    {
        if (Session.SelectedHint is not int h || h >= Draft.Hints.Length) return;
        Session.Edit(Draft with { Hints = Draft.Hints.RemoveAt(h) }, $"delete hint {h + 1}");
        Session.SelectedHint = null;
    }

    public override bool Cancel()
    {
        if (_path.Count > 0 || _point != null)
        {
            _path.Clear();
            _point = null;
            Session.Live = null;
            return true;
        }
        if (Session.SelectedHint == null) return false;
        Session.SelectedHint = null;
        return true;
    }

    public override void Draw(ICanvas c)
    {
        var hints = Session.Shown.Hints;
        for (int h = 0; h < hints.Length; h++)
        {
            var s = hints[h];
            if (s.Length == 0) continue;
            bool selected = h == Session.SelectedHint;
            if (selected)
            {
                Polygon(c, s, 5, EditorLook.Select, closed: false);
                for (int i = 0; i < s.Length; i++) Handle(c, s[i], i == _point);
            }
            Label(c, s[0] + new Vector2(0, 0.5f), (h + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 30);
        }
        if (_path.Count > 1) Polygon(c, _path, 6, Color.Hex(0xFFB347), closed: false);
    }
}
